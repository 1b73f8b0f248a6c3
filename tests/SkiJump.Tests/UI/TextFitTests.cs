using SkiJump.Desktop;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.UI;

/// <summary>Every text fits the box it is laid out in, as the window breaks it with the bundled fonts: no line wider
/// than its box, no more lines than its box holds (a text that outgrows its box overlaps its neighbours or is cut
/// at its panel's edge). A glyph's side bearing (a tenth of the font size) may pass the box.</summary>
public class TextFitTests
{
    private static List<string> Misfits(IEnumerable<Transform> roots)
    {
        var misfits = new List<string>();
        var texts = new List<Text>();
        foreach (var root in roots)
        {
            texts.Clear();
            root.GameObject.GetComponentsInChildren(texts, includeInactive: true);
            foreach (var t in texts)
            {
                var s = t.Chars;
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (s.IsEmpty || s.IsWhiteSpace() || rt == null) continue;
                var box = UiGeometry.LocalRect(rt);
                var lines = FontAdvances.Of(t.Bold).Lines(s, t.FontSize, box.Width);
                float wide = lines.Max(l => l.Width);
                // The first line's glyphs, then a line's spacing for each further line.
                float tall = (lines.Count - 1) * t.FontSize * CanvasRenderer.LineSpacing + t.FontSize;
                float slack = 0.1f * t.FontSize;
                if (wide > box.Width + slack || tall > box.Height + slack)
                    misfits.Add($"{PathOf(t.Transform)} \"{s.ToString().Replace("\n", "|")}\": {lines.Count} lines {wide:F0} × {tall:F0} in a box {box.Width:F0} × {box.Height:F0}");
            }
        }
        return misfits;
    }

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p != null; p = p.Parent) parts.Insert(0, p.GameObject.Name);
        return string.Join('/', parts);
    }

    private static string TextOf(Jumper j, string name)
    {
        var texts = new List<Text>();
        j.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        return texts.Single(t => t.Name == name).Value;
    }

    private static IEnumerable<Transform> RootCanvases()
    {
        var canvases = new List<Canvas>();
        GameObject.FindObjectsOfType(canvases, includeInactive: true);
        return canvases.Where(c => c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null).Select(c => c.Transform).ToList();
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Polish")]
    public void TheMenusTextsFitTheirBoxes(string language)
    {
        var engine = new SkiJump.Platform.Engine(new ScriptedInput(), new MemoryPreferenceStore(),
            new FixedDeviceInfo { SystemLanguage = language });
        try
        {
            GameScenes.Register(engine);
            Jumper.vrReady = false;
            engine.LoadSceneNow(GameScenes.Menu);
            engine.RunFrames(2, 1f / 60f);
            var misfits = Misfits(RootCanvases());
            Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>Whoever stands on the podium or jumped farthest that day, the name fits: on one line of its step, and
    /// on its own line under the day's best in the flight-path plot, in either language.</summary>
    [Fact]
    public void EveryRivalsNameFitsThePodiumAndThePlot()
    {
        using var w = new SkiJump.Tests.Competition.CompetitionWorld().WithBoard();
        var final = FinalResultsBuilder.Build(w.Panel!);
        var plot = SkiJump.Game.Replay.FlightPathPlot.Build(new GameObject("Board").Transform, System.Numerics.Vector2.Zero, null);
        var texts = new List<Text>();
        plot.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        var best = texts.Single(t => t.Name == "BestText");
        var misfits = new List<string>();
        foreach (var name in Scores.DefaultNames.Skip(1))
        {
            foreach (var cell in final.names)
            {
                var box = UiGeometry.LocalRect(cell!.GetComponent<RectTransform>()!);
                if (FontAdvances.Of(cell.Bold).Lines(name, cell.FontSize, box.Width).Count > 1) misfits.Add($"{cell.Name}: {name}");
            }
            var bestBox = UiGeometry.LocalRect(best.GetComponent<RectTransform>()!);
            foreach (var caption in new[] { "best today 999.9 m\n", "najlepszy dziś 999.9 m\n" })
                if (FontAdvances.Of(best.Bold).Lines(caption + name, best.FontSize, bestBox.Width).Count > 2) misfits.Add($"best today: {name}");
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    /// <summary>A jump pressed far too early, so short that the player misses the cut: the report's "too early"
    /// line, the day's best by a rival with its name, the podium of the finished competition with the sentence
    /// that the player did not qualify, around the stopped jumper; and the podium as readable as the rest.</summary>
    [Theory]
    [InlineData("English")]
    [InlineData("Polish")]
    public void TheStopsTextsFitTheirBoxes(string language)
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input, new MemoryPreferenceStore(), new FixedDeviceInfo { SystemLanguage = language });
        var previous = GameRandom.Source;
        try
        {
            GameRandom.Source = JumpBot.CalmWind(2);
            GameScenes.Register(engine);
            Jumper.vrReady = false;
            Localization.currentLanguage = language == "Polish" ? 1 : 0;
            var pilot = new BotPilot(input, Posture.Perfect, -3f, new Random(2));
            Jumper._this = null;
            engine.LoadSceneNow(GameScenes.LargeHill);
            var j = GameObject.FindObjectOfType<Jumper>()!;
            pilot.Begin();
            JumpOutcome? o = null;
            float stoppedFor = 0;
            while (pilot.Clock < 90 && stoppedFor < 3f)
            {
                engine.Frame(o == null ? pilot.NextFrameDelta : BotPilot.FrameTime);
                o ??= pilot.Step(j);
                if (j.afterMenuObj!.ActiveSelf) stoppedFor += BotPilot.FrameTime;
            }
            Assert.True(stoppedFor >= 3f, "the jumper never stopped");
            var podium = GameObject.FindObjectOfType<FinalResults>()!;
            Assert.True(podium.content!.ActiveInHierarchy, "the competition did not end");
            Assert.StartsWith(language == "Polish" ? "Za wcześnie" : "Too early", TextOf(j, "TimingLine"));
            Assert.Contains('\n', TextOf(j, "BestText"));

            var misfits = Misfits(RootCanvases());
            Assert.True(misfits.Count == 0, string.Join("\n", misfits));
            var eyes = j.GetComponentInChildren<HeadTracker>()!.GetComponent<Camera>()!;
            var heights = TextHeights.Of(eyes, new[] { podium.Transform });
            Assert.Contains(heights, m => m.Path.EndsWith("Name1", StringComparison.Ordinal));
            Assert.All(heights, m => Assert.True(m.Pixels >= TextHeightTests.Least, $"{m.Path} \"{m.Text}\": {m.Pixels:F1} px"));
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previous;
        }
    }
}
