using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Hud;

public class JumpSoundsTests
{
    public static TheoryData<string> Loops => new() { "wind", "ski" };
    public static TheoryData<string> OneShots => new() { "start", "takeoff", "touchdown" };
    public static TheoryData<string> All => new() { "wind", "ski", "start", "takeoff", "touchdown" };

    private static AudioClip Make(string name) => name switch
    {
        "wind" => JumpSounds.MakeWind(),
        "ski" => JumpSounds.MakeSki(),
        "start" => JumpSounds.MakeStartSignal(),
        "takeoff" => JumpSounds.MakeTakeoff(),
        "touchdown" => JumpSounds.MakeTouchdown(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>The q-quantile of |s[i+1] − s[i]| inside the clip, and the step from the last sample to the first.</summary>
    private static (float Seam, float Interior) SeamAndInteriorStep(float[] s, double q)
    {
        var d = new float[s.Length - 1];
        for (int i = 0; i + 1 < s.Length; i++) d[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(d);
        return (MathF.Abs(s[0] - s[^1]), d[(int)(q * (d.Length - 1))]);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsJoinWithoutASeam(string name)
    {
        var s = Make(name).Samples;
        var (seam, interior) = SeamAndInteriorStep(s, 0.99);
        Assert.True(seam <= interior, $"{name}: step at the seam {seam} above the 99th percentile {interior}");

        // The slope carries on too: the second difference across the seam is an ordinary one.
        float curve = MathF.Abs(s[1] - 2 * s[0] + s[^1]);
        var c = new float[s.Length - 2];
        for (int i = 1; i + 1 < s.Length; i++) c[i - 1] = MathF.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        Array.Sort(c);
        Assert.True(curve <= c[(int)(0.99 * (c.Length - 1))], $"{name}: bend at the seam {curve}");
    }

    [Fact]
    public void TheSeamCheckRejectsAWindClipCutAnywhere()
    {
        // The same check on pieces cut at arbitrary points must fail: the wind is smooth enough that a cut shows.
        var s = JumpSounds.MakeWind().Samples;
        int failures = 0;
        for (int k = 1; k <= 8; k++)
        {
            var piece = s[(k * 997)..(s.Length / 2 + k * 4001)];
            var (seam, interior) = SeamAndInteriorStep(piece, 0.99);
            if (seam > interior) failures++;
        }
        Assert.True(failures >= 6, $"only {failures} of 8 arbitrary cuts were caught");
    }

    [Theory]
    [MemberData(nameof(All))]
    public void LevelsAreSane(string name)
    {
        var clip = Make(name);
        var s = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.3f, 5f);
        double sum = 0, sq = 0;
        float peak = 0;
        foreach (var v in s)
        {
            Assert.True(float.IsFinite(v));
            sum += v; sq += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        double rms = Math.Sqrt(sq / s.Length);
        Assert.InRange(peak, 0.4f, 0.95f);
        Assert.InRange(rms, 0.02, 0.4);
        Assert.InRange(sum / s.Length, -0.01, 0.01);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotsStartAndEndInSilence(string name)
    {
        var s = Make(name).Samples;
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name}: {s[0]} … {s[^1]}");
    }

    [Fact]
    public void WindIsDarkerThanTheSkisOnSnow()
    {
        static double Brightness(float[] s)
        {
            double d = 0, e = 0;
            for (int i = 1; i < s.Length; i++) { d += (s[i] - s[i - 1]) * (s[i] - s[i - 1]); e += s[i] * s[i]; }
            return Math.Sqrt(d / e);
        }
        Assert.True(Brightness(JumpSounds.MakeWind().Samples) < 0.5 * Brightness(JumpSounds.MakeSki().Samples));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void ClipsAreTheSameEveryTimeAndLeaveTheGameRandomAlone(string name)
    {
        var counting = new CountingRandom();
        GameRandom.Source = counting;
        try
        {
            Assert.Equal(Make(name).Samples, Make(name).Samples);
            Assert.Equal(0, counting.Draws);
        }
        finally { GameRandom.Reset(); }
    }

    private sealed class CountingRandom : IRandomSource
    {
        public int Draws;
        public float NextFloatInclusive() { Draws++; return 0.5f; }
        public int NextInt(int min, int max) { Draws++; return min; }
    }
}
