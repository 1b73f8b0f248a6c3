using System.Reflection;

namespace SkiJump.Platform;

/// <summary>Grows the runtime's cast cache to its full size at start. The runtime remembers which type casts to
/// which (an array store of a derived object, a type test) in one table that all threads share; when a slot of it
/// runs out, it is replaced by an empty one twice the size (up to 4,096 entries, 98 KB). That happens on whichever
/// thread casts next, in the middle of a frame as well (49 KB for 2,048 entries), and when depends on where the
/// types sit in memory and on what the other threads cast, so it comes at a different frame in every run. Once
/// the table is as large as it gets, a full slot takes the new entry in place of an old one and nothing is
/// allocated again.</summary>
public static class CastCacheWarmUp
{
    /// <summary>Casts between the types of <paramref name="assemblies"/> until a batch of new pairs, more than the
    /// table could hold below its largest size, no longer makes it grow. Returns false (the cache may still grow
    /// later) when the types run out first. A few milliseconds, once.</summary>
    public static bool Grow(params Assembly[] assemblies)
    {
        var types = new List<Type>();
        foreach (var a in assemblies)
        {
            Type?[] found;
            try { found = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { found = e.Types; }
            foreach (var t in found)
                if (t != null && !t.ContainsGenericParameters) types.Add(t);
        }
        long pairs = (long)types.Count * types.Count, next = 0;
        for (int round = 0; round < MaxRounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int made = 0;
            for (; made < Batch && next < pairs; next++)
            {
                Type from = types[(int)(next / types.Count)], to = types[(int)(next % types.Count)];
                if (from == to) continue;
                _ = to.IsAssignableFrom(from);
                made++;
            }
            if (made < Batch) return false;
            // The table is replaced on the thread whose cast found no room: this one, here.
            if (GC.GetAllocatedBytesForCurrentThread() == before) return true;
        }
        return false;
    }

    /// <summary>Twice the 2,048 entries of the last size below the largest: a batch this large cannot fit there.</summary>
    private const int Batch = 4096;
    private const int MaxRounds = 8;
}
