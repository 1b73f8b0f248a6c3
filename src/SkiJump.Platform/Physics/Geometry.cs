using System.Numerics;

namespace SkiJump.Platform;

/// <summary>Small exact tests the contact filter uses to skip pairs before Jitter's full narrow phase.</summary>
internal static class Geometry
{
    /// <summary>Closest point of triangle abc to p (Ericson, Real-Time Collision Detection, 5.1.5).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + d5 - d6));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Whether triangle abc touches the axis-aligned box (separating axes: the box's faces, the triangle's
    /// plane and the nine edge cross products).</summary>
    public static bool TriangleOverlapsBox(Vector3 center, Vector3 half, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 v0 = a - center, v1 = b - center, v2 = c - center;
        if (MathF.Max(v0.X, MathF.Max(v1.X, v2.X)) < -half.X || MathF.Min(v0.X, MathF.Min(v1.X, v2.X)) > half.X) return false;
        if (MathF.Max(v0.Y, MathF.Max(v1.Y, v2.Y)) < -half.Y || MathF.Min(v0.Y, MathF.Min(v1.Y, v2.Y)) > half.Y) return false;
        if (MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z)) < -half.Z || MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)) > half.Z) return false;
        Vector3 e0 = v1 - v0, e1 = v2 - v1, e2 = v0 - v2;
        var n = Vector3.Cross(e0, e1);
        float r = half.X * MathF.Abs(n.X) + half.Y * MathF.Abs(n.Y) + half.Z * MathF.Abs(n.Z);
        if (MathF.Abs(Vector3.Dot(n, v0)) > r) return false;
        return Axis(Vector3.UnitX, e0) && Axis(Vector3.UnitX, e1) && Axis(Vector3.UnitX, e2)
            && Axis(Vector3.UnitY, e0) && Axis(Vector3.UnitY, e1) && Axis(Vector3.UnitY, e2)
            && Axis(Vector3.UnitZ, e0) && Axis(Vector3.UnitZ, e1) && Axis(Vector3.UnitZ, e2);

        bool Axis(Vector3 boxAxis, Vector3 edge)
        {
            var ax = Vector3.Cross(boxAxis, edge);
            float p0 = Vector3.Dot(v0, ax), p1 = Vector3.Dot(v1, ax), p2 = Vector3.Dot(v2, ax);
            float rad = half.X * MathF.Abs(ax.X) + half.Y * MathF.Abs(ax.Y) + half.Z * MathF.Abs(ax.Z);
            return !(MathF.Min(p0, MathF.Min(p1, p2)) > rad || MathF.Max(p0, MathF.Max(p1, p2)) < -rad);
        }
    }
}
