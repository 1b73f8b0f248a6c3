using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>A jumping ski with its binding and boot, in the pose node's space: the ski runs along local x with
/// its tip toward −x, its width along y and its top toward +z, so the pose (−90, 90, 0) lays it flat on the
/// snow pointing ahead. The node sits under the middle of the boot.</summary>
internal static class SkiModel
{
    public const float Width = 0.11f;
    public const float Thickness = 0.022f;
    /// <summary>From the boot's middle to the start of the tip's bend, and back to the tail. Short enough at both
    /// ends that the tails stay apart in the flight V and the tips in the braking position (both 0.8 m apart at
    /// the boots, turned 20° and 15°).</summary>
    public const float FrontFlat = 1.18f, Back = 1.0f;
    /// <summary>The tip bends up along an arc of this radius through <see cref="TipAngle"/> degrees.</summary>
    public const float TipRadius = 0.3f, TipAngle = 40f;
    private const int TipSegments = 4;

    // Dark enough to read against the snow without the glare of a bright red band across the view.
    public static readonly Color Base = new(0.13f, 0.19f, 0.34f);
    public static readonly Color Stripe = new(0.82f, 0.85f, 0.9f);
    public static readonly Color TipCap = new(0.78f, 0.32f, 0.14f);
    public static readonly Color Binding = new(0.22f, 0.23f, 0.25f);
    public static readonly Color Boot = new(0.1f, 0.1f, 0.12f);
    public static readonly Color BootTrim = new(0.6f, 0.18f, 0.15f);

    /// <summary>Length along the ski, flat part and bent tip together.</summary>
    public static float Length => Back + FrontFlat + TipRadius * TipAngle * MathX.Deg2Rad;

    /// <summary>How far the tip ends ahead of the node and how high it rises above the flat part.</summary>
    public static Vector2 TipEnd => new(FrontFlat + TipRadius * MathF.Sin(TipAngle * MathX.Deg2Rad),
        TipRadius * (1 - MathF.Cos(TipAngle * MathX.Deg2Rad)));

    public static Mesh Build()
    {
        var b = new MeshBuilder();
        float top = Thickness / 2;

        // Flat part, with a light stripe down the middle that shows the ski's line from above.
        b.Box(new Vector3((Back - FrontFlat) / 2, 0, 0), new Vector3(Back + FrontFlat, Width, Thickness), Base);
        b.Box(new Vector3((Back - 0.05f - (FrontFlat - 0.1f)) / 2, 0, top + 0.001f),
            new Vector3(Back - 0.05f + FrontFlat - 0.1f, 0.028f, 0.002f), Stripe);

        // The tip bends up in short straight pieces, each turned about the width axis, and narrows to its end.
        var prev = new Vector2(-FrontFlat, 0);
        for (int i = 1; i <= TipSegments; i++)
        {
            float a = TipAngle * MathX.Deg2Rad * i / TipSegments;
            var p = new Vector2(-FrontFlat - TipRadius * MathF.Sin(a), TipRadius * (1 - MathF.Cos(a)));
            var d = p - prev;
            float len = d.Length();
            var mid = (p + prev) / 2;
            // A turn of b about y takes −x to (−cos b, 0, sin b): the piece's front end rises by b.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.Y, -d.X));
            float width = Width * (1f - 0.12f * i);
            b.Box(new Vector3(mid.X, 0, mid.Y), new Vector3(len + 0.012f, width, Thickness), turn, i == TipSegments ? TipCap : Base);
            prev = p;
        }

        // Binding: a plate under the boot and the toe piece in front of it.
        b.Box(new Vector3(0.02f, 0, top + 0.006f), new Vector3(0.34f, 0.085f, 0.012f), Binding);
        b.Box(new Vector3(-0.175f, 0, top + 0.02f), new Vector3(0.05f, 0.09f, 0.03f), Binding);

        // Boot: the foot on the plate, a trim line, and the cuff leaning forward as in flight.
        float sole = top + 0.012f;
        b.Box(new Vector3(0, 0, sole + 0.045f), new Vector3(0.3f, 0.1f, 0.09f), Boot);
        b.Box(new Vector3(0, 0, sole + 0.092f), new Vector3(0.29f, 0.102f, 0.012f), BootTrim);
        float lean = -22f * MathX.Deg2Rad;
        var cuffBase = new Vector3(0.06f, 0, sole + 0.09f);
        var up = new Vector3(MathF.Sin(lean), 0, MathF.Cos(lean));
        b.Box(cuffBase + up * 0.08f, new Vector3(0.14f, 0.1f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, lean), Boot);

        return b.ToMesh("Ski");
    }
}
