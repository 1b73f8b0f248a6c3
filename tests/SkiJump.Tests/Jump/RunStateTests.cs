using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

public class RunStateTests
{
    [Fact]
    public void StartUpSetsGravityAndProvisionalJudgesMarks()
    {
        using var f = new JumperFixture();
        Physics.Gravity = Vector3.Zero;
        f.Frames(1);
        Assert.Same(f.J, Jumper._this);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.Equal(5, f.J.JudgePoints.Count);
        Assert.All(f.J.JudgePoints, p => Assert.InRange(p, 34, 36));
    }

    [Fact]
    public void TriggerBeforeTheLightIsIgnoredAndTheFirstAfterItStartsTheRun()
    {
        using var f = new JumperFixture();
        f.Seconds(2.9f);
        f.J.HandleEvent();
        Assert.Equal(0, f.J.jumpPhase);
        Assert.False(f.J.LightChanged);
        Assert.False(f.J.lightCanvas!.ActiveSelf);

        f.Seconds(0.2f);
        Assert.True(f.J.LightChanged);
        Assert.Same(f.Green, f.Light.Material);
        Assert.True(f.J.lightCanvas.ActiveSelf);
        Assert.Equal(0, f.J.jumpPhase); // the early trigger was not remembered

        f.J.HandleEvent();
        Assert.Equal(1, f.J.jumpPhase);
        Assert.Equal(0, f.J.phaseTime);
        Assert.False(f.Rb.IsKinematic);
        Assert.False(f.J.reti!.ActiveSelf);
        Assert.True(f.J.startSound!.IsPlaying);
        Assert.True(f.J.slideSound!.IsPlaying);
        Assert.True(f.J.flyAccuracy!.GameObject.ActiveSelf); // balance marker up high on the inrun
    }

    [Fact]
    public void GateOpensWithoutAStartLight()
    {
        using var f = new JumperFixture(extra: x => x.J.lightOn = null);
        f.Seconds(3.1f);
        Assert.True(f.J.LightChanged);
        Assert.False(f.J.lightCanvas!.ActiveSelf);
    }

    [Fact]
    public void TriggerActsByPhase()
    {
        using var f = new JumperFixture();
        f.StartRun();
        f.Frames(5);
        Assert.Equal(0, f.J.phaseTime); // phase time stays 0 on the inrun

        f.J.HandleEvent(); // takeoff
        Assert.Equal(2, f.J.jumpPhase);
        Assert.True(f.J.InAir);
        Assert.Equal(0, f.Rb.Drag);

        f.Frames(1);
        f.J.HandleEvent(); // landing command, one frame after the takeoff
        Assert.Equal(3, f.J.jumpPhase);

        f.J.HandleEvent(); // nothing in phase 3
        Assert.Equal(3, f.J.jumpPhase);
    }

    [Fact]
    public void WithoutARigidBodyTheJumperNeverLeavesTheGate()
    {
        using var f = new JumperFixture(extra: x => SkiJump.Platform.GameObject.Destroy(x.Rb));
        f.Seconds(3.1f);
        f.J.HandleEvent();
        Assert.Equal(0, f.J.jumpPhase);
        f.J.Jump(-1001);
        Assert.Equal(0, f.J.jumpPhase);
    }

    // a is metres past the edge (negative before it).
    [Theory]
    [InlineData(0f, 1.1f, 100f)]
    [InlineData(-1f, 0.95f, 95.5f)]
    [InlineData(-2f, 0.8f, 82f)]
    [InlineData(-5f, 0.8f, 82f)]
    [InlineData(0.25f, 0.55f, 59.5f)]
    [InlineData(0.5f, 0f, 10f)]
    [InlineData(3f, 0f, 10f)]
    public void TimingFactorAgainstTheEdge(float a, float factor, float bar)
    {
        Assert.Equal(factor, Jumper.TimingFactor(a), 4);

        using var f = new JumperFixture();
        f.StartRun();
        f.TakeOffAt(a);
        Assert.Equal(factor, f.J.lastTimingFactor, 4);
        Assert.Equal(2, f.J.jumpPhase); // the takeoff happens even without force
        Assert.Equal(factor > 0, f.J.jumpSound!.IsPlaying);
        Assert.False(f.J.slideSound!.IsPlaying);
        f.Seconds(1.2f);
        Assert.Equal(bar, f.Bar.SizeDelta.X, 0.5f * 90 * f.Dt + 0.01f);
    }

