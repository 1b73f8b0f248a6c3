using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SkiJump.Platform;

/// <summary>Narrow-phase filter of the world: trigger pairs are recorded and never solved; other pairs go through
/// Jitter's triangle-edge filter, which stops snagging on the inner edges of a mesh.</summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly TriangleEdgeCollisionFilter _edges = new();

    public ContactFilter(PhysicsWorld world) => _world = world;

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
