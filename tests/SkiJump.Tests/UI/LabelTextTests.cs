using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.UI;

public sealed class LabelTextTests : IDisposable
{
    private readonly SkiJump.Platform.Engine _engine = new();
    public void Dispose() => _engine.Shutdown();

    [Fact]
    public void CharactersShowAsTheTextAndOnlyAChangeCountsAsOne()
    {
        var label = new GameObject("label").AddComponent<Text>();
        LabelText.Set(label, "", 91.256f, "F2", " km/h");
        Assert.Equal("91.26 km/h", label.Chars.ToString());
        int version = label.Version;
        LabelText.Set(label, "", 91.256f, "F2", " km/h");
        label.Value = "91.26 km/h";
        Assert.Equal(version, label.Version); // the same text again is no change
        Assert.Equal("91.26 km/h", label.Value);

        label.SetValue("short");
        Assert.Equal("short", label.Value);
        Assert.Equal(version + 1, label.Version);
        label.Value = "a string again";
        Assert.Equal("a string again", label.Chars.ToString());
    }

    [Fact]
    public void ACopyKeepsItsTextWhenTheOriginalIsWrittenAgain()
    {
        var original = new GameObject("label").AddComponent<Text>().Reserve(32);
        original.SetValue("124.5 m / 126.0 m");
        var copy = GameObject.Instantiate(original.GameObject).GetComponent<Text>()!;
        original.SetValue("99.0 m / 98.5 m");
        Assert.Equal("124.5 m / 126.0 m", copy.Value);
        copy.SetValue("1.0 m");
        Assert.Equal("99.0 m / 98.5 m", original.Value);
    }

    [Fact]
    public void APartThatDoesNotFitIsLeftOff()
    {
        var label = new GameObject("label").AddComponent<Text>();
        LabelText.Set(label, new string('x', 90), 12345.5f, "F1", " pts");
        Assert.Equal(new string('x', 90), label.Value);
    }
}
