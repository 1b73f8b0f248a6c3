namespace SkiJump.Platform;

/// <summary>Source of uniform numbers behind <see cref="GameRandom"/>. Tests inject a seeded or scripted one.</summary>
public interface IRandomSource
{
    /// <summary>Uniform in [0, 1].</summary>
    float NextFloatInclusive();
    /// <summary>Uniform integer in [min, max).</summary>
    int NextInt(int min, int max);
}

public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _r;
    public SystemRandomSource() => _r = new Random();
    public SystemRandomSource(int seed) => _r = new Random(seed);
    // 2^24 + 1 buckets so both 0 and 1 are reachable.
    public float NextFloatInclusive() => _r.Next(0, (1 << 24) + 1) / (float)(1 << 24);
    public int NextInt(int min, int max) => max <= min ? min : _r.Next(min, max);
}

/// <summary>The one shared random generator of the game (the current engine's, in its <see cref="GameState"/>).
/// No seed is set in play.</summary>
public static class GameRandom
{
    public static IRandomSource Source { get => GameState.Current.Random; set => GameState.Current.Random = value; }

    /// <summary>Float in [a, b], both ends included.</summary>
    public static float Range(float a, float b) => a + (b - a) * Source.NextFloatInclusive();

    /// <summary>Integer in [a, b): b is excluded; b ≤ a gives a.</summary>
    public static int Range(int a, int b) => Source.NextInt(a, b);

    public static void UseSeed(int seed) => Source = new SystemRandomSource(seed);
    public static void Reset() => Source = new SystemRandomSource();
}
