using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Audio;

[Collection(SerialTests.Name)]
public class MixerTests
{
    private const int Rate = 44100;

    private static AudioClip Constant(float value, int length) => new("c", Enumerable.Repeat(value, length).ToArray(), Rate);

    /// <summary>Settings with both channels at full gain: each channel then carries what a mono mix would.</summary>
    private static VoiceSettings Unit()
    {
        var s = VoiceSettings.Default;
        s.Left = s.Right = 1f;
        return s;
    }

    private static AudioMixer.Voice Start(AudioMixer m, AudioClip clip, bool loop, float volume = 0.5f, float fadeIn = 0.003f)
    {
        var v = m.Acquire(clip, loop)!;
        var s = Unit();
        s.Volume = volume;
        s.FadeIn = fadeIn;
        v.Configure(s);
        v.Play();
        return v;
    }

    private static int LongestZeroRun(ReadOnlySpan<float> s)
    {
        int run = 0, longest = 0;
        foreach (var x in s) { run = x == 0f ? run + 1 : 0; longest = Math.Max(longest, run); }
        return longest;
    }

    [Fact]
    public void LoopsNeverRunDryWhateverTheBlockSizesAndPitch()
    {
        var m = new AudioMixer(Rate, seed: 11);
        var plain = Start(m, JumpSounds.Ski, loop: true);
        var grains = m.Acquire(JumpSounds.Ski, loop: true)!;
        var gs = Unit();
        gs.Volume = 0.3f; gs.GrainRate = 8f; gs.GrainLength = 0.06f; // sparse grains still overlap a bed
        grains.Configure(gs);
        var rng = new Random(3);
        var all = new List<float>();
        var buffer = new float[4096];
        float pitch = 1f;
        while (all.Count < 10 * Rate)
        {
            int n = rng.Next(1, buffer.Length);
            // The pitch wanders far, as the jump's rules and a slow or fast frame would move it.
            pitch = Math.Clamp(pitch + (float)(rng.NextDouble() - 0.5), 0.3f, 3.5f);
            var s = Unit();
            s.Volume = 0.5f; s.Pitch = pitch;
            plain.Configure(s);
            m.Render(buffer.AsSpan(0, n));
            all.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        Assert.True(plain.IsPlaying);
        Assert.True(LongestZeroRun(all.ToArray().AsSpan(2 * Rate / 100)) <= 2 * Rate / 500, "a run of zeros longer than 2 ms");
    }

    [Fact]
    public void ChangesAndRestartsGlideInsteadOfStepping()
    {
        var m = new AudioMixer(Rate, seed: 1);
        var v = Start(m, Constant(0.5f, Rate), loop: true, volume: 0f);
        var outp = new float[Rate / 10];
        m.Render(outp);
        var s = Unit();
        s.Volume = 1f; s.Smoothing = 0.005f;
        v.Configure(s);
        m.Render(outp);
        float maxStep = 0;
        for (int i = 1; i < outp.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(outp[i] - outp[i - 1]));
        // Half a unit reached over about 5 ms: no single sample carries more than a small share of it.
        Assert.True(maxStep < 0.01f, $"step {maxStep}");
        Assert.InRange(outp[^1], 0.49f, 0.51f);

        // A one-shot started again while it sounds: the old sound fades under the new one, no jump to silence.
        var once = new AudioMixer(Rate, seed: 1);
        var bell = Start(once, Constant(0.5f, Rate), loop: false, volume: 1f);
        once.Render(outp);
        bell.Play();
        once.Render(outp);
        maxStep = 0;
        for (int i = 1; i < outp.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(outp[i] - outp[i - 1]));
        Assert.True(maxStep < 0.01f, $"retrigger step {maxStep}");
    }

    [Fact]
    public void StopAndReleaseFadeOutAndTheVoiceReturnsToThePool()
    {
        var m = new AudioMixer(Rate, seed: 1);
        var voices = new List<AudioMixer.Voice>();
        while (m.Acquire(JumpSounds.Wind, loop: true) is { } v) voices.Add(v);
        Assert.Equal(AudioMixer.MaxVoices, voices.Count);
        Assert.Null(m.Acquire(JumpSounds.Wind, loop: true));

        var held = voices[0];
        var s = Unit();
        s.Volume = 0.5f; s.FadeOut = 0.05f;
        held.Configure(s);
        held.Play();
        var outp = new float[2 * Rate / 10]; // 0.1 s of both channels
        m.Render(outp);
        held.Release(); // a scene change: the sound fades rather than being cut
        m.Render(outp);
        Assert.False(held.IsPlaying);
        Assert.True(MathF.Abs(outp[20]) > 0 || MathF.Abs(outp[22]) > 0, "cut at once");
        Assert.True(outp.AsSpan(2 * (int)(0.06f * Rate)).ToArray().All(x => x == 0f), "still sounding after its fade");
        Assert.NotNull(m.Acquire(JumpSounds.Wind, loop: true));
    }

    [Fact]
    public void TheLimiterKeepsAnyPileOfVoicesInsideFullScaleAndLeavesAQuietMixAlone()
    {
        var m = new AudioMixer(Rate, seed: 2);
        for (int i = 0; i < 30; i++) Start(m, JumpSounds.TouchdownHard, loop: true, volume: 4f);
        var outp = new float[Rate];
        m.Render(outp);
        Assert.All(outp, x => Assert.True(MathF.Abs(x) < 1f));
        Assert.True(outp.Max(MathF.Abs) > 0.8f);

        var quiet = new AudioMixer(Rate, seed: 2);
        Start(quiet, Constant(0.25f, Rate), loop: true, volume: 1f);
        quiet.Render(outp);
        Assert.InRange(outp[^1], 0.2499f, 0.2501f);
        quiet.MasterVolume = 0.5f;
        quiet.Render(outp);
        Assert.InRange(outp[^1], 0.1249f, 0.1251f);
    }

    [Fact]
    public void LoopsStartAtARandomPlaceAndOneShotsAtTheTop()
    {
        var ramp = new AudioClip("ramp", Enumerable.Range(0, Rate).Select(i => i / (float)Rate).ToArray(), Rate);
        var firsts = new HashSet<float>();
        var m = new AudioMixer(Rate, seed: 9);
        for (int k = 0; k < 5; k++)
        {
            var v = Start(m, ramp, loop: true, volume: 1f, fadeIn: 0.001f);
            var block = new float[200];
            m.Render(block);
            firsts.Add(MathF.Round(block[^1] * 100));
            v.Stop();
            m.Render(new float[Rate / 10]);
            v.Release();
        }
        Assert.True(firsts.Count >= 4, string.Join(",", firsts));

        var one = new AudioMixer(Rate, seed: 9);
        Start(one, ramp, loop: false, volume: 1f);
        var top = new float[600]; // 300 frames
        one.Render(top);
        Assert.InRange(top[^1], 299f / Rate * 0.99f, 300f / Rate);
    }

    [Fact]
    public void RenderingAndConfiguringAllocateNothing()
    {
        var m = new AudioMixer(Rate, seed: 4);
        var voices = new List<AudioMixer.Voice>();
        foreach (var clip in new[] { JumpSounds.Wind, JumpSounds.Ski, JumpSounds.Flutter, JumpSounds.Brake, JumpSounds.Touchdown })
            voices.Add(Start(m, clip, loop: clip != JumpSounds.Touchdown));
        var outp = new float[1024];
        var s = Unit();
        void Block(int i)
        {
            s.Cutoff = 300 + 20 * (i % 100); s.Pitch = 1f + 0.001f * i; s.Filter = (AudioFilter)(i % 4); s.GrainRate = i % 2 * 50f;
            foreach (var v in voices) v.Configure(s);
            m.Render(outp);
        }
        for (int i = 0; i < 50; i++) Block(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Block(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void EachChannelGetsItsGainAndTheFarEarItsDelay()
    {
        var noise = new SkiJump.Game.Jump.Hud.SoundSynth.Noise(3);
        var clip = new AudioClip("n", Enumerable.Range(0, Rate).Select(_ => noise.Next()).ToArray(), Rate);
        var m = new AudioMixer(Rate, seed: 1);
        var v = m.Acquire(clip, loop: true)!;
        var s = VoiceSettings.Default;
        s.Volume = 0.5f; s.Left = 1f; s.Right = 0.25f; s.DelayRight = 20f / Rate;
        v.Configure(s);
        v.Play();
        var outp = new float[2 * 4096];
        m.Render(outp);
        m.Render(outp);
        float[] left = Enumerable.Range(0, 4096).Select(i => outp[2 * i]).ToArray();
        float[] right = Enumerable.Range(0, 4096).Select(i => outp[2 * i + 1]).ToArray();
        // The right channel is the left one a quarter as loud, 20 samples later.
        int best = -1; double bestCorr = 0;
        for (int lag = 0; lag < 40; lag++)
        {
            double c = 0;
            for (int i = 100; i < 4000; i++) c += left[i - lag] * right[i];
            if (c > bestCorr) { bestCorr = c; best = lag; }
        }
        Assert.Equal(20, best);
        for (int i = 100; i < 4000; i++) Assert.Equal(0.25f * left[i - 20], right[i], 4);
    }

    [Fact]
    public void SoundSpacePansWithEqualPowerDelaysTheFarEarAndFallsOffToAFloor()
    {
        var ear = new SoundSpace.Listener(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX);
        var s = VoiceSettings.Default;
        // (where, left over right in dB from, to)
        var cases = new (System.Numerics.Vector3 At, float From, float To)[]
        {
            (new(0, 0, 5), -0.01f, 0.01f),   // ahead
            (new(0, 0, -5), -0.01f, 0.01f),  // behind
            (new(5, 0, 0), -30f, -15f),      // right
            (new(-5, 0, 0), 15f, 30f),       // left
            (new(5, 0, 5), -12f, -4f),       // ahead to the right
        };
        foreach (var (at, from, to) in cases)
        {
            SoundSpace.Place(ref s, ear, at, nearDistance: 10f, floor: 0.05f);
            float db = 20f * MathF.Log10(s.Left / s.Right);
            Assert.InRange(db, from, to);
            Assert.Equal(1f, s.Left * s.Left + s.Right * s.Right, 3);
            // The far ear lags by up to about 0.66 ms; the near ear never does.
            Assert.True(MathF.Min(s.DelayLeft, s.DelayRight) == 0f && MathF.Max(s.DelayLeft, s.DelayRight) <= 0.0007f);
            Assert.Equal(db > 1f, s.DelayRight > 0f);
        }
        SoundSpace.Place(ref s, ear, new(5, 0, 0), 10f, 0.05f);
        Assert.InRange(s.DelayLeft, 0.0006f, 0.0007f);
        // A rolled head: the right ear points down, so a sound below is heard on the right.
        var rolled = new SoundSpace.Listener(System.Numerics.Vector3.Zero, -System.Numerics.Vector3.UnitY);
        SoundSpace.Place(ref s, rolled, new(0, -5, 0), 10f, 0.05f);
        Assert.True(s.Right > 5 * s.Left);

        Assert.Equal(1f, SoundSpace.Attenuation(3f, 10f, 0.05f));
        Assert.Equal(0.5f, SoundSpace.Attenuation(20f, 10f, 0.05f), 4);
        Assert.Equal(0.05f, SoundSpace.Attenuation(5000f, 10f, 0.05f));
    }

    [Fact]
    public void SoftClipIsMonotoneBoundedAndTransparentBelowItsKnee()
    {
        float last = -1f;
        for (float x = 0; x < 50f; x += 0.01f)
        {
            float y = AudioMixer.SoftClip(x);
            Assert.True(y >= last && y < 1f);
            last = y;
        }
        Assert.Equal(0.5f, AudioMixer.SoftClip(0.5f));
        Assert.Equal(-AudioMixer.SoftClip(3f), AudioMixer.SoftClip(-3f));
        Assert.Equal(0f, AudioMixer.SoftClip(float.NaN));
    }
}
