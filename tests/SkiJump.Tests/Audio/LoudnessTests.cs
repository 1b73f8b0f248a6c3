using SkiJump.Desktop.Tools;

namespace SkiJump.Tests.Audio;

public class LoudnessTests
{
    private static float[] Tone(float amplitude, float hz, float seconds, int rate = 48000)
        => Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate)).ToArray();

    [Theory]
    // A full-scale 997 Hz sine on one channel reads −3.01 LUFS (the standard's own check); K-weighting leaves
    // 1 kHz nearly alone, lifts the highs by about 4 dB and all but drops 20 Hz.
    [InlineData(1f, 997f, 48000, -3.01, 0.05)]
    [InlineData(0.1f, 997f, 44100, -23.01, 0.05)]
    [InlineData(0.1f, 8000f, 44100, -19.3, 0.5)]
    [InlineData(0.1f, 20f, 44100, -37.5, 3.0)]
    public void TonesReadAsTheStandardSays(float amplitude, float hz, int rate, double lufs, double tolerance)
        => Assert.Equal(lufs, Loudness.Integrated(Tone(amplitude, hz, 3f, rate), rate), tolerance);

    [Fact]
    public void SilenceIsGatedAwayAndQuietPassagesByTheRelativeGate()
    {
        var tone = Tone(0.1f, 997f, 4f, 44100);
        var withSilence = tone.Concat(new float[10 * 44100]).ToArray();
        // Only the few blocks that straddle the end of the tone count a little silence in.
        Assert.Equal(Loudness.Integrated(tone, 44100), Loudness.Integrated(withSilence, 44100), 0.25);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[44100], 44100));
        // 20 dB below the rest: under the relative gate, so it does not pull the level down.
        var withQuiet = tone.Concat(Tone(0.01f, 997f, 4f, 44100)).ToArray();
        Assert.Equal(Loudness.Integrated(tone, 44100), Loudness.Integrated(withQuiet, 44100), 0.25);
        Assert.Equal(-23.01, Loudness.MaxMomentary(withQuiet, 44100, 0, withQuiet.Length), 0.1);
    }
}
