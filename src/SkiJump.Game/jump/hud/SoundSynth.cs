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
            _f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, SampleRate / 6f) / SampleRate);
            _q = 1f / MathF.Max(0.5f, q);
        }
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
}
