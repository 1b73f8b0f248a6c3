using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

// The run's arithmetic that needs no state: the distance from the marks and the head's angles.
public sealed partial class JumpRun
{
    /// <summary>Hill distance of point <paramref name="b"/> interpolated from marks k and k + 1, in half metres
    /// (exact halves to even). Before mark 1 it counts from mark 0; past the last pair it extrapolates.</summary>
    public static float MeasureDistance(IMarkLine? marks, int k, Vector3 b)
    {
        if (marks == null || marks.Count < 2) return 0f;
        k = Math.Clamp(k, 0, marks.Count - 2);
        if (!marks.Has(k) || !marks.Has(k + 1)) return 0f;
        var p0 = marks.Position(k);
        float d1 = Vector3.Distance(p0, b);
        float d2 = Vector3.Distance(p0, marks.Position(k + 1));
        float m0 = marks.Distance(k);
        if (d2 <= 0f) return m0;
        float x = m0 + d1 * (marks.Distance(k + 1) - m0) / d2;
        return MathX.Round(2 * x) / 2;
    }

    /// <summary>Head roll in (−180, 180], positive with the head tilted left.</summary>
    public static float HeadRoll(Quaternion head)
    {
        float z = MathX.ToEuler(head).Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>Head pitch as reported, in [0, 360): grows looking down, just below 360 looking up.</summary>
    public static float HeadPitch(Quaternion head) => MathX.ToEuler(head).X;

    /// <summary>Pitch mapped to [0, 90]: level 10, 80° down or more 90, looking up 90 too.</summary>
    public static float MappedPitch(float pitch) => MathX.Lerp(0, 90, (pitch + 10) / 90);

    /// <summary>1.1 for a perfect posture, down to 0.9 for an error of length 1 or more.</summary>
    public static float FlightQuality(Vector2 postureError) => MathX.Lerp(0.9f, 1.1f, 1 - postureError.Length());
}
