using System.Globalization;
using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Hill;
using SkiJump.Game.Jump;
using SkiJump.Game.Jump.Hud;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using SkiJump.Game.UI;

namespace SkiJump.Game.Replay;

/// <summary>
/// A small side view beside the distance panel: the hill's profile from the table edge past hill size, the K
/// and HS points, this jump's flight over it and, faintly, the longest jump of the day before it. Drawn once,
/// at the touchdown, from the jump's recording; every line is a thin image made with the scene.
/// </summary>
public sealed class FlightPathPlot : Component
{
    public const int Segments = 40;
    /// <summary>The strip along the top that the caption's first line takes; the profile is drawn below it.</summary>
    public const float CaptionStrip = 22f;
    public static readonly Vector2 Size = new(205, 104 + CaptionStrip);
    public static readonly Color ProfileColour = new(0.85f, 0.9f, 0.96f, 0.9f);
    public static readonly Color PathColour = JumpHud.Marker;
    public static readonly Color BestColour = new(0.55f, 0.8f, 1f, 0.45f);

    public Jumper? jumper;
    public JumpRecorder? recorder;
    public HillGeometry? hill;

    private readonly Image[] _profile = new Image[Segments], _path = new Image[Segments], _best = new Image[Segments];
    private Image? _k, _hs;
    private Text? _bestText;
    private Vector2 _origin;
    private Vector2 _scale;
    private bool _drawn;
    private readonly Vector2[] _points = new Vector2[Segments + 1];

    /// <summary>Sits on the distance panel, which the touchdown shows: the plot is drawn as it appears, with no
    /// per-frame watch.</summary>
    internal sealed class ShowWithPanel : Component
    {
        public FlightPathPlot? plot;
        protected override void OnEnable() => plot?.Draw();
    }

    /// <summary>The longest jump of this run of the game, as (distance down the hill, height) from the table edge;
    /// kept in the current engine's state.</summary>
    internal static class DayBest
    {
        private sealed class Best
        {
            public readonly Vector2[] Points = new Vector2[Segments + 1];
            public float Distance = -1f;
            public float Longest = -1f;
            public string LongestName = "";
        }

        private static Best Current => GameState.Current.Part<Best>();
        public static Vector2[] Points => Current.Points;
        public static float Distance { get => Current.Distance; set => Current.Distance = value; }
        /// <summary>The day's longest jump of anyone, rivals included, and whose it was.</summary>
        public static float Longest { get => Current.Longest; set => Current.Longest = value; }
        public static string LongestName { get => Current.LongestName; set => Current.LongestName = value; }
        public static void Reset() { Distance = -1f; Longest = -1f; LongestName = ""; }

        /// <summary>Takes in every rival's jump on the roster so far (rounds 1 and 2 of the competition under way).</summary>
        public static void Note(Scores? roster)
        {
            if (roster == null) return;
            foreach (var r in roster.jumpers)
                for (int round = 1; round < r.JumpDistance.Length; round++)
                    if (r.index != 0 && r.JumpDistance[round] > Longest)
                    {
                        Longest = r.JumpDistance[round];
                        LongestName = r.name;
                    }
        }
    }

    /// <summary>Builds the plot's images under <paramref name="parent"/>, centred at <paramref name="at"/>.</summary>
    public static FlightPathPlot Build(Transform parent, Vector2 at, HillGeometry? hill)
    {
        var back = HudFactory.Image("FlightPath", parent, at, Size, JumpHud.PanelBack, "rounded");
        var plot = back.GameObject.AddComponent<FlightPathPlot>();
        plot.hill = hill;
        var t = back.Transform;
        for (int i = 0; i < Segments; i++)
        {
            plot._best[i] = HudFactory.Image("Best" + i, t, Vector2.Zero, Vector2.Zero, BestColour);
            plot._profile[i] = HudFactory.Image("Profile" + i, t, Vector2.Zero, Vector2.Zero, ProfileColour);
            plot._path[i] = HudFactory.Image("Path" + i, t, Vector2.Zero, Vector2.Zero, PathColour);
        }
        plot._k = HudFactory.Image("KLine", t, Vector2.Zero, Vector2.Zero, new Color(0.3f, 0.6f, 1f));
        plot._hs = HudFactory.Image("HSLine", t, Vector2.Zero, Vector2.Zero, new Color(1f, 0.3f, 0.25f));
        // Hung from the panel's top right over the profile, which falls away from there: the distance in a strip of
        // its own (the flight starts high on the left), a rival's name under it.
        plot._bestText = HudFactory.Label("BestText", t, new Vector2(5, Size.Y / 2 - 3 - 22), new Vector2(190, 44), LabelSize, JumpHud.Caption, TextAnchor.UpperRight).Reserve(48);
        plot.Layout();
        if (hill != null)
        {
            // K below its tick's foot; HS lies near the panel's lower edge, so above its tick, clear of the slope.
            HudFactory.Label("KLabel", t, plot.Tick(plot._k!, hill.KPoint) + new Vector2(-17, 4), new Vector2(24, 22), LabelSize, new Color(0.5f, 0.75f, 1f), text: "K");
            HudFactory.Label("HSLabel", t, plot.Tick(plot._hs!, hill.LPoint) + new Vector2(4, 18), new Vector2(36, 22), LabelSize, new Color(1f, 0.5f, 0.45f), text: "HS");
        }
        return plot;
    }

