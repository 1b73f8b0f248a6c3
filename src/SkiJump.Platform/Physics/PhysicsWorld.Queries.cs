/*
 * Finds the nearest collider along a ray by merging two hit tests. Raycast puts the ray in shared
 * fields and walks Jitter's tree with RayPre as the filter. RayPre measures triangles itself,
 * keeps the nearest in the _rayBest fields and withholds them from Jitter, which tests the other
 * shapes. Raycast then takes the nearer of both results. Since the query lives in fields, one ray
 * must finish before the next starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace SkiJump.Platform;

public sealed partial class PhysicsWorld
{
    private GameObject? _rayIgnore;
    private Vector3 _rayOrigin, _rayDir;
    private float _rayBest;
    private Collider? _rayBestCollider;
    private Vector3 _rayBestNormal;
    private DynamicTree.RayCastFilterPre? _rayPre;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, GameObject? ignoreRoot)
    {
        hit = default;
        Flush();
        float len = direction.Length();
        // The negated comparisons also reject NaN, which a plain len <= 0 would let through. An
        // infinite maxDistance passes and becomes float.MaxValue below.
        if (!(len > 0) || !(maxDistance > 0) || !float.IsFinite(len)) return false;
        _rayOrigin = origin;
        _rayDir = direction / len;
        _rayIgnore = ignoreRoot;
        _rayBest = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _rayBestCollider = null;
        _rayPre ??= RayPre;
        // Triangles are tested here (edges and vertices included); other shapes by Jitter.
        bool found = _world.DynamicTree.RayCast(_rayOrigin, _rayDir, _rayBest, _rayPre, null, out var proxy, out var normal, out var lambda);
        // RayPre may have lowered _rayBest during the walk, so Jitter's hit counts only when it is
        // no farther than the nearest triangle. The direction has unit length, so lambda is a
        // distance.
        if (found && lambda <= _rayBest && proxy is RigidBodyShape s && ShapeOwner.TryGetValue(s.ShapeId, out var col))
        {
            _rayBest = lambda;
            _rayBestCollider = col;
            _rayBestNormal = normal;
        }
        _rayIgnore = null;
        if (_rayBestCollider == null) return false;
        hit.Collider = _rayBestCollider;
        hit.Distance = _rayBest;
        hit.Point = origin + _rayDir * _rayBest;
        hit.Normal = _rayBestNormal.LengthSquared() > 0 ? Vector3.Normalize(_rayBestNormal) : -_rayDir;
        return true;
    }

    /// <summary>
    /// True hands the shape to Jitter's own test, false skips it. Triangles return false even when
    /// hit, because the hit is already recorded here.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !ShapeOwner.TryGetValue(s.ShapeId, out var col)) return false;
        if (col.IsTrigger) return false;
        if (_rayIgnore != null && col.Transform.IsChildOf(_rayIgnore.Transform)) return false;
        if (s is not TriangleShape tri) return true;
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        if (RayTriangle(_rayOrigin, _rayDir, ja, jb, jc, out float dist, out var n) && dist < _rayBest)
        {
            _rayBest = dist;
            _rayBestCollider = col;
            _rayBestNormal = n;
        }
        return false;
    }

    /// <summary>Ray against the front face of a triangle, edges and corners included (a small tolerance closes the
    /// cracks that float rounding opens between neighbours).</summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float dist, out Vector3 normal)
    {
        dist = 0; normal = default;
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        float dn = Vector3.Dot(d, n);
        if (dn >= 0) return false;                 // parallel or seen from behind
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);            // = -dn
        var s = o - a;
        // det is positive here because dn is negative. With a=(0,0,0), b=(1,0,0), c=(0,1,0), a ray
        // from (0.25,0.25,2) along (0,0,-1) gives det 1, u 0.25, v 0.25 and t 2.
        float u = Vector3.Dot(s, p) / det;
        const float eps = 1e-5f;
        if (u < -eps || u > 1 + eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) / det;
        if (v < -eps || u + v > 1 + eps) return false;
        float t = Vector3.Dot(e2, q) / det;
        if (t < 0) return false;
        dist = t;
        normal = Vector3.Normalize(n);
        return true;
    }
}
