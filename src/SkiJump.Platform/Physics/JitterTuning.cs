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
/// this reaches its fields by name, each checked once (name and type) when the first world is made: a member a
/// later Jitter renames or retypes is named once in the development log, and the tables it served keep Jitter's own
/// sizes (only the saving is lost).
/// Why it is worth the reflection (bench physics, Release, large hill, step median with / without): sliding 43-47 /
/// 65-69 µs, flying 10-12 / 21-22 µs, flying with continuous collision 21 / 46 µs, outrun 53-56 / 75-76 µs; allocated
/// 0 / up to 24 B per step.
/// </summary>
internal static class JitterTuning
{
    private static readonly Lazy<JitterMembers> Found = new(() => new JitterMembers());

    /// <summary>The members of this Jitter that the tuning could not find as it expects them (empty when all are).</summary>
    internal static IReadOnlyList<string> Missing => Found.Value.Missing;

    /// <summary>Applies the tuning to a world that has just been made (before any body is added).</summary>
    internal static void Apply(World w) => Apply(w, Found.Value);

    internal static void Apply(World w, JitterMembers m)
    {
        m.TellMissingOnce();
        ShrinkPairTable(w.DynamicTree, m);
        PresizeContactTables(w, m);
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
    // bytes at a time for the first seconds of every jump. Sizing them at creation moves that to scene load.
    // Capacity never decides an order here (lists and stacks keep insertion order, dictionaries and sets their entry
    // order), so the results stay the same.
    private const int TableRoom = 64, ArbitersPerShard = 16, ContactsPerBody = 64, CcdQueries = 4;

    private static void PresizeContactTables(World w, JitterMembers m)
    {
        var room = new object[] { TableRoom };
        foreach (var (f, ensure) in m.WorldTables)
            if (f.GetValue(w) is { } table) ensure.Invoke(table, room);
        foreach (var (f, array, count) in m.WorldBags)
        {
            if (f.GetValue(w) is not { } bag || count.GetValue(bag) is not 0) continue;
            if (array.GetValue(bag) is Array a && a.Length < TableRoom)
                array.SetValue(bag, Array.CreateInstance(array.FieldType.GetElementType()!, TableRoom));
        }
        // The broad phase frees a moving shape's tree node and takes it back in the world's first step.
        if (m.FreeNodes?.GetValue(w.DynamicTree) is Stack<int> freeNodes) freeNodes.EnsureCapacity(TableRoom);
        if (m.Arbiters != null && m.ArbiterShards?.GetValue(m.Arbiters.GetValue(w)) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(ArbitersPerShard);
        // Continuous detection keeps one query per sweeping shape, each with a list of hits; made once, reused after.
        if (m.CcdQueries?.GetValue(w) is System.Collections.IList queries && queries.Count == 0
            && m.CcdQuery is { } make && m.CcdQueryHits is { } hitsField && m.CcdHitsEnsureCapacity is { } ensureHits)
            for (int i = 0; i < CcdQueries; i++)
            {
                var query = make.Invoke([w]);
                if (hitsField.GetValue(query) is { } hits) ensureHits.Invoke(hits, room);
                queries.Add(query);
            }
        // Arbiters come from this pool and go back to it; a pooled one is in the state of a new one.
        if (m.ArbiterPool?.GetValue(w) is Stack<Arbiter> pool && pool.Count == 0 && m.NewArbiter is { } newArbiter)
            for (int i = 0; i < TableRoom; i++) pool.Push((Arbiter)newArbiter.Invoke(null));
    }

    /// <summary>Room for the contacts a body holds at once, so its set does not grow during a run.</summary>
    internal static void PresizeBody(JRigidBody body)
    {
        if (Found.Value.BodyContacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(ContactsPerBody);
    }

    /// <summary>Slots of the broad phase's pair table in a fresh world. Jitter starts it at 16,384 and walks every slot
    /// each step, a fixed cost larger than the rest of a flight step; the jumper on the hill keeps under 1,300 pairs.
    /// A table that fills past half grows back to Jitter's own size, so a larger scene only loses the saving.</summary>
    internal const int PairTableSlots = 4096;

    /// <summary>Swaps the empty pair table of a new world for a smaller one.</summary>
    private static void ShrinkPairTable(DynamicTree tree, JitterMembers m)
    {
        if (m.PairSet == null || m.PairSlots == null) return;
        if (tree.HashSetInfo.Count != 0 || tree.HashSetInfo.TotalSize <= PairTableSlots) return;
        if (m.PairSet.GetValue(tree) is not { } set) return;
        m.PairSlots.SetValue(set, Array.CreateInstance(m.PairSlots.FieldType.GetElementType()!, PairTableSlots));
    }
}

/// <summary>The private members of Jitter that <see cref="JitterTuning"/> reaches, each looked up once by name and
/// checked for the type the tuning expects; what is not found so is null (or left out) and listed in
/// <see cref="Missing"/>. <paramref name="rename"/> stands in for a later Jitter in tests: it changes the names
/// looked up.</summary>
internal sealed class JitterMembers
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    public readonly List<string> Missing = new();
    /// <summary>Generic tables of the world that take <c>EnsureCapacity(int)</c>, found by that shape.</summary>
    public readonly (FieldInfo Field, MethodInfo EnsureCapacity)[] WorldTables;
    /// <summary>The world's slim bags with their backing array and count.</summary>
    public readonly (FieldInfo Field, FieldInfo Array, PropertyInfo Count)[] WorldBags;
    public readonly FieldInfo? Arbiters, ArbiterShards, FreeNodes, BodyContacts, PairSet, PairSlots, CcdQueries, CcdQueryHits, ArbiterPool;
    public readonly ConstructorInfo? CcdQuery, NewArbiter;
    public readonly MethodInfo? CcdHitsEnsureCapacity;
    private int _told;

    public JitterMembers(Func<string, string>? rename = null)
    {
        rename ??= static n => n;
        var world = typeof(World);
        var fields = world.GetFields(Private);
        WorldTables = fields
            .Where(f => f.FieldType.IsGenericType)
            .Select(f => (Field: f, Ensure: f.FieldType.GetMethod("EnsureCapacity", [typeof(int)])!))
            .Where(t => t.Ensure != null)
            .ToArray();
        if (WorldTables.Length == 0) Missing.Add("World: no table with EnsureCapacity(int)");
        var bags = new List<(FieldInfo, FieldInfo, PropertyInfo)>();
        foreach (var f in fields.Where(f => f.FieldType.IsGenericType && f.FieldType.Name.StartsWith("SlimBag", StringComparison.Ordinal)))
        {
            var array = f.FieldType.GetField(rename("array"), Private);
            var count = f.FieldType.GetProperty("Count");
            if (array is { FieldType.IsSZArray: true } && count?.PropertyType == typeof(int)) bags.Add((f, array, count));
            else Missing.Add($"{f.FieldType.Name[..^2]}.array");
        }
        WorldBags = bags.ToArray();
        if (bags.Count == 0 && !Missing.Any(m => m.StartsWith("SlimBag", StringComparison.Ordinal))) Missing.Add("World: no SlimBag");

        Arbiters = Field(world, "arbiters", null);
        if (Arbiters != null) ArbiterShards = Field(Arbiters.FieldType, "dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[]));
        ArbiterPool = Field(world, "arbiterPool", typeof(Stack<Arbiter>));
        NewArbiter = typeof(Arbiter).GetConstructor(BindingFlags.Public | Private, Type.EmptyTypes);
        if (NewArbiter == null) Missing.Add("Arbiter()");
        CcdQueries = Field(world, "ccdQueries", null);
        if (CcdQueries != null)
        {
            if (CcdQueries.FieldType is { IsGenericType: true } lt && typeof(System.Collections.IList).IsAssignableFrom(lt)
                && lt.GetGenericArguments() is [var queryType])
            {
                CcdQuery = queryType.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, [world]);
                if (CcdQuery == null) Missing.Add($"{queryType.Name}(World)");
                CcdQueryHits = queryType.GetField(rename("Hits"), BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
                CcdHitsEnsureCapacity = CcdQueryHits?.FieldType.GetMethod("EnsureCapacity", [typeof(int)]);
                if (CcdHitsEnsureCapacity == null) { Missing.Add($"{queryType.Name}.Hits"); CcdQueryHits = null; }
            }
            else
            {
                Missing.Add($"World.ccdQueries as a list ({CcdQueries.FieldType.Name})");
                CcdQueries = null;
            }
        }
        FreeNodes = Field(typeof(DynamicTree), "freeNodes", typeof(Stack<int>));
        PairSet = Field(typeof(DynamicTree), "potentialPairs", null);
        if (PairSet != null)
        {
            PairSlots = PairSet.FieldType.GetField(rename("Slots"), BindingFlags.Public | BindingFlags.Instance);
            if (PairSlots is not { FieldType.IsSZArray: true }) { Missing.Add($"{PairSet.FieldType.Name}.Slots"); PairSlots = null; }
        }
        BodyContacts = Field(typeof(JRigidBody), "InternalContacts", typeof(HashSet<Arbiter>));

        FieldInfo? Field(Type owner, string name, Type? expected)
        {
            var f = owner.GetField(rename(name), BindingFlags.Public | Private);
            if (f != null && (expected == null || f.FieldType == expected)) return f;
            Missing.Add(expected == null ? $"{owner.Name}.{name}" : $"{owner.Name}.{name} ({expected.Name})");
            return null;
        }
    }

    /// <summary>Names what is missing in the development log, the first time a world is tuned with these members.</summary>
    public void TellMissingOnce()
    {
        if (Missing.Count == 0 || Interlocked.Exchange(ref _told, 1) != 0) return;
        var version = typeof(World).Assembly.GetName().Version;
        Log.Warn($"physics: Jitter2 {version} has no {string.Join(", ", Missing)} as the tuning expects; the tables "
                 + "they serve keep Jitter's own sizes (slower steps, small allocations during a jump)");
    }
}
