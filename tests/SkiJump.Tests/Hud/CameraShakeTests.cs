using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Hud;

public sealed class CameraShakeTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly SkiJump.Platform.Engine _engine = new();
    private readonly FixedRandom _random = new();

    public CameraShakeTests() => GameRandom.Source = _random;

    public void Dispose()
    {
        _engine.Shutdown();
    }

    /// <summary>Every draw returns <see cref="Value"/>.</summary>
    private sealed class FixedRandom : IRandomSource
    {
        public float Value = 0.5f;
        public int Draws;
        public float NextFloatInclusive() { Draws++; return Value; }
        public int NextInt(int min, int max) => min;
    }

    /// <summary>A jumper that takes part in nothing: the test sets its phase and intensity by hand.</summary>
    private Jumper StillJumper()
    {
        var j = new GameObject("Jumper").AddComponent<Jumper>();
        j.Enabled = false;
        return j;
    }

    private Transform Carrier(Vector3 local)
    {
        var go = new GameObject("Head");
        go.Transform.LocalPosition = local;
        go.AddComponent<CameraShake>();
        return go.Transform;
    }

    [Fact]
    public void WaitsForTheJumperWithoutMoving()
    {
        _random.Value = 1f;
        var head = Carrier(new Vector3(0.2f, 1.1f, 0.3f));
        _engine.RunFrames(30, Dt);
        Assert.Equal(new Vector3(0.2f, 1.1f, 0.3f), head.LocalPosition);
        Assert.Equal(0, _random.Draws);

        var j = StillJumper();
        Jumper._this = j;
        j.Run.ResumeAt((JumpPhase)1);
        j.shakeItBaby = 10f;
        _engine.RunFrames(1, Dt);
        Assert.NotEqual(0.2f, head.LocalPosition.X);
    }

    // 25 m/s on the inrun: intensity 625/30, amplitude 0.0625. 20 m/s: 400/30 → 0.04.
    [Theory]
    [InlineData(625f / 30f, 1f, 0.0625f)]
    [InlineData(625f / 30f, 0f, -0.0625f)]
    [InlineData(400f / 30f, 1f, 0.04f)]
    [InlineData(400f / 30f, 0.75f, 0.02f)]
    public void MovesSidewaysTowardTheRandomOffset(float intensity, float r, float offset)
    {
        _random.Value = r;
        var j = StillJumper();
        Jumper._this = j;
        j.Run.ResumeAt((JumpPhase)1);
        j.shakeItBaby = intensity;
        var head = Carrier(new Vector3(0, 1.1f, 0.3f));

        // Start and the task's first step run in the first frame; each frame after moves 10 × dt of the way.
        _engine.RunFrames(1, Dt);
        float x = offset * 10f * Dt;
        Assert.Equal(x, head.LocalPosition.X, 5);
        _engine.RunFrames(1, Dt);
        x += (offset - x) * 10f * Dt;
        Assert.Equal(x, head.LocalPosition.X, 5);
        Assert.Equal(1.1f, head.LocalPosition.Y);
        Assert.Equal(0.3f, head.LocalPosition.Z);

        _engine.RunFrames(300, Dt);
        Assert.Equal(offset, head.LocalPosition.X, 4);
    }

    [Fact]
    public void CentresOnLocalXZeroNotOnTheStartingX()
    {
        _random.Value = 0.5f; // offset 0
        var j = StillJumper();
        Jumper._this = j;
        j.Run.ResumeAt((JumpPhase)1);
        j.shakeItBaby = 13.33f;
        var head = Carrier(new Vector3(0.3f, 1.1f, 0));
        _engine.RunFrames(1, Dt);
        Assert.Equal(0.3f * (1 - 10f * Dt), head.LocalPosition.X, 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void NoIntensityNoMovement(int phase)
    {
        _random.Value = 1f;
        var j = StillJumper();
        Jumper._this = j;
        j.Run.ResumeAt((JumpPhase)phase);
        var head = Carrier(new Vector3(0.2f, 1.1f, 0));
        _engine.RunFrames(20, Dt);
        Assert.Equal(new Vector3(0.2f, 1.1f, 0), head.LocalPosition);
    }

    [Fact]
    public void TakeoffPutsTheCameraBackAndEndsTheShake()
    {
        _random.Value = 1f;
        var j = StillJumper();
        Jumper._this = j;
        j.Run.ResumeAt((JumpPhase)1);
        j.shakeItBaby = 20f;
        var start = new Vector3(0.05f, 1.1f, 0.2f);
        var head = Carrier(start);
        _engine.RunFrames(10, Dt);
        Assert.NotEqual(start, head.LocalPosition);

        j.Run.ResumeAt((JumpPhase)2);
        j.shakeItBaby = 0f;
        _engine.RunFrames(1, Dt);
        Assert.Equal(start, head.LocalPosition);

        // Ended for good: an intensity afterwards moves nothing.
        j.Run.ResumeAt((JumpPhase)1);
        j.shakeItBaby = 20f;
        _engine.RunFrames(10, Dt);
        Assert.Equal(start, head.LocalPosition);
    }

    [Fact]
    public void ADestroyedJumperFromAnEarlierSceneIsNotFollowed()
    {
        _random.Value = 1f;
        var old = StillJumper();
        old.Run.ResumeAt((JumpPhase)1);
        old.shakeItBaby = 20f;
        Jumper._this = old;
        GameObject.Destroy(old.GameObject);
        var head = Carrier(new Vector3(0, 1.1f, 0));
        _engine.RunFrames(10, Dt);
        Assert.Equal(new Vector3(0, 1.1f, 0), head.LocalPosition);
    }
}
