using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SkiJump.Platform;

/// <summary>
/// The rigid-body world over Jitter2 in the game's vocabulary. One class in files by concern: this one (the world and
/// its lifetime), .Registry (components to Jitter bodies), .Step (one step), .Contacts (contacts, triggers and their
/// callbacks), .Queries (rays); the tuning of Jitter's private tables is in <see cref="JitterTuning"/>.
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
/// <item>Each new Jitter world gets a small broad-phase pair table and contact tables sized for a jump, so a step
/// costs what moves, not the table, and the first jump after a load allocates nothing.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Engine _engine;
    private World _world = null!;
    private readonly ContactFilter _filter;

    /// <summary>World gravity. Applied by this layer at the start of every step (Jitter's own is zero), so a change
    /// acts on the very next step, also on a body that has just become dynamic.</summary>
    public Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>Substeps of each world step; contacts are solved once per substep.</summary>
    public const int Substeps = 4;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _filter = new ContactFilter(this);
        _onPreSubStep = OnPreSubStep;
        _world = CreateWorld();
        // Contact bookkeeping sized up front so the first jump of a run does not grow it step by step.
        foreach (var pool in _pools)
            for (int i = 0; i < ContactRoom; i++) pool.Add(new Contact());
        _arbiters.Capacity = _events.Capacity = _collision.Contacts.Capacity = ContactRoom;
        _overlaps.Capacity = _overlapsNow.Capacity = _overlapsBefore.Capacity = _triggerEvents.Capacity = ContactRoom;
        // The runtime makes the comparers behind the overlap lists' Contains at first use, which is the first trigger
        // stayed in (mid-jump): made here instead.
        _ = EqualityComparer<(Collider, Collider)>.Default.Equals(default, default);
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
        JitterTuning.Apply(w);
        return w;
    }

    /// <summary>The Jitter world behind this one (benchmarks read its timings).</summary>
    internal World JitterWorld => _world;

    /// <summary>Number of Jitter bodies (static parts included), for tools and tests.</summary>
    public int BodyCount { get { Flush(); return _world.RigidBodies.Count; } }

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
