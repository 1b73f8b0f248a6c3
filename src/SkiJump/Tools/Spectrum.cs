namespace SkiJump.Desktop.Tools;

/// <summary>Spectral figures of a mono signal from its averaged power spectrum (Welch: 16384-point Hann frames
/// overlapping by half, 2.7 Hz a bin at 44.1 kHz), for telling noise-like sound from sound with held tones.</summary>
public static class Spectrum
{
    public const int FrameLength = 16384;

    /// <summary>The mean power of each frequency bin, 0 to the Nyquist frequency.</summary>
    public static double[] Power(ReadOnlySpan<float> s)
    {
        int n = FrameLength, half = n / 2;
        var psd = new double[half + 1];
        var re = new double[n];
        var im = new double[n];
        var window = new double[n];
        for (int i = 0; i < n; i++) window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
        int frames = 0;
        for (int at = 0; at + n <= s.Length; at += half)
        {
            for (int i = 0; i < n; i++) { re[i] = s[at + i] * window[i]; im[i] = 0; }
            Fft(re, im);
            for (int k = 0; k <= half; k++) psd[k] += re[k] * re[k] + im[k] * im[k];
            frames++;
        }
        if (frames > 0) for (int k = 0; k <= half; k++) psd[k] /= frames;
        return psd;
    }

    private static (int From, int To) Bins(int sampleRate, double lowHz, double highHz)
    {
        double bin = sampleRate / (double)FrameLength;
        return ((int)Math.Ceiling(lowHz / bin), (int)Math.Floor(highHz / bin));
    }

    /// <summary>Geometric over arithmetic mean of the power in [low, high] Hz: near 1 for white noise, near 0 for
    /// a few tones.</summary>
    public static double Flatness(double[] psd, int sampleRate, double lowHz, double highHz)
    {
        var (from, to) = Bins(sampleRate, lowHz, highHz);
        double logSum = 0, sum = 0;
        int count = 0;
        for (int k = from; k <= to; k++)
        {
            double p = Math.Max(psd[k], 1e-30);
            logSum += Math.Log(p);
            sum += p;
            count++;
        }
        return count == 0 || sum <= 0 ? 0 : Math.Exp(logSum / count) / (sum / count);
    }

    /// <summary>The share of the power in [low, high] Hz that lies in narrow lines: bins at least
    /// <paramref name="overDb"/> above the median of their neighbourhood (±<paramref name="neighbourHz"/>, leaving
    /// out the line's own ±<paramref name="lineHz"/>).</summary>
    public static double LineShare(double[] psd, int sampleRate, double lowHz, double highHz,
        double lineHz = 10, double overDb = 15, double neighbourHz = 100)
    {
        var (from, to) = Bins(sampleRate, lowHz, highHz);
        double bin = sampleRate / (double)FrameLength;
        int inner = (int)Math.Ceiling(lineHz / bin), outer = (int)Math.Ceiling(neighbourHz / bin);
        double factor = Math.Pow(10, overDb / 10);
        var around = new List<double>(2 * outer);
        double total = 0, lines = 0;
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
