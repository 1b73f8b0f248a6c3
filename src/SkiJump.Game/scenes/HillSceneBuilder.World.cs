using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

public sealed partial class HillSceneContext
{
    /// <summary>The hill's profile, set by the world builder: distances, points and angles along it.</summary>
    public HillGeometry? Hill;
}

public sealed partial class HillSceneBuilder
{
    /// <summary>Makes what every visit of a hill shares (its meshes, the jump's and the crowd's sounds) ahead of the
    /// first visit, so a program can start it while its window opens. Safe on any thread.</summary>
    public static void PrepareShared(HillDefinition? hill = null)
    {
        hill ??= HillCatalog.Large;
        // Side by side: each clip and the meshes are independent, and the longest clip alone takes a while.
        Parallel.Invoke(
            () => PrepareMeshes(hill),
            () => _ = Jump.JumpSounds.Wind, () => _ = Jump.JumpSounds.Flutter, () => _ = Jump.JumpSounds.Ski,
            () => _ = Jump.JumpSounds.Brake, () => _ = Jump.JumpSounds.StartSignal, () => _ = Jump.JumpSounds.GreenLight,
            () => _ = Jump.JumpSounds.Takeoff, () => _ = Jump.JumpSounds.Touchdown, () => _ = Jump.JumpSounds.TouchdownHard,
            () => _ = Jump.CrowdSounds.Murmur, () => _ = Jump.CrowdSounds.Cheer, () => _ = Jump.CrowdSounds.Cowbells,
            () => _ = Jump.CrowdSounds.Horn, () => _ = Jump.CrowdSounds.Groan, () => _ = Jump.CrowdSounds.Applause,
            () => _ = Jump.CrowdSounds.Whistle, () => _ = Jump.VoiceClips.All.Count());
    }

    /// <summary>Makes a hill's meshes ahead of its first visit. Safe on any thread.</summary>
    public static void PrepareMeshes(HillDefinition hill)
    {
        var g = hill.Geometry;
        HillMeshes.DrawnInrun(g);
        HillMeshes.DrawnLanding(g);
        HillScenery.Prepare(g);
    }

    private void BuildWorld(HillSceneContext ctx)
    {
        // The profile is pure numbers, worked out once per hill, not at every reload.
        var g = Definition.Geometry;
        var p = g.Profile;
        ctx.Hill = g;

        Surface("Inrun", "Slide", HillMeshes.Inrun(g), "inrun snow", p.InrunFriction, HillMeshes.DrawnInrun(g));

        // One continuous mesh, its triangles split at a row between two bodies: the knoll and the slope below P
        // have their own friction with no seam in the sliding path.
        var lc = Surface("Landing", "Land", HillMeshes.Landing(g), "landing snow", p.LandingFriction, HillMeshes.DrawnLanding(g));
        var landingMesh = lc.Mesh;
        int brakeTriangle = HillMeshes.LandingFirstTriangle(g.P);
        lc.TriangleCount = brakeTriangle;
        var lower = new GameObject("LowerLanding") { Tag = "Land" };
        var oc = lower.AddComponent<MeshCollider>();
        oc.Mesh = landingMesh;
        oc.FirstTriangle = brakeTriangle;
        oc.Friction = p.BrakingFriction;

        // The table edge: where takeoff timing is measured from and where the measuring of the slope starts.
        var edge = new GameObject("SlideEnd");
        edge.Transform.Position = Vector3.Zero;
        ctx.SlideEnd = edge;
        // The takeoff zone painted on the table's last metres, for the player to aim at.
        Jump.TakeoffZoneMarks.Build(g, Jump.DifficultyRules.Stored);

        // Braking zone across the flat outrun, tall enough that a rolling jumper cannot pass under or over it.
        var stopAt = g.LandingPoint(g.OutrunStart + 15f);
        var stop = new GameObject("StopPoint") { Tag = "StopPoint" };
        stop.Transform.Position = new Vector3(0, stopAt.Y + 2f, stopAt.X);
        var sc = stop.AddComponent<BoxCollider>();
        sc.IsTrigger = true;
        sc.Size = new Vector3(p.OutrunWidth + 4f, 5f, 2f);

        ctx.Marks = BuildMarks(Definition);

        ctx.GatePosition = GateStand(g, p.DefaultGate);
        ctx.GateRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var gate = new GameObject("Gate");
        gate.Transform.Position = ctx.GatePosition;
        gate.Transform.Rotation = ctx.GateRotation;

        var scenery = new GameObject("Scenery");
        HillScenery.Build(g, scenery.Transform);

        var sun = new GameObject("Sun");
        // Light from down the valley onto the hill's faces, which look toward −z.
        sun.Transform.Rotation = MathX.Euler(40f, 25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.62f, 0.66f, 0.74f);
        light.FogColor = new Color(0.84f, 0.88f, 0.94f);
        light.FogDensity = 0.0008f;

        // Developer views, off unless chosen on the command line.
        // The side view stands off the landing hill in proportion to its size (300, 150, −105 on K 120).
        AddViewCamera("SideCamera", new Vector3(2.5f * p.K, 1.25f * p.K, -0.875f * p.K), MathX.Euler(28f, 270f, 0f), 55f);
        var k = g.LandingPoint(p.K);
        var kUp = g.LandingPoint(p.K - 20f);
        AddViewCamera("LandingCamera", new Vector3(0f, kUp.Y + 4f, kUp.X), MathX.Euler(12f, 215f, 0f), 60f);
        var top = GateStand(g, p.DefaultGate);
        AddViewCamera("GateCamera", top + new Vector3(0, 2.6f, 3.2f), MathX.Euler(16f, 180f, 0f), 70f);
    }

