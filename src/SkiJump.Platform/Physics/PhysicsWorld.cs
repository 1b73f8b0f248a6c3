using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace SkiJump.Platform;

/// <summary>Per-collider bookkeeping: its shapes and the Jitter body that carries them.</summary>
internal sealed class ColliderState
{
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
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public Vector3 SyncedVelocity;
    public Vector3 SyncedAngularVelocity;
    public bool Kinematic;
    public float Mass = -1;
    public bool ShapesChanged = true;
    public List<Contact> Current = new();
    public List<Contact> Previous = new();
    public BodyState(Rigidbody component, JRigidBody body) { Component = component; Body = body; }
}

/// <summary>What one body touches of one other object during a step.</summary>
internal sealed class Contact
{
    public GameObject Other = null!;
    public Collider OtherCollider = null!;
    public Collider OwnCollider = null!;
    public readonly List<Vector3> Points = new();
    public Vector3 NormalSum;
    public Vector3 RelativeVelocity;
}

/// <summary>
/// The rigid-body world over Jitter2 in the game's vocabulary.
/// <list type="bullet">
/// <item>Registration: components register when they become active and leave when disabled or destroyed; their Jitter
/// bodies are made at the next step or query, so a collider created before its rigid body still lands on it. A
/// collider belongs to the nearest active <see cref="Rigidbody"/> in its parents, else it is static.</item>
/// <item>Each step, before Jitter runs: v ← (v + g × step [if UseGravity] + F × step / m + impulse / m + Δv) ×
/// max(0, 1 − Drag × step). Jitter's own gravity, forces and damping are off (it would apply them one step late and
/// its damping is per step, not per second), so a force, a gravity change or a release from kinematic acts in
/// exactly the next step.</item>
/// <item>After the step the object's transform follows its body (rotation too unless FreezeRotation); a kinematic
/// body follows its transform; a transform moved by the game moves the body.</item>
/// <item>Contacts are read at the first substep and grouped per other object: OnCollisionEnter once in the step
/// the contact with that object begins, OnCollisionStay in every following step while it lasts, on the rigid
/// body's object and on the other object when that is static. Triggers never push (the narrow phase drops their
/// pairs) and send OnTriggerEnter once per entry to both objects.</item>
/// <item>Friction and restitution of a contact: the larger of the two bodies' values.</item>
/// <item>Deterministic solver, single-threaded, <see cref="Substeps"/> substeps; sleeping stays allowed for the
/// world but a rigid body never sleeps unless <see cref="Rigidbody.AllowSleep"/>. A fresh Jitter world per scene,
/// so a jump replayed with the same inputs gives the same result whatever ran before it.</item>
/// </list>
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Engine _engine;
    private World _world = null!;
    private readonly ContactFilter _filter;

    /// <summary>World gravity. Applied by this layer at the start of every step (Jitter's own is zero), so a change
    /// acts on the very next step, also on a body that has just become dynamic.</summary>
    public Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>Substeps of each world step; contacts are solved once per substep.</summary>
    public const int Substeps = 4;

    private readonly List<BodyState> _bodies = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _colliders = new();          // registered, in registration order
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _movableStatics = new();     // static boxes, spheres and capsules
    internal readonly Dictionary<ulong, Collider> ShapeOwner = new();
    private readonly Dictionary<(Mesh, Matrix4x4), BakedMesh> _meshCache = new();

    // Contacts and triggers of the last step, dispatched after it.
    // Two pools used in turn: the contacts of the step before stay intact while this step's are read.
    private readonly List<Contact>[] _pools = { new(), new() };
    private List<Contact> _pool = null!;
    private int _poolUsed;
    private readonly List<(BodyState Body, Contact Contact, bool Enter)> _events = new();
    private readonly List<(Collider Trigger, Collider Other)> _overlaps = new();
    private List<(Collider Trigger, Collider Other)> _overlapsNow = new();
    private List<(Collider Trigger, Collider Other)> _overlapsBefore = new();
    private readonly List<(Collider Trigger, Collider Other)> _triggerEvents = new();
    private readonly Collision _collision = new();
    private int _substep;
    private readonly World.WorldStep _onPreSubStep;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _filter = new ContactFilter(this);
        _onPreSubStep = OnPreSubStep;
        _world = CreateWorld();
        // Build the new scene's bodies while it loads rather than in the first step of its first frame.
        engine.SceneLoaded += _ => Flush();
    }

    private World CreateWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = Substeps,
            Gravity = JVector.Zero,
            AllowDeactivation = true,
            NarrowPhaseFilter = _filter,
            BroadPhaseFilter = _filter,
        };
        // Static parts never meet each other: keeping their pairs out of the broad phase keeps its pair set (scanned
        // every step) at the size of what moves, not of the whole hill.
        w.DynamicTree.Filter = static (a, b) =>
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
        };
        w.PreSubStep += _onPreSubStep;
        ShrinkPairTable(w.DynamicTree);
        PresizeContactTables(w);
        return w;
    }

    // A fresh world's contact tables start empty and grow as the jumper meets triangle after triangle, a few hundred
    // bytes at a time for the first seconds of every jump. Sizing them at creation moves that to scene load. Jitter has
    // no setting for it, so this reaches its fields by name (a renamed field is left as it is). Capacity never decides
    // an order here (lists and stacks keep insertion order, dictionaries and sets their entry order), so the results
    // stay the same.
    private const int TableRoom = 64, ArbitersPerShard = 16, ContactsPerBody = 64;

    private static readonly FieldInfo[] WorldTableFields = typeof(World)
        .GetFields(BindingFlags.NonPublic | BindingFlags.Instance)
        .Where(f => f.FieldType.IsGenericType && f.FieldType.GetMethod("EnsureCapacity", [typeof(int)]) != null)
        .ToArray();
    private static readonly FieldInfo[] WorldBagFields = typeof(World)
        .GetFields(BindingFlags.NonPublic | BindingFlags.Instance)
        .Where(f => f.FieldType.IsGenericType && f.FieldType.Name.StartsWith("SlimBag", StringComparison.Ordinal))
        .ToArray();
    private static readonly FieldInfo? ArbiterTableField =
        typeof(World).GetField("arbiters", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? ArbiterShardsField =
        ArbiterTableField?.FieldType.GetField("dictionaries", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? BodyContactsField =
        typeof(JRigidBody).GetField("InternalContacts", BindingFlags.NonPublic | BindingFlags.Instance);

    private static void PresizeContactTables(World w)
    {
        var room = new object[] { TableRoom };
        foreach (var f in WorldTableFields)
            if (f.GetValue(w) is { } table) f.FieldType.GetMethod("EnsureCapacity", [typeof(int)])!.Invoke(table, room);
        foreach (var f in WorldBagFields)
        {
            if (f.GetValue(w) is not { } bag) continue;
            var array = bag.GetType().GetField("array", BindingFlags.NonPublic | BindingFlags.Instance);
            var count = bag.GetType().GetProperty("Count");
            if (array?.FieldType.GetElementType() is not { } item || count?.GetValue(bag) is not 0) continue;
            if (array.GetValue(bag) is Array a && a.Length < TableRoom) array.SetValue(bag, Array.CreateInstance(item, TableRoom));
        }
        if (ArbiterShardsField?.GetValue(ArbiterTableField!.GetValue(w)) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(ArbitersPerShard);
        // Arbiters come from this pool and go back to it; a pooled one is in the state of a new one.
        if (typeof(World).GetField("arbiterPool", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(w) is Stack<Arbiter> pool
            && pool.Count == 0)
            for (int i = 0; i < TableRoom; i++)
                if (Activator.CreateInstance(typeof(Arbiter), nonPublic: true) is Arbiter a) pool.Push(a);
    }

    /// <summary>Room for the contacts a body holds at once, so its set does not grow during a run.</summary>
    private static void PresizeContacts(JRigidBody body)
    {
        if (BodyContactsField?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(ContactsPerBody);
    }

    /// <summary>Slots of the broad phase's pair table in a fresh world. Jitter starts it at 16,384 and walks every slot
    /// each step, a fixed cost larger than the rest of a flight step; the jumper on the hill keeps under 1,300 pairs.
    /// A table that fills past half grows back to Jitter's own size, so a larger scene only loses the saving.</summary>
    internal const int PairTableSlots = 4096;

    private static readonly FieldInfo? PairSetField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? PairSlotsField =
        PairSetField?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Swaps the empty pair table of a new world for a smaller one. Jitter offers no setting for it, so this
    /// reaches its field; should a later Jitter rename it, the world keeps the stock table.</summary>
    private static void ShrinkPairTable(DynamicTree tree)
    {
        if (PairSlotsField == null || tree.HashSetInfo.Count != 0 || tree.HashSetInfo.TotalSize <= PairTableSlots) return;
        var set = PairSetField!.GetValue(tree);
        var type = PairSlotsField.FieldType.GetElementType();
        if (set == null || type == null || !PairSlotsField.FieldType.IsArray) return;
        PairSlotsField.SetValue(set, Array.CreateInstance(type, PairTableSlots));
    }

    /// <summary>The Jitter world behind this one (benchmarks read its timings).</summary>
    internal World JitterWorld => _world;

    /// <summary>Number of Jitter bodies (static parts included), for tools and tests.</summary>
    public int BodyCount { get { Flush(); return _world.RigidBodies.Count; } }

    // ----- registration -----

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
            var c = st.Colliders[i];
            Detach(c);
            _colliders.Remove(c);
            if (c.IsActiveAndEnabled) _pendingColliders.Add(c);
        }
        _world.Remove(st.Body);
        _bodies.Remove(st);
        rb.State = null;
    }

    private void Detach(Collider c)
    {
        var st = c.State;
        if (st == null) return;
        _movableStatics.Remove(c);
        foreach (var s in st.Shapes) ShapeOwner.Remove(s.ShapeId);
        if (st.StaticBody != null) _world.Remove(st.StaticBody);
        else if (st.Owner != null)
        {
            var body = st.Owner.Body;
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
                if (NearestBody(c) == c.State!.Owner) continue;
                Detach(c);
                _colliders.RemoveAt(i);
                _pendingColliders.Add(c);
            }
        }
        if (_pendingColliders.Count > 0)
        {
            _pendingColliders.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                Attach(c);
            }
            _pendingColliders.Clear();
        }
    }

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
        PresizeContacts(body);
        var st = new BodyState(rb, body);
        rb.State = st;
        body.Tag = st;
        body.AffectedByGravity = false;
        body.Damping = (0f, 0f);
        var t = rb.Transform;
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
        _bodies.Insert(at, st);
    }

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
            PresizeContacts(body);
            body.MotionType = MotionType.Static;
            body.Friction = c.Friction;
            body.Restitution = c.Restitution;
            body.AffectedByGravity = false;
            if (c is MeshCollider mc) AddMeshShapes(mc, body, st);
            else
            {
                var t = c.Transform;
                var shape = MakeConvex(c, t.LossyScale);
                if (shape == null) { _world.Remove(body); return; }
                body.Position = t.TransformPoint(c.Center);
                body.Orientation = t.Rotation;
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                st.Shapes.Add(shape);
                st.PlacedPosition = t.Position;
                st.PlacedRotation = t.Rotation;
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
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv);
            var rel = inv * t.Rotation;
            RigidBodyShape placed = shape;
            if (offset != Vector3.Zero || !IsIdentity(rel))
                placed = new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rel));
            owner.Body.AddShape(placed, MassInertiaUpdateMode.Update);
            st.Shapes.Add(placed);
            st.Owner = owner;
            owner.Colliders.Add(c);
            owner.ShapesChanged = true;
        }
        foreach (var s in st.Shapes) ShapeOwner[s.ShapeId] = c;
        c.State = st;
        _colliders.Add(c);
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    private static RigidBodyShape? MakeConvex(Collider c, Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        switch (c)
        {
            case BoxCollider b:
                var size = b.Size * scale;
                if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) break;
                return new BoxShape(size);
            case SphereCollider s:
                float r = s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                if (r <= 0) break;
                return new SphereShape(r);
            case CapsuleCollider k:
                float kr = k.Radius * MathF.Max(scale.X, scale.Z);
                float h = k.Height * scale.Y;
                if (kr <= 0) break;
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
        int first = Math.Clamp(mc.FirstTriangle, 0, total);
        int count = mc.TriangleCount < 0 ? total - first : Math.Min(mc.TriangleCount, total - first);
        var shapes = new List<RigidBodyShape>(count);
        for (int i = first; i < first + count; i++)
        {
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
            if (flip) (b, c) = (c, b);
            Vector3 va = verts[a], vb = verts[b], vc = verts[c];
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-14f) { map[t] = -1; continue; }
            map[t] = idx.Count / 3;
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        if (idx.Count == 0) return new BakedMesh { Map = map };
        return new BakedMesh { Mesh = new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx)), Map = map };
    }

    // ----- the step -----

    internal void Step(float dt)
    {
        Flush();
        PreStep(dt);
        _overlaps.Clear();
        _substep = 0;
        _filter.StepLength = dt;
        _world.Step(dt, false);
        PostStep();
    }

    /// <summary>Writes the game's fields into the bodies and applies gravity, forces and drag for this step, so each
    /// takes effect in exactly this step (Jitter would apply its own one step late).</summary>
    private void PreStep(float dt)
    {
        // A static box, sphere or capsule the game has moved goes along (a trigger placed after load, say).
        for (int i = 0; i < _movableStatics.Count; i++)
        {
            var c = _movableStatics[i];
            var st = c.State!;
            var t = c.Transform;
            var p = t.Position;
            var q = t.Rotation;
            if (p == st.PlacedPosition && q == st.PlacedRotation) continue;
            st.PlacedPosition = p;
            st.PlacedRotation = q;
            st.StaticBody!.Position = t.TransformPoint(c.Center);
            st.StaticBody.Orientation = q;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var st = _bodies[i];
            var rb = st.Component;
            var body = st.Body;
            var t = rb.Transform;

            if (st.ShapesChanged || rb.Mass != st.Mass)
            {
                st.ShapesChanged = false;
                st.Mass = rb.Mass;
                float friction = 0, restitution = 0;
                foreach (var c in st.Colliders) { friction = MathF.Max(friction, c.Friction); restitution = MathF.Max(restitution, c.Restitution); }
                body.Friction = friction;
                body.Restitution = restitution;
                if (body.Shapes.Count > 0) body.SetMassInertia(MathF.Max(rb.Mass, 1e-4f));
            }
            var motion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (body.AllowedMotion != motion) body.AllowedMotion = motion;
            if (body.EnableCcd != rb.ContinuousCollision) body.EnableCcd = rb.ContinuousCollision;
            body.DeactivationTime = rb.AllowSleep ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(1);

            // The transform was moved by the game: the body goes there.
            var pos = t.Position;
            if (pos != st.SyncedPosition) { body.Position = pos; st.SyncedPosition = pos; }
            var rot = t.Rotation;
            if (rot != st.SyncedRotation) { body.Orientation = rot; st.SyncedRotation = rot; }

            if (rb.IsKinematic)
            {
                if (!st.Kinematic) { body.MotionType = MotionType.Kinematic; st.Kinematic = true; }
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                st.SyncedVelocity = rb.Velocity;
                st.SyncedAngularVelocity = rb.AngularVelocity;
                rb.PendingForce = rb.PendingAcceleration = rb.PendingImpulse = rb.PendingVelocityChange = Vector3.Zero;
                continue;
            }

            Vector3 v, w;
            if (st.Kinematic)
            {
                body.MotionType = MotionType.Dynamic;
                st.Kinematic = false;
                v = rb.Velocity;
                w = rb.AngularVelocity;
            }
            else
            {
                v = rb.Velocity != st.SyncedVelocity ? rb.Velocity : (Vector3)body.Velocity;
                w = rb.AngularVelocity != st.SyncedAngularVelocity ? rb.AngularVelocity : (Vector3)body.AngularVelocity;
            }
            float inv = 1f / MathF.Max(rb.Mass, 1e-4f);
            if (rb.UseGravity) v += Gravity * dt;
            v += rb.PendingForce * (dt * inv) + rb.PendingAcceleration * dt + rb.PendingImpulse * inv + rb.PendingVelocityChange;
            rb.PendingForce = rb.PendingAcceleration = rb.PendingImpulse = rb.PendingVelocityChange = Vector3.Zero;
            // Drag: v ← v × max(0, 1 − drag × step).
            v *= MathF.Max(0f, 1f - rb.Drag * dt);
            w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            if (rb.FreezeRotation) w = Vector3.Zero;
            body.Velocity = v;
            body.AngularVelocity = w;
        }
    }

    /// <summary>The body follows its Jitter body; the game's fields get the new velocity.</summary>
    private void PostStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var st = _bodies[i];
            var rb = st.Component;
            if (st.Kinematic) continue;
            var body = st.Body;
            var t = rb.Transform;
            Vector3 p = body.Position;
            t.Position = p;
            st.SyncedPosition = t.Position;
            if (!rb.FreezeRotation)
            {
                t.Rotation = body.Orientation;
                st.SyncedRotation = t.Rotation;
            }
            rb.Velocity = body.Velocity;
            rb.AngularVelocity = body.AngularVelocity;
            st.SyncedVelocity = rb.Velocity;
            st.SyncedAngularVelocity = rb.AngularVelocity;
        }
        CollectEvents();
    }

    // Contacts are read at the first substep: by the end of the step Jitter has dropped points that slid too far.
    private void OnPreSubStep(TimeStep ts)
    {
        if (_substep++ != 0) return;
        _pool = _pool == _pools[0] ? _pools[1] : _pools[0];
        _poolUsed = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var st = _bodies[i];
            (st.Previous, st.Current) = (st.Current, st.Previous);
            st.Current.Clear();
            if (st.Kinematic) continue;
            // Jitter keeps a body's contacts in a hash set; read them in key order so points come out the same way
            // in every run.
            _arbiters.Clear();
            foreach (var arbiter in st.Body.Contacts)
            {
                int at = _arbiters.Count;
                _arbiters.Add(arbiter);
                while (at > 0 && Less(arbiter, _arbiters[at - 1])) { _arbiters[at] = _arbiters[at - 1]; at--; }
                _arbiters[at] = arbiter;
            }
            foreach (var arbiter in _arbiters) ReadArbiter(st, arbiter);
        }
    }

    private readonly List<Arbiter> _arbiters = new();

    private static bool Less(Arbiter a, Arbiter b)
    {
        var ka = a.Handle.Data.Key;
        var kb = b.Handle.Data.Key;
        return ka.Key1 != kb.Key1 ? ka.Key1 < kb.Key1 : ka.Key2 < kb.Key2;
    }

    private void ReadArbiter(BodyState st, Arbiter arbiter)
    {
        ref var d = ref arbiter.Handle.Data;
        if ((d.UsageMask & ContactData.MaskContactAll) == 0) return;
        bool first = arbiter.Body1 == st.Body;
        ulong own = first ? d.Key.Key1 : d.Key.Key2;
        ulong other = first ? d.Key.Key2 : d.Key.Key1;
        if (!ShapeOwner.TryGetValue(other, out var oc) || !ShapeOwner.TryGetValue(own, out var mc)) return;
        var otherObj = oc.GameObject;
        Contact? c = null;
        for (int i = 0; i < st.Current.Count; i++) if (st.Current[i].Other == otherObj) { c = st.Current[i]; break; }
        if (c == null)
        {
            c = Rent();
            c.Other = otherObj;
            c.OtherCollider = oc;
            c.OwnCollider = mc;
            var ob = first ? arbiter.Body2 : arbiter.Body1;
            c.RelativeVelocity = (Vector3)st.Body.Velocity - (ob.MotionType == MotionType.Static ? Vector3.Zero : (Vector3)ob.Velocity);
            // Keep the list in the others' registration order so callbacks run in a repeatable order.
            int at = st.Current.Count;
            while (at > 0 && st.Current[at - 1].OtherCollider.Order > oc.Order) at--;
            st.Current.Insert(at, c);
        }
        Vector3 b1 = arbiter.Body1.Position;
        // The solver pushes body 2 along the normal: seen from body 1 the surface normal is its reverse.
        AddPoint(c, ref d.Contact0, d.UsageMask & ContactData.MaskContact0, b1, first);
        AddPoint(c, ref d.Contact1, d.UsageMask & ContactData.MaskContact1, b1, first);
        AddPoint(c, ref d.Contact2, d.UsageMask & ContactData.MaskContact2, b1, first);
        AddPoint(c, ref d.Contact3, d.UsageMask & ContactData.MaskContact3, b1, first);
    }

    private static void AddPoint(Contact c, ref ContactData.Contact k, uint used, Vector3 body1Pos, bool first)
    {
        if (used == 0) return;
        c.Points.Add(body1Pos + (Vector3)k.RelativePosition1);
        Vector3 n = k.Normal;
        c.NormalSum += first ? -n : n;
    }

    private Contact Rent()
    {
        if (_poolUsed == _pool.Count) _pool.Add(new Contact());
        var c = _pool[_poolUsed++];
        c.Points.Clear();
        c.NormalSum = Vector3.Zero;
        return c;
    }

    private void CollectEvents()
    {
        _events.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var st = _bodies[i];
            foreach (var c in st.Current)
            {
                bool before = false;
                foreach (var p in st.Previous) if (p.Other == c.Other) { before = true; break; }
                _events.Add((st, c, !before));
            }
        }
        // Triggers: entry is an overlap now that was not there in the step before.
        (_overlapsBefore, _overlapsNow) = (_overlapsNow, _overlapsBefore);
        _overlapsNow.Clear();
        foreach (var o in _overlaps) if (!_overlapsNow.Contains(o)) _overlapsNow.Add(o);
        _triggerEvents.Clear();
        foreach (var o in _overlapsNow) if (!_overlapsBefore.Contains(o)) _triggerEvents.Add(o);
    }

    /// <summary>Called by the contact filter for a pair that touches a trigger: remembered, never solved.</summary>
    internal void RecordOverlap(Collider trigger, Collider other)
    {
        var pair = (trigger, other);
        if (!_overlaps.Contains(pair)) _overlaps.Add(pair);
    }

    internal void DispatchCallbacks()
    {
        // Begins first, then the contacts that last, then trigger entries.
        for (int pass = 0; pass < 2; pass++)
        {
            bool enter = pass == 0;
            for (int i = 0; i < _events.Count; i++)
            {
                var (st, c, isEnter) = _events[i];
                if (isEnter != enter) continue;
                var self = st.Component.GameObject;
                Fill(c.Other, c.OtherCollider, c, c.RelativeVelocity, 1f);
                Send(self, enter ? 0 : 1, null);
                // The other side hears of it too, unless it is a rigid body that reports its own contacts.
                if (c.OtherCollider.State?.Owner == null)
                {
                    Fill(self, c.OwnCollider, c, -c.RelativeVelocity, -1f);
                    Send(c.Other, enter ? 0 : 1, null);
                }
            }
        }
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var (trigger, other) = _triggerEvents[i];
            var otherObj = other.State?.Owner?.Component.GameObject ?? other.GameObject;
            Send(otherObj, 2, trigger);
            var trigObj = trigger.State?.Owner?.Component.GameObject ?? trigger.GameObject;
            if (trigObj != otherObj) Send(trigObj, 2, other);
        }
    }

    private void Fill(GameObject other, Collider otherCollider, Contact c, Vector3 relVel, float normalSign)
    {
        _collision.GameObject = other;
        _collision.Collider = otherCollider;
        _collision.RelativeVelocity = relVel;
        _collision.Contacts.Clear();
        _collision.Contacts.AddRange(c.Points);
        var n = c.NormalSum * normalSign;
        _collision.Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.Zero;
    }

    private void Send(GameObject receiver, int kind, Collider? trigger)
    {
        if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        var list = receiver.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.Awoken || !comp.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case 0: comp.InvokeOnCollisionEnter(_collision); break;
                case 1: comp.InvokeOnCollisionStay(_collision); break;
                default: comp.InvokeOnTriggerEnter(trigger!); break;
            }
        }
    }

    // ----- queries -----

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
        if (!(len > 0) || !(maxDistance > 0) || !float.IsFinite(len)) return false;
        _rayOrigin = origin;
        _rayDir = direction / len;
        _rayIgnore = ignoreRoot;
        _rayBest = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _rayBestCollider = null;
        _rayPre ??= RayPre;
        // Triangles are tested here (edges and vertices included); other shapes by Jitter.
        bool found = _world.DynamicTree.RayCast(_rayOrigin, _rayDir, _rayBest, _rayPre, null, out var proxy, out var normal, out var lambda);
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

    // ----- lifetime -----

    /// <summary>Starts a clean world for the next scene; objects that survived the load register again.</summary>
    internal void OnSceneUnloaded()
    {
        var survivors = new List<Component>();
        foreach (var st in _bodies) if (!st.Component.IsDestroyed) survivors.Add(st.Component);
        foreach (var c in _colliders) if (!c.IsDestroyed) survivors.Add(c);
        foreach (var rb in _pendingBodies) if (!rb.IsDestroyed) survivors.Add(rb);
        foreach (var c in _pendingColliders) if (!c.IsDestroyed) survivors.Add(c);
        foreach (var st in _bodies) st.Component.State = null;
        foreach (var c in _colliders) c.State = null;
        _bodies.Clear(); _colliders.Clear(); _pendingBodies.Clear(); _pendingColliders.Clear(); _movableStatics.Clear();
        ShapeOwner.Clear(); _meshCache.Clear();
        _events.Clear(); _triggerEvents.Clear(); _overlaps.Clear(); _overlapsNow.Clear(); _overlapsBefore.Clear();
        _world.Dispose();
        _world = CreateWorld();
        foreach (var s in survivors)
        {
            if (!s.IsActiveAndEnabled) continue;
            if (s is Rigidbody rb) Register(rb); else if (s is Collider c) Register(c);
        }
    }

    public void Dispose() => _world.Dispose();
}
