using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>Stripes across the table's last metres and posts beside it that show the takeoff zone: red where it
/// begins, amber halfway, green over the last quarter up to the edge, where a press is best. They follow the difficulty, whose
/// window stretches or narrows the zone.</summary>
public static class TakeoffZoneMarks
{
    private static readonly Color Start = new(0.85f, 0.12f, 0.1f);
    private static readonly Color Half = new(1f, 0.7f, 0.05f);
    private static readonly Color Best = new(0.1f, 0.75f, 0.2f);
    /// <summary>Depth of a stripe along the table, metres, and its lift off the snow.</summary>
    private const float StripeDepth = 0.3f, Lift = 0.015f;
    /// <summary>The posts beside the rails at each mark: their size and how far outside the track they stand.</summary>
    private static readonly Vector3 PostSize = new(0.12f, 0.7f, 0.12f);
    private const float PostOutside = 0.35f;

    /// <summary>The marks for the table of <paramref name="g"/>, on an object of their own (no collider: they only show).</summary>
    public static GameObject Build(HillGeometry g, Difficulty difficulty)
    {
        float zone = TakeoffFeedback.Zone(difficulty);
        float half = g.Profile.InrunWidth / 2 - 0.05f;
        var mb = new MeshBuilder();
        Stripe(mb, g, zone, StripeDepth, half, Start);
        Stripe(mb, g, zone / 2, StripeDepth, half, Half);
        // The best quarter is a band; a thin line marks the edge itself.
        Stripe(mb, g, zone / 4, zone / 4, half, Best);
        Stripe(mb, g, StripeDepth, StripeDepth, half, Best);
        // Posts beside the track stand up into the view, where flat stripes seen along the table are thin.
        Posts(mb, g, zone, half, Start);
        Posts(mb, g, zone / 2, half, Half);
        Posts(mb, g, zone / 4, half, Best);
        Posts(mb, g, 0f, half, Best);

        var go = new GameObject("TakeoffZone");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("TakeoffZone");
        r.Material = new Material("takeoff zone", Color.White, emissive: true);
        return go;
    }

    // A band from u (metres up the table from the edge) down to u - depth, across the inrun's width.
    private static void Stripe(MeshBuilder mb, HillGeometry g, float u, float depth, float half, Color color)
    {
        var up = At(g, u);
        var down = At(g, MathF.Max(0f, u - depth));
        var a = new Vector3(-half, up.Y, up.X);
        var b = new Vector3(half, up.Y, up.X);
        var c = new Vector3(half, down.Y, down.X);
        var d = new Vector3(-half, down.Y, down.X);
        // Both faces, so no winding or culling can hide it.
        mb.Quad(a, b, c, d, color);
        mb.Quad(a, d, c, b, color);
    }

    private static void Posts(MeshBuilder mb, HillGeometry g, float u, float half, Color color)
    {
        var p = g.InrunPoint(u);
        float x = half + PostOutside;
        mb.Box(new Vector3(-x, p.Y + PostSize.Y / 2, p.X), PostSize, color);
        mb.Box(new Vector3(x, p.Y + PostSize.Y / 2, p.X), PostSize, color);
    }

    private static Vector2 At(HillGeometry g, float u) => g.InrunPoint(u) + new Vector2(0, Lift);
}
