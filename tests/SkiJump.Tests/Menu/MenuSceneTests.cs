using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Menu;

/// <summary>The real menu and hill scenes, driven by head poses and keys as a player would.</summary>
public class MenuSceneTests
{
    private static MenuKit Start(string language = "English", DateTime? today = null, MemoryPreferenceStore? prefs = null)
    {
        var kit = new MenuKit(language, today, prefs);
        GameScenes.Register(kit.Engine);
        kit.Engine.LoadSceneNow(GameScenes.Menu);
        return kit;
    }

    /// <summary>Head angles (pitch down positive, yaw right positive) that look from the menu's eye at a point.</summary>
    private static Vector3 LookAt(Vector3 target)
    {
        var d = target - new Vector3(0, 1.7f, 0);
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathX.Rad2Deg;
        return new Vector3(pitch, yaw, 0);
    }

    private static Vector3 Centre(string name) => GameObject.Find(name)!.Transform.Position;

    [Fact]
    public void EveryLabelOfBothScenesHasAnEnglishAndAPolishText()
    {
        using var kit = Start();
        foreach (int scene in new[] { GameScenes.Menu, GameScenes.LargeHill })
        {
            kit.Engine.LoadSceneNow(scene);
            var labels = new List<Localization>();
            GameObject.FindObjectsOfType(labels, includeInactive: true);
            Assert.NotEmpty(labels);
            Assert.All(labels, l =>
            {
                Assert.Equal(2, l.locText.Length);
                Assert.All(l.locText, t => Assert.False(string.IsNullOrWhiteSpace(t)));
                Assert.NotNull(l.GetComponent<Text>());
            });
        }

        // Every word of the menu follows the language; only the language names read the same in both.
        kit.Engine.LoadSceneNow(GameScenes.Menu);
        var texts = new List<Text>();
        GameObject.FindObjectsOfType(texts, includeInactive: true);
        // The records panel and the name field write their own texts in the current language, the settings
        // their values.
        var records = GameObject.FindObjectOfType<RecordsPanel>(includeInactive: true)!;
        var name = GameObject.FindObjectOfType<NameField>(includeInactive: true)!;
        var settings = GameObject.FindObjectOfType<DesktopSettings>(includeInactive: true)!;
        var selfWritten = new HashSet<Text?>(records.rows) { records.header, records.hillTitle, records.hillRecord, records.personalBest,
            records.historyTitle, records.pageLabel, name.label, name.hint, settings.sensitivityText, settings.volumeText,
            GameObject.FindObjectOfType<SkiJump.Game.Jump.DifficultySetting>(includeInactive: true)!.valueText,
            GameObject.FindObjectOfType<LookStraightPrompt>(includeInactive: true)!.label };
        var season = GameObject.FindObjectOfType<SkiJump.Game.Season.SeasonPanel>(includeInactive: true)!;
        selfWritten.UnionWith(season.places.Concat(season.names).Concat(season.points).Concat(season.podiumNames)
            .Concat(season.podiumPoints).Append(season.status).Append(season.yours).Append(season.goOnLabel));
        Assert.All(texts.Where(t => t.Value is not ("English" or "Polski") && !selfWritten.Contains(t)),
            t => Assert.NotNull(t.GetComponent<Localization>()));
    }

    [Fact]
    public void AFreshMenuIsWiredAndStartsWithTheDefaults()
    {
        using var kit = Start();
        kit.Frames(2);
        var stuff = MenuStuff.Instance!;
        Assert.NotNull(stuff.kButton);
        Assert.NotNull(stuff.xButton);
        Assert.NotNull(stuff.loader);
        Assert.Equal(0f, stuff.masker!.Color.A);
        Assert.True(Jumper.vrReady);
        Assert.True(kit.Engine.Vr.VrModeEnabled);
        Assert.False(Jumper.bPlayerRealMovement);
        Assert.True(GameObject.Find("DemoCanvas") != null);
        Assert.Null(GameObject.Find("VRInfoCanvas"));
        Assert.Equal("Large hill", stuff.kButton!.GetComponentInChildren<Text>()!.Value);
        Assert.Single(kit.Engine.AllObjects, o => o.Name == "StaySafe" && o.Scene.IsPersistent);
    }

