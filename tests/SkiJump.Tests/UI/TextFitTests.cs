using System.Numerics;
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
    /// <summary>A real name as long as the name field takes (a row of the widest letter would be no name).</summary>
    private const string LongName = "Małgorzata Wierzbicka-Że";

    private static readonly string[] Units = { "m", "m/s", "km/h", "pts", "pkt", "s", "%", "°" };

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
                var lines = FontAdvances.Of(t.Bold).Lines(s, t.FontSize, box.Width, t.CutWidth);
                float wide = lines.Max(l => l.Width);
                // The first line's glyphs, then a line's spacing for each further line.
                float tall = (lines.Count - 1) * t.FontSize * CanvasRenderer.LineSpacing + t.FontSize;
                float slack = 0.1f * t.FontSize;
                // A unit broken off its number onto a line of its own.
                string value = s.ToString();
                bool orphan = lines.Count > 1 && lines.Any(l => Units.Contains(value.Substring(l.Start, l.Length)));
                if (wide > box.Width + slack || tall > box.Height + slack || orphan)
                    misfits.Add($"{PathOf(t.Transform)} \"{s.ToString().Replace("\n", "|")}\": {lines.Count} lines {wide:F0} × {tall:F0} in a box {box.Width:F0} × {box.Height:F0}{(orphan ? ", a unit alone on a line" : "")}");
            }
        }
        return misfits;
    }

    /// <summary>Texts shown on one canvas whose letters overlap or run together: each text's ink (its lines as aligned in its box,
    /// the glyphs' height each) in the canvas's plane.</summary>
    private static List<string> Overlaps(IEnumerable<Transform> roots)
    {
        var overlaps = new List<string>();
        var texts = new List<Text>();
        foreach (var root in roots)
        {
            if (!UiGeometry.TryGetFrame(root, out var rootToWorld, out _) || !Matrix4x4.Invert(rootToWorld, out var toRoot)) continue;
            texts.Clear();
            root.GameObject.GetComponentsInChildren(texts);
            var inks = new List<(Text Text, Vector4 Box)>();
            foreach (var t in texts)
            {
                var s = t.Chars;
                if (s.IsEmpty || s.IsWhiteSpace() || !t.IsActiveAndEnabled || !UiGeometry.TryGetFrame(t.Transform, out var m, out var box)) continue;
                var lines = FontAdvances.Of(t.Bold).Lines(s, t.FontSize, box.Width, t.CutWidth);
                float lineH = t.FontSize * CanvasRenderer.LineSpacing, total = lines.Count * lineH;
                int row = (int)t.Alignment / 3, col = (int)t.Alignment % 3;
                float top = row == 0 ? box.YMax : row == 1 ? box.YMax - (box.Height - total) / 2 : box.Y + total;
                float lead = (lineH - t.FontSize) / 2;
                var ink = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                for (int i = 0; i < lines.Count; i++)
                {
                    float w = lines[i].Width;
                    if (w <= 0) continue;
                    float x = col == 0 ? box.X : col == 1 ? box.X + (box.Width - w) / 2 : box.XMax - w;
                    float y1 = top - i * lineH - lead, y0 = y1 - t.FontSize;
                    foreach (var (px, py) in new[] { (x, y0), (x + w, y1) })
                    {
                        var p = Vector3.Transform(Vector3.Transform(new Vector3(px, py, 0), m), toRoot);
                        ink = new Vector4(MathF.Min(ink.X, p.X), MathF.Min(ink.Y, p.Y), MathF.Max(ink.Z, p.X), MathF.Max(ink.W, p.Y));
                    }
                }
                if (ink.X < ink.Z) inks.Add((t, ink));
            }
            for (int a = 0; a < inks.Count; a++)
                for (int b = a + 1; b < inks.Count; b++)
                {
                    var (p, q) = (inks[a].Box, inks[b].Box);
                    // Glyph boxes include the line's ascent and descent: a little of them may touch.
                    float dx = MathF.Min(p.Z, q.Z) - MathF.Max(p.X, q.X), dy = MathF.Min(p.W, q.W) - MathF.Max(p.Y, q.Y);
                    float slack = 0.15f * MathF.Min(inks[a].Text.FontSize, inks[b].Text.FontSize);
                    // Side by side they keep apart by more than a letter's side bearings, or they read as one.
                    if (dx > -slack * 2 / 3 && dy > slack)
                        overlaps.Add($"{PathOf(inks[a].Text.Transform)} \"{inks[a].Text.Value.Replace("\n", "|")}\" and {PathOf(inks[b].Text.Transform)} \"{inks[b].Text.Value.Replace("\n", "|")}\" overlap {dx:F0} × {dy:F0}");
                }
        }
        return overlaps;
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
        // A season played to its end (standings and podium), and records with a name as long as the field takes.
        engine.Season = SkiJump.Tests.Season.FinishedSeason.Store(7);
        try
        {
            GameScenes.Register(engine);
            Jumper.vrReady = false;
            var book = RecordKeeper.Get().Book;
            var day = new DateTime(2027, 1, 1);
            string name = LongName;
            book.AddPlayerJump("LargeHill", name, 143.5f, 158.3f, 92.4f, new System.Numerics.Vector2(9f, 30f), standing: true, day);
            book.AddPlayerJump("LargeHill", name, 99.5f, 88.1f, 91.7f, new System.Numerics.Vector2(-9f, 60f), standing: true, day,
                training: true, difficulty: Difficulty.Beginner);
            engine.LoadSceneNow(GameScenes.Menu);
            engine.RunFrames(2, 1f / 60f);
            var misfits = Misfits(RootCanvases()).Concat(Overlaps(RootCanvases())).ToList();
            Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>Whoever stands on the podium, jumped farthest that day or sits low on the board, the name fits: on
    /// one line of its step, on its own line under the day's best in the flight-path plot, in either language, and
    /// on the board's row, clear of the widest figures beside it. A player's name as long as the field takes is cut
    /// short of the board's first figures and may take two lines on its step.</summary>
    [Fact]
    public void EveryRivalsNameFitsThePodiumThePlotAndTheBoard()
    {
        using var w = new SkiJump.Tests.Competition.CompetitionWorld().WithBoard();
        w.Panel!.SetActive(true);
        foreach (var name in Scores.DefaultNames.Skip(1).Append(LongName))
        {
            w.Board!.singlePlayerResult(2, 49, name, "143.0", "57.5", "", "", "262.9");
            var canvas = w.Panel.Transform.Find("ResultsCanvas")!;
            var overlaps = Overlaps(new[] { canvas });
            Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
            // Only a name longer than any rival's is cut.
            var row = canvas.Find("Board")!.Find("Row" + (49 % ShowResults.Rows + 1))!.GameObject.GetComponent<Text>()!;
            var rowBox = UiGeometry.LocalRect(row.GetComponent<RectTransform>()!);
            var full = FontAdvances.Of(row.Bold).Lines(row.Chars, row.FontSize, rowBox.Width)[0].Width;
            Assert.Equal(name == LongName, full > row.CutWidth);
        }
        var final = FinalResultsBuilder.Build(w.Panel!);
        var plot = SkiJump.Game.Replay.FlightPathPlot.Build(new GameObject("Board").Transform, System.Numerics.Vector2.Zero, null);
        var texts = new List<Text>();
        plot.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        var best = texts.Single(t => t.Name == "BestText");
        var misfits = new List<string>();
        foreach (var name in Scores.DefaultNames.Skip(1).Append(LongName))
        {
            foreach (var cell in final.names)
            {
                var box = UiGeometry.LocalRect(cell!.GetComponent<RectTransform>()!);
                // A rival's name keeps to one line; the player's own, as long as the field takes, may break onto a second above.
                if (FontAdvances.Of(cell.Bold).Lines(name, cell.FontSize, box.Width).Count > (name == LongName ? 2 : 1)) misfits.Add($"{cell.Name}: {name}");
            }
            // The day's best names its jumper only when that was a rival.
            if (name == LongName) continue;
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

            var misfits = Misfits(RootCanvases()).Concat(Overlaps(RootCanvases())).ToList();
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
