using SkiJump.Desktop;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

public class JumpCheckerTests
{
    private static (JumperFixture F, JumpChecker C) Ready(int phase)
    {
        var f = new JumperFixture();
        var c = f.J.GetComponent<JumpChecker>()!;
        c.Enabled = true;
        if (phase >= 1) f.StartRun();
        if (phase >= 2) { f.TakeOffAt(0); f.Rb.IsKinematic = true; }
        if (phase >= 3) f.J.Land();
        return (f, c);
    }

    private static float[] Window(params (int Count, float Value)[] runs)
        => runs.SelectMany(r => Enumerable.Repeat(r.Value, r.Count)).ToArray();

    [Fact]
    public void PushWithMeanAndPeakTakesOffWithTheBodyFactor()
    {
        Assert.Equal(0.9805f, JumpChecker.BodyFactor(2.8f, 10f), 4);
        Assert.Equal(0.92f, JumpChecker.BodyFactor(1.4f, 9f), 4);
        Assert.Equal(1.0f, JumpChecker.BodyFactor(2.1f, 12f), 4);

        var (f, c) = Ready(1);
        using var _ = f;
        c.SetWindow(Window((9, 2f), (1, 10f)));
        c.InvokeUpdate();
        Assert.Equal(2, f.J.jumpPhase);
        Assert.Equal(1.1f * 0.9805f, f.J.lastTimingFactor, 4);
    }

    // Samples are ×8 user acceleration. Both comparisons are strict; the mean is over the values present.
    [Theory]
    [InlineData(new[] { 10f, 4f, 0, 0, 0, 0, 0, 0, 0, 0 }, false)] // mean exactly 1.4
    [InlineData(new[] { 9f, 9, 9, 9, 9, 9, 9, 9, 9, 9 }, false)]  // peak exactly 9
    [InlineData(new[] { -3f, -2, -9, -1, -4, -5, -6, -7, -2, -1 }, false)] // only negatives: peak 0
    [InlineData(new[] { 2f, 10f }, true)]                            // two samples: mean 6
    [InlineData(new float[0], false)]                                // empty: mean NaN
    public void TakeoffThresholds(float[] window, bool takesOff)
    {
        var (f, c) = Ready(1);
        using var _ = f;
        c.SetWindow(window);
        c.InvokeUpdate();
        Assert.Equal(takesOff ? 2 : 1, f.J.jumpPhase);
    }

    [Theory]
    [InlineData(1.4f, 2)]
    [InlineData(1.6f, 3)]
    public void LandingJoltCountsOnlyAfterOneAndAHalfSecondsOfFlight(float flown, int phase)
    {
        var (f, c) = Ready(2);
        using var _ = f;
        c.SetWindow(Window((1, -5f), (9, 0f))); // mean −0.5, lowest −5
        c.JumpedTime = flown;
        c.InvokeUpdate();
        Assert.Equal(phase, f.J.jumpPhase);
        Assert.Equal(flown + f.Dt, c.JumpedTime, 5); // counted in the landing frame too
    }

    [Fact]
    public void OnlyPositiveSamplesNeverLand()
    {
        var (f, c) = Ready(2);
        using var _ = f;
        c.SetWindow(Window((10, 3f)));
        c.JumpedTime = 5;
        c.InvokeUpdate();
        Assert.Equal(2, f.J.jumpPhase);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void BodyJumpAtTheGateOrInTheOutrunDoesNothing(int phase)
    {
        var (f, c) = Ready(phase);
        using var _ = f;
        float factor = f.J.lastTimingFactor;
        c.SetWindow(Window((10, 12f)));
        c.InvokeUpdate();
        Assert.Equal(phase, f.J.jumpPhase);
        Assert.Equal(factor, f.J.lastTimingFactor);
    }

    [Fact]
    public void EnabledAtStartOnlyInBodyMovementMode()
    {
        using (var f = new JumperFixture())
        {
            f.Frames(1);
            Assert.False(f.J.GetComponent<JumpChecker>()!.Enabled);
        }
        using (var f = new JumperFixture(extra: _ => Jumper.bPlayerRealMovement = true))
        {
            f.Frames(1);
            Assert.True(f.J.GetComponent<JumpChecker>()!.Enabled);
        }
    }

    // The desktop body through the real detector: a held crouch and push takes off, a lazy tap does not, and the
    // landing dip after a long enough flight gives the landing command.
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.35f, true)]
    [InlineData(0.05f, false)]
    [InlineData(0.15f, false)]
    public void SimulatedBodyCrouchAndPush(float crouch, bool takesOff)
    {
        var (f, c) = Ready(1);
        using var _ = f;
        f.Engine.Motion = new SimulatedBody();
        f.Input.Hold(SimulatedBody.BodyKey);
        f.Seconds(crouch);
        Assert.Equal(1, f.J.jumpPhase); // the crouch alone never takes off
        f.Input.Release(SimulatedBody.BodyKey);
        f.Seconds(0.8f);
        Assert.Equal(takesOff ? 2 : 1, f.J.jumpPhase);
        if (!takesOff) return;
        Assert.InRange(f.J.lastTimingFactor, 0.92f * 0.8f, 1.1f);

        f.Seconds(0.3f);
        Assert.Equal(2, f.J.jumpPhase); // the hop's own landing is inside the first 1.5 s
        f.Seconds(1.0f);
        f.Input.Tap(SimulatedBody.BodyKey); // even a quick dip is a landing jolt
        f.Seconds(0.4f);
        Assert.Equal(3, f.J.jumpPhase);
    }
}
