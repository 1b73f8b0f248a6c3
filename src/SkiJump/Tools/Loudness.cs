namespace SkiJump.Desktop.Tools;

/// <summary>Integrated loudness after ITU-R BS.1770-4: K-weighting (a high shelf and a high-pass, coefficients
/// derived for the sample rate), mean square over 400 ms blocks overlapping by 75 %, summed over the channels
/// (left and right weigh 1), an absolute gate at −70 LUFS and a relative gate 10 LU below the ungated level.
/// Several channels come interleaved; positions are frames.</summary>
public static class Loudness
{
    /// <summary>LUFS of frames [from, to) of <paramref name="s"/>; −∞ when everything is gated away.</summary>
    public static double Integrated(ReadOnlySpan<float> s, int sampleRate, int from = 0, int to = -1, int channels = 1)
    {
        var k = KWeighted(s, sampleRate, channels, ref from, ref to);
        int len = to - from;
        int block = (int)(0.4 * sampleRate), hop = block / 4;
        // A stretch shorter than one block is measured as one block of its own length.
        if (len < block) return len == 0 ? double.NegativeInfinity : Lufs(MeanSquare(k, 0, len));
        var blocks = new List<double>();
        for (int at = 0; at + block <= len; at += hop) blocks.Add(MeanSquare(k, at, block));
        double absGated = GatedMean(blocks, Math.Pow(10, (-70 + 0.691) / 10));
        if (double.IsNaN(absGated)) return double.NegativeInfinity;
        double relative = absGated * Math.Pow(10, -1.0);
        double z = GatedMean(blocks, relative);
        return double.IsNaN(z) ? double.NegativeInfinity : Lufs(z);
    }

    /// <summary>The loudest 400 ms block in the stretch (momentary loudness at its peak).</summary>
    public static double MaxMomentary(ReadOnlySpan<float> s, int sampleRate, int from, int to, int channels = 1)
    {
        var k = KWeighted(s, sampleRate, channels, ref from, ref to);
        int len = to - from;
        int block = (int)(0.4 * sampleRate), hop = sampleRate / 100;
        double best = 0;
        for (int at = 0; at + block <= len; at += hop) best = Math.Max(best, MeanSquare(k, at, block));
        return best > 0 ? Lufs(best) : double.NegativeInfinity;
    }

    /// <summary>The integrated loudness of the left and of the right channel of an interleaved stereo signal, each
    /// measured as a signal of its own.</summary>
    public static (double Left, double Right) PerChannel(ReadOnlySpan<float> stereo, int sampleRate)
    {
        int frames = stereo.Length / 2;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++) { left[i] = stereo[2 * i]; right[i] = stereo[2 * i + 1]; }
        return (Integrated(left, sampleRate), Integrated(right, sampleRate));
    }

    private static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);

    private static double GatedMean(List<double> blocks, double threshold)
    {
        double sum = 0; int n = 0;
        foreach (var b in blocks) if (b > threshold) { sum += b; n++; }
        return n == 0 ? double.NaN : sum / n;
    }

    /// <summary>The channels' mean squares over frames [at, at + len), added up.</summary>
    private static double MeanSquare(double[][] k, int at, int len)
    {
        double total = 0;
        foreach (var c in k)
        {
            double sum = 0;
            for (int i = at; i < at + len; i++) sum += c[i] * c[i];
            total += sum / len;
        }
        return total;
    }

    private static double[][] KWeighted(ReadOnlySpan<float> s, int fs, int channels, ref int from, ref int to)
    {
        channels = Math.Max(1, channels);
        int frames = s.Length / channels;
        if (to < 0 || to > frames) to = frames;
        from = Math.Clamp(from, 0, to);
        var k = new double[channels][];
        for (int c = 0; c < channels; c++) k[c] = KWeighted(s, fs, channels, c, from, to);
        return k;
    }

    /// <summary>The two K-weighting biquads, their analogue prototypes taken through the bilinear transform.</summary>
    private static double[] KWeighted(ReadOnlySpan<float> s, int fs, int channels, int channel, int from, int to)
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
        var y = new double[to - from];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, z1 = 0, z2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double x = s[(from + i) * channels + channel];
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