    [Fact]
    public void DwellingOnPolskiSwitchesTheMenuAndTheNextRunStartsInPolish()
    {
        var prefs = new MemoryPreferenceStore();
        using (var kit = Start(prefs: prefs))
        {
            kit.Frames(2);
            kit.Input.HeadEuler = LookAt(Centre("PolskiButton"));
            Assert.True(kit.Engine.RunUntil(() => Localization.currentLanguage == 1, 1f / 60f, 60 * 8));
            Assert.Equal("Duża skocznia", MenuStuff.Instance!.kButton!.GetComponentInChildren<Text>()!.Value);
            Assert.Equal(1, prefs.GetInt(PrefKeys.CurrentLanguage, -1));
        }
        using var again = Start("English", prefs: prefs);
        again.Frames(1);
        Assert.Equal("Duża skocznia", MenuStuff.Instance!.kButton!.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void TheGazeMenuTicksOnHoverRisesWhileTheBarFillsAndClicksOnThePress()
    {
        using var kit = new MenuKit();
        var rec = new SkiJump.Tests.Audio.RecordingAudio();
        kit.Engine.Audio = rec;
        GameScenes.Register(kit.Engine);
        kit.Engine.LoadSceneNow(GameScenes.Menu);
        kit.Input.HeadEuler = new Vector3(-60, 0, 0); // the sky: nothing to press
        kit.Frames(10);
        rec.Played.Clear();

        kit.Input.HeadEuler = LookAt(Centre("PolskiButton"));
        kit.Frames(3);
        Assert.Equal("ui-tick", Assert.Single(rec.Played));
        kit.Frames(60);
        var dwell = rec.Last("ui-dwell")!;
        Assert.True(dwell.Playing);
        float early = dwell.Settings.Pitch;
        kit.Frames(90);
        Assert.True(dwell.Settings.Pitch > early * 1.3f, $"{early} -> {dwell.Settings.Pitch}");
        Assert.DoesNotContain("ui-confirm", rec.Played);
        Assert.True(kit.Engine.RunUntil(() => rec.Played.Contains("ui-confirm"), 1f / 60f, 120));
        Assert.Equal(1, Localization.currentLanguage);
        kit.Frames(3);
        Assert.False(dwell.Playing);
    }

    [Fact]
    public void DwellingOnTheLevelButtonLoadsTheHillAndEscapeComesBack()
    {
        using var kit = Start();
        kit.Frames(2);
        kit.Input.HeadEuler = LookAt(Centre("LargeHillButton"));
        Assert.True(kit.Engine.RunUntil(() => SceneManager.ActiveSceneIndex == GameScenes.LargeHill, 1f / 60f, 60 * 12));
        kit.Frames(1); // the jumper registers itself in its first frame
        Assert.NotNull(Jumper._this);
        Assert.NotNull(Jumper._this!.afterMenuObj);
        Assert.False(Jumper._this.afterMenuObj!.ActiveSelf);

        kit.Frames(30);
        kit.Input.Tap(Key.Escape);
        kit.Frames(2);
        Assert.Equal(GameScenes.Menu, SceneManager.ActiveSceneIndex);
        Assert.False(kit.Engine.QuitRequested);
        kit.Frames(2);
        kit.Input.Tap(Key.Escape); // too soon after the menu appeared
        kit.Frames(1);
        Assert.False(kit.Engine.QuitRequested);
        kit.Frames(60);
        kit.Input.Tap(Key.Escape);
        kit.Frames(1);
        Assert.True(kit.Engine.QuitRequested);
    }

    [Fact]
    public void ThePreferenceStoreHoldsOnlyTheGamesKeys()
    {
        var prefs = new MemoryPreferenceStore();
        using var kit = Start(today: new DateTime(2017, 1, 20), prefs: prefs);
        kit.Frames(2);
        GameObject.Find("VRToggle")!.GetComponent<Toggle>()!.IsOn = false;
        GameObject.Find("BodyToggle")!.GetComponent<Toggle>()!.IsOn = true;
        GameObject.Find("LanguageRow")!.GetComponent<ChangeLanguage>()!.changeLang(1);
        GameObject.FindObjectOfType<bigVRInfo>()!.seenIt();
        GameObject.FindObjectOfType<DemoInfo>()!.hideIt();
        kit.Frames(200);
        kit.Engine.LoadSceneNow(GameScenes.LargeHill);
        kit.Frames(120);
        kit.Engine.LoadSceneNow(GameScenes.Menu);
        kit.Frames(2);
        Assert.Equal(
            new[] { "currentLanguage", "isPlayerLazy", "isThisVR", "seenTheDemo", "seenVRInfo" },
            prefs.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal((0, 0, 1, 100), (prefs.GetInt("isThisVR", -1), prefs.GetInt("isPlayerLazy", -1),
            prefs.GetInt("seenTheDemo", -1), prefs.GetInt("seenVRInfo", -1)));
        Assert.False(Jumper.vrReady);
        Assert.True(Jumper.bPlayerRealMovement);
        Assert.Null(GameObject.Find("DemoCanvas"));
    }

    /// <summary>No gaze control, grown to 1.2 under the gaze, reaches into another one of its canvas (menu and
    /// hill scenes, in both languages' layout, which is the same).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void HoveredControlsNeverGrowIntoEachOther(int scene)
    {
        using var kit = Start();
        kit.Engine.LoadSceneNow(scene);
        var controls = new List<MenuObject>();
        GameObject.FindObjectsOfType(controls, includeInactive: true);
        var byCanvas = controls.Where(c => c.GetComponent<RectTransform>() != null)
            .GroupBy(c => c.GameObject.GetComponentInParent<Canvas>());
        int pairs = 0;
        var corners = new Vector3[4];
        foreach (var group in byCanvas)
        {
            var canvas = group.Key!.Transform;
            var rects = group.Select(c =>
            {
                Assert.True(UiGeometry.GetWorldCorners(c.GetComponent<RectTransform>()!, corners));
                var a = canvas.InverseTransformPoint(corners[0]);
                var b = canvas.InverseTransformPoint(corners[2]);
                var centre = (a + b) / 2;
                var half = (b - a) / 2 * 1.2f;
                return (c.Name, Min: centre - half, Max: centre + half);
            }).ToList();
            for (int i = 0; i < rects.Count; i++)
                for (int k = i + 1; k < rects.Count; k++)
                {
                    var (p, q) = (rects[i], rects[k]);
                    bool overlap = p.Min.X < q.Max.X && q.Min.X < p.Max.X && p.Min.Y < q.Max.Y && q.Min.Y < p.Max.Y;
                    Assert.False(overlap, $"{p.Name} and {q.Name} grow into each other");
                    pairs++;
                }
        }
        Assert.True(pairs > 3);
    }
}