    [Fact]
    public void BodyFactorScalesTheTimingAndTheBarClampsAt100()
    {
        using var f = new JumperFixture();
        f.StartRun();
        f.TakeOffAt(0, 0.95f);
        Assert.Equal(1.045f, f.J.lastTimingFactor, 4);
        f.Seconds(1.2f);
        Assert.Equal(100f, f.Bar.SizeDelta.X, 1.6f);
        var c = f.BarImage.Color;
        Assert.Equal((0f, 1f, 0f, 1f), (MathF.Round(c.R, 3), MathF.Round(c.G, 3), c.B, MathF.Round(c.A, 3)));
    }

    [Fact]
    public void TakeoffShowsTheSpeed()
    {
        using var f = new JumperFixture();
        f.StartRun();
        f.Rb.Velocity = new Vector3(0, 0, -24.2917f);
        f.TakeOffAt(0);
        Assert.Equal("87.45 km/h", f.J.speedText!.Value);
    }

    [Fact]
    public void RestartHillOnlyAfterFourSecondsOfFlightAndOutrun()
    {
        using var f = new JumperFixture();
        f.StartRun();
        f.J.RestartHill();
        f.Frames(1);
        Assert.Same(f.J, Jumper._this); // not reloaded during the inrun

        f.TakeOffAt(0);
        f.Rb.IsKinematic = true;
        f.Seconds(2f);
        f.J.Land();
        f.Seconds(1.5f);
        f.J.RestartHill();
        f.Frames(1);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.False(f.J.IsDestroyed);

        f.Seconds(0.6f);
        Assert.True(f.J.phaseTime > 4);
        var first = f.J;
        first.RestartHill();
        f.Frames(2);
        Assert.True(first.IsDestroyed); // the hill was loaded afresh
        Assert.NotSame(first, Jumper._this);
        Assert.Equal(0, Jumper._this!.jumpPhase);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void EscapeReturnsToTheMenuInFlight()
    {
        using var f = new JumperFixture();
        f.StartRun();
        f.TakeOffAt(0);
        f.Input.Press(Key.Escape);
        f.Frames(1);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
    }

    [Theory]
    [InlineData(0f, 0f, false, 0.3f, 1.0f)]
    [InlineData(10f, 0f, false, 0.6f, 1.05f)]
    [InlineData(30f, 0f, false, 0.6f, 1.05f)]
    [InlineData(20f, -20f, true, 0.6f + 0.4f, 1.05f + 0.1f)]
    public void WindNoiseFollowsTheSpeed(float vz, float vy, bool inAir, float volume, float pitch)
    {
        using var f = new JumperFixture();
        f.StartRun();
        if (inAir) f.TakeOffAt(0);
        f.Rb.IsKinematic = true;
        f.Rb.Velocity = new Vector3(0, vy, -vz);
        f.Frames(1);
        Assert.Equal(volume, f.J.windSound!.Volume, 3);
        Assert.Equal(pitch, f.J.windSound.Pitch, 3);
    }

    [Fact]
    public void ShakeIsSpeedSquaredOverThirtyOnlyOnTheInrun()
    {
        using var f = new JumperFixture();
        f.Rb.Velocity = new Vector3(0, 0, -20);
        f.Frames(1);
        Assert.Equal(0, f.J.shakeItBaby);
        f.StartRun();
        f.Rb.Velocity = new Vector3(0, 0, -20);
        f.Frames(1);
        Assert.Equal(13.33f, f.J.shakeItBaby, 2);
        f.TakeOffAt(0);
        f.Frames(1);
        Assert.Equal(0, f.J.shakeItBaby);
    }
}