    /// <summary>The labels' size: with the panel's units at its distance, about 1.4° of view, as the distance
    /// panel's captions.</summary>
    private const int LabelSize = JumpHud.CaptionSize;

    /// <summary>Scale and origin: the profile from the edge to a little past HS fills the panel (heights drawn
    /// a little steeper than true, so the flight's gap over the slope shows).</summary>
    private void Layout()
    {
        float reach = hill != null ? -hill.LPoint.X + 12f : 140f;
        float drop = hill != null ? -hill.LandingHeightAt(-reach) : 80f;
        var inner = Size - new Vector2(16, 16 + CaptionStrip);
        _scale = new Vector2(inner.X / reach, inner.Y / MathF.Max(1f, drop));
        _origin = new Vector2(-inner.X / 2, inner.Y / 2 - 2f - CaptionStrip / 2);
        if (hill == null) return;
        for (int i = 0; i <= Segments; i++)
        {
            float x = reach * i / Segments;
            _points[i] = new Vector2(x, hill.LandingHeightAt(-x));
        }
        Polyline(_profile, _points, Segments + 1, 1.6f);
    }

    private CanvasGroup? _group;

    protected override void OnDestroy()
    {
        if (_ranked != null) _ranked.Ranked -= OnRanked;
    }

    private Scores? _ranked;

    // Subscribed with the scene (the roster is made before the plot), not in its first frame.
    protected override void Awake()
    {
        _ranked = Scores.Instance;
        if (_ranked != null) _ranked.Ranked += OnRanked;
    }

    protected override void Start()
    {
        // Its board waits unseen until the touchdown.
        _group = Transform.Parent?.GameObject.GetComponent<CanvasGroup>();
        if (_group != null && !_drawn) _group.Alpha = 0f;
    }

    /// <summary>Draws this jump's flight (once: the distance panel's showing again after a replay changes nothing).</summary>
    public void Draw()
    {
        if (_drawn || jumper == null) return;
        _drawn = true;
        if (_group != null) _group.Alpha = 1f;
        var rec = recorder?.Recording;
        int n = rec != null ? TakeFlight(rec, _points) : 0;
        // The faint line is the player's own best flight of the day (the only flights recorded).
        if (DayBest.Distance >= 0) Polyline(_best, DayBest.Points, Segments + 1, 1.4f);
        ShowLongest();
        if (n < 2) return;
        Polyline(_path, _points, Segments + 1, 2f);
        if (jumper.distance > DayBest.Distance)
        {
            Array.Copy(_points, DayBest.Points, _points.Length);
            DayBest.Distance = jumper.distance;
        }
    }

    /// <summary>The caption names the day's longest jump of anyone so far, with its jumper when that was a rival;
    /// written at the touchdown and again once the round's rivals after the player have jumped.</summary>
    private void ShowLongest()
    {
        if (jumper == null || _bestText == null) return;
        DayBest.Note(Scores.Instance);
        string own = Localization.currentLanguage == 1 ? "ty" : "you";
        if (jumper.distance >= DayBest.Longest) { DayBest.Longest = jumper.distance; DayBest.LongestName = own; }
        if (DayBest.Longest <= 0) return;
        var t = new LabelText(stackalloc char[96]);
        t.Add(Localization.currentLanguage == 1 ? "najlepszy dziś " : "best today ");
        t.Add(DayBest.Longest, "F1");
        t.Add(" m");
        if (DayBest.LongestName.Length > 0 && DayBest.LongestName != own) { t.Add("\n"); t.Add(DayBest.LongestName); }
        _bestText.SetValue(t.Chars);
    }

    private void OnRanked()
    {
        if (_drawn) ShowLongest();
    }

    /// <summary>The flight from the table edge (the world's origin, as the hill is built) to the last recorded step, resampled to the plot's points
    /// (x down the hill from the edge, y the height). Returns how many steps it spans.</summary>
    internal static int TakeFlight(JumpRecording rec, Vector2[] points)
    {
        int from = 0;
        while (from < rec.Count && rec[from].Position.Z > 0) from++;
        int n = rec.Count - from;
        if (n < 2) return n;
        for (int i = 0; i < points.Length; i++)
        {
            var p = rec.Sample(from + (n - 1) * (float)i / (points.Length - 1)).Position;
            points[i] = new Vector2(-p.Z, p.Y);
        }
        return n;
    }

    private Vector2 ToPanel(Vector2 p) => _origin + new Vector2(p.X, p.Y) * _scale;

    private void Polyline(Image[] lines, Vector2[] pts, int count, float thickness)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            if (i + 1 >= count) { lines[i].Enabled = false; continue; }
            Line(lines[i], ToPanel(pts[i]), ToPanel(pts[i + 1]), thickness);
        }
    }

    private static void Line(Image img, Vector2 a, Vector2 b, float thickness)
    {
        var rt = img.GetComponent<RectTransform>()!;
        var d = b - a;
        rt.AnchoredPosition = (a + b) / 2;
        rt.SizeDelta = new Vector2(d.Length() + thickness * 0.5f, thickness);
        img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        img.Enabled = true;
    }

    /// <summary>A short upright mark through a point of the profile (given as world z, y).</summary>
    private Vector2 Tick(Image img, Vector2 zy)
    {
        var p = ToPanel(new Vector2(-zy.X, zy.Y));
        Line(img, p - new Vector2(0, 7), p + new Vector2(0, 7), 2f);
        return p;
    }
}
