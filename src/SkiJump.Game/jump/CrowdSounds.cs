using SkiJump.Platform;
using static SkiJump.Game.Jump.Hud.SoundSynth;

namespace SkiJump.Game.Jump;

/// <summary>The crowd at the hill, synthesized once (deterministic): a murmur of many voices, a cheer with
/// clapping and whistles, shaken cowbells, an air horn and a disappointed groan.</summary>
public static class CrowdSounds
{
    public static AudioClip Murmur => _murmur ??= MakeMurmur();
    public static AudioClip Cheer => _cheer ??= MakeCheer();
    public static AudioClip Cowbells => _bells ??= MakeCowbells();
    public static AudioClip Horn => _horn ??= MakeHorn();
    public static AudioClip Groan => _groan ??= MakeGroan();
    private static AudioClip? _murmur, _cheer, _bells, _horn, _groan;

    public static IEnumerable<AudioClip> All => new[] { Murmur, Cheer, Cowbells, Horn, Groan };

    private const int LoopSeconds = 16;

    /// <summary>Many voices talking: each a buzz at its own pitch through two formants that jump from syllable to
    /// syllable, gated by the syllables' rhythm. Excited voices are higher, louder and faster.</summary>
    private static float[] Babble(int voices, float excitement, uint seed, int length)
    {
        var r = new float[length];
        var noise = new Noise(seed);
        for (int v = 0; v < voices; v++)
        {
            float f0 = (noise.Next() > 0 ? 110f : 200f) * (1f + 0.2f * noise.Next()) * (1f + 0.5f * excitement);
            float syllable = (3.5f + 1.5f * noise.Next()) * (1f + 0.4f * excitement);
            float gain = 0.4f + 0.6f * MathF.Abs(noise.Next());
            var f1 = new Svf(500, 4f);
            var f2 = new Svf(1500, 6f);
            double phase = noise.Next() * 0.5 + 0.5;
            float env = 0, envTarget = 0, nextSyllable = 0, pitchDrift = 0;
            int talkUntil = (int)(MathF.Abs(noise.Next()) * SampleRate * 3);
            bool talking = noise.Next() > 0;
            for (int i = 0; i < length; i++)
            {
                if (i >= talkUntil)
                {
                    talking = !talking || excitement > 0.5f;
                    talkUntil = i + (int)((1f + 3f * MathF.Abs(noise.Next())) * SampleRate);
                }
                if (i >= nextSyllable)
                {
                    nextSyllable = i + SampleRate / syllable * (0.6f + 0.8f * MathF.Abs(noise.Next()));
                    envTarget = talking ? 0.3f + 0.7f * MathF.Abs(noise.Next()) : 0f;
                    f1.Set(350 + 450 * MathF.Abs(noise.Next()), 4f);
                    f2.Set(900 + 1500 * MathF.Abs(noise.Next()), 6f);
                    pitchDrift = 0.08f * noise.Next();
                }
                env += (envTarget - env) * 0.0012f;
                phase += f0 * (1f + pitchDrift) / SampleRate;
                phase -= Math.Floor(phase);
                float buzz = (float)(2 * phase - 1) + 0.3f * noise.Next();
                f1.Step(buzz);
                f2.Step(buzz);
                r[i] += gain * env * (f1.Band + 0.6f * f2.Band);
            }
        }
        return r;
    }

    /// <summary>The bed: a few dozen people talking, calm.</summary>
    internal static AudioClip MakeMurmur()
    {
        int n = LoopSeconds * SampleRate, fade = SampleRate / 2;
        var outp = CloseLoop(Babble(28, 0f, 0x4D555252, n + fade), n, fade);
        Soften(outp, 5000, circular: true);
        RemoveDc(outp);
        Normalize(outp, 0.6f);
        return new AudioClip("crowd-murmur", outp, SampleRate);
    }

    /// <summary>The roar: excited babble, a bed of clapping and a few whistles.</summary>
    internal static AudioClip MakeCheer()
    {
        int n = LoopSeconds * SampleRate, fade = SampleRate / 2, len = n + fade;
        var r = Babble(36, 1f, 0x43484552, len);
        var noise = new Noise(0x434C4150);
        var clap = new Svf(1400, 1.2f);
        float clapEnv = 0;
        for (int i = 0; i < len; i++)
        {
            // About 60 claps a second from the whole crowd, each a 10 ms burst.
            if (MathF.Abs(noise.Next()) < 60f / SampleRate) clapEnv = 0.6f + 0.4f * MathF.Abs(noise.Next());
            clapEnv *= 0.9977f;
            clap.Step(noise.Next());
            r[i] = 0.8f * r[i] + 0.45f * clapEnv * clap.Band;
        }
        for (int w = 0; w < 7; w++)
        {
            int at = (int)((w + 0.5f + 0.4f * noise.Next()) * len / 7f);
            float f = 1800f + 900f * MathF.Abs(noise.Next());
            int whistleLen = (int)(0.5f * SampleRate);
            double phase = 0;
            for (int k = 0; k < whistleLen && at + k < len; k++)
            {
                float t = k / (float)whistleLen;
                phase += (f * (1f + 0.3f * t - 0.4f * t * t)) / SampleRate;
                r[at + k] += 0.05f * MathF.Sin(MathF.PI * t) * MathF.Sin(2f * MathF.PI * (float)phase);
            }
        }
        var outp = CloseLoop(r, n, fade);
        Soften(outp, 7000, circular: true);
        RemoveDc(outp);
        Normalize(outp, 0.65f);
        return new AudioClip("crowd-cheer", outp, SampleRate);
    }

