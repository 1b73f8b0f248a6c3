using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Platform;
using SkiJump.Tests.PhysicsLayer;

namespace SkiJump.Tests.Engine;

/// <summary>Bodies are drawn between their last two physics steps; the game keeps the stepped pose.</summary>
public class InterpolationTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(90)]
    [InlineData(144)]
    public void OnTheInrunTheCameraMovesEveryFrameByAnEvenStep(int hz)
    {
        float dt = 1f / hz;
        var engine = new SkiJump.Platform.Engine(new ScriptedInput());
        var previous = GameRandom.Source;
        try
        {
            GameRandom.UseSeed(5);
            GameScenes.Register(engine);
            Jumper._this = null;
            engine.LoadSceneNow(GameScenes.LargeHill);
            Assert.True(engine.RunUntil(() => Jumper._this is { LightChanged: true }, dt, hz * 5));
            var j = Jumper._this!;
            j.HandleEvent();
            // The lower inrun and the table: the speed changes by a few per cent a second there.
            Assert.True(engine.RunUntil(() => j.jumpEnd!.Position.Z - j.Transform.Position.Z > -40f, dt, hz * 20));
            var cam = Camera.Main!.Transform;
            var last = cam.RenderPosition;
            var steps = new List<float>();
            for (int f = 0; f < hz / 2; f++)
            {
                engine.Frame(dt);
                var now = cam.RenderPosition;
                steps.Add(Vector3.Distance(now, last));
                last = now;
            }
            Assert.Equal(JumpPhase.Inrun, j.Phase);
            Assert.All(steps, d => Assert.True(d > 0, "a frame without movement"));
            float min = steps.Min(), max = steps.Max();
            Assert.True(max <= min * 1.1f, $"frame steps from {min:F4} to {max:F4} m at {hz} Hz");
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previous;
        }
    }

    [Fact]
    public void ABodyIsDrawnBetweenItsStepsAndATeleportShowsAtOnce()
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() =>
        {
            var go = new GameObject("ball");
            rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            go.AddComponent<SphereCollider>();
        });
        rb.Velocity = new Vector3(10, 0, 0);
        var t = rb.Transform;
        const float dt = 1f / 144f;
        f.Engine.RunFrames(20, dt);
        for (int i = 0; i < 30; i++)
        {
            f.Engine.Frame(dt);
            // The stepped pose moves 0.2 m a step; the drawn one 10 m/s × frame, one step behind.
            Assert.Equal(t.Position.X - 0.2f * (1 - Time.StepFraction), t.RenderPosition.X, 3);
        }

        // A jump made by the game between frames is drawn where it lands, in this frame and the next ones.
        t.Position = new Vector3(500, 0, 0);
        Assert.Equal(500, t.RenderPosition.X, 3);
        for (int i = 0; i < 4; i++)
        {
            f.Engine.Frame(dt);
            Assert.InRange(t.RenderPosition.X, 499.9f, 501f);
        }
    }
}
