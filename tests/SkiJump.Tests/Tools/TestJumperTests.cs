using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Tools;

public sealed class TestJumperTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    private readonly SkiJump.Platform.Engine _engine;
    private readonly List<string> _log = new();
    private readonly JumperPhysics _jumper;
    private readonly Rigidbody _rb;

    public TestJumperTests()
    {
        _engine = new SkiJump.Platform.Engine(_input);
        SkiJump.Platform.Log.AddSink(_log.Add);
        SkiJump.Platform.Log.ToConsole = false;
        _engine.RegisterScene(0, new EmptyScene());
        Physics.Gravity = new Vector3(0, -3, 0);   // the test jumper resets it when created

        var go = new GameObject("TestJumper");
        go.Transform.Position = new Vector3(0, 100, 0);
        _rb = go.AddComponent<Rigidbody>();
        _rb.Mass = 1;
        _rb.IsKinematic = true;
        _rb.FreezeRotation = true;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        _jumper = go.AddComponent<JumperPhysics>();
    }

    public void Dispose()
    {
        SkiJump.Platform.Log.ClearSinks();
        SkiJump.Platform.Log.ToConsole = true;
        _engine.Shutdown();
    }

    private sealed class EmptyScene : SceneBuilder
    {
        public override string Name => "menu";
        public override void Build() => new GameObject("MenuMarker");
    }

    private void PressKey(Key k) { _input.Press(k); _engine.Frame(0.02f); }

    [Fact]
    public void CreationResetsGravityAndTheTakeoffFlag()
    {
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.False(JumperPhysics.didJump);
    }

    [Theory]
    [InlineData(0.0f, -9.81f)]
    [InlineData(2.0f, -5.905f)]
    [InlineData(4.0f, -2f)]
    [InlineData(6.0f, -2f)]
    public void FlightGravityEasesOverTheHillJumpTime(float seconds, float expectedY)
    {
        PressKey(Key.G);
        PressKey(Key.J);
        // The step that sets gravity reads jumpTime before adding its own step, so after n steps it saw (n-1) steps.
        int steps = (int)MathF.Round(seconds / 0.02f) + 1;
        int before = (int)Math.Round(_jumper.JumpTime / 0.02f);
        _engine.RunFrames(steps - before, 0.02f);
        Assert.Equal(expectedY, Physics.Gravity.Y, 2);
    }

    [Theory]
    [InlineData(1.0f, 3600f)]
    [InlineData(1.9f, 0f)]
    public void FlightPullAndPushScaleWithTheFlyValue(float flyValue, float pullCoefficient)
    {
        _jumper.flyValue = flyValue;
        PressKey(Key.G);
        PressKey(Key.J);
        _engine.Frame(0.02f);   // the takeoff push acts in this step
        // Measure one flight step from rest with the takeoff push spent: Δv = F × step / mass.
        _rb.Velocity = Vector3.Zero;
        float t = _jumper.JumpTime;
        float a = MathX.Lerp(1, 3, t / 3), b = MathX.Lerp(3, 0, t / 3);
        var g = Physics.Gravity;
        _engine.Frame(0.02f);
        var dv = _rb.Velocity;
        float pull = b * 0.02f * pullCoefficient;          // b × Δt × 4000 × (1.9 − flyValue)
        float push = a * 0.02f * 5000 * flyValue;
        Assert.Equal((g.Y - pull) * 0.02f, dv.Y, 2);
        Assert.Equal(-push * 0.02f, dv.Z, 2);
    }

    [Fact]
    public void JTwiceLogsTheFlightSoFarAndRestartsTheClock()
    {
        PressKey(Key.G);
        _engine.RunFrames(10, 0.02f);
        PressKey(Key.J);
        _engine.RunFrames(24, 0.02f);
        PressKey(Key.J);
        var lines = _log.Where(l => l.StartsWith("Zjazd: ")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal("Zjazd: 0.500", lines[1]);
        Assert.True(_jumper.JumpTime <= 0.02f + 1e-5f);
    }

    [Fact]
    public void TakeoffTriggerActsOnlyBeforeAnyTakeoffAndLandingIsReportedOnce()
    {
        // Trigger at the edge below, then a landing slope further down.
        var trigger = new GameObject("Edge") { Tag = "TestJump" };
        trigger.Transform.Position = new Vector3(0, 98, 0);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 1, 4);
        box.IsTrigger = true;
        var land = new GameObject("Slope") { Tag = "Land" };
        land.Transform.Position = new Vector3(0, 80, 0);
        land.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        _rb.Mass = 70;

        PressKey(Key.G);
        Assert.True(_engine.RunUntil(() => _jumper.Landed, 0.02f, 2000));
        _engine.RunFrames(50, 0.02f);

        Assert.Single(_log, l => l.StartsWith("Zjazd: ") && l.Contains(" | Prędkość: "));
        Assert.Single(_log, l => l.StartsWith("Lot: ") && l.Contains(" | Odległość: "));
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.Equal(0.1f, _rb.Drag);
    }

    [Fact]
    public void RLoadsTheMenuAtAnyMoment()
    {
        PressKey(Key.R);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        Assert.NotNull(GameObject.Find("MenuMarker"));
    }
}

public sealed class TestHillTests
{
    [Fact]
    public void ARunOnTheTestHillLogsTheInrunTheTakeoffSpeedAndTheFlight()
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input);
        var log = new List<string>();
        SkiJump.Platform.Log.AddSink(log.Add);
        SkiJump.Platform.Log.ToConsole = false;
        try
        {
            SkiJump.Game.Scenes.GameScenes.Register(engine);
            engine.LoadSceneNow(SkiJump.Game.Scenes.GameScenes.TestHill);
            engine.Frame(0.02f);
            input.Press(Key.G);
            var jumper = GameObject.FindObjectOfType<JumperPhysics>()!;
            Assert.True(engine.RunUntil(() => jumper.Landed, 0.02f, 3000));

            var takeoff = Assert.Single(log, l => l.StartsWith("Zjazd: "));
            var landing = Assert.Single(log, l => l.StartsWith("Lot: "));
            float speed = float.Parse(takeoff.Split(" | Prędkość: ")[1], System.Globalization.CultureInfo.InvariantCulture);
            float distance = float.Parse(landing.Split(" | Odległość: ")[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(speed * 3.6f, 60f, 95f);
            Assert.InRange(distance, 20f, 90f);
        }
        finally
        {
            SkiJump.Platform.Log.ClearSinks();
            SkiJump.Platform.Log.ToConsole = true;
            engine.Shutdown();
        }
    }
}
