using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Tests.PhysicsLayer;

[Collection(SerialTests.Name)]
public class ContactTests
{
    private const float Dt = 0.02f;

    /// <summary>A ball released on a 30° slope made of one mesh split over "slide" (rows 0–4) and "land";
    /// optionally a "StopPoint" trigger across the slope 10 m down.</summary>
    private sealed class Run : IDisposable
    {
        public readonly PhysicsFixture F;
        public Rigidbody Ball = null!;
        public ContactLog BallLog = null!, LandLog = null!, StopLog = null!;

        public Run(bool trigger, float angle = 30f)
        {
            F = new PhysicsFixture(() =>
            {
                var mesh = PhysicsFixture.Slope(angle, cols: 4, rows: 60);
                PhysicsFixture.Surface("slide", "Slide", mesh, 0, 5 * 8);
                LandLog = PhysicsFixture.Surface("land", "Land", mesh, 5 * 8).AddComponent<ContactLog>();
                if (trigger)
                {
                    var stop = new GameObject("stop") { Tag = "StopPoint" };
                    stop.Transform.Position = new Vector3(0, -5, -8.66f);
                    stop.Transform.EulerAngles = new Vector3(-angle, 0, 0);
                    var box = stop.AddComponent<BoxCollider>();
                    box.Size = new Vector3(10, 4, 1);
                    box.IsTrigger = true;
                    StopLog = stop.AddComponent<ContactLog>();
                }
                Ball = PhysicsFixture.Ball("ball", new Vector3(0.1f, 0.32f, -1f));
                BallLog = Ball.GameObject.AddComponent<ContactLog>();
            });
        }

