using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

/// <summary>The test hill (index 2), for hill authoring only: inrun, a "TestJump" trigger at the edge, the landing
/// slope with its marks, and the keyboard test jumper (G release, J jump, R menu) watched by a following camera.</summary>
public sealed class TestHillSceneBuilder : SceneBuilder
{
    public override string Name => "TestHill";

    private static readonly Lazy<HillGeometry> Geometry = new(() => new HillGeometry(TestHill.Profile));

    public override void Build()
    {
        var g = Geometry.Value;
        var p = g.Profile;

        HillSceneBuilder.Surface("Inrun", "Slide", HillMeshes.Inrun(g), "Inrun snow", p.InrunFriction);
        HillSceneBuilder.Surface("Landing", "Land", HillMeshes.Landing(g), "Landing snow", p.LandingFriction);

        new GameObject("SlideEnd");
        var takeoff = new GameObject("TestJump") { Tag = "TestJump" };
        takeoff.Transform.Position = new Vector3(0, 1f, 0.5f);
        var trigger = takeoff.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(p.InrunWidth + 2f, 2f, 1f);

        var marks = new GameObject("Marks");
        for (int d = 0; d <= (int)p.HS + 15; d++)
        {
            var q = g.LandingPoint(d);
            var mark = new GameObject($"Mark {d}", marks.Transform) { Tag = "Mark" };
            mark.Transform.Position = new Vector3(0, q.Y, q.X);
            mark.AddComponent<Mark>().distance = d;
        }
        var marksParent = marks.AddComponent<Marks>();

        var body = new GameObject("TestJumper");
        body.Transform.Position = HillSceneBuilder.GateStand(g, p.DefaultGate);
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.FreezeRotation = true;
        rb.Mass = JumperBody.Mass;
        var sphere = body.AddComponent<SphereCollider>();
        sphere.Radius = JumperBody.Radius;
        sphere.Center = new Vector3(0, JumperBody.Radius, 0);
        sphere.Friction = JumperBody.Friction;
        var tj = body.AddComponent<JumperPhysics>();
        tj.marksParent = marksParent;
        // Tuned so a released jumper taking off at the trigger lands near K (about 60 m).
        tj.flyValue = 1.4f;
        var look = Primitives.Create("Suit", Primitives.Box(new Vector3(0.5f, 1.6f, 0.35f)), new Color(0.1f, 0.35f, 0.8f), body.Transform);
        look.Transform.LocalPosition = new Vector3(0, 0.9f, 0);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60;
        c.FarClip = 4000;
        // From the side, a little ahead: the whole inrun-flight-landing path reads as a profile.
        var follow = cam.AddComponent<FollowCamera>();
        follow.target = body.Transform;
        follow.offset = new Vector3(16f, 3f, -4f);
        // An authoring view: flat, whatever the game's VR setting says.
        Engine.Current.Vr.VrModeEnabled = false;

        var scenery = new GameObject("Scenery");
        HillScenery.Build(g, scenery.Transform);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(38f, 160f, 0f);
        var light = sun.AddComponent<Light>();
        light.Ambient = new Color(0.5f, 0.56f, 0.66f);
        light.FogColor = new Color(0.84f, 0.88f, 0.94f);
        light.FogDensity = 0.0011f;
    }
}
