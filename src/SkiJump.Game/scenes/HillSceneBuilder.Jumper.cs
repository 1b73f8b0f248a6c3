using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

// The jumper: body, skis, ray points, head camera, sounds, body-movement detector, wind zones and arrows, marks.
public sealed partial class HillSceneBuilder
{
    /// <summary>Jumper mass in kg. The takeoff push and the flight forces are fixed forces, so the mass is the one
    /// scale that turns them into accelerations: it sets how high the takeoff lifts (300 × t / m m/s) and how hard
    /// the flight pushes down and along. It is an effective mass (jumper, skis and the suit's share of the air it
    /// moves), not a scale reading. 128 kg on the large hill gives a perfect jump at the edge about 136 m, a jump
    /// 1 m early about 19 m shorter and one with the head held level about 25 m shorter; lighter jumpers fly past
    /// hill size and lose little for a late or early takeoff, heavier ones run out of lift over the knoll.</summary>
    internal const float JumperMass = 128f;

    // Distances of the wind-zone borders after the table edge, along the flight (metres of world z).
    internal static readonly float[] WindZoneBorders = { 30f, 60f, 90f, 250f, 400f };

    // Rough drop of the landing slope below the edge, metres, at a horizontal distance after it (for placing arrows).
    private static float ApproxDrop(float dz) => dz * 0.55f;

    // Marks generated along the landing slope until a placer provides them: every metre in this range.
    internal const int FallbackFirstMark = 20, FallbackLastMark = 170;