    /// <summary>A snow surface of a hill: the tagged object that slides on <paramref name="mesh"/> and draws it (or
    /// <paramref name="drawn"/>, the same surface in fewer triangles).</summary>
    internal static MeshCollider Surface(string name, string tag, Mesh mesh, string material, float friction, Mesh? drawn = null)
    {
        var go = new GameObject(name) { Tag = tag };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = drawn ?? mesh;
        r.Material = new Material(material, Color.White) { Texture = "snow" };
        var col = go.AddComponent<MeshCollider>();
        col.Mesh = mesh;
        col.Friction = friction;
        return col;
    }

    /// <summary>
    /// One mark per metre on the landing profile up to the hill's last mark, in slope order (beyond it a landing
    /// extrapolates from the last pair). The placer's measured marks when the build carries them, else placed
    /// from the geometry: the same points a measuring ray walked down from the edge finds, since both measure
    /// along the profile from the foot.
    /// </summary>
    private static Marks BuildMarks(HillDefinition hill)
    {
        var g = hill.Geometry;
        var parent = new GameObject("Marks");
        var placed = hill.Marks;
        if (placed != null)
        {
            foreach (var e in placed)
            {
                var mark = new GameObject($"Mark {e.Distance:0}", parent.Transform) { Tag = "Mark" };
                mark.Transform.Position = e.Position;
                mark.AddComponent<Mark>().distance = e.Distance;
            }
            return parent.AddComponent<Marks>();
        }
        for (int m = 0; m <= hill.MarksTo; m++)
        {
            var q = g.LandingPoint(m);
            var mark = new GameObject($"Mark {m}", parent.Transform) { Tag = "Mark" };
            mark.Transform.Position = new Vector3(0, q.Y, q.X);
            mark.AddComponent<Mark>().distance = m;
        }
        return parent.AddComponent<Marks>();
    }

    /// <summary>Where the jumper's body stands at a gate: its sphere rests on the track, the origin at ski level.</summary>
    internal static Vector3 GateStand(HillGeometry g, int gate)
    {
        var q = g.GatePoint(gate);
        float a = g.InrunAngle(g.Profile.Gates[Math.Clamp(gate, 0, g.Profile.Gates.Length - 1)]) * MathX.Deg2Rad;
        float r = JumperBody.Radius + 0.005f;
        var center = new Vector3(0, q.Y + MathF.Cos(a) * r, q.X - MathF.Sin(a) * r);
        return center - new Vector3(0, JumperBody.Radius, 0);
    }

    private static void AddViewCamera(string name, Vector3 position, Quaternion rotation, float fov)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClip = 0.1f;
        cam.FarClip = 5000f;
        cam.Background = new Color(0.55f, 0.72f, 0.92f);
        cam.Enabled = false;
    }
}
