using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Tests.PhysicsLayer;

public class BodyTests
{
    private const float Dt = 0.02f;
    private static readonly Vector3 G = new(0, -9.81f, 0);

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(ForceMode.Force, 0f)]
    [InlineData(ForceMode.Force, 0.03f)]
    [InlineData(ForceMode.Impulse, 0.05f)]
    [InlineData(ForceMode.VelocityChange, 0f)]
    [InlineData(ForceMode.Acceleration, 0.75f)]
    [InlineData(ForceMode.Force, 100f)]   // drag × step above 1 stops the body instead of reversing it
    public void ForceActsInTheNextStepOnlyAndDragScalesTheVelocity(ForceMode mode, float drag)
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() => rb = PhysicsFixture.Ball("ball", new Vector3(0, 100, 0), mass: 70f));
        rb.Velocity = new Vector3(0, 0, -20);
        f.Steps(1);
        var force = new Vector3(0, 15000f, -3000f);
        var v0 = rb.Velocity;
        rb.Drag = drag;
        rb.AddForce(force, mode);
        f.Steps(1);
        var dv = mode switch
        {
            ForceMode.Force => force * Dt / 70f,
            ForceMode.Impulse => force / 70f,
            ForceMode.VelocityChange => force,
            _ => force * Dt,
        };
        float keep = MathF.Max(0, 1 - drag * Dt);
        var v1 = (v0 + G * Dt + dv) * keep;
        Near(v1, rb.Velocity);
        f.Steps(1);
        Near((v1 + G * Dt) * keep, rb.Velocity);
    }

    [Fact]
    public void KinematicBodyHoldsAndFeelsGravityInItsFirstDynamicStep()
    {
        Rigidbody rb = null!;
        var start = new Vector3(1, 5, -2);
        using var f = new PhysicsFixture(() =>
        {
            PhysicsFixture.Surface("ground", "Slide", PhysicsFixture.Slope(0, cols: 10, rows: 10)).Transform.Position = new Vector3(0, 0, 5);
            rb = PhysicsFixture.Ball("ball", start, kinematic: true);
        });
        rb.AddForce(new Vector3(0, 1e5f, 0));
        f.Steps(50);
        Assert.Equal(start, rb.Transform.Position);

        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = false;
        f.Steps(1);
        Near(G * Dt, rb.Velocity, 1e-6f);
        Near(start + G * Dt * Dt, rb.Transform.Position, 1e-6f);

        // Held again where it is, then moved by its transform: the collider goes with it.
        rb.IsKinematic = true;
        f.Steps(1);
        var held = rb.Transform.Position;
        f.Steps(10);
        Assert.Equal(held, rb.Transform.Position);
        rb.Transform.Position = new Vector3(3, 2, -3);
        f.Steps(1);
        Assert.True(SkiJump.Platform.Physics.Raycast(new Vector3(3, 10, -3), -Vector3.UnitY, out var hit));
        Assert.Equal("ball", hit.GameObject.Name);
        Assert.Equal(2.3f, hit.Point.Y, 3);
    }

    [Fact]
    public void GravityChangeActsOnTheNextStep()
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() => rb = PhysicsFixture.Ball("ball", new Vector3(0, 100, 0)));
        f.Steps(3);
        var v0 = rb.Velocity;
        SkiJump.Platform.Physics.Gravity = new Vector3(0, -3f, 0);
        f.Steps(1);
        Near(v0 + new Vector3(0, -3f * Dt, 0), rb.Velocity, 1e-5f);
    }

    [Fact]
    public void CollidersJoinTheirRigidBodyWhateverTheOrderAndLeaveWhenDisabled()
    {
        GameObject body = null!, ground = null!;
        using var f = new PhysicsFixture(() =>
        {
            ground = PhysicsFixture.Surface("ground", "Land", PhysicsFixture.Slope(0, cols: 10, rows: 10));
            ground.Transform.Position = new Vector3(0, 0, 5);
            body = new GameObject("body");
            body.Transform.Position = new Vector3(0, 3, 0);
            // The collider sits on a child and is added before the rigid body exists.
            var child = new GameObject("skis", body.Transform);
            child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            child.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.1f, 2f);
            body.AddComponent<Rigidbody>().Mass = 60;
        });
        f.Steps(100);
        // Resting on the ground: the skis' box (bottom 0.55 below the body) carries it, sunk by at most a centimetre.
        Assert.InRange(body.Transform.Position.Y, 0.54f, 0.551f);
        Assert.True(SkiJump.Platform.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("skis", hit.GameObject.Name);

        ground.SetActive(false);
        f.Steps(20);
        Assert.True(body.Transform.Position.Y < 0, "the body falls once the ground is gone");
        Assert.False(SkiJump.Platform.Physics.Raycast(new Vector3(2, 10, 2), -Vector3.UnitY, out _));
        ground.SetActive(true);
        Assert.True(SkiJump.Platform.Physics.Raycast(new Vector3(2, 10, 2), -Vector3.UnitY, out hit));
        Assert.Equal("Land", hit.Tag);
    }

    [Fact]
    public void SceneReloadStartsAnEmptyWorldAndKeepsSurvivors()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            engine.RegisterScene(0, new OneBall());
            engine.LoadSceneNow(0);
            var keeper = new GameObject("keeper");
            keeper.Transform.Position = new Vector3(50, 0, 0);
            keeper.AddComponent<BoxCollider>();
            GameObject.DontDestroyOnLoad(keeper);
            engine.RunFrames(5, Dt);
            int bodies = engine.Physics.BodyCount;
            for (int i = 0; i < 3; i++) { engine.LoadSceneNow(0); engine.RunFrames(5, Dt); }
            Assert.Equal(bodies, engine.Physics.BodyCount);
            Assert.True(SkiJump.Platform.Physics.Raycast(new Vector3(50, 5, 0), -Vector3.UnitY, out var hit));
            Assert.Equal("keeper", hit.GameObject.Name);
        }
        finally { engine.Shutdown(); }
    }

    private sealed class OneBall : SceneBuilder
    {
        public override string Name => "one ball";
        public override void Build()
        {
            PhysicsFixture.Surface("ground", "Land", PhysicsFixture.Slope(10));
            PhysicsFixture.Ball("ball", new Vector3(0, 1, -2));
        }
    }
}
