using System.Globalization;
using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Jump.Hud;

/// <summary>Keeps the head-locked display readable at a glance: the marker's label for the phase, the power bar's
/// frame and best zone fading with the bar, the wind readout in the view's upper left corner at the gate and in
/// flight (head or tail wind along the hill with the side wind as a small arrow, averaged over the last second), and after the stop a prompt with arrows at the view's edges toward the results board and the
/// post-jump menu. Nothing of the jump's display stays over the results and menus.</summary>
internal sealed class HudView : Component, IJumpListener
{
    /// <summary>How far out toward the view's edges the corner readout and the edge arrows sit (1 = the edge).</summary>
    public const float EdgeShare = 0.78f;

    public GameObject? balanceLabel, postureLabel;
    public Image[] barDecor = Array.Empty<Image>();
    public float[] barDecorAlpha = Array.Empty<float>();
    public Text? barCaption;
    public RectTransform? windReadout;
    public Text? windValue;
    public RectTransform? windArrow;
    public Text? prompt, resultsArrow, menuArrow;

    private readonly WindReading _wind = new();
    private Text? _arrowText;
    private Transform[]? _panels;
    private string _resultsLeft = "", _resultsRight = "", _menuLeft = "", _menuRight = "";
    // The arrows' texts per language (English, Polish): results left, results right, menu left, menu right.
    private static readonly string[][] WayOnTexts =
    {
        new[] { "← Results", "Results →", "← What next?", "What next? →" },
        new[] { "← Wyniki", "Wyniki →", "← Co dalej?", "Co dalej? →" },
    };

    // The panels are the jumper's, made with the scene; found here so the stop's frame finds them ready.
    protected override void Awake()
    {
        if (GetComponentInParent<Jumper>() is { } j) _panels = PanelsOf(j);
        JumpEvents.Current.Subscribe(this);
        // Training has no results: the prompt names the key of the next jump instead, on two lines.
        if (Training.TrainingMode.On && prompt != null)
        {
            foreach (var r in new[] { prompt.GetComponent<RectTransform>(), prompt.Transform.Parent?.GameObject.GetComponent<RectTransform>() })
                if (r != null) r.SizeDelta = new Vector2(r.SizeDelta.X, 28);
            DeviceText.On(prompt, TrainingKeys, TrainingPad);
        }
    }

    protected override void OnDestroy() => JumpEvents.Current.Unsubscribe(this);

    private HeardRun _run;

    public void OnJumpEvent(Jumper jumper, in JumpEvent e)
    {
        if (jumper == Jumper._this) _run.Hear(e);
    }

    private static readonly string[] TrainingKeys =
        { "Space or left mouse: the next jump<br>What next: on your right", "Spacja lub lewy przycisk myszy: następny skok<br>Co dalej: po prawej" };
    private static readonly string[] TrainingPad = { "A: the next jump<br>What next: on your right", "A: następny skok<br>Co dalej: po prawej" };

    protected override void Start()
    {
        var t = WayOnTexts[Localization.currentLanguage == 1 ? 1 : 0];
        _resultsLeft = t[0]; _resultsRight = t[1];
        _menuLeft = t[2]; _menuRight = t[3];
    }

    protected override void LateUpdate()
    {
        var j = Jumper._this;
        if (j == null || j.IsDestroyed) return;
        var phase = _run.Phase;
        bool stopped = j.afterMenuObj != null && j.afterMenuObj.ActiveSelf;
        var head = Transform.Parent;
        float tanV = MathF.Tan((Camera.Main?.FieldOfView ?? 60f) * 0.5f * MathX.Deg2Rad);
        float tanH = tanV * Screen.Width / MathF.Max(1, Screen.Height);
        // Canvas units from the view's centre to its edges at the display's distance.
        float edgeX = tanH * JumpHud.HeadDistance / JumpHud.HeadUnits, edgeY = tanV * JumpHud.HeadDistance / JumpHud.HeadUnits;

        if (stopped)
        {
            // Its fade ends just short of transparent, which shows over the dark menus.
            if (j.jumpBarImage != null && j.jumpBarImage.Color.A < 0.05f) j.jumpBarRect?.GameObject.SetActive(false);
        }
        balanceLabel?.SetActive(phase == JumpPhase.Inrun && j.flyAccCenter != null && j.flyAccCenter.ActiveSelf);
        // The label names the dot, which goes with the flight.
        postureLabel?.SetActive(j.flyAccCross != null && j.flyAccCross.ActiveSelf && j.flyAccCenter != null && j.flyAccCenter.ActiveSelf);

        // The bar ends all but transparent (its fade stops short of 0); its frame goes with it, and is gone at the stop.
        float barAlpha = !stopped && j.jumpBarRect != null && j.jumpBarRect.GameObject.ActiveSelf && j.jumpBarImage != null
            ? j.jumpBarImage.Color.A : 0f;
        if (barAlpha < 0.05f) barAlpha = 0f;
        for (int i = 0; i < barDecor.Length; i++) barDecor[i].Color = barDecor[i].Color.WithAlpha(barDecorAlpha[i] * barAlpha);
        if (barCaption != null) barCaption.Color = barCaption.Color.WithAlpha(barAlpha);

        ShowWind(j, phase is JumpPhase.Gate or JumpPhase.Flight, edgeX, edgeY);
        ShowWayOn(j, stopped, head, tanH, edgeX);
    }