        public List<(Vector3 P, Vector3 V)> Trace(int steps)
        {
            var t = new List<(Vector3, Vector3)>();
            for (int i = 0; i < steps; i++) { F.Steps(1); t.Add((Ball.Transform.Position, Ball.Velocity)); }
            return t;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void ContactBeginsOncePerObjectAndLastsEveryStep()
    {
        using var run = new Run(trigger: false);
        run.Trace(150);
        var log = run.BallLog;
        Assert.Equal(1, log.Count("enter", "slide"));
        Assert.Equal(1, log.Count("enter", "land"));

        // After its begin, the contact with "land" is reported in every step, once per step.
        int begin = log.Events.Single(e => e.Kind == "enter" && e.Other == "land").Step;
        var stays = log.Events.Where(e => e.Kind == "stay" && e.Other == "land").Select(e => e.Step).ToList();
        Assert.Equal(Enumerable.Range(begin + 1, 150 - begin), stays);
        Assert.Equal("Land", log.Events.First(e => e.Other == "land").Tag);

        // The static side hears of it once, with the ball's tag.
        Assert.Equal(1, run.LandLog.Count("enter", "ball"));
        Assert.Equal("Player", run.LandLog.Events[0].Tag);

        // Points lie on the surface; the normal is the slope's, pointing at the ball.
        var n = new Vector3(0, MathF.Cos(MathF.PI / 6), -MathF.Sin(MathF.PI / 6));
        Assert.True(Vector3.Dot(log.LastNormal, n) > 0.99f, $"normal {log.LastNormal}");
        Assert.NotEmpty(log.LastPoints);
        foreach (var p in log.LastPoints) Assert.True(MathF.Abs(Vector3.Dot(p, n)) < 0.02f, $"point {p} off the surface");
    }

    [Fact]
    public void TriggerReportsEntryOnceAndChangesNoVelocity()
    {
        List<(Vector3 P, Vector3 V)> with, without;
        ContactLog ballLog, stopLog;
        using (var run = new Run(trigger: true)) { with = run.Trace(150); ballLog = run.BallLog; stopLog = run.StopLog; }
        using (var run = new Run(trigger: false)) without = run.Trace(150);

        Assert.Equal(without, with);
        Assert.True(with[^1].P.Z < -14, "the ball went through the trigger");
        var entry = Assert.Single(ballLog.Events, e => e.Kind == "trigger");
        Assert.Equal(("stop", "StopPoint"), (entry.Other, entry.Tag));
        Assert.DoesNotContain(ballLog.Events, e => e.Other == "stop" && e.Kind != "trigger");
        Assert.Equal("ball", Assert.Single(stopLog.Events).Other);
    }

    [Fact]
    public void TwoRunsAreIdentical()
    {
        List<(Vector3 P, Vector3 V)> a, b;
        using (var run = new Run(trigger: true)) a = run.Trace(200);
        using (var run = new Run(trigger: true)) b = run.Trace(200);
        Assert.Equal(a, b);
    }

    // Sliding with friction μ and drag k: v ← (v + g(sin θ − μ cos θ) × step) × (1 − k × step).
    [Theory]
    [InlineData(35f, 0.05f, 0.05f)]
    [InlineData(30f, 0.02f, 0.03f)]
    [InlineData(11f, 0.05f, 0f)]
    public void BodySlidesDownTheSlopeAsFrictionAndDragSay(float angle, float mu, float drag)
    {
        Rigidbody ball = null!;
        using var f = new PhysicsFixture(() =>
        {
            var mesh = PhysicsFixture.Slope(angle, cols: 4, rows: 100);
            PhysicsFixture.Surface("slope", "Slide", mesh, friction: mu);
            float a0 = angle * MathF.PI / 180f;
            // Resting on the surface 1 m down the slope.
            var at = new Vector3(0.1f, -MathF.Sin(a0), -MathF.Cos(a0)) + 0.3f * new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            ball = PhysicsFixture.Ball("ball", at);
            ball.GetComponent<SphereCollider>()!.Friction = mu;
        });
        f.Steps(10);
        float v = ball.Velocity.Length();
        float a = 9.81f * (MathF.Sin(angle * MathF.PI / 180f) - mu * MathF.Cos(angle * MathF.PI / 180f));
        for (int i = 0; i < 150; i++)
        {
            ball.Drag = drag;
            f.Steps(1);
            v = (v + a * Dt) * (1 - drag * Dt);
        }
        Assert.InRange(ball.Velocity.Length(), v * 0.99f, v * 1.01f);
    }

    [Fact]
    public void FastBodyWithContinuousCollisionDoesNotPassThroughTheSurface()
    {
        Rigidbody ball = null!;
        using var f = new PhysicsFixture(() =>
        {
            PhysicsFixture.Surface("ground", "Land", PhysicsFixture.Slope(0, cols: 20, rows: 20)).Transform.Position = new Vector3(0, 0, 10);
            ball = PhysicsFixture.Ball("ball", new Vector3(0.3f, 3f, 0.2f));
            ball.ContinuousCollision = true;
        });
        ball.Velocity = new Vector3(0, -60f, 0);   // 1.2 m a step, four times the radius
        f.Steps(30);
        Assert.True(ball.Transform.Position.Y > 0.2f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void BodyPushedIntoAnInnerEdgeComesBackUp()
    {
        Rigidbody ball = null!;
        using var f = new PhysicsFixture(() =>
        {
            PhysicsFixture.Surface("ground", "Land", PhysicsFixture.Slope(0, cols: 10, rows: 10)).Transform.Position = new Vector3(0, 0, 5);
            // Sunk 8 cm on a vertex where six triangles meet.
            ball = PhysicsFixture.Ball("ball", new Vector3(0, 0.22f, 0));
        });
        f.Steps(50);
        Assert.InRange(ball.Transform.Position.Y, 0.285f, 0.31f);
    }

    [Fact]
    public void SteadySlidingAllocatesNothing()
    {
        using var run = new Run(trigger: true, angle: 11f);
        run.BallLog.Enabled = run.LandLog.Enabled = false;   // the test's own logs would allocate
        var world = run.F.Engine.Physics;
        long bytes = 0;
        for (int i = 0; i < 400; i++)
        {
            // The first 300 steps let pools and buffers grow to their size.
            if (i == 300) bytes = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt);
            world.DispatchCallbacks();
            SkiJump.Platform.Physics.Raycast(run.Ball.Transform.Position + Vector3.UnitY, -Vector3.UnitY, out _, 1000f, run.Ball.GameObject);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.True(SkiJump.Platform.Physics.Raycast(run.Ball.Transform.Position, -Vector3.UnitY, out var hit, 1f, run.Ball.GameObject)
                    && hit.Tag == "Land", "still riding the surface");
        // Anything allocated every step would show as 100 × its size (24 bytes or more). Jitter's contact tables,
        // hashed with a per-process seed, may still grow once by a couple of hundred bytes.
        Assert.True(bytes < 1000, $"{bytes} bytes in 100 steps");
    }

    [Fact]
    public void MovedTriggerReportsEveryNewEntryAndNeverPushes()
    {
        Rigidbody ball = null!;
        ContactLog log = null!;
        GameObject gate = null!;
        using var f = new PhysicsFixture(() =>
        {
            PhysicsFixture.Surface("ground", "Land", PhysicsFixture.Slope(0, cols: 10, rows: 10)).Transform.Position = new Vector3(0, 0, 5);
            ball = PhysicsFixture.Ball("ball", new Vector3(0, 0.3f, 0));
            log = ball.GameObject.AddComponent<ContactLog>();
            gate = new GameObject("gate") { Tag = "StopPoint" };
            gate.Transform.Position = new Vector3(3, 1, 3);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 2, 1);
            box.IsTrigger = true;
        });
        int Entries() => log.Events.Count(e => e.Kind == "trigger" && e.Other == "gate");
        f.Steps(20);
        Assert.Equal(0, Entries());
        foreach (var (at, expected) in new[] { (new Vector3(0, 1, 0), 1), (new Vector3(3, 1, 3), 1), (new Vector3(0, 1, 0.2f), 2) })
        {
            gate.Transform.Position = at;
            f.Steps(10);
            Assert.Equal(expected, Entries());
            Assert.True(ball.Velocity.Length() < 0.05f, $"the trigger pushed the ball: {ball.Velocity}");
        }
    }
}
