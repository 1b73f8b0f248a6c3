using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace SkiJump.Platform;

/// <summary>What one body touches of one other object during a step.</summary>
internal sealed class Contact
{
    public GameObject Other = null!;
    public Collider OtherCollider = null!;
    public Collider OwnCollider = null!;
    public readonly List<Vector3> Points = new(16);
    public Vector3 NormalSum;
    public Vector3 RelativeVelocity;
}

/// <summary>Which callback a contact or trigger event sends.</summary>
internal enum ContactKind { CollisionEnter, CollisionStay, TriggerEnter }

public sealed partial class PhysicsWorld
{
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
    private const int ContactRoom = 16;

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
                Send(self, enter ? ContactKind.CollisionEnter : ContactKind.CollisionStay, null);
                // The other side hears of it too, unless it is a rigid body that reports its own contacts.
                if (c.OtherCollider.State?.Owner == null)
                {
                    Fill(self, c.OwnCollider, c, -c.RelativeVelocity, -1f);
                    Send(c.Other, enter ? ContactKind.CollisionEnter : ContactKind.CollisionStay, null);
                }
            }
        }
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var (trigger, other) = _triggerEvents[i];
            var otherObj = other.State?.Owner?.Component.GameObject ?? other.GameObject;
            Send(otherObj, ContactKind.TriggerEnter, trigger);
            var trigObj = trigger.State?.Owner?.Component.GameObject ?? trigger.GameObject;
            if (trigObj != otherObj) Send(trigObj, ContactKind.TriggerEnter, other);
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

    private void Send(GameObject receiver, ContactKind kind, Collider? trigger)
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
                case ContactKind.CollisionEnter: comp.InvokeOnCollisionEnter(_collision); break;
                case ContactKind.CollisionStay: comp.InvokeOnCollisionStay(_collision); break;
                default: comp.InvokeOnTriggerEnter(trigger!); break;
            }
        }
    }
}
