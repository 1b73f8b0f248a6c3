using System.Numerics;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.UI;

/// <summary>How tall the game's letters stand in a flat 1280 × 720 window: a text's ink (its capitals or
/// ascenders down to its descenders, as the bundled DejaVu Sans draws them) from its font size, its canvas's scale
/// and its distance from the eye that reads it, facing it.</summary>
internal static class TextHeights
{
    public const int Width = 1280, Height = 720;

    // DejaVu Sans in font units: raylib sizes a font so that ascent + descent span the font size.
    private const float Line = 2384f, Ascender = 1556f, Cap = 1493f, XHeight = 1120f, Descender = 426f;

    /// <summary>The share of the font size that a text's letters span.</summary>
    public static float InkShare(ReadOnlySpan<char> s)
    {
        float top = 0, bottom = 0;
        foreach (char c in s)
        {
            if ("bdfhklt".Contains(c)) top = MathF.Max(top, Ascender);
            else if (char.IsLower(c)) top = MathF.Max(top, XHeight);
            // Capitals, digits and the signs drawn at their height (+, −, /, %, arrows …); not the low marks.
            else if (!char.IsWhiteSpace(c) && !".,-:;_·…".Contains(c)) top = MathF.Max(top, Cap);
            if ("gjpqyąęĄĘ(),;[]".Contains(c)) bottom = Descender;
        }
        return (top + bottom) / Line;
    }

    /// <summary>Pixels per radian of view at the middle of a flat view with this vertical field of view.</summary>
    public static float PixelsPerRadian(float fovDeg) => Height / 2f / MathF.Tan(fovDeg * 0.5f * MathX.Deg2Rad);

    public readonly record struct Measure(string Path, string Text, float Pixels);

    /// <summary>Every text with letters under <paramref name="roots"/> (shown or not), as the eye sees it facing it,
    /// or with <paramref name="drawn"/> where the camera draws it (a view the head does not turn, like the chase
    /// camera's: projected through the camera); screen-space canvases from their fitted scale.</summary>
    public static List<Measure> Of(Camera eye, IEnumerable<Transform> roots, bool drawn = false)
    {
        var list = new List<Measure>();
        var texts = new List<Text>();
        foreach (var root in roots)
        {
            texts.Clear();
            root.GameObject.GetComponentsInChildren(texts, includeInactive: true);
            foreach (var t in texts)
            {
                var s = t.Chars;
                if (s.IsEmpty || s.IsWhiteSpace()) continue;
                var canvas = t.GameObject.GetComponentInParent<Canvas>();
                float fontPx;
                if (canvas is { ScreenSpace: true })
                    fontPx = t.FontSize * MathF.Min(Width / canvas.Size.X, Height / canvas.Size.Y);
                else if (drawn)
                    fontPx = Projected(eye, t.Transform.Position, t.Transform.Up, t.FontSize * t.Transform.LossyScale.Y);
                else
                {
                    float metres = t.FontSize * t.Transform.LossyScale.Y;
                    float dist = Vector3.Distance(eye.Transform.Position, t.Transform.Position);
                    fontPx = metres / dist * PixelsPerRadian(eye.FieldOfView);
                }
                list.Add(new Measure(PathOf(t.Transform), s.ToString(), fontPx * InkShare(s)));
            }
        }
        return list;
    }

    /// <summary>Pixels between the ends of a vertical span of <paramref name="metres"/> about <paramref name="at"/> in
    /// the camera's picture.</summary>
    private static float Projected(Camera cam, Vector3 at, Vector3 up, float metres)
    {
        var top = cam.Transform.InverseTransformPoint(at + up * (metres / 2));
        var bottom = cam.Transform.InverseTransformPoint(at - up * (metres / 2));
        if (top.Z <= 0 || bottom.Z <= 0) return 0;
        var f = PixelsPerRadian(cam.FieldOfView);
        return Vector2.Distance(new Vector2(top.X, top.Y) / top.Z, new Vector2(bottom.X, bottom.Y) / bottom.Z) * f;
    }

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p != null; p = p.Parent) parts.Insert(0, p.GameObject.Name);
        return string.Join('/', parts);
    }

    public static string Report(IEnumerable<Measure> small) =>
        string.Join("\n", small.OrderBy(m => m.Pixels).Select(m => $"{m.Pixels,5:F1} px  {m.Path}  \"{m.Text.Replace("\n", "|")}\""));
}

