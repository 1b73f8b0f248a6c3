using SkiJump.Desktop.Tools;
using SkiJump.Game.Jump;
using SkiJump.Game.Jump.Hud;

namespace SkiJump.Tests.Audio;

/// <summary>The spectral meter tells noise from held tones, and the crowd's people sound like noise to it.</summary>
public class FlatnessMeterTests
{
    private const int Rate = 44100;

    private static float[] Noise(int n, uint seed = 5)
    {
        var rng = new SoundSynth.Noise(seed);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = rng.Next();
        return s;
    }

    /// <summary>Buzzing voices held at fixed pitches through a vowel's formants: what a crowd must not sound like.</summary>
    private static float[] HeldVoices(int n)
    {
        var s = new float[n];
        foreach (float f0 in new[] { 110f, 135f, 190f, 220f, 260f })
        {
            var band = new SoundSynth.Svf(700, 3f);
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                phase += f0 / Rate;
                phase -= Math.Floor(phase);
                band.Step((float)(2 * phase - 1));
                s[i] += band.Band;
            }
        }
        return s;
    }

    public static TheoryData<string, double, double, double, double> Signals => new()
    {
        // name, flatness from / to, share in lines from / to (a single frame's spectrum of white noise scatters
        // about its mean: its flatness is e^-γ, 0.56)
        { "white noise", 0.5, 0.62, 0.0, 0.001 },
        { "held voices", 0.0, 0.05, 0.5, 1.0 },
        { "noise with a whistle", 0.0, 1.0, 0.1, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void NoiseIsFlatAndHeldTonesAreLines(string name, double flatFrom, double flatTo, double linesFrom, double linesTo)
    {
        int n = 8 * Rate;
        var s = name switch
        {
            "white noise" => Noise(n),
            "held voices" => HeldVoices(n),
            // The tone holds about a fifth of the band's power, under the noise's peaks in the waveform.
            _ => Noise(n).Select((x, i) => x + 0.12f * MathF.Sin(2 * MathF.PI * 1000f * i / Rate)).ToArray(),
        };
        var psd = FlatnessMeter.Frames(s);
        double flat = FlatnessMeter.Flatness(psd, Rate, 50, 8000), lines = FlatnessMeter.LineShare(psd, Rate, 100, 2000);
        Assert.InRange(flat, flatFrom, flatTo);
        Assert.InRange(lines, linesFrom, linesTo);
    }

    [Theory]
    [InlineData("murmur", 0.1)]
    [InlineData("cheer", 0.1)]
    [InlineData("applause", 0.1)]
    [InlineData("groan", 0.0)] // a dark "oo" by nature; it must only not hold its pitch
    public void TheCrowdsVoicesHaveNoHeldLinesAndSpreadOverTheBand(string name, double flatness)
    {
        var clip = name switch
        {
            "murmur" => CrowdSounds.Murmur,
            "cheer" => CrowdSounds.Cheer,
            "applause" => CrowdSounds.Applause,
            _ => CrowdSounds.Groan,
        };
        var psd = FlatnessMeter.Frames(clip.Samples);
        double flat = FlatnessMeter.Flatness(psd, clip.SampleRate, 50, 8000), lines = FlatnessMeter.LineShare(psd, clip.SampleRate, 100, 2000);
        Assert.True(flat >= flatness, $"{name}: flatness {flat:F3}");
        Assert.True(lines <= 0.03, $"{name}: {lines:P1} in narrow lines");
    }
}