    private void BuildJumper(HillSceneContext ctx)
    {
        var body = JumperBody.Create(ctx);
        var rb = body.GetComponent<Rigidbody>();
        if (rb != null) rb.Mass = JumperMass;
        var j = body.AddComponent<Jumper>();
        j.Run.Flight = Definition.Flight;
        ctx.Jumper = j;

        // The body's origin is at ski level. The ray points sit a little above the skis, so both stay above the
        // snow on the steepest inrun (35°: the back point's snow is 0.28 m higher than the origin's).
        j.fac = new GameObject("fac", body.Transform).Transform;
        j.fac.LocalPosition = new Vector3(0, 0.4f, 0.4f);
        j.bac = new GameObject("bac", body.Transform).Transform;
        j.bac.LocalPosition = new Vector3(0, 0.4f, -0.4f);

        // Skis at snow level; the models lie along their local −x so that (−90, 90, 0) points them ahead.
        var skis = new GameObject("skis", body.Transform);
        skis.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        j.skis = skis.Transform;
        var skiMesh = SkiModel.Build();
        j.skiL = MakeSki("skiL", skis.Transform, -0.115f, skiMesh);
        j.skiR = MakeSki("skiR", skis.Transform, 0.115f, skiMesh);

        var head = new GameObject("Head", body.Transform) { Tag = "MainCamera" };
        head.Transform.LocalPosition = new Vector3(0, 0.95f, -0.2f); // eyes of a crouched jumper, over the heels
        var cam = head.AddComponent<Camera>();
        cam.NearClip = 0.05f;
        head.AddComponent<HeadTracker>();
        ctx.HeadCamera = cam;
        var model = JumperModel.Build(body, skis.Transform, j.skiL, j.skiR);
        model.jumper = j;
        model.ownCamera = cam;

        j.startSound = AudioSource.Add(body, JumpSounds.StartSignal, false);
        j.jumpSound = AudioSource.Add(body, JumpSounds.Takeoff, false);
        j.landSound = AudioSource.Add(body, JumpSounds.Touchdown, false);
        j.slideSound = AudioSource.Add(body, JumpSounds.Ski, true);
        j.windSound = AudioSource.Add(body, JumpSounds.Wind, true);
        j.windSound.PlayOnAwake = true;
        j.windSound.Volume = 0.3f;
        JumpAudio.Attach(j);
        if (ctx.Hill is { } hill)
        {
            var left = HillScenery.StandLine(hill, -1);
            var right = HillScenery.StandLine(hill, 1);
            var crowd = Crowd.Create(hill.Profile.K, left, right);
            // The loudspeakers over the middle of the outrun, between the stands.
            Announcer.Create((left.From + left.To + right.From + right.To) / 4 + new Vector3(0, 6f, 0), crowd);
        }

        body.AddComponent<JumpChecker>().Enabled = false;

        j.jumpEnd = ctx.SlideEnd?.Transform;
        var edge = ctx.SlideEnd?.Transform.Position ?? ctx.GatePosition;
        // Box i is where zone i + 1 begins: world z from edge − border[i + 1] up to edge − border[i], any height.
        j.windBoxes = new Rect[4];
        for (int i = 0; i < 4; i++)
        {
            float near = WindZoneBorders[i], far = WindZoneBorders[i + 1];
            j.windBoxes[i] = new Rect(edge.Z - far, edge.Y - 1000f, far - near, 2000f);
        }
        // One arrow beside the flight path in the middle of each zone, a few metres above the slope.
        for (int zone = 0; zone < 4; zone++)
        {
            float from = zone == 0 ? 0 : WindZoneBorders[zone - 1];
            float to = zone == 3 ? 130f : WindZoneBorders[zone];
            float mid = (from + to) / 2f;
            float ground = ctx.Hill != null ? ctx.Hill.LandingHeightAt(edge.Z - mid) : edge.Y - ApproxDrop(mid);
            MakeArrow(zone, new Vector3(edge.X - 17f, ground + 3f, edge.Z - mid));
        }

        j.marksParent = ctx.Marks;
        if (j.marksParent == null || j.marksParent.Transform.ChildCount == 0)
        {
            // No placed marks: one per metre of the landing profile, from the knoll to beyond hill size.
            var m = j.marksParent ?? new GameObject("Marks").AddComponent<Marks>();
            if (ctx.Hill != null)
            {
                for (int d = FallbackFirstMark; d <= FallbackLastMark; d++)
                {
                    var at = ctx.Hill.LandingPoint(d);
                    var go = new GameObject($"Mark{d}", m.Transform) { Tag = "Mark" };
                    go.Transform.Position = new Vector3(edge.X, at.Y, at.X);
                    go.AddComponent<Mark>().distance = d;
                }
            }
            else if (ctx.SlideEnd != null)
            {
                m.walkFrom = ctx.SlideEnd.Transform;
                m.walkFirst = FallbackFirstMark;
                m.walkLast = FallbackLastMark;
            }
            j.marksParent = m;
            ctx.Marks = m;
        }
    }

    private static Transform MakeSki(string name, Transform parent, float x, Mesh mesh)
    {
        // The pose node sits under the boot; the ski runs about 1.4 m ahead of it to the bent tip and 1 m behind.
        var ski = new GameObject(name, parent);
        ski.Transform.LocalPosition = new Vector3(x, 0, 0.62f);
        ski.Transform.LocalEulerAngles = new Vector3(-90, 90, 0);
        var model = new GameObject(name + "Model", ski.Transform);
        model.AddComponent<MeshRenderer>().Mesh = mesh;
        // White: the mesh carries its own colours.
        model.GetComponent<MeshRenderer>()!.Material = new Material(name, Color.White);
        return ski.Transform;
    }

    private static void MakeArrow(int zone, Vector3 at)
    {
        var go = new GameObject($"WindArrow{zone}");
        go.Transform.Position = at;
        var shaft = Primitives.Create("shaft", Primitives.Box(new Vector3(0.25f, 3f, 0.25f)), new Color(1f, 0.55f, 0.1f), go.Transform);
        shaft.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var tip = Primitives.Create("tip", Primitives.Box(new Vector3(0.8f, 0.8f, 0.8f)), new Color(1f, 0.3f, 0.05f), go.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
        tip.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        go.AddComponent<Arrow>().windIndex = zone;
    }
}
