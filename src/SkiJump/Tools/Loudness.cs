namespace SkiJump.Desktop.Tools;

/// <summary>Integrated loudness of a mono signal after ITU-R BS.1770-4: K-weighting (a high shelf and a high-pass,
/// coefficients derived for the sample rate), mean square over 400 ms blocks overlapping by 75 %, an absolute
/// gate at −70 LUFS and a relative gate 10 LU below the ungated level.</summary>
public static class Loudness
{
    /// <summary>LUFS of <paramref name="s"/>[from, to) (sample indices); −∞ when everything is gated away.</summary>
    public static double Integrated(ReadOnlySpan<float> s, int sampleRate, int from = 0, int to = -1)
    {
        if (to < 0 || to > s.Length) to = s.Length;
        from = Math.Clamp(from, 0, to);
        var k = KWeighted(s[from..to], sampleRate);
        int block = (int)(0.4 * sampleRate), hop = block / 4;
        // A stretch shorter than one block is measured as one block of its own length.
        if (k.Length < block) return k.Length == 0 ? double.NegativeInfinity : Lufs(MeanSquare(k, 0, k.Length));
        var blocks = new List<double>();
        for (int at = 0; at + block <= k.Length; at += hop) blocks.Add(MeanSquare(k, at, block));
        double absGated = GatedMean(blocks, Math.Pow(10, (-70 + 0.691) / 10));
        if (double.IsNaN(absGated)) return double.NegativeInfinity;
        double relative = absGated * Math.Pow(10, -1.0);
        double z = GatedMean(blocks, relative);
        return double.IsNaN(z) ? double.NegativeInfinity : Lufs(z);
    }

    /// <summary>The loudest 400 ms block in the stretch (momentary loudness at its peak).</summary>
    public static double MaxMomentary(ReadOnlySpan<float> s, int sampleRate, int from, int to)
    {
        to = Math.Min(to, s.Length);
        from = Math.Clamp(from, 0, to);
        var k = KWeighted(s[from..to], sampleRate);
        int block = (int)(0.4 * sampleRate), hop = sampleRate / 100;
        double best = 0;
        for (int at = 0; at + block <= k.Length; at += hop) best = Math.Max(best, MeanSquare(k, at, block));
        return best > 0 ? Lufs(best) : double.NegativeInfinity;
    }

    private static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);

    private static double GatedMean(List<double> blocks, double threshold)
    {
        double sum = 0; int n = 0;
        foreach (var b in blocks) if (b > threshold) { sum += b; n++; }
        return n == 0 ? double.NaN : sum / n;
    }

    private static double MeanSquare(double[] k, int at, int len)
    {
        double sum = 0;
        for (int i = at; i < at + len; i++) sum += k[i] * k[i];
        return sum / len;
    }

    /// <summary>The two K-weighting biquads, their analogue prototypes taken through the bilinear transform.</summary>
    private static double[] KWeighted(ReadOnlySpan<float> s, int fs)
    {
        // Stage 1: high shelf, +4 dB above about 1.5 kHz.
        double f0 = 1681.974450955533, g = 3.999843853973347, q = 0.7071752369554196;
        double kk = Math.Tan(Math.PI * f0 / fs), vh = Math.Pow(10, g / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + kk / q + kk * kk;
        double b0 = (vh + vb * kk / q + kk * kk) / a0, b1 = 2 * (kk * kk - vh) / a0, b2 = (vh - vb * kk / q + kk * kk) / a0;
        double a1 = 2 * (kk * kk - 1) / a0, a2 = (1 - kk / q + kk * kk) / a0;
        // Stage 2: high-pass at about 38 Hz.
        double f1 = 38.13547087602444, q1 = 0.5003270373238773;
        double k2 = Math.Tan(Math.PI * f1 / fs);
        double c0 = 1 + k2 / q1 + k2 * k2;
        double a11 = 2 * (k2 * k2 - 1) / c0, a12 = (1 - k2 / q1 + k2 * k2) / c0;
        var y = new double[s.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, z1 = 0, z2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double x = s[i];
            double v = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = v;
            // High-pass numerator 1, −2, 1.
            double w = v - a11 * z1 - a12 * z2;
            y[i] = w - 2 * z1 + z2;
            z2 = z1; z1 = w;
        }
        return y;
    }
}
