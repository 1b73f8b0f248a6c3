using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SkiJump.Platform;

/// <summary>Contact filters of the world. Broad phase: a pair whose shapes' boxes (grown by this step's travel) do not
/// touch is skipped. Narrow phase: trigger pairs are recorded and never solved; other pairs go through Jitter's
/// triangle-edge filter, which stops snagging on the inner edges of a mesh.</summary>
internal sealed class ContactFilter : INarrowPhaseFilter, IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly TriangleEdgeCollisionFilter _edges = new();

    public ContactFilter(PhysicsWorld world) => _world = world;

    /// <summary>Length of the coming step, for the travel allowance of moving shapes.</summary>
    public float StepLength = 0.02f;

    // Jitter keeps a pair while the proxies' boxes overlap, and a moving proxy's box is stretched by up to 0.2 s of
    // travel: at inrun speed it spans a hundred hill triangles, each costing a full narrow-phase test per step. Jitter
    // only makes a contact for shapes that overlap now (or, with continuous detection, within this step's sweep), so a
    // pair that cannot touch by then is skipped here.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var ta = a as TriangleShape;
        var tb = b as TriangleShape;
        if ((ta == null) == (tb == null)) return !JBoundingBox.Disjoint(Grown(a, out _), Grown(b, out _));
        var tri = ta ?? tb!;
        var other = ta == null ? a : b;
        var box = Grown(other, out bool swept);
        if (JBoundingBox.Disjoint(box, tri.WorldBoundingBox)) return false;
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 va = ja, vb = jb, vc = jc;
        Vector3 center = (Vector3)(box.Min + box.Max) * 0.5f;
        if (!swept && SphereRadius(other) is float r)
        {
            var q = Geometry.ClosestPointOnTriangle(center, va, vb, vc);
            float reach = r + Margin;
            return Vector3.DistanceSquared(q, center) <= reach * reach;
        }
        Vector3 half = (Vector3)(box.Max - box.Min) * 0.5f;
        return Geometry.TriangleOverlapsBox(center, half, va, vb, vc);
    }

    private const float Margin = 0.02f;

    private static float? SphereRadius(RigidBodyShape s) => s switch
    {
        SphereShape sp => sp.Radius,
        TransformedShape { OriginalShape: SphereShape sp } => sp.Radius,
        _ => null,
    };

    /// <summary>The shape's box with a margin, stretched by the step's travel when the body sweeps (continuous detection).</summary>
    private JBoundingBox Grown(RigidBodyShape s, out bool swept)
    {
        var box = s.WorldBoundingBox;
        swept = false;
        var body = s.RigidBody;
        if (body == null || body.MotionType == Jitter2.Dynamics.MotionType.Static) return box;
        box.Min -= new JVector(Margin);
        box.Max += new JVector(Margin);
        if (!body.EnableCcd) return box;
        swept = true;
        JVector d = body.Velocity * StepLength;
        if (d.X < 0) box.Min.X += d.X; else box.Max.X += d.X;
        if (d.Y < 0) box.Min.Y += d.Y; else box.Max.Y += d.Y;
        if (d.Z < 0) box.Min.Z += d.Z; else box.Max.Z += d.Z;
        return box;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var owners = _world.ShapeOwner;
        owners.TryGetValue(shapeA.ShapeId, out var ca);
        owners.TryGetValue(shapeB.ShapeId, out var cb);
        if (ca != null && cb != null && (ca.IsTrigger || cb.IsTrigger))
        {
            if (ca.IsTrigger) _world.RecordOverlap(ca, cb);
            if (cb.IsTrigger) _world.RecordOverlap(cb, ca);
            return false;
        }

        float depth = penetration;
        JVector n0 = normal;
        if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        // Near an inner edge the stock filter turns the normal to the face and sets the depth to zero, which lets a
        // sunk body stay sunk. Keep the depth, measured along the new normal.
        if (penetration == 0f && depth > 0f)
        {
            float keep = depth * MathF.Max(0f, JVector.Dot(n0, normal));
            if (keep > 0f)
            {
                JVector mid = pointA;
                pointA = mid + normal * (0.5f * keep);
                pointB = mid - normal * (0.5f * keep);
                penetration = keep;
            }
        }
        return true;
    }
}
