/*
 * Turns registered components into Jitter bodies and shapes, and takes them down again. Register
 * only queues a component; Flush, run before a step or query, first creates the pending bodies and
 * then attaches the pending colliders, because Attach looks for an owner that already has its
 * state. A collider ends up on the nearest rigid body above it or on a static body of its own.
 * Detach undoes an attachment, and colliders that lose or change their owner go back through the
 * pending list. A non-null State marks a component as having its Jitter side.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace SkiJump.Platform;

/// <summary>Per-collider bookkeeping: its shapes and the Jitter body that carries them.</summary>
internal sealed class ColliderState
{
    /// <summary>
    /// Exactly the shapes handed to Jitter, so Detach can remove them and their ShapeOwner entries.
    /// Empty for a mesh collider that yielded no triangles.
    /// </summary>
    public readonly List<RigidBodyShape> Shapes = new();
    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public BodyState? Owner;
    /// <summary>The static Jitter body that only this collider uses (null when owned by a rigid body).</summary>
    public JRigidBody? StaticBody;
    public long Order;
    /// <summary>Where the transform of a static box, sphere or capsule was when it was placed (meshes stay baked).</summary>
    public Vector3 PlacedPosition;
    public Quaternion PlacedRotation;
}

/// <summary>Per-rigid-body bookkeeping: the Jitter body, what was last synced, and this step's contacts.</summary>
internal sealed class BodyState
{
    public readonly Rigidbody Component;
    public readonly JRigidBody Body;
    public readonly List<Collider> Colliders = new();
    /// <summary>
    /// The Synced values are what the component and the Jitter body last agreed on. PreStep takes a
    /// difference from them as a write by the game.
    /// </summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public Vector3 SyncedVelocity;
    public Vector3 SyncedAngularVelocity;
    public bool Kinematic;
    /// <summary>
    /// Matches no real mass, so the first PreStep sets mass, friction and restitution.
    /// </summary>
    public float Mass = -1;
    public bool ShapesChanged = true;
    public List<Contact> Current = new(8);
    public List<Contact> Previous = new(8);
    public BodyState(Rigidbody component, JRigidBody body) { Component = component; Body = body; }
}

public sealed partial class PhysicsWorld
{
    // Registration: components wait in the pending lists until the next step or query makes their Jitter side.
    private readonly List<BodyState> _bodies = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _colliders = new();          // registered, in registration order
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _movableStatics = new();     // static boxes, spheres and capsules
    /// <summary>
    /// Leads from a Jitter shape id back to its collider. Entries are added at the end of Attach
    /// and removed in Detach; a shape without one is ignored by ray casts.
    /// </summary>
    internal readonly Dictionary<ulong, Collider> ShapeOwner = new();
    /// <summary>
    /// The key holds the whole world matrix, so colliders share a bake only when both the mesh and
    /// the placement are equal.
    /// </summary>
    private readonly Dictionary<(Mesh, Matrix4x4), BakedMesh> _meshCache = new();

    /// <summary>
    /// Repeated calls do nothing: a collider is either waiting in the pending list or attached with
    /// a State, and both are checked.
    /// </summary>
    internal void Register(Collider c)
    {
        if (c.State != null || _pendingColliders.Contains(c)) return;
        _pendingColliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        _pendingColliders.Remove(c);
        if (c.State == null) return;
        Detach(c);
        _colliders.Remove(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.State != null || _pendingBodies.Contains(rb)) return;
        _pendingBodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        _pendingBodies.Remove(rb);
        var st = rb.State;
        if (st == null) return;
        // Its colliders fall back to the next rigid body up, or become static.
        for (int i = st.Colliders.Count - 1; i >= 0; i--)
        {
            // The loop runs backwards because Detach removes c from this same list.
            var c = st.Colliders[i];
            Detach(c);
            _colliders.Remove(c);
            // A disabled collider is not queued, so it has to register again when it becomes
            // active.
            if (c.IsActiveAndEnabled) _pendingColliders.Add(c);
        }
        _world.Remove(st.Body);
        _bodies.Remove(st);
        rb.State = null;
    }

    /// <summary>
    /// Removes the Jitter side only; the caller must take c out of _colliders. Clearing State at
    /// the end is what lets Register accept the collider again.
    /// </summary>
    private void Detach(Collider c)
    {
        var st = c.State;
        if (st == null) return;
        _movableStatics.Remove(c);
        foreach (var s in st.Shapes) ShapeOwner.Remove(s.ShapeId);
        // Removing a static body takes its shapes along. A rigid body lives on, so its shapes are
        // removed one by one below.
        if (st.StaticBody != null) _world.Remove(st.StaticBody);
        else if (st.Owner != null)
        {
            var body = st.Owner.Body;
            // Preserve skips a mass update for each shape; ShapesChanged makes the next PreStep do
            // it once.
            foreach (var s in st.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            st.Owner.Colliders.Remove(c);
            st.Owner.ShapesChanged = true;
        }
        c.State = null;
    }

    /// <summary>Makes the Jitter side of everything registered since the last step.</summary>
    private void Flush()
    {
        if (_pendingBodies.Count > 0)
        {
            for (int i = 0; i < _pendingBodies.Count; i++) CreateBody(_pendingBodies[i]);
            _pendingBodies.Clear();
            // A new rigid body takes over the colliders below it that were static or on a body further up.
            for (int i = _colliders.Count - 1; i >= 0; i--)
            {
                var c = _colliders[i];
                // Members of _colliders have a State, so only the owner needs comparing. Going
                // backwards keeps RemoveAt from skipping an entry.
                if (NearestBody(c) == c.State!.Owner) continue;
                Detach(c);
                _colliders.RemoveAt(i);
                _pendingColliders.Add(c);
            }
        }
        if (_pendingColliders.Count > 0)
        {
            // Colliders can be queued in reverse by the backward loops here and in Unregister.
            // Sorting makes Jitter receive them in the same sequence each run.
            _pendingColliders.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                // The list is cleared afterwards, so a collider skipped here is dropped and not
                // retried at the next flush.
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                Attach(c);
            }
            _pendingColliders.Clear();
        }
    }

    /// <summary>
    /// Starts at the collider's own object and walks up. A Rigidbody without a State is passed
    /// over, so a disabled one does not capture colliders.
    /// </summary>
    private static BodyState? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.State != null) return rb.State;
        }
        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        if (rb.IsDestroyed || !rb.IsActiveAndEnabled) return;
        var body = _world.CreateRigidBody();
        JitterTuning.PresizeBody(body);
        var st = new BodyState(rb, body);
        rb.State = st;
        body.Tag = st;
        body.AffectedByGravity = false;
        body.Damping = (0f, 0f);
        var t = rb.Transform;
        // The starting pose is stored as already synced, so the first PreStep does not take it for
        // a move by the game.
        st.SyncedPosition = t.Position;
        st.SyncedRotation = t.Rotation;
        body.Position = st.SyncedPosition;
        body.Orientation = st.SyncedRotation;
        st.Kinematic = rb.IsKinematic;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic) body.Velocity = rb.Velocity;
        st.SyncedVelocity = rb.Velocity;
        st.SyncedAngularVelocity = rb.AngularVelocity;
        // Insert in registration order so every walk over bodies is repeatable.
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Component.Order > rb.Order) at--;
        // With orders 1, 4, 7 in the list and a new body of order 5, at goes from 3 to 2 and
        // stops, giving 1, 4, 5, 7.
        _bodies.Insert(at, st);
    }

    /// <summary>
    /// Needs the bodies created first. If the shape has no volume it returns early, leaving State
    /// null and c out of _colliders, so the collider takes no part until it registers again.
    /// </summary>
    private void Attach(Collider c)
    {
        var st = new ColliderState { Order = c.Order };
        var owner = NearestBody(c);
        if (owner != null && c is MeshCollider)
        {
            Log.Warn($"mesh collider on '{c.Name}' is static only; it stays where it is and does not move with its rigid body");
            owner = null;
        }
        if (owner == null)
        {
            var body = _world.CreateRigidBody();
            JitterTuning.PresizeBody(body);
            body.MotionType = MotionType.Static;
            body.Friction = c.Friction;
            body.Restitution = c.Restitution;
            body.AffectedByGravity = false;
            if (c is MeshCollider mc) AddMeshShapes(mc, body, st);
            else
            {
                var t = c.Transform;
                var shape = MakeConvex(c, t.LossyScale);
                // The Jitter body already exists at this point and has to be taken out again, or
                // an empty one would stay in the world.
                if (shape == null) { _world.Remove(body); return; }
                body.Position = t.TransformPoint(c.Center);
                body.Orientation = t.Rotation;
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                st.Shapes.Add(shape);
                st.PlacedPosition = t.Position;
                st.PlacedRotation = t.Rotation;
                // PreStep moves the members of this list along with their transforms. Meshes stay
                // out because their vertices are baked in world space.
                _movableStatics.Add(c);
            }
            st.StaticBody = body;
        }
        else
        {
            var t = c.Transform;
            var bt = owner.Component.Transform;
            var shape = MakeConvex(c, t.LossyScale);
            if (shape == null) return;
            var inv = Quaternion.Inverse(bt.Rotation);
            // Centre of the collider in the body's own axes, in world units. For a body at
            // (10,0,0) turned 90 degrees about Y, a centre at (10,0,-1) gives the difference
            // (0,0,-1) and the offset (1,0,0).
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv);
            var rel = inv * t.Rotation;
            RigidBodyShape placed = shape;
            if (offset != Vector3.Zero || !IsIdentity(rel))
                placed = new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rel));
            owner.Body.AddShape(placed, MassInertiaUpdateMode.Update);
            // Stores the placed shape, not the inner one: the placed shape is what the body holds,
            // so its id is the one that queries meet.
            st.Shapes.Add(placed);
            st.Owner = owner;
            owner.Colliders.Add(c);
            owner.ShapesChanged = true;
        }
        foreach (var s in st.Shapes) ShapeOwner[s.ShapeId] = c;
        c.State = st;
        _colliders.Add(c);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so W near -1 counts too. The tolerance
    /// treats turns below about 0.16 degrees as none.
    /// </summary>
    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    private static RigidBodyShape? MakeConvex(Collider c, Vector3 scale)
    {
        // A mirrored object has negative scale; without Abs its size would come out negative and
        // be rejected as having no volume.
        scale = Vector3.Abs(scale);
        switch (c)
        {
            case BoxCollider b:
                var size = b.Size * scale;
                if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) break;
                return new BoxShape(size);
            case SphereCollider s:
                // A sphere cannot be stretched, so the largest axis decides: radius 0.5 at scale
                // (1,3,2) becomes 1.5.
                float r = s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                if (r <= 0) break;
                return new SphereShape(r);
            case CapsuleCollider k:
                float kr = k.Radius * MathF.Max(scale.X, scale.Z);
                float h = k.Height * scale.Y;
                if (kr <= 0) break;
                // Jitter's length is the cylinder without its caps, while Height includes them.
                // Radius 0.5 and height 2 give length 1; height 0.8 gives 0, which is a sphere.
                return new CapsuleShape(kr, MathF.Max(0f, h - 2 * kr));
        }
        Log.Warn($"collider on '{c.Name}' has no volume; ignored");
        return null;
    }

    /// <summary>A mesh baked into world space once, shared by every collider that takes a part of it.</summary>
    private sealed class BakedMesh
    {
        public TriangleMesh? Mesh;
        /// <summary>Jitter triangle index of each source triangle, -1 where it was degenerate.</summary>
        public int[] Map = Array.Empty<int>();
    }

    private void AddMeshShapes(MeshCollider mc, JRigidBody body, ColliderState st)
    {
        var mesh = mc.Mesh;
        if (mesh == null || mesh.Triangles.Length < 3) { Log.Warn($"mesh collider on '{mc.Name}' has no mesh"); return; }
        var m = mc.Transform.LocalToWorld;
        if (!_meshCache.TryGetValue((mesh, m), out var baked))
        {
            baked = Bake(mesh, m);
            _meshCache[(mesh, m)] = baked;
        }
        if (baked.Mesh == null) return;
        int total = mesh.Triangles.Length / 3;
        // The requested range is cut to the mesh: with 10 triangles, first 8 and count 5 give 2
        // triangles. A negative TriangleCount means up to the end.
        int first = Math.Clamp(mc.FirstTriangle, 0, total);
        int count = mc.TriangleCount < 0 ? total - first : Math.Min(mc.TriangleCount, total - first);
        var shapes = new List<RigidBodyShape>(count);
        for (int i = first; i < first + count; i++)
        {
            // FirstTriangle and TriangleCount use the source mesh's numbering, so Map translates
            // to the baked index and leaves out degenerate triangles.
            int j = baked.Map[i];
            if (j >= 0) shapes.Add(new TriangleShape(baked.Mesh, j));
        }
        if (shapes.Count == 0) return;
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        st.Shapes.AddRange(shapes);
    }

    private static BakedMesh Bake(Mesh mesh, Matrix4x4 m)
    {
        var verts = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(mesh.Vertices[i], m);
        // A mirroring transform flips the winding; keep the front face where the mesh meant it.
        bool flip = m.GetDeterminant() < 0;
        var tris = mesh.Triangles;
        int n = tris.Length / 3;
        var map = new int[n];
        var idx = new List<int>(n * 3);
        for (int t = 0; t < n; t++)
        {
            int a = tris[3 * t], b = tris[3 * t + 1], c = tris[3 * t + 2];
            // Swapping two corners reverses the triangle's normal. RayTriangle hits front faces
            // only, so a mirrored mesh would otherwise be hit from the wrong side.
            if (flip) (b, c) = (c, b);
            Vector3 va = verts[a], vb = verts[b], vc = verts[c];
            // The cross product's length is twice the area, so this drops triangles under about
            // 5e-8 square units, whose normal would be unreliable.
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-14f) { map[t] = -1; continue; }
            // Kept triangles are numbered without gaps: if the second of three is degenerate, Map
            // becomes 0, -1, 1.
            map[t] = idx.Count / 3;
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        // A null Mesh means no triangle was usable. The result is cached like any other, so the
        // bake is not repeated.
        if (idx.Count == 0) return new BakedMesh { Map = map };
        return new BakedMesh { Mesh = new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx)), Map = map };
    }
}
