using SkiJump.Platform;
using static SkiJump.Game.Jump.Hud.SoundSynth;

namespace SkiJump.Game.Jump;

/// <summary>The crowd at the hill, synthesized once (deterministic). Its beds (a murmur and a cheer) are noise
/// shaped by formants that wander, under many short random "voice" grains: each grain is a syllable whose
/// formants glide from one vowel to another over a breathy, jittering voice, so no pitch is held long enough to
/// ring as a line. The events are one-shots: applause, a whistle, shaken cowbells, an air horn and a groan; the
/// tonal ones come from band-limited oscillators.</summary>
public static partial class CrowdSounds
{
    public static AudioClip Murmur => _murmur ??= MakeMurmur();
    public static AudioClip Cheer => _cheer ??= MakeCheer();
    public static AudioClip Applause => _applause ??= MakeApplause();
    public static AudioClip Whistle => _whistle ??= MakeWhistle();
    public static AudioClip Cowbells => _bells ??= MakeCowbells();
    public static AudioClip Horn => _horn ??= MakeHorn();
    public static AudioClip Groan => _groan ??= MakeGroan();
    private static AudioClip? _murmur, _cheer, _applause, _whistle, _bells, _horn, _groan;

    public static IEnumerable<AudioClip> All => new[] { Murmur, Cheer, Applause, Whistle, Cowbells, Horn, Groan };

    private const int LoopSeconds = 16;

    private static readonly Talk Calm = new(GrainsPerSecond: 70f, MinLength: 0.1f, MaxLength: 0.4f, LowPitch: 100f,
        HighPitch: 240f, Breath: 0.75f, FormantShift: 1f, BedLevel: 0.5f);
    private static readonly Talk Excited = new(GrainsPerSecond: 120f, MinLength: 0.25f, MaxLength: 1.1f, LowPitch: 180f,
        HighPitch: 420f, Breath: 0.8f, FormantShift: 1.15f, BedLevel: 0.9f);

    /// <summary>The bed: a few hundred people talking, calm.</summary>
    internal static AudioClip MakeMurmur()
    {
        int n = LoopSeconds * SampleRate;
        var outp = Babble(Calm, 0x4D555252, n);
        Soften(outp, 8000, circular: true);
        RemoveDc(outp);
        Normalize(outp, 0.6f);
        return new AudioClip("crowd-murmur", outp, SampleRate);
    }

    /// <summary>The roar: excited voices shouting over a loud bed, with clapping through it.</summary>
    internal static AudioClip MakeCheer()
    {
        int n = LoopSeconds * SampleRate;
        var r = Babble(Excited, 0x43484552, n);
        var claps = new Noise(0x434C4150);
        // About 40 claps a second from the whole crowd, wrapping around the loop.
        int count = 40 * LoopSeconds;
        for (int c = 0; c < count; c++) Clap(r, (int)((0.5f + 0.5f * claps.Next()) * n), 0.35f + 0.2f * claps.Next(), ref claps, wrap: true);
        Soften(r, 9000, circular: true);
        RemoveDc(r);
        Normalize(r, 0.65f);
        return new AudioClip("crowd-cheer", r, SampleRate);
    }

    /// <summary>One clap: a few milliseconds of noise through a band somewhere between 800 Hz and 2.5 kHz.</summary>
    private static void Clap(float[] r, int at, float gain, ref Noise rng, bool wrap)
    {
        var band = new Svf(800f + 1700f * (0.5f + 0.5f * rng.Next()), 1.4f);
        int len = (int)(0.03f * SampleRate);
        float tau = (0.004f + 0.004f * (0.5f + 0.5f * rng.Next())) * SampleRate;
        float env = gain * 3f, decay = MathF.Exp(-1f / tau);
        for (int k = 0; k < len; k++, env *= decay)
        {
            int i = at + k;
            if (wrap) i %= r.Length;
            else if (i >= r.Length) break;
            band.Step(rng.Next());
            r[i] += env * band.Band;
        }
    }

    /// <summary>A burst of applause: claps thickening quickly and thinning out over three seconds.</summary>
    internal static AudioClip MakeApplause()
    {
        int n = 3 * SampleRate;
        var s = new float[n];
        var rng = new Noise(0x41504C41);
        for (int i = 0; i < n; i += 32)
        {
            float t = i / (float)SampleRate;
            float rate = 260f * MathF.Min(1f, t / 0.25f) * MathF.Exp(-MathF.Max(0f, t - 0.5f) / 0.9f);
            // Claps in this stretch of 32 samples, as a chance.
            if (0.5f + 0.5f * rng.Next() < rate * 32f / SampleRate) Clap(s, i, 0.5f + 0.3f * rng.Next(), ref rng, wrap: false);
        }
        Soften(s, 8000, circular: false);
        RemoveDc(s);
        Normalize(s, 0.7f);
        FadeEnds(s, 0.01f);
        return new AudioClip("crowd-applause", s, SampleRate);
    }

