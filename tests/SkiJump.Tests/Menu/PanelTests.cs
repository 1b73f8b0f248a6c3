using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Menu;

public class PanelTests
{
    [Theory]
    [InlineData("2017-01-03", null, false, null)]
    [InlineData("2017-01-04", null, true, 4)]
    [InlineData("2017-01-05", 4, false, 4)]
    [InlineData("2017-01-06", 4, false, 4)]
    [InlineData("2017-01-07", 4, true, 7)]
    [InlineData("2017-03-02", 58, true, 61)]
    [InlineData("2017-03-03", 58, false, 58)]
    [InlineData("2016-02-01", null, false, null)]
    [InlineData("2018-01-10", 1, false, 1)]
    [InlineData("2017-02-01", 100, false, 100)]
    public void DatedVrInfoShowsOnlyInItsWindowAndEveryThirdDay(string date, int? stored, bool shown, int? after)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is int s) prefs.SetInt(PrefKeys.SeenVRInfo, s);
        using var kit = new MenuKit(today: DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture), prefs: prefs);
        GameObject panel = null!;
        kit.Load(() => { panel = new GameObject("VRInfo"); panel.AddComponent<bigVRInfo>(); });
        Assert.Equal(shown, panel.ActiveSelf);
        Assert.Equal(after, prefs.HasKey(PrefKeys.SeenVRInfo) ? prefs.GetInt(PrefKeys.SeenVRInfo, -1) : null);
    }

    [Fact]
    public void AcknowledgingTheVrInfoHidesItForGood()
    {
        using var kit = new MenuKit(today: new DateTime(2017, 1, 20));
        bigVRInfo info = null!;
        kit.Load(() => info = new GameObject("VRInfo").AddComponent<bigVRInfo>());
        Assert.True(info.GameObject.ActiveSelf);
        info.seenIt();
        Assert.Equal(100, kit.Prefs.GetInt(PrefKeys.SeenVRInfo, -1));
        kit.Device.Today = new DateTime(2017, 2, 20);
        kit.Load(() => info = new GameObject("VRInfo").AddComponent<bigVRInfo>(), 1);
        Assert.False(info.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheDemoPanelFadesOverTwoSecondsThenNeverShowsAgain()
    {
        using var kit = new MenuKit();
        DemoInfo demo = null!;
        CanvasGroup cg = null!;
        void Build()
        {
            var go = new GameObject("Demo");
            cg = go.AddComponent<CanvasGroup>();
            demo = go.AddComponent<DemoInfo>();
            demo.cg = cg;
        }
        kit.Load(Build);
        Assert.True(demo.GameObject.ActiveSelf);
        // Frames are capped at 1/3 s; time scale 1.5 makes each one 0.5 s of frame time.
        Time.TimeScale = 1.5f;
        kit.Frames(1, 1f / 3f);
        Assert.Equal(0.5f, Time.DeltaTime, 5);
        var alphas = new List<float>();
        demo.hideIt();
        alphas.Add(cg.Alpha);
        while (demo.GameObject.ActiveSelf && alphas.Count < 10) { kit.Frames(1, 1f / 3f); if (demo.GameObject.ActiveSelf) alphas.Add(cg.Alpha); }
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f }, alphas);
        Assert.False(demo.GameObject.ActiveSelf);
        Assert.Equal(1, kit.Prefs.GetInt(PrefKeys.SeenTheDemo, 0));

        kit.Load(Build, 1);
        Assert.False(demo.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMaskWaitsThenFadesFromWhiteToClearInAboutASecond()
    {
        using var kit = new MenuKit();
        Image img = null!;
        var sceneColour = new Color(0.3f, 0.3f, 0.3f, 0.5f);
        kit.Load(() => { var go = new GameObject("Mask"); img = go.AddComponent<Image>(); img.Color = sceneColour; go.AddComponent<HideMask>(); });
        var alphas = new List<float>();
        int frames = 0;
        while (img.Color == sceneColour && frames < 10) { kit.Frames(1, 0.1f); frames++; }
        Assert.InRange(frames, 2, 3); // the 0.1 s wait
        for (int i = 0; i < 20; i++) { alphas.Add(img.Color.A); kit.Frames(1, 0.1f); }
        Assert.Equal(Color.White, img.Color with { A = 1 });
        // 1, 0.9, ... down to the last cTime not above 1, then clear, and it stays so.
        for (int i = 0; i <= 9; i++) Assert.Equal(1f - 0.1f * i, alphas[i], 4);
        int last = alphas.FindLastIndex(a => a != alphas[^1]) + 1;
        Assert.InRange(last, 10, 11);
        Assert.Equal(0f, alphas[^1]);
        Assert.True(img.GameObject.ActiveSelf);
    }

    // Frame times as a window meets them: a steady display rate, one that jitters, slow frames, a hitch at the cap.
    [Theory]
    [InlineData(new[] { 1f / 60f })]
    [InlineData(new[] { 0.016f, 0.017f, 0.0175f, 0.015f, 0.033f })]
    [InlineData(new[] { 0.047f, 0.051f, 0.0449f })]
    [InlineData(new[] { 0.3f, 0.007f, 0.11f })]
    public void TheMaskEndsExactlyClearWhateverTheFrameTimes(float[] deltas)
    {
        using var kit = new MenuKit();
        Image img = null!;
        kit.Load(() => { var go = new GameObject("Mask"); img = go.AddComponent<Image>(); go.AddComponent<HideMask>(); });
        float prev = 1f, t = 0f;
        for (int i = 0; t < 1.6f; i++)
        {
            float dt = deltas[i % deltas.Length];
            kit.Frames(1, dt);
            t += dt;
            Assert.True(img.Color.A <= prev, $"the mask grew more opaque at {t:F3} s");
            prev = img.Color.A;
        }
        Assert.Equal(0f, img.Color.A);
    }

    [Fact]
    public void StaySafeSurvivesSceneLoadsWithoutPilingUpCopies()
    {
        using var kit = new MenuKit();
        void Build() { new GameObject("Keep").AddComponent<StaySafe>(); new GameObject("Other"); }
        kit.Load(Build);
        kit.Frames(1);
        kit.Engine.LoadSceneNow(0);
        kit.Frames(1);
        kit.Engine.LoadSceneNow(0);
        kit.Frames(1);
        var all = new List<StaySafe>();
        GameObject.FindObjectsOfType(all);
        Assert.Single(all);
        Assert.True(all[0].GameObject.Scene.IsPersistent);
        Assert.Single(kit.Engine.AllObjects, o => o.Name == "Other");
    }

    [Fact]
    public void ThePostJumpMenuJumpsToItsDepthThenSlides72Up()
    {
        using var kit = new MenuKit();
        ShowAfterMenu menu = null!;
        kit.Load(() =>
        {
            var go = new GameObject("AfterMenu");
            go.Transform.Position = new Vector3(5, 2, 0);
            menu = go.AddComponent<ShowAfterMenu>();
        });
        kit.Frames(1, 0.1f);
        menu.unhideMe(30);
        Assert.Equal(new Vector3(5, 2, 30), menu.Transform.Position);
        var ys = new List<float>();
        for (int i = 0; i < 10; i++) { kit.Frames(1, 0.1f); ys.Add(menu.Transform.Position.Y); }
        for (int i = 1; i < ys.Count; i++) Assert.True(ys[i] >= ys[i - 1]);
        Assert.InRange(ys[^1], 9.1f, 9.2f + 1e-4f);
        Assert.Equal(5f, menu.Transform.Position.X);
        Assert.Equal(30f, menu.Transform.Position.Z);
    }
}
