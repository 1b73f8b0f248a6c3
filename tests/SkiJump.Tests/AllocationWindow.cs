namespace SkiJump.Tests;

/// <summary>Runs an allocation measurement until one run sees no garbage collection. A collection started by another
/// thread (the test runner's, a background save) empties caches inside the runtime and Jitter that refill by
/// allocating on the next step: a real per-frame allocation shows in every run, that refill only in the run that a
/// collection interrupted.</summary>
internal static class AllocationWindow
{
    public static T Measure<T>(Func<T> run, int tries = 5)
    {
        T result = default!;
        for (int i = 0; i < tries; i++)
        {
            int collections = GC.CollectionCount(0);
            result = run();
            if (GC.CollectionCount(0) == collections) return result;
        }
        return result;
    }
}
