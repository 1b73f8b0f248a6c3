using SkiJump.Platform;

namespace SkiJump.Game.Jump.Hud;

/// <summary>Small building blocks for the jump's synthesized clips. Everything is deterministic: the noise
/// comes from its own seeded generator, never from the game's shared one, so making a clip does not shift the
/// game's random draws.</summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>xorshift32: tiny, fast and the same on every machine.</summary>
    public struct Noise
    {
        private uint _s;
        public Noise(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;
        /// <summary>Uniform in [−1, 1).</summary>
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) * (2f / (1 << 24)) - 1f;
        }
    }

    /// <summary>Two-pole state-variable filter (Chamberlin); gives low-, band- and high-pass at once.</summary>
    public struct Svf
    {
        public float Low, Band;
        private float _f, _q;
        public Svf(float cutoffHz, float q) { Low = 0; Band = 0; _f = 0; _q = 0; Set(cutoffHz, q); }
        public void Set(float cutoffHz, float q)
        {
            _f = Coefficient(cutoffHz);
            _q = 1f / MathF.Max(0.5f, q);
        }
        /// <summary>The frequency coefficient for <paramref name="cutoffHz"/>, kept below the sixth of the rate
        /// where the filter stays stable.</summary>
        public static float Coefficient(float cutoffHz) => 2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, SampleRate / 6f) / SampleRate);
        /// <summary>Feeds one sample; returns the high-pass output (low and band are in the fields).</summary>
        public float Step(float input)
        {
            Low += _f * Band;
            float high = input - Low - _q * Band;
            Band += _f * high;
            return high;
        }
    }

    /// <summary>Rolls off everything above <paramref name="cutoffHz"/> (three one-pole stages), so noise stays
    /// airy instead of fizzing up to the top of the band. Runs over the buffer twice when
    /// <paramref name="circular"/>, so a loop keeps its seam.</summary>
    public static void Soften(float[] s, float cutoffHz, bool circular)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y1 = 0, y2 = 0, y3 = 0;
        for (int pass = circular ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                y1 += a * (s[i] - y1);
                y2 += a * (y1 - y2);
                y3 += a * (y2 - y3);
                if (pass == 1) s[i] = y3;
            }
    }

    /// <summary>Scales the clip so its largest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] s, float peak)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Removes the mean so a loop carries no offset into the mixer.</summary>
    public static void RemoveDc(float[] s)
    {
        double sum = 0;
        for (int i = 0; i < s.Length; i++) sum += s[i];
        float mean = (float)(sum / s.Length);
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
    }

    /// <summary>Short linear fades at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEnds(float[] s, float seconds)
    {
        int n = Math.Min(s.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
    }

    /// <summary>A slow periodic swell with a whole number of cycles over the loop, so it joins at the seam.</summary>
    public static float LoopLfo(int i, int length, int cycles, float phase)
        => MathF.Sin(2f * MathF.PI * (cycles * (i / (float)length) + phase));

    /// <summary>A seamless loop of <paramref name="n"/> samples from a longer render: its last
    /// <paramref name="fade"/> samples beyond <paramref name="n"/> are cross-faded (equal power) into its start, so
    /// the end runs on into the beginning as the render itself did.</summary>
    public static float[] CloseLoop(float[] render, int n, int fade)
    {
        fade = Math.Min(fade, Math.Min(n, render.Length - n));
        var s = new float[n];
        Array.Copy(render, s, n);
        for (int i = 0; i < fade; i++)
        {
            float t = (i + 0.5f) / fade;
            s[i] = MathF.Sin(0.5f * MathF.PI * t) * render[i] + MathF.Cos(0.5f * MathF.PI * t) * render[n + i];
        }
        return s;
    }

    /// <summary>Pink-ish noise (Paul Kellet's economy filter): equal energy per octave, so a band-pass moved
    /// across it keeps its level.</summary>
    public struct Pink
    {
        private Noise _w;
        private float _b0, _b1, _b2;
        public Pink(uint seed) { _w = new Noise(seed); _b0 = _b1 = _b2 = 0; }
        public float Next()
        {
            float w = _w.Next();
            _b0 = 0.99765f * _b0 + w * 0.0990460f;
            _b1 = 0.96300f * _b1 + w * 0.2965164f;
            _b2 = 0.57000f * _b2 + w * 1.0526913f;
            return (_b0 + _b1 + _b2 + w * 0.1848f) * 0.25f;
        }
    }

    /// <summary>A random walk smoothed twice: slow, irregular swells in [0, 1] that never repeat.</summary>
    public struct Drift
    {
        private Noise _n;
        private float _target, _a, _b, _hold;
        public Drift(uint seed) { _n = new Noise(seed); _target = _a = _b = 0.5f; _hold = 0; }
        /// <summary>Advances by <paramref name="dt"/> seconds; new targets come about every <paramref name="period"/>.</summary>
        public float Next(float dt, float period)
        {
            _hold -= dt;
            if (_hold <= 0)
            {
                _hold = period * (0.5f + 0.5f * MathF.Abs(_n.Next()) * 2f);
                _target = MathX.Clamp01(_target + 0.6f * _n.Next());
            }
            float k = 1f - MathF.Exp(-dt / MathF.Max(1e-4f, 0.35f * period));
            _a += (_target - _a) * k;
            _b += (_a - _b) * k;
            return _b;
        }
    }
}
