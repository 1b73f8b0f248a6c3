using SkiJump.Desktop.Tools;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Audio;

/// <summary>The announcer says the figures the panel shows, in the game's language, from the words it ships.</summary>
[Collection(SerialTests.Name)]
public class AnnouncerTests
{
    [Theory]
    [InlineData("141.0m", 0, true, "one hundred and forty one metres")]
    [InlineData("123.5m", 0, true, "one hundred and twenty three point five metres")]
    [InlineData("100.0m", 0, true, "one hundred metres")]
    [InlineData("0.0m", 0, true, "zero metres")]
    [InlineData("119.5m", 0, true, "one hundred and nineteen point five metres")]
    [InlineData("134.6 pts", 0, false, "one hundred and thirty four point six points")]
    [InlineData("60.0 pts", 0, false, "sixty points")]
    // Polish: the noun follows the number (1 metr, 2-4 metry but 12-14 metrów, 5+ metrów, a fraction metra).
    [InlineData("141.0m", 1, true, "100 40 1 metrow")]
    [InlineData("102.0m", 1, true, "100 2 metry")]
    [InlineData("112.0m", 1, true, "100 12 metrow")]
    [InlineData("124.0m", 1, true, "100 20 4 metry")]
    [InlineData("1.0m", 1, true, "1 metr")]
    [InlineData("122.5m", 1, true, "100 20 2 half metra")]
    [InlineData("230.0m", 1, true, "200 30 metrow")]
    [InlineData("134.6 pkt", 1, false, "100 30 4 comma 6 punktu")]
    [InlineData("93.0 pkt", 1, false, "90 3 punkty")]
    [InlineData("0.0 pkt", 1, false, "zero punktow")]
    public void FiguresBecomeWords(string shown, int language, bool distance, string words)
    {
        var said = new List<string>();
        Assert.True(distance ? AnnouncerWords.Distance(shown, language, said) : AnnouncerWords.Points(shown, language, said));
        Assert.Equal(words, string.Join(' ', said));
    }

    [Theory]
    [InlineData("")]
    [InlineData("m")]
    [InlineData("1000.0m")]
    [InlineData("-3.0m")]
    public void TextWithoutAFigureSaysNothing(string shown)
    {
        var said = new List<string> { "left over" };
        Assert.False(AnnouncerWords.Distance(shown, 0, said));
        Assert.Empty(said);
    }

    [Fact]
    public void EveryFigureUpToThreeHundredHasItsWordsInBothLanguages()
    {
        var call = new AudioClip(Announcer.ClipName, new float[6 * VoiceClips.SampleRate], VoiceClips.SampleRate);
        var words = new List<string>();
        for (int language = 0; language < 2; language++)
            for (int tenths = 0; tenths < 3000; tenths += 1)
            {
                string figure = (tenths / 10.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(AnnouncerWords.Distance(figure + "m", language, words) && VoiceClips.Compose(words, language, call), figure);
                Assert.True(AnnouncerWords.Points(figure + " pts", language, words) && VoiceClips.Compose(words, language, call), figure);
            }
        // Once the words are read, a call is composed without allocating.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 100; k++)
        {
            AnnouncerWords.Distance("123.5m", k & 1, words);
            VoiceClips.Compose(words, k & 1, call);
            AnnouncerWords.Points("134.6 pts", k & 1, words);
            VoiceClips.Compose(words, k & 1, call);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The longest call fits its buffer with room to spare.
        Assert.True(AnnouncerWords.Distance("277.7m", 1, words) && VoiceClips.Compose(words, 1, call));
        Assert.InRange(call.Length, 2f, 5f);
        // Short words, at 16 kHz: the shipped set stays small.
        var all = VoiceClips.All.ToList();
        Assert.True(all.Count >= 70, $"{all.Count} words");
        Assert.All(all, c => Assert.InRange(c.Length, 0.1f, 1.5f));
        Assert.All(all, c => Assert.Equal(16000, c.SampleRate));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheDistanceIsCalledSoonAfterThePanelShowsItAndThenThePoints(int language)
    {
        {
            var mix = SoundsCommand.RenderJump(1, language: language)!;
            Assert.True(mix.Calls.Count == 2, mix.EventsJson());
            var (clip, at) = mix.Calls[0];
            Assert.InRange(at - mix.DistanceShown, 0, 1.5);
            var words = new List<string>();
            Assert.True(AnnouncerWords.Distance(mix.DistanceText, language, words));
            Assert.Equal(SoundsCommand.Call(words, language), clip);
            Assert.Contains(language == 0 ? " metres" : " metr", clip);
            Assert.Contains(language == 0 ? " points" : " punkt", mix.Calls[1].Clip);
            Assert.True(mix.Calls[1].At > at + 1.0, "the points wait for the distance");
        }
    }

    public static TheoryData<byte[]?> Damaged => new()
    {
        Array.Empty<byte>(),
        "RIFF\0\0\0\0WAVE"u8.ToArray(),
        // A data chunk that claims more than there is.
        Wav(1, 16, 1, 1000, new byte[4], dataSize: 4000),
        // Stereo and 24-bit are not read.
        Wav(1, 16, 2, 16000, new byte[8]),
        Wav(1, 24, 1, 16000, new byte[9]),
    };

    private static byte[] Wav(short format, short bits, short channels, int rate, byte[] data, int? dataSize = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write(channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write(bits);
        w.Write("data"u8); w.Write(dataSize ?? data.Length); w.Write(data);
        return ms.ToArray();
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedOrForeignWavImagesAreNone(byte[]? image)
        => Assert.Null(WavReader.Read("x", image));

    [Fact]
    public void MuLawAndPcmImagesDecode()
    {
        // mu-law: 0xFF and 0x7F are silence, 0x80 and 0x00 the loudest either way.
        var mu = WavReader.Read("mu", Wav(7, 8, 1, 16000, new byte[] { 0xFF, 0x7F, 0x80, 0x00, 0xF0 }))!;
        Assert.Equal(16000, mu.SampleRate);
        Assert.Equal(0f, mu.Samples[0]);
        Assert.Equal(0f, mu.Samples[1]);
        Assert.Equal(32124f / 32768f, mu.Samples[2], 5);
        Assert.Equal(-32124f / 32768f, mu.Samples[3], 5);
        Assert.InRange(mu.Samples[4], 0f, 0.01f);
        var pcm = WavReader.Read("pcm", Wav(1, 16, 1, 22050, new byte[] { 0x00, 0x40, 0x00, 0xC0 }))!;
        Assert.Equal(new[] { 0.5f, -0.5f }, pcm.Samples);
    }
}
