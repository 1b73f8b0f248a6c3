namespace SkiJump.Desktop.Tools;

/// <summary>Spectral figures of a mono signal, frame by frame (8192-point Hann frames, 186 ms and 5.4 Hz a bin at
/// 44.1 kHz, overlapping by half), for telling noise-like sound from sound with held tones: a tone held for a
/// fraction of a second stands out of its frame's spectrum even where a long average would smear it away.</summary>
public static class FlatnessMeter
{
    public const int FrameLength = 8192;

    /// <summary>The frames' power spectra, 0 to the Nyquist frequency; silent frames are left out.</summary>
    public static List<double[]> Frames(ReadOnlySpan<float> s)
    {
        int n = FrameLength, half = n / 2;
        var frames = new List<double[]>();
        var re = new double[n];
        var im = new double[n];
        var window = new double[n];
        for (int i = 0; i < n; i++) window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
        for (int at = 0; at + n <= s.Length; at += half)
        {
            double energy = 0;
            for (int i = 0; i < n; i++) { re[i] = s[at + i] * window[i]; im[i] = 0; energy += re[i] * re[i]; }
            if (energy < 1e-12) continue;
            Fft(re, im);
            var p = new double[half + 1];
            for (int k = 0; k <= half; k++) p[k] = re[k] * re[k] + im[k] * im[k];
            frames.Add(p);
        }
        return frames;
    }

    private static (int From, int To) Bins(int sampleRate, double lowHz, double highHz)
    {
        double bin = sampleRate / (double)FrameLength;
        return ((int)Math.Ceiling(lowHz / bin), (int)Math.Floor(highHz / bin));
    }

    /// <summary>Geometric over arithmetic mean of the power in [low, high] Hz, averaged over the frames: about 0.5
    /// for white noise (a single frame's spectrum scatters), near 0 for a few tones.</summary>
    public static double Flatness(List<double[]> frames, int sampleRate, double lowHz, double highHz)
    {
        var (from, to) = Bins(sampleRate, lowHz, highHz);
        double total = 0;
        foreach (var psd in frames)
        {
            double logSum = 0, sum = 0;
            for (int k = from; k <= to; k++)
            {
                double p = Math.Max(psd[k], 1e-30);
                logSum += Math.Log(p);
                sum += p;
            }
            int count = to - from + 1;
            if (count > 0 && sum > 0) total += Math.Exp(logSum / count) / (sum / count);
        }
        return frames.Count == 0 ? 0 : total / frames.Count;
    }

    /// <summary>The share of the power in [low, high] Hz, over all frames, that lies in narrow lines: bins at least
    /// <paramref name="overDb"/> above the median of their neighbourhood in their frame (±<paramref name="neighbourHz"/>,
    /// leaving out the line's own ±<paramref name="lineHz"/>).</summary>
    public static double LineShare(List<double[]> frames, int sampleRate, double lowHz, double highHz,
        double lineHz = 10, double overDb = 15, double neighbourHz = 100)
    {
        var (from, to) = Bins(sampleRate, lowHz, highHz);
        double bin = sampleRate / (double)FrameLength;
        int inner = (int)Math.Ceiling(lineHz / bin), outer = (int)Math.Ceiling(neighbourHz / bin);
        double factor = Math.Pow(10, overDb / 10);
        var around = new List<double>(2 * outer);
        double total = 0, lines = 0;
        foreach (var psd in frames)
            for (int k = from; k <= to; k++)
            {
                total += psd[k];
                around.Clear();
                for (int j = k - outer; j <= k + outer; j++)
                    if (Math.Abs(j - k) > inner && j > 0 && j < psd.Length) around.Add(psd[j]);
                if (around.Count == 0) continue;
                around.Sort();
                if (psd[k] >= factor * around[around.Count / 2]) lines += psd[k];
            }
        return total <= 0 ? 0 : lines / total;
    }

    /// <summary>In-place radix-2 FFT (the length a power of two).</summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    double nr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = nr;
                }
            }
        }
    }
}
