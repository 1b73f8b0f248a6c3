using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace SkiJump.Platform;

/// <summary>
/// Sizes a new Jitter world's private tables for a jump on the hill. Jitter offers no setting for any of them, so
/// this reaches its fields by name; a field a later Jitter renames is left as it is and only the saving is lost.
/// Why it is worth the reflection (bench physics, Release, large hill, step median with / without): sliding 43-47 /
/// 65-69 µs, flying 10-12 / 21-22 µs, flying with continuous collision 21 / 46 µs, outrun 53-56 / 75-76 µs; allocated
/// 0 / up to 24 B per step.
/// </summary>
internal static class JitterTuning
{
    /// <summary>Applies the tuning to a world that has just been made (before any body is added).</summary>
    internal static void Apply(World w)
    {
        ShrinkPairTable(w.DynamicTree);
        PresizeContactTables(w);
        PrepareNarrowPhase();
    }

    [ThreadStatic] private static bool _narrowPhaseReady;

    /// <summary>Jitter keeps its narrow phase's scratch per thread and makes it at first use, in the program's first
    /// jump: 80 B at the first contact test, 35 KB (the penetration solver's polytope) at the first deep contact. One
    /// test of two deeply overlapping shapes on the thread that makes (and steps) the world makes them now. The solver
    /// starts every test afresh, so this changes no result.</summary>
    private static void PrepareNarrowPhase()
    {
        if (_narrowPhaseReady) return;
        _narrowPhaseReady = true;
        var sphere = new SphereShape(1f);
        var box = new BoxShape(1f);
        var turn = JQuaternion.Identity;
        var at = new JVector(0.2f, 0, 0);
        NarrowPhase.MprEpa(in sphere, in box, in turn, in at, out _, out _, out _, out _, epaThreshold: 0f);
    }

    // A fresh world's contact tables start empty and grow as the jumper meets triangle after triangle, a few hundred
    // bytes at a time for the first seconds of every jump. Sizing them at creation moves that to scene load. Jitter has
    // no setting for it, so this reaches its fields by name (a renamed field is left as it is). Capacity never decides
    // an order here (lists and stacks keep insertion order, dictionaries and sets their entry order), so the results
    // stay the same.
    private const int TableRoom = 64, ArbitersPerShard = 16, ContactsPerBody = 64, CcdQueries = 4;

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
    private static readonly FieldInfo? FreeNodesField =
        typeof(DynamicTree).GetField("freeNodes", BindingFlags.NonPublic | BindingFlags.Instance);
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
        // The broad phase frees a moving shape's tree node and takes it back in the world's first step.
        if (FreeNodesField?.GetValue(w.DynamicTree) is Stack<int> freeNodes) freeNodes.EnsureCapacity(TableRoom);
        if (ArbiterShardsField?.GetValue(ArbiterTableField!.GetValue(w)) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(ArbitersPerShard);
        // Continuous detection keeps one query per sweeping shape, each with a list of hits; made once, reused after.
        if (typeof(World).GetField("ccdQueries", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(w) is System.Collections.IList queries
            && queries.Count == 0 && queries.GetType().GetGenericArguments() is [var queryType])
            for (int i = 0; i < CcdQueries; i++)
            {
                if (Activator.CreateInstance(queryType, w) is not { } query) break;
                if (queryType.GetField("Hits")?.GetValue(query) is { } hits)
                    hits.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(hits, room);
                queries.Add(query);
            }
        // Arbiters come from this pool and go back to it; a pooled one is in the state of a new one.
        if (typeof(World).GetField("arbiterPool", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(w) is Stack<Arbiter> pool
            && pool.Count == 0)
            for (int i = 0; i < TableRoom; i++)
                if (Activator.CreateInstance(typeof(Arbiter), nonPublic: true) is Arbiter a) pool.Push(a);
    }

    /// <summary>Room for the contacts a body holds at once, so its set does not grow during a run.</summary>
    internal static void PresizeBody(JRigidBody body)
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
}