    /// <summary>A two-finger whistle: a breathy tone rising to about 3 kHz and falling away.</summary>
    internal static AudioClip MakeWhistle()
    {
        int n = (int)(0.9f * SampleRate);
        var s = new float[n];
        var rng = new Noise(0x57484953);
        var breath = new Svf(3000, 4f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float hz = 2500f + 700f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.8f)) + 40f * MathF.Sin(2 * MathF.PI * 6f * t);
            phase += hz / SampleRate;
            if (phase >= 1) phase -= 1;
            breath.Set(hz, 4f);
            breath.Step(rng.Next());
            float env = MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (0.9f - t) / 0.2f);
            s[i] = env * (MathF.Sin(2 * MathF.PI * (float)phase) + 0.6f * breath.Band);
        }
        Normalize(s, 0.6f);
        FadeEnds(s, 0.004f);
        return new AudioClip("crowd-whistle", s, SampleRate);
    }

    /// <summary>Odd harmonics of <paramref name="hz"/> below 12 kHz (a square wave that cannot alias).</summary>
    private static float Square(float hz, float t)
    {
        float x = 0;
        for (int h = 1; h * hz < 12000f; h += 2) x += MathF.Sin(2 * MathF.PI * h * hz * t) / h;
        return x * (4f / MathF.PI);
    }

    /// <summary>A cowbell shaken a few times: two detuned square partials through a band, each hit decaying at its
    /// own strength (drawn once per hit).</summary>
    internal static AudioClip MakeCowbells()
    {
        int n = (int)(1.4f * SampleRate);
        var s = new float[n];
        var noise = new Noise(0x42454C4C);
        float[] hits = { 0f, 0.16f, 0.3f, 0.47f, 0.6f, 0.78f };
        var strength = new float[hits.Length];
        for (int h = 0; h < hits.Length; h++) strength[h] = h == 0 ? 1f : 0.7f + 0.2f * noise.Next();
        var band = new Svf(800, 2.5f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate, x = 0;
            for (int h = 0; h < hits.Length; h++)
            {
                if (t < hits[h]) continue;
                float u = t - hits[h], env = MathF.Min(1f, u / 0.001f) * MathF.Exp(-u / 0.12f);
                if (env < 1e-4f) continue;
                x += env * strength[h] * (0.6f * Square(562f, u) + 0.4f * Square(845f, u));
            }
            band.Step(x);
            s[i] = band.Band;
        }
        Soften(s, 8000, circular: false);
        Normalize(s, 0.7f);
        FadeEnds(s, 0.004f);
        return new AudioClip("cowbells", s, SampleRate);
    }

    /// <summary>An air horn: three detuned band-limited saw tones a minor third apart, with a blown attack and a
    /// wobble.</summary>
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
            float i1 = 370f * wobble / SampleRate, i2 = 440f * wobble / SampleRate, i3 = 372.5f * wobble / SampleRate;
            p1 += i1; p2 += i2; p3 += i3;
            p1 -= Math.Floor(p1); p2 -= Math.Floor(p2); p3 -= Math.Floor(p3);
            float saw = Saw((float)p1, i1) + 0.8f * Saw((float)p2, i2) + 0.6f * Saw((float)p3, i3);
            float env = MathF.Min(1f, t / 0.04f) * MathF.Min(1f, (1.3f - t) / 0.15f);
            body.Step(saw);
            s[i] = env * (0.15f * saw + body.Band);
        }
        Soften(s, 6000, circular: false);
        Normalize(s, 0.6f);
        FadeEnds(s, 0.004f);
        return new AudioClip("horn", s, SampleRate);
    }

    /// <summary>"Ooh": many voices on a falling "oo" vowel, breathy and gliding down, for a jump the crowd hoped
    /// would be longer.</summary>
    internal static AudioClip MakeGroan()
    {
        int n = (int)(1.8f * SampleRate);
        var s = new float[n];
        var noise = new Noise(0x47524F41);
        for (int v = 0; v < 24; v++)
        {
            float f0 = (noise.Next() > 0 ? 120f : 210f) * (1f + 0.15f * noise.Next());
            float delay = 0.12f * (0.5f + 0.5f * noise.Next());
            var f1 = new Svf(330, 4f);
            var f2 = new Svf(800, 5f);
            float jitter = 0f;
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)SampleRate - delay;
                if (t < 0) continue;
                // Each voice wavers at random as it falls (a steady vibrato would ring as a comb of lines), so no
                // pitch is held long enough to ring.
                jitter += (0.12f * noise.Next() - jitter) * 0.002f;
                float inc = f0 * (1f - 0.3f * MathX.Clamp01(t / 1.4f)) * (1f + jitter) / SampleRate;
                phase += inc;
                phase -= Math.Floor(phase);
                float buzz = 0.3f * Saw((float)phase, inc) + 1.0f * noise.Next();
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