    private void ShowWind(Jumper j, bool show, float edgeX, float edgeY)
    {
        if (windReadout == null) return;
        // The reading keeps averaging while hidden, so it is steady the moment it shows.
        _wind.Add(j.currentWind[Math.Clamp(j.CurrentWindIndex, 0, j.currentWind.Length - 1)], Time.DeltaTime);
        windReadout.GameObject.SetActive(show);
        if (!show) return;
        windReadout.AnchoredPosition = new Vector2(-edgeX * EdgeShare, edgeY * EdgeShare);
        if (windValue != null) windValue.Value = WindReading.Text(_wind.Along, Localization.currentLanguage, twoLines: true);
        // The side wind as a small arrow toward the side it blows to, growing with it; none in a still side wind.
        if (windArrow != null)
        {
            float side = _wind.Side;
            bool shown = MathF.Abs(side) >= 0.05f;
            // Shown and hidden by its colour: switching objects on and off in the frame costs more than a draw.
            _arrowText ??= windArrow.GetComponent<Text>();
            if (_arrowText != null) _arrowText.Color = _arrowText.Color.WithAlpha(shown ? 1f : 0f);
            if (!shown) return;
            windArrow.Transform.LocalRotation = side < 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity;
            windArrow.Transform.LocalScale = new Vector3(0.7f + 0.5f * MathF.Min(1f, MathF.Abs(side) / 3f));
        }
    }

    private void ShowWayOn(Jumper j, bool stopped, Transform? head, float tanH, float edgeX)
    {
        if (stopped) _panels ??= PanelsOf(j);
        bool resultsSeen = Point(resultsArrow, stopped && j.resPanel != null && j.resPanel.ActiveSelf ? j.resPanel.Transform : null,
            head, tanH, edgeX, 14f, _resultsLeft, _resultsRight, _panels);
        bool menuSeen = Point(menuArrow, stopped ? j.afterMenuObj!.Transform : null, head, tanH, edgeX, -14f, _menuLeft, _menuRight, _panels);
        var promptPlate = prompt?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (promptPlate == null || head == null) return;
        promptPlate.GameObject.SetActive(stopped && !resultsSeen && !menuSeen
            && !CoversAPanel(head, promptPlate.AnchoredPosition * Tangent, promptPlate.SizeDelta / 2 * Tangent, _panels));
    }

    /// <summary>Units of the display to tangents of the view.</summary>
    private const float Tangent = JumpHud.HeadUnits / JumpHud.HeadDistance;

    /// <summary>The panels that stand around the stopped jumper: the distance panel and the flight-path plot ahead,
    /// the results board with the podium, the post-jump menu.</summary>
    private static Transform[] PanelsOf(Jumper j)
    {
        var list = new List<Transform>(5);
        if (j.disPanel != null) list.Add(j.disPanel.Transform);
        if (j.Transform.Find("FlightPathBoard") is { } plot) list.Add(plot);
        if (j.resPanel?.Transform.Find("ResultsCanvas") is { } board) list.Add(board);
        if (j.resPanel?.GetComponentInChildren<FinalResults>(true)?.content is { } podium) list.Add(podium.Transform);
        if (j.afterMenuObj != null) list.Add(j.afterMenuObj.Transform);
        return list.ToArray();
    }

    /// <summary>Whether a rectangle of the head's display (centre and half size in tangents of the view) reaches into
    /// a shown panel, as the panel's corners seen from the head bound it.</summary>
    private static bool CoversAPanel(Transform head, Vector2 centre, Vector2 half, Transform[]? panels)
    {
        if (panels == null) return false;
        Span<Vector3> corner = stackalloc Vector3[4];
        foreach (var panel in panels)
        {
            if (!panel.GameObject.ActiveInHierarchy || !UiGeometry.TryGetFrame(panel, out var m, out var r)) continue;
            corner[0] = new Vector3(r.X, r.Y, 0); corner[1] = new Vector3(r.X, r.YMax, 0);
            corner[2] = new Vector3(r.XMax, r.YMax, 0); corner[3] = new Vector3(r.XMax, r.Y, 0);
            var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
            bool ahead = false;
            foreach (var c in corner)
            {
                var p = head.InverseTransformPoint(Vector3.Transform(c, m));
                // Corners behind the eye are left out: those in front still bound the side that faces the view.
                if (p.Z <= 0.01f) continue;
                var t = new Vector2(p.X / p.Z, p.Y / p.Z);
                lo = Vector2.Min(lo, t); hi = Vector2.Max(hi, t);
                ahead = true;
            }
            if (ahead && centre.X - half.X < hi.X && centre.X + half.X > lo.X && centre.Y - half.Y < hi.Y && centre.Y + half.Y > lo.Y)
                return true;
        }
        return false;
    }

    /// <summary>Shows the arrow at the edge on the target's side while the target is out of view and the arrow
    /// would cover no panel; true when the target is in view.</summary>
    private static bool Point(Text? arrow, Transform? target, Transform? head, float tanH, float edgeX, float y, string left, string right,
        Transform[]? panels)
    {
        // The arrow's text sits on a plate, which is what moves and shows.
        var plate = arrow?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (arrow == null || plate == null) return false;
        if (target == null || head == null) { plate.GameObject.SetActive(false); return false; }
        var local = Vector3.Transform(target.Position - head.Position, Quaternion.Inverse(head.Rotation));
        bool inView = local.Z > 0 && MathF.Abs(local.X) < local.Z * tanH * 0.8f;
        plate.GameObject.SetActive(!inView);
        if (inView) return true;
        bool toRight = local.X > 0;
        arrow.Value = toRight ? right : left;
        // Kept centred (its text is drawn about its centre): the outer end sits at the edge.
        float halfWidth = plate.SizeDelta.X / 2;
        plate.AnchoredPosition = new Vector2((toRight ? 1 : -1) * (edgeX * EdgeShare - halfWidth), y);
        if (CoversAPanel(head, plate.AnchoredPosition * Tangent, plate.SizeDelta / 2 * Tangent, panels)) plate.GameObject.SetActive(false);
        return false;
    }

}
