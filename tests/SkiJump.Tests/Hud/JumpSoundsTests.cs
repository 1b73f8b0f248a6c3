using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Hud;

public class JumpSoundsTests
{
    public static TheoryData<string> Loops => new() { "wind", "flutter", "ski", "brake", "murmur", "cheer" };
    public static TheoryData<string> OneShots => new() { "start", "green", "takeoff", "touchdown", "touchdown-hard", "cowbells", "horn", "groan" };
    public static TheoryData<string> All => new()
    {
        "wind", "flutter", "ski", "brake", "murmur", "cheer",
        "start", "green", "takeoff", "touchdown", "touchdown-hard", "cowbells", "horn", "groan",
    };

    private static AudioClip Make(string name) => name switch
    {
        "wind" => JumpSounds.MakeWind(),
        "flutter" => JumpSounds.MakeFlutter(),
        "ski" => JumpSounds.MakeSki(),
        "brake" => JumpSounds.MakeBrake(),
        "start" => JumpSounds.MakeStartSignal(),
        "green" => JumpSounds.MakeGreenLight(),
        "takeoff" => JumpSounds.MakeTakeoff(),
        "touchdown" => JumpSounds.MakeTouchdown(hard: false),
        "touchdown-hard" => JumpSounds.MakeTouchdown(hard: true),
        "murmur" => CrowdSounds.MakeMurmur(),
        "cheer" => CrowdSounds.MakeCheer(),
        "cowbells" => CrowdSounds.MakeCowbells(),
        "horn" => CrowdSounds.MakeHorn(),
        "groan" => CrowdSounds.MakeGroan(),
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
    public void ClosingALoopHidesTheCutThatTheSeamCheckCatches()
    {
        // A smooth swell that does not repeat over the piece: cut plainly, the jump at the seam shows; closed by
        // the cross-fade it does not.
        int n = 20000;
        var render = new float[n + 4000];
        var noise = new SkiJump.Game.Jump.Hud.SoundSynth.Noise(7);
        for (int i = 0; i < render.Length; i++) render[i] = MathF.Sin(i * 0.00097f) + 0.002f * noise.Next();
        var (cutSeam, cutInterior) = SeamAndInteriorStep(render[..n], 0.99);
        Assert.True(cutSeam > cutInterior);
        var closed = SkiJump.Game.Jump.Hud.SoundSynth.CloseLoop(render, n, 4000);
        var (seam, interior) = SeamAndInteriorStep(closed, 0.99);
        Assert.True(seam <= interior, $"{seam} > {interior}");
        Assert.Equal(render[n - 1], closed[n - 1]);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void LevelsAreSane(string name)
    {
        var clip = Make(name);
        var s = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.3f, 20f);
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
    public void TheWindOpensUpWithSpeedAndStaysDarkerThanTheSkis()
    {
        static double Brightness(float[] s)
        {
            double d = 0, e = 0;
            for (int i = 1; i < s.Length; i++) { d += (s[i] - s[i - 1]) * (s[i] - s[i - 1]); e += s[i] * s[i]; }
            return Math.Sqrt(d / e);
        }
        static float[] Through(AudioClip clip, AudioFilter filter, float cutoff)
        {
            var mixer = new AudioMixer(44100, seed: 5);
            var v = mixer.Acquire(clip, loop: true)!;
            var set = VoiceSettings.Default;
            set.Volume = 0.5f; set.Filter = filter; set.Cutoff = cutoff; set.Resonance = 0.8f;
            v.Configure(set);
            v.Play();
            var outp = new float[44100];
            mixer.Render(outp);
            return outp[4410..];
        }
        double rest = Brightness(Through(JumpSounds.Wind, AudioFilter.BandPass, JumpAudio.WindCutoff(0)));
        double fast = Brightness(Through(JumpSounds.Wind, AudioFilter.BandPass, JumpAudio.WindCutoff(100)));
        double ski = Brightness(Through(JumpSounds.Ski, AudioFilter.None, 1000));
        Assert.True(fast > 3 * rest, $"{rest} -> {fast}");
        Assert.True(rest < 0.5 * ski, $"wind at rest {rest}, ski {ski}");
        Assert.Equal(300f, JumpAudio.WindCutoff(0), 1);
        Assert.Equal(2500f, JumpAudio.WindCutoff(100), 1);
        Assert.Equal(2500f, JumpAudio.WindCutoff(180), 1);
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
