using System.Numerics;
using System.Runtime.CompilerServices;
using SkiJump.Platform;
using static SkiJump.Game.Jump.Hud.SoundSynth;

namespace SkiJump.Game.Jump;

/// <summary>The crowd's voices: babbling beds and the syllable grains over them.</summary>
public static partial class CrowdSounds
{
    // Vowel formants (F1, F2) of a mixed crowd, Hz: a, e, i, o, u and the neutral vowel.
    private static readonly (float F1, float F2)[] Vowels =
        { (750, 1250), (520, 1850), (330, 2300), (520, 950), (360, 850), (560, 1500) };

    /// <summary>How a crowd talks: grains a second, their length, their voices' pitch, how breathy and how
    /// high the formants sit.</summary>
    private readonly record struct Talk(float GrainsPerSecond, float MinLength, float MaxLength, float LowPitch,
        float HighPitch, float Breath, float FormantShift, float BedLevel);

    /// <summary>A bed of band-limited noise through two formants that wander, with syllable grains added over it.
    /// The grains wrap around the end, so the loop closes without a cross-fade.</summary>
    private static float[] Babble(in Talk talk, uint seed, int n)
    {
        var r = new float[n];
        var rng = new Noise(seed);
        float U() => 0.5f + 0.5f * rng.Next();

        // The bed: the room's roar, its colour swaying as people turn and lean. The same noise goes through the
        // filters twice and the sway is made of whole cycles of the loop, so the second pass is periodic.
        var white = new Noise(seed ^ 0xB0B0B0B0u);
        var w = new float[n];
        for (int i = 0; i < n; i++) w[i] = white.Next();
        var f1 = new Svf(500, 1.2f);
        var f2 = new Svf(1500, 1.5f);
        var low = new Svf(250, 0.8f);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                if (i % 64 == 0)
                {
                    float a = 0.5f + 0.3f * LoopLfo(i, n, 3, 0.1f) + 0.2f * LoopLfo(i, n, 7, 0.6f);
                    float b = 0.5f + 0.3f * LoopLfo(i, n, 4, 0.35f) + 0.2f * LoopLfo(i, n, 11, 0.8f);
                    f1.Set(talk.FormantShift * (380f + 420f * a), 1.2f);
                    f2.Set(talk.FormantShift * (1100f + 1100f * b), 1.5f);
                }
                f1.Step(w[i]); f2.Step(w[i]); low.Step(w[i]);
                if (pass == 1) r[i] = talk.BedLevel * (f1.Band + 0.7f * f2.Band + 0.25f * low.Band);
            }