    /// <summary>A cowbell shaken a few times: two detuned square partials through a band, each hit decaying.</summary>
    internal static AudioClip MakeCowbells()
    {
        int n = (int)(1.4f * SampleRate);
        var s = new float[n];
        var noise = new Noise(0x42454C4C);
        float[] hits = { 0f, 0.16f, 0.3f, 0.47f, 0.6f, 0.78f };
        var band = new Svf(800, 2.5f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate, x = 0;
            foreach (float h in hits)
            {
                if (t < h) continue;
                float u = t - h, env = MathF.Min(1f, u / 0.001f) * MathF.Exp(-u / 0.12f);
                float sq1 = MathF.Sign(MathF.Sin(2 * MathF.PI * 562f * u)), sq2 = MathF.Sign(MathF.Sin(2 * MathF.PI * 845f * u));
                x += env * (0.6f * sq1 + 0.4f * sq2) * (h == 0 ? 1f : 0.7f + 0.2f * noise.Next());
            }
            band.Step(x);
            s[i] = band.Band;
        }
        Soften(s, 8000, circular: false);
        Normalize(s, 0.7f);
        FadeEnds(s, 0.004f);
        return new AudioClip("cowbells", s, SampleRate);
    }

    /// <summary>An air horn: two detuned saw tones a minor third apart, with a blown attack and a wobble.</summary>
    internal static AudioClip MakeHorn()
    {
        int n = (int)(1.3f * SampleRate);
        var s = new float[n];
        var body = new Svf(1100, 1.5f);
        double p1 = 0, p2 = 0, p3 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float wobble = 1f + 0.004f * MathF.Sin(2 * MathF.PI * 5.5f * t);
            p1 += 370f * wobble / SampleRate; p2 += 440f * wobble / SampleRate; p3 += 372.5f * wobble / SampleRate;
            p1 -= Math.Floor(p1); p2 -= Math.Floor(p2); p3 -= Math.Floor(p3);
            float saw = (float)(2 * p1 - 1) + 0.8f * (float)(2 * p2 - 1) + 0.6f * (float)(2 * p3 - 1);
            float env = MathF.Min(1f, t / 0.04f) * MathF.Min(1f, (1.3f - t) / 0.15f);
            body.Step(saw);
            s[i] = env * (0.5f * saw * 0.3f + body.Band);
        }
        Soften(s, 6000, circular: false);
        Normalize(s, 0.6f);
        FadeEnds(s, 0.004f);
        return new AudioClip("horn", s, SampleRate);
    }

    /// <summary>"Ooh": many voices on a falling "oo" vowel, for a jump the crowd hoped would be longer.</summary>
    internal static AudioClip MakeGroan()
    {
        int n = (int)(1.8f * SampleRate);
        var s = new float[n];
        var noise = new Noise(0x47524F41);
        for (int v = 0; v < 16; v++)
        {
            float f0 = (noise.Next() > 0 ? 130f : 220f) * (1f + 0.1f * noise.Next());
            float delay = 0.1f * MathF.Abs(noise.Next());
            var f1 = new Svf(320, 5f);
            var f2 = new Svf(800, 6f);
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)SampleRate - delay;
                if (t < 0) continue;
                phase += f0 * (1f - 0.22f * MathX.Clamp01(t / 1.4f)) / SampleRate;
                phase -= Math.Floor(phase);
                float buzz = (float)(2 * phase - 1) + 0.2f * noise.Next();
                f1.Step(buzz); f2.Step(buzz);
                float env = MathF.Min(1f, t / 0.15f) * MathF.Exp(-MathF.Max(0f, t - 0.3f) / 0.5f);
                s[i] += env * (f1.Band + 0.4f * f2.Band);
            }
        }
        Soften(s, 5000, circular: false);
        RemoveDc(s);
        Normalize(s, 0.6f);
        FadeEnds(s, 0.01f);
        return new AudioClip("crowd-groan", s, SampleRate);
    }
}
