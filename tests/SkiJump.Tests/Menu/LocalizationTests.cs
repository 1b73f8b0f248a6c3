using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Menu;

public class LocalizationTests
{
    private static Text Label(string name, string en, string pl, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var t = go.AddComponent<Text>();
        go.AddComponent<Localization>().locText = new[] { en, pl };
        return t;
    }

    [Theory]
    [InlineData("Polish", 1, "Skocznia")]
    [InlineData("English", 0, "Hill")]
    [InlineData("German", 0, "Hill")]
    public void FirstRunTakesTheDeviceLanguageAndStoresIt(string device, int code, string shown)
    {
        using var kit = new MenuKit(device);
        Text? label = null;
        kit.Load(() => label = Label("L", "Hill", "Skocznia"));
        kit.Frames(1);
        Assert.Equal(shown, label!.Value);
        Assert.Equal(code, Localization.currentLanguage);
        Assert.Equal(code, kit.Prefs.GetInt(PrefKeys.CurrentLanguage, -1));
    }

    [Theory]
    [InlineData("Polish", 0, "Hill")]
    [InlineData("English", 1, "Skocznia")]
    public void LaterRunsKeepTheStoredLanguage(string device, int stored, string shown)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.CurrentLanguage, stored);
        using var kit = new MenuKit(device, prefs: prefs);
        Text? label = null;
        kit.Load(() => label = Label("L", "Hill", "Skocznia"));
        kit.Frames(1);
        Assert.Equal(shown, label!.Value);
        Assert.Equal(stored, prefs.GetInt(PrefKeys.CurrentLanguage, -1));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AStoredLanguageOutsideTheTwoCountsAsNoneStored(int stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.CurrentLanguage, stored);
        var log = new List<string>();
        Log.AddSink(log.Add);
        try
        {
            using var kit = new MenuKit("Polish", prefs: prefs);
            Text? label = null;
            kit.Load(() => label = Label("L", "Hill", "Skocznia"));
            kit.Frames(1);
            Assert.Equal("Skocznia", label!.Value);
            Assert.Equal(1, prefs.GetInt(PrefKeys.CurrentLanguage, -1));
        }
        finally { Log.RemoveSink(log.Add); }
        Assert.Empty(log);
    }

    [Fact]
    public void TheLanguageIsResolvedOncePerRun()
    {
        using var kit = new MenuKit("Polish");
        Text? label = null;
        kit.Load(() => label = Label("L", "a", "b"));
        kit.Prefs.SetInt(PrefKeys.CurrentLanguage, 0); // changed behind the program's back
        kit.Load(() => label = Label("L", "a", "b"), 1);
        kit.Frames(1);
        Assert.Equal("b", label!.Value);
    }

    [Fact]
    public void TwoLineBreakMarkersGiveThreeLines()
    {
        using var kit = new MenuKit();
        Text? label = null;
        kit.Load(() => label = Label("L", "one<br>two<br>three", "x"));
        kit.Frames(1);
        Assert.Equal(new[] { "one", "two", "three" }, label!.Value.Split('\n'));
    }

    [Fact]
    public void ChangeLangDimsOnlyTheOtherButtonsAndRefreshesActiveLabelsAtOnce()
    {
        using var kit = new MenuKit("English");
        var sceneColour = new Color(0.2f, 0.6f, 1f);
        Image[] imgs = null!;
        ChangeLanguage row = null!;
        Text shown = null!, hiddenAfterShowing = null!, neverShown = null!;
        GameObject hiddenLater = null!, hiddenFromStart = null!;
        kit.Load(() =>
        {
            row = new GameObject("Row").AddComponent<ChangeLanguage>();
            imgs = new[] { new GameObject("EN").AddComponent<Image>(), new GameObject("PL").AddComponent<Image>() };
            foreach (var i in imgs) i.Color = sceneColour;
            row.langBtns = imgs;
            shown = Label("Shown", "Start", "Start PL");
            hiddenAfterShowing = Label("Later", "Quit", "Wyjście");
            hiddenLater = hiddenAfterShowing.GameObject;
            neverShown = Label("Never", "Back", "Wstecz");
            hiddenFromStart = neverShown.GameObject;
            hiddenFromStart.SetActive(false);
        });
        kit.Frames(1);
        Assert.Equal(sceneColour, imgs[0].Color);
        Assert.Equal(new Color(1, 1, 1, 0.3f), imgs[1].Color);
        Assert.Equal("Quit", hiddenAfterShowing.Value);

        hiddenLater.SetActive(false);
        row.changeLang(1);
        Assert.Equal("Start PL", shown.Value);
        Assert.Equal("Quit", hiddenAfterShowing.Value);
        Assert.Equal(new Color(1, 1, 1, 0.3f), imgs[0].Color);
        Assert.Equal(Color.White, imgs[1].Color);
        Assert.Equal(1, kit.Prefs.GetInt(PrefKeys.CurrentLanguage, -1));

        hiddenFromStart.SetActive(true);
        kit.Frames(1);
        Assert.Equal("Wstecz", neverShown.Value);
    }

    [Fact]
    public void ALabelWithoutATextForTheLanguageIsLeftAlone()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.CurrentLanguage, 1);
        using var kit = new MenuKit(prefs: prefs);
        Text? label = null;
        kit.Load(() =>
        {
            label = Label("L", "a", "b");
            label.GameObject.GetComponent<Localization>()!.locText = new[] { "only English" };
            label.Value = "placeholder";
        });
        kit.Frames(2);
        Assert.Equal("placeholder", label!.Value);
    }
}