        // The grains: syllables of people at random places of the loop, drawn in order, then made a vector's
        // width at a time (by length, so those side by side end together).
        int count = (int)(talk.GrainsPerSecond * n / SampleRate);
        var grains = new Syllable[count];
        for (int g = 0; g < count; g++)
        {
            int at = (int)(U() * n);
            int len = (int)((talk.MinLength + (talk.MaxLength - talk.MinLength) * U() * U()) * SampleRate);
            var from = Vowels[(int)(U() * Vowels.Length) % Vowels.Length];
            var to = Vowels[(int)(U() * Vowels.Length) % Vowels.Length];
            float shift = talk.FormantShift * (0.85f + 0.35f * U()); // children, women, men
            float f0 = talk.LowPitch + (talk.HighPitch - talk.LowPitch) * U();
            float glide = 0.75f + 0.5f * U(); // the pitch ends up to a quarter higher or lower
            float gain = (0.3f + 0.7f * U()) / MathF.Sqrt(len / (float)SampleRate * 4f + 0.5f);
            float breath = talk.Breath * (0.7f + 0.6f * U());
            uint voice = rng.Next() > 0 ? 0x1234567u + (uint)g : 0x7654321u + (uint)g;
            float phase = U();
            float vib = 4f + 3f * U();
            grains[g] = new Syllable(g, at, len, from, to, shift, f0, glide, gain, breath, phase, vib, voice);
        }
        Array.Sort(grains, (x, y) => x.Length != y.Length ? x.Length.CompareTo(y.Length) : x.Index.CompareTo(y.Index));
        int lanes = Vector<float>.Count;
        for (int g = 0; g < count; g += lanes) Syllables(r, grains.AsSpan(g, Math.Min(lanes, count - g)));
        return r;
    }

    /// <summary>One syllable: where and how long, its vowels, voice and level.</summary>
    private readonly record struct Syllable(int Index, int At, int Length, (float F1, float F2) From, (float F1, float F2) To,
        float Shift, float F0, float Glide, float Gain, float Breath, float Phase, float Vibrato, uint Voice)
    {
        /// <summary>The voice's pitch at sample <paramref name="k"/> before its jitter, Hz, and that with its
        /// vibrato.</summary>
        public (float Plain, float Vibrato) Pitch(int k)
        {
            float hz = F0 * (1f + (Glide - 1f) * k / Length);
            return (hz, hz * (1f + 0.05f * MathF.Sin(2 * MathF.PI * Vibrato * k / SampleRate)));
        }
    }

    private const int Block = 32;

    /// <summary>Adds a vector's width of syllables, one a lane, each wrapping around the end of the loop. Their
    /// formants and jitter move once a block of samples and their envelopes and pitches run linearly between
    /// blocks, so a sample costs a few vector filter steps for all of them (a per-sample sine and power made the
    /// cheer take most of a second). Thousands are made while the window opens, so it is compiled optimised from
    /// its first call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Syllables(float[] r, ReadOnlySpan<Syllable> g)
    {
        int lanes = Vector<float>.Count;
        Span<float> a = stackalloc float[lanes * 12];
        Span<float> saw = a[..lanes], hiss = a.Slice(lanes, lanes), phase = a.Slice(2 * lanes, lanes),
            f1 = a.Slice(3 * lanes, lanes), f2 = a.Slice(4 * lanes, lanes), f3 = a.Slice(5 * lanes, lanes),
            envAt = a.Slice(6 * lanes, lanes), envNext = a.Slice(7 * lanes, lanes),
            plainAt = a.Slice(8 * lanes, lanes), plainNext = a.Slice(9 * lanes, lanes),
            vibAt = a.Slice(10 * lanes, lanes), vibNext = a.Slice(11 * lanes, lanes);
        Span<uint> seed = stackalloc uint[lanes];
        Span<float> staged = stackalloc float[Block * lanes];
        int len = 0;
        for (int j = 0; j < lanes; j++)
        {
            // A missing lane repeats the first and is never written.
            var s = g[j < g.Length ? j : 0];
            len = Math.Max(len, s.Length);
            saw[j] = 1f - s.Breath;
            hiss[j] = s.Breath * 1.8f;
            phase[j] = s.Phase;
            f3[j] = Svf.Coefficient(2700f * s.Shift);
            seed[j] = s.Voice == 0 ? 0x9E3779B9u : s.Voice;
            envNext[j] = Envelope(0f) * s.Gain;
            (plainNext[j], vibNext[j]) = s.Pitch(0);
        }
        var vSaw = new Vector<float>(saw);
        var vHiss = new Vector<float>(hiss);
        var vPhase = new Vector<float>(phase);
        var vF3 = new Vector<float>(f3);
        var noise = new Vector<uint>(seed);
        Vector<float> low1 = default, band1 = default, low2 = default, band2 = default, low3 = default, band3 = default;
        Vector<float> jitter = default;
        var one = Vector<float>.One;
        var q1 = new Vector<float>(1f / 3f);
        var q2 = new Vector<float>(1f / 4f);
        var q3 = new Vector<float>(1f / 5f);
        const float perBlock = 1f / Block, perSample = 1f / SampleRate;

        for (int k0 = 0; k0 < len; k0 += Block)
        {
            // Each lane's formants here, and its envelope and pitches from here to the next block.
            for (int j = 0; j < lanes; j++)
            {
                var s = g[j < g.Length ? j : 0];
                // A lane that has ended runs on unheard; its filters stay where they were tuned.
                float t = MathF.Min(1f, k0 / (float)s.Length);
                float e = t * t * (3f - 2f * t);
                f1[j] = Svf.Coefficient((s.From.F1 + (s.To.F1 - s.From.F1) * e) * s.Shift);
                f2[j] = Svf.Coefficient((s.From.F2 + (s.To.F2 - s.From.F2) * e) * s.Shift);
                envAt[j] = envNext[j];
                envNext[j] = Envelope(MathF.Min(1f, (k0 + Block) / (float)s.Length)) * s.Gain;
                plainAt[j] = plainNext[j];
                vibAt[j] = vibNext[j];
                (plainNext[j], vibNext[j]) = s.Pitch(k0 + Block);
            }
            var vF1 = new Vector<float>(f1);
            var vF2 = new Vector<float>(f2);
            var env = new Vector<float>(envAt);
            var envStep = (new Vector<float>(envNext) - env) * perBlock;
            var plainHz = new Vector<float>(plainAt);
            var plainStep = (new Vector<float>(plainNext) - plainHz) * perBlock;
            var vibHz = new Vector<float>(vibAt);
            var vibStep = (new Vector<float>(vibNext) - vibHz) * perBlock;
            jitter += (Next(ref noise) * 0.04f - jitter) * 0.3f;
            for (int m = 0; m < Block; m++)
            {
                var inc = (vibHz + plainHz * jitter) * perSample;
                vibHz += vibStep;
                plainHz += plainStep;
                vPhase += inc;
                vPhase = Vector.ConditionalSelect(Vector.GreaterThanOrEqual(vPhase, one), vPhase - one, vPhase);
                var x = Saw(vPhase, inc) * vSaw + vHiss * Next(ref noise);
                low1 += vF1 * band1; band1 += vF1 * (x - low1 - q1 * band1);
                low2 += vF2 * band2; band2 += vF2 * (x - low2 - q2 * band2);
                low3 += vF3 * band3; band3 += vF3 * (x - low3 - q3 * band3);
                (env * (band1 + 0.7f * band2 + 0.3f * band3)).CopyTo(staged.Slice(m * lanes));
                env += envStep;
            }
            for (int j = 0; j < g.Length; j++)
            {
                int end = Math.Min(Block, g[j].Length - k0);
                int i = (g[j].At + k0) % r.Length;
                for (int m = 0; m < end; m++)
                {
                    r[i] += staged[m * lanes + j];
                    if (++i == r.Length) i = 0;
                }
            }
        }
    }

    /// <summary>A vector of xorshift32 generators side by side, each uniform in [−1, 1) as <see cref="Noise"/>.</summary>
    private static Vector<float> Next(ref Vector<uint> s)
    {
        s ^= s << 13; s ^= s >>> 17; s ^= s << 5;
        return Vector.ConvertToSingle(Vector.AsVectorInt32(s >>> 8)) * (2f / (1 << 24)) - Vector<float>.One;
    }

    /// <summary><see cref="Saw(float, float)"/> for a vector of oscillators; the step is smoothed only where one
    /// has just wrapped or is about to.</summary>
    private static Vector<float> Saw(Vector<float> phase, Vector<float> inc)
    {
        var one = Vector<float>.One;
        var y = phase + phase - one;
        var late = one - inc;
        if (!Vector.LessThanAny(phase, inc) && !Vector.GreaterThanAny(phase, late)) return y;
        var t = phase / inc;
        var u = (phase - one) / inc;
        var rising = t + t - t * t - one;
        var falling = u * u + u + u + one;
        return y - Vector.ConditionalSelect(Vector.LessThan(phase, inc), rising,
            Vector.ConditionalSelect(Vector.GreaterThan(phase, late), falling, Vector<float>.Zero));
    }

    /// <summary>A syllable's level at <paramref name="t"/> of its length: a soft onset and a longer fall.</summary>
    private static float Envelope(float t)
    {
        float env = t < 0.12f ? t / 0.12f : MathF.Pow((1f - t) / 0.88f, 1.6f);
        return env * env;
    }

    /// <summary>A sawtooth with its step smoothed (polyBLEP), so it does not alias.</summary>
    private static float Saw(float phase, float inc)
    {
        float y = 2f * phase - 1f;
        if (phase < inc) { float t = phase / inc; y -= t + t - t * t - 1f; }
        else if (phase > 1f - inc) { float t = (phase - 1f) / inc; y -= t * t + t + t + 1f; }
        return y;
    }
}