/// <summary>No text in the flat view is under 14 px at 1280 × 720: the menu, the hill's display at the gate and in
/// flight, everything around the stopped jumper, the replay's caption, in both languages.</summary>
public class TextHeightTests
{
    public const float Least = 14f;

    [Fact]
    public void InkSharesFollowTheLetters()
    {
        Assert.Equal(1493f / 2384f, TextHeights.InkShare("55.5"), 3);
        Assert.Equal((1556f + 426f) / 2384f, TextHeights.InkShare("Jumped"), 3);
        Assert.Equal((1493f + 426f) / 2384f, TextHeights.InkShare("Jumper"), 3);
        Assert.Equal((1120f + 426f) / 2384f, TextHeights.InkShare("ręce"), 3);
    }

    private static void AssertReadable(List<TextHeights.Measure> all, string where)
    {
        Assert.NotEmpty(all);
        var small = all.Where(m => m.Pixels < Least).ToList();
        Assert.True(small.Count == 0, $"{where}: {small.Count} of {all.Count} texts under {Least} px\n{TextHeights.Report(small)}");
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Polish")]
    public void TheMenu(string language)
    {
        var engine = new SkiJump.Platform.Engine(new ScriptedInput(), new MemoryPreferenceStore(),
            new FixedDeviceInfo { SystemLanguage = language });
        // A season played to its end, so the World Cup screen holds its standings and its podium.
        engine.Season = SkiJump.Tests.Season.FinishedSeason.Store(11);
        try
        {
            GameScenes.Register(engine);
            Jumper.vrReady = false;
            engine.LoadSceneNow(GameScenes.Menu);
            engine.RunFrames(2, 1f / 60f);
            var eye = Camera.Main!;
            var canvases = new List<Canvas>();
            GameObject.FindObjectsOfType(canvases, includeInactive: true);
            var roots = canvases.Where(c => c.Transform.Parent == null).Select(c => c.Transform);
            AssertReadable(TextHeights.Of(eye, roots), language + " menu");
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>One jump to the stop: the head-locked display and the start sign measured at the gate (their prompts
    /// also as a gamepad's), the panels around the stopped jumper once they are up; with the chase camera chosen, the display and the sign as
    /// it draws them at the gate, and the jumper's boards as it draws them on the outrun.</summary>
    [Theory]
    [InlineData("English", false)]
    [InlineData("Polish", false)]
    [InlineData("English", true)]
    [InlineData("Polish", true)]
    public void TheHill(string language, bool chase)
    {
        var input = new ScriptedInput();
        var prefs = new MemoryPreferenceStore();
        if (chase) prefs.SetInt(PrefKeys.CameraView, 1);
        var engine = new SkiJump.Platform.Engine(input, prefs, new FixedDeviceInfo { SystemLanguage = language });
        var previous = GameRandom.Source;
        try
        {
            GameRandom.Source = JumpBot.CalmWind(1);
            GameScenes.Register(engine);
            Jumper.vrReady = false;
            Localization.currentLanguage = language == "Polish" ? 1 : 0;
            var pilot = new BotPilot(input, Posture.Perfect, 0f, new Random(1));
            Jumper._this = null;
            engine.LoadSceneNow(GameScenes.LargeHill);
            var j = GameObject.FindObjectOfType<Jumper>()!;
            // The boards that ride with the jumper (its result, the plot, the takeoff report).
            var boards = new List<Transform>();
            for (int i = 0; i < j.Transform.ChildCount; i++)
                if (j.Transform.GetChild(i).GameObject.GetComponent<Canvas>() != null) boards.Add(j.Transform.GetChild(i));
            pilot.Begin();
            engine.Frame(pilot.NextFrameDelta);
            pilot.Step(j);
            var eyes = j.GetComponentInChildren<HeadTracker>()!.GetComponent<Camera>()!;
            var view = Camera.Main!;
            Assert.Equal(chase, view != eyes);
            // The display and the prompt ride with the camera that draws.
            var shown = new[] { view.Transform.Find("HeadHud")!, view.Transform.Find("LookStraightCanvas")!, j.lightCanvas!.Transform };
            var gate = TextHeights.Of(view, shown, drawn: chase);
            // The prompts as they read after a gamepad was used.
            var devices = new List<DeviceText>();
            foreach (var root in shown)
            {
                var found = new List<DeviceText>();
                root.GameObject.GetComponentsInChildren(found, includeInactive: true);
                devices.AddRange(found);
            }
            Assert.NotEmpty(devices);
            foreach (var d in devices)
            {
                var t = d.GetComponent<Text>()!;
                string keys = t.Value;
                t.Value = d.pad[Localization.currentLanguage].Replace("<br>", "\n");
                gate.AddRange(TextHeights.Of(view, new[] { t.Transform }, drawn: chase));
                t.Value = keys;
            }
            List<TextHeights.Measure>? outrun = null;

            JumpOutcome? o = null;
            float stoppedFor = 0;
            while (pilot.Clock < 90 && stoppedFor < 3f)
            {
                engine.Frame(o == null ? pilot.NextFrameDelta : BotPilot.FrameTime);
                o ??= pilot.Step(j);
                if (chase && outrun == null && j.disPanel!.ActiveSelf && Camera.Main != eyes) outrun = TextHeights.Of(Camera.Main!, boards, drawn: true);
                if (j.afterMenuObj!.ActiveSelf) stoppedFor += BotPilot.FrameTime;
            }
            Assert.True(stoppedFor >= 3f, "the jumper never stopped");
            Assert.Same(eyes, Camera.Main);
            if (chase) Assert.True(outrun != null, "the chase camera never drew the distance board");
            // The jumper's boards, the results, the menu.
            var stopped = TextHeights.Of(eyes, boards.Append(j.afterMenuObj!.Transform).Append(j.resPanel!.Transform));
            // The replay's caption with its name and distance filled in, its slow-motion line included.
            var replay = j.replay!;
            replay.Play();
            Assert.True(replay.Playing);
            var caption = TextHeights.Of(eyes, new[] { replay.caption!.Transform });
            replay.Stop();
            Assert.Contains(caption, m => m.Text.EndsWith(" m", StringComparison.Ordinal));
            stopped.AddRange(caption);
            AssertReadable(gate.Concat(outrun ?? []).Concat(stopped).ToList(), language + (chase ? " hill, chase camera" : " hill"));
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previous;
        }
    }

    private readonly struct TtfWidths : SkiJump.Desktop.ControlsOverlay.IWidths
    {
        public float Of(string s, bool bold, float size) => FontAdvances.Of(bold).Width(s, size);
    }

    /// <summary>The F1 panel drawn over the window: every row, its title and its build line at least 14 px, all of
    /// it inside the window.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheControlsPanel(int language)
    {
        var l = SkiJump.Desktop.ControlsOverlay.Measure(new TtfWidths(), TextHeights.Width, TextHeights.Height, language);
        var all = new List<TextHeights.Measure>();
        void Add(string s, float size) => all.Add(new TextHeights.Measure("F1", s, size * TextHeights.InkShare(s)));
        Add(SkiJump.Desktop.ControlsHelp.Title[language], l.Size * 1.25f);
        foreach (var (keys, action) in SkiJump.Desktop.ControlsHelp.Rows[language]) { Add(keys, l.Size); Add(action, l.Size); }
        Add(SkiJump.Desktop.ControlsHelp.Build[language], l.BuildSize);
        AssertReadable(all, "F1 panel");
        float widest = 0;
        foreach (var (keys, action) in SkiJump.Desktop.ControlsHelp.Rows[language])
            widest = MathF.Max(widest, l.KeysWidth + l.Gap + FontAdvances.Regular.Width(action, l.Size));
        Assert.True(l.Pad * 2 + widest <= l.Width && l.Width <= TextHeights.Width && l.Height <= TextHeights.Height,
            $"rows {l.Pad * 2 + widest:F0} px wide in a panel {l.Width:F0} × {l.Height:F0}");
    }
}
