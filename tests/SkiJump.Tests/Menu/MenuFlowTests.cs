using System.Diagnostics;
using System.Numerics;
using SkiJump.Desktop;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Menu;

public class MenuFlowTests
{
    [Fact]
    public void TheAverageTrailsAProgressThatJumpsTo09AtOnce()
    {
        var avg = new LoadAverage();
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            Assert.False(avg.Ready);
            avg.Sample(0.9f);
            seen.Add(avg.Average);
        }
        Assert.Equal(new[] { 0.18f, 0.36f, 0.54f, 0.72f, 0.9f }, seen.Select(a => MathF.Round(a, 5)));
        Assert.True(avg.Ready);
        Assert.True(avg.BarTargetX >= 4f, "the loading loop ends only when the bar target reaches 4");
    }

    private sealed class Menu
    {
        public MenuStuff Stuff = null!;
        public LoaderBar Bar = null!;
        public Image Mask = null!;
    }

    private static Menu BuildMenu(MenuKit kit, int hillPrepareSteps)
    {
        var m = new Menu();
        kit.Engine.RegisterScene(1, new TestScene(() => new GameObject("HillThing"), hillPrepareSteps));
        kit.Load(() =>
        {
            var go = new GameObject("MenuStuff");
            m.Stuff = go.AddComponent<MenuStuff>();
            var bar = new GameObject("Loader");
            bar.Transform.Position = new Vector3(0, -2.5f, 5);
            bar.Transform.LocalScale = new Vector3(0.1f, 0.3f, 0.2f);
            m.Bar = bar.AddComponent<LoaderBar>();
            m.Mask = new GameObject("Mask").AddComponent<Image>();
            m.Mask.Color = Color.Clear;
            m.Stuff.loader = m.Bar;
            m.Stuff.masker = m.Mask;
            m.Stuff.kButton = new GameObject("K").AddComponent<MenuObject>();
            m.Stuff.xButton = new GameObject("X").AddComponent<MenuObject>();
        });
        return m;
    }

    [Fact]
    public void ALevelClickHidesRaisesLoadsFillsFadesAndSwitches()
    {
        using var kit = new MenuKit();
        var m = BuildMenu(kit, hillPrepareSteps: 12);
        kit.Frames(1);
        Assert.Same(m.Stuff, MenuStuff.Instance);
        m.Stuff.loadNextLevel(1);
        var scales = new List<Vector3>();
        var alphas = new List<float>();
        float barY = 0;
        float t = 0;
        while (SceneManager.ActiveSceneIndex == 0 && t < 20)
        {
            kit.Frames(1);
            t += 1f / 60f;
            if (SceneManager.ActiveSceneIndex != 0) break;
            scales.Add(m.Bar.Transform.LocalScale);
            alphas.Add(m.Mask.Color.A);
            barY = m.Bar.Transform.Position.Y;
        }
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.InRange(t, 2f, 4f); // 1 s of hiding and rising, the load, about 0.9 s of fill and fade
        Assert.Equal(2f, barY, 2);
        Assert.All(scales, s => { Assert.Equal(0.3f, s.Y); Assert.Equal(0.2f, s.Z); });
        Assert.Equal(0.1f, scales[0].X);
        Assert.InRange(scales[^1].X, 3.9f, 4f);
        for (int i = 1; i < scales.Count; i++) Assert.True(scales[i].X >= scales[i - 1].X - 1e-6f);
        int firstFade = alphas.FindIndex(a => a > 0);
        Assert.True(firstFade > 0);
        for (int i = firstFade; i < alphas.Count; i++) Assert.True(alphas[i] >= alphas[i - 1]);
        Assert.InRange(alphas[^1], 0.95f, 1f);
    }

    /// <summary>Back quits from the menu on a fresh press from a second after the menu appeared: never earlier
    /// (a second Escape that followed the one on the hill), never by a key held since before.</summary>
    [Theory]
    [InlineData(Key.Escape, 61, false, true)]
    [InlineData(Key.ViewerBack, 61, false, true)]
    [InlineData(Key.Escape, 3, false, false)]
    [InlineData(Key.Escape, 50, false, false)]
    [InlineData(Key.Escape, 120, true, false)]
    public void BackQuitsFromTheMenuOnlyOnAFreshPressASecondAfterItAppeared(Key key, int frames, bool heldFromTheStart, bool quits)
    {
        using var kit = new MenuKit();
        if (heldFromTheStart) kit.Input.Hold(key);
        BuildMenu(kit, 1);
        kit.Frames(frames);
        if (!heldFromTheStart) kit.Input.Tap(key);
        kit.Frames(1);
        Assert.Equal(quits, kit.Engine.QuitRequested);
        Assert.Equal(quits, ((HeadlessPlatformServices)kit.Engine.Services).QuitRequested);
        if (quits) return;
        // Later, a fresh press does quit.
        if (heldFromTheStart) kit.Input.Release(key);
        kit.Frames(70);
        kit.Input.Tap(key);
        kit.Frames(1);
        Assert.True(kit.Engine.QuitRequested);
    }

    private sealed class FakeServices : IPlatformServices
    {
        public readonly List<string> Opened = new();
        public string[] Packages = Array.Empty<string>();
        public int Reads;
        public bool OpenUrl(string url) { Opened.Add(url); return true; }
        public void Quit() { }
        public IReadOnlyList<string> InstalledPackages => new CountingList(this);

        private sealed class CountingList(FakeServices owner) : IReadOnlyList<string>
        {
            public string this[int index] { get { owner.Reads++; return owner.Packages[index]; } }
            public int Count => owner.Packages.Length;
            public IEnumerator<string> GetEnumerator() => ((IEnumerable<string>)owner.Packages).GetEnumerator();
            System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
        }
    }

    [Theory]
    [InlineData("https://en.wikipedia.org/wiki/Ski_jumping", true)]
    [InlineData("http://example.org/a/b?c=d#e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("https://example.org/;rm -rf ~", false)]
    [InlineData("https://example.org/$(id)", false)]
    [InlineData("https://example.org/`id`", false)]
    [InlineData("https://example.org/a|b", false)]
    [InlineData("https://example.org/a&b", false)]
    [InlineData("https://example.org/\"x", false)]
    [InlineData("https://example.org/\nx", false)]
    [InlineData("https:example.org", false)]
    [InlineData("-https://example.org", false)]
    [InlineData("", false)]
    public void GotoUrlOpensOnlyPlainWebAddresses(string address, bool opens)
    {
        using var kit = new MenuKit();
        var services = new FakeServices();
        kit.Engine.Services = services;
        var lines = new List<string>();
        Log.AddSink(lines.Add);
        try
        {
            var m = BuildMenu(kit, 1);
            m.Stuff.gotoURL(address);
        }
        finally { Log.RemoveSink(lines.Add); }
        Assert.Equal(opens ? new[] { address } : Array.Empty<string>(), services.Opened);
        Assert.Equal(!opens, lines.Any(l => l.Contains("refused")));
    }

    [Fact]
    public void TheDesktopHandlerGetsTheAddressAsOneArgumentAndNeverAShell()
    {
        var started = new List<ProcessStartInfo>();
        var services = new DesktopServices(psi => { started.Add(psi); return true; });
        const string url = "https://example.org/a?b=c";
        Assert.True(services.OpenUrl(url));
        var psi = Assert.Single(started);
        if (OperatingSystem.IsWindows()) Assert.Equal(url, psi.FileName);
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
            Assert.Equal(new[] { url }, psi.ArgumentList);
            Assert.False(psi.UseShellExecute);
            Assert.Equal("", psi.Arguments);
        }
        Assert.DoesNotContain(Path.GetFileNameWithoutExtension(psi.FileName), new[] { "sh", "bash", "cmd", "powershell", "pwsh" });

        foreach (var bad in new[] { "file:///etc/passwd", "https://x.org/';reboot;'", "https://x.org/a b", "mailto:a@b.c" })
            Assert.False(services.OpenUrl(bad));
        Assert.Single(started);
        Assert.Empty(services.InstalledPackages);
    }
}
