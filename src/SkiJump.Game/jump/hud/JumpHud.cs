using System.Numerics;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using static SkiJump.Game.Jump.Hud.HudFactory;

namespace SkiJump.Game.Jump.Hud;

/// <summary>What the jump shows: the head-locked display (balance and posture marker, power bar, the jump's
/// result panel), the start light with its prompt at the gate and the empty results panel for the outrun.</summary>
internal sealed class JumpHud
{
    // The display hangs in front of the eyes, nearer than the skis and the slope so they never cover it.
    public const float HeadDistance = 0.8f;
    /// <summary>0.0024 m per unit at 0.8 m: one unit spans about 0.17° of view.</summary>
    public const float HeadUnits = 0.0024f;
    public static readonly Vector2 HeadSize = new(320, 360);

    public const float MarkerY = -62f;
    public const float BarY = -106f;
    public const float BarLeft = -50f;
    // The jump's result board: 3.2 m ahead of the eye and a little above it, 23° wide: the results board and the
    // post-jump menu stand on either side of it, within 60° of each other.
    public const float BoardDistance = 3.2f;
    public const float BoardRise = 0.45f;
    public const float BoardUnits = 0.0064f;
    public static readonly Vector2 BoardSize = new(205, 132);
    /// <summary>Captions of the result board, the flight-path plot's labels: 19 units at 3.2 m, about 2.2° of
    /// view, so even a line of capitals or figures stands 14 px tall in a flat 1280 × 720 view.</summary>
    public const int CaptionSize = 19;
    /// <summary>Labels of the head-locked display: 10 units at 0.8 m, about 1.7° of view.</summary>
    public const int LabelSize = 10;

    // The start light: ahead of the eye, beside the rails, a little above eye height.
    public const float LightAhead = 6f;
    public const float LightOutsideRails = 0.6f;
    public const float LightRise = 0.5f;
    private const float DefaultInrunAngle = 35f;
    private const float DefaultInrunWidth = 2.6f;

    public static readonly Color Marker = new(1f, 0.78f, 0.1f);
    public static readonly Color Guide = new(1f, 1f, 1f, 0.8f);
    public static readonly Color PanelBack = new(0.04f, 0.07f, 0.12f, 0.82f);
    public static readonly Color Caption = new(0.75f, 0.82f, 0.9f);

    public Canvas Head = null!;
    public RectTransform FlyAccuracy = null!;
    public GameObject FlyAccCenter = null!;
    public GameObject FlyAccCross = null!;
    public RectTransform JumpBarRect = null!;
    public Image JumpBarImage = null!;
    public GameObject DisPanel = null!;
    public Text DisText = null!;
    public Text SpeedText = null!;
    public readonly Text[] JudgeText = new Text[5];
    public Text PtsText = null!;
    public StartLight.Parts Light = null!;
    public GameObject LightCanvas = null!;
    public Button StartButton = null!;
    public Text StartHint = null!;
    public GameObject ResPanel = null!;

    /// <summary>Builds the display for the scene being made and hands its objects to the jumper, if there is one.
    /// The camera shake goes on the object that carries the head camera.</summary>
    public static JumpHud BuildInto(HillSceneContext ctx)
    {
        var head = ctx.HeadCamera?.Transform;
        // Until a head exists, assume a crouched jumper's eye above the gate, facing down the hill.
        Vector3 eye = head?.Position ?? ctx.GatePosition + new Vector3(0, 1.2f, 0);
        Vector3 ahead = head?.Forward ?? Vector3.Transform(Vector3.UnitZ, ctx.GateRotation);
        var hud = Build(head, ctx.Jumper?.Transform, eye, ahead, ctx.GatePosition,
            ctx.Hill?.Profile.InrunAngle ?? DefaultInrunAngle, ctx.Hill?.Profile.InrunWidth ?? DefaultInrunWidth);
        ctx.Hud = hud;

        if (head != null && head.GameObject.GetComponent<CameraShake>() == null) head.GameObject.AddComponent<CameraShake>();

        var j = ctx.Jumper;
        if (j == null) return hud;
        j.flyAccuracy = hud.FlyAccuracy;
        j.flyAccCenter = hud.FlyAccCenter;
        j.flyAccCross = hud.FlyAccCross;
        j.jumpBarRect = hud.JumpBarRect;
        j.jumpBarImage = hud.JumpBarImage;
        j.disPanel = hud.DisPanel;
        j.disText = hud.DisText;
        j.speedText = hud.SpeedText;
        j.ptsText = hud.PtsText;
        for (int k = 0; k < hud.JudgeText.Length; k++) j.judgeText[k] = hud.JudgeText[k];
        j.resPanel = hud.ResPanel;
        j.lightOn = hud.Light.Lamp;
        j.greenMat = hud.Light.Green;
        j.lightCanvas = hud.LightCanvas;
        // The start control: shown with the green light, it starts the run through the jumper's trigger action.
        hud.StartButton.OnClick += j.HandleEvent;
        TakeoffHud.Build(hud, j);
        // The reticle belongs to the gaze pointer, built after the HUD, which sets reti itself.
        return hud;
    }

    /// <param name="headParent">The object that carries the camera, or null when there is no head yet.</param>
    /// <param name="body">The jumper's object, which carries the result board, or null.</param>
    /// <param name="eye">World position of the eye at the gate.</param>
    /// <param name="gate">Where the jumper stands at the gate.</param>
    /// <param name="ahead">Direction down the hill as the jumper faces it at the gate.</param>
    /// <param name="inrunAngle">Slope of the inrun below the gate, degrees.</param>
    /// <param name="inrunWidth">Width between the inrun's rails, metres.</param>
    public static JumpHud Build(Transform? headParent, Transform? body, Vector3 eye, Vector3 ahead, Vector3 gate,
        float inrunAngle = DefaultInrunAngle, float inrunWidth = DefaultInrunWidth)
    {
        var hud = new JumpHud();
        ahead = new Vector3(ahead.X, 0, ahead.Z);
        ahead = ahead.LengthSquared() > 1e-8f ? Vector3.Normalize(ahead) : -Vector3.UnitZ;
        hud.BuildHead(headParent, eye, ahead);
        hud.BuildResultPanel(body, eye, ahead);
        hud.BuildGate(eye, ahead, gate, inrunAngle, inrunWidth);
        hud.BuildResults(gate);
        return hud;
    }

    private void BuildHead(Transform? headParent, Vector3 eye, Vector3 ahead)
    {
        // Without a head the display still exists, placed where the eye will be, so the scene is complete.
        Head = headParent != null
            ? Canvas("HeadHud", headParent, new Vector3(0, 0, HeadDistance), Quaternion.Identity, HeadSize, HeadUnits, false)
            : Canvas("HeadHud", null, eye + ahead * HeadDistance, FacingAlong(ahead), HeadSize, HeadUnits, false);
        Head.SortingOrder = 10;
        var t = Head.Transform;

        // Balance (inrun) and posture (flight) marker: the dot sits on the ring when the body is right.
        var display = Rect("FlyAccDisplay", t, new Vector2(0, MarkerY), new Vector2(70, 70));
        var cross = Rect("FlyAccCross", display.Transform, Vector2.Zero, new Vector2(70, 70));
        Image("CrossH", cross.Transform, Vector2.Zero, new Vector2(70, 1.5f), Guide.WithAlpha(0.45f));
        Image("CrossV", cross.Transform, Vector2.Zero, new Vector2(1.5f, 70), Guide.WithAlpha(0.45f));
        FlyAccCross = cross.GameObject;
        FlyAccCenter = Image("FlyAccCenter", display.Transform, Vector2.Zero, new Vector2(30, 30), Guide, "ring").GameObject;
        // The centre mark: where the marker belongs.
        Image("CentreMark", FlyAccCenter.Transform, Vector2.Zero, new Vector2(4, 4), Guide, "circle");
        FlyAccuracy = Image("FlyAccuracy", display.Transform, Vector2.Zero, new Vector2(11, 11), Marker, "circle")
            .GameObject.GetComponent<RectTransform>()!;
        FlyAccCross.SetActive(false);
        FlyAccCenter.SetActive(false);
        FlyAccuracy.GameObject.SetActive(false);

        var view = t.GameObject.AddComponent<HudView>();
        view.balanceLabel = PlateLabel("BalanceLabel", t, new Vector2(0, MarkerY + 46), 150, "BALANCE: dot in the ring",
            "RÓWNOWAGA: kropka w kółku").Transform.Parent!.GameObject;
        view.postureLabel = PlateLabel("PostureLabel", t, new Vector2(0, MarkerY + 46), 150, "POSTURE: dot in the ring",
            "POZYCJA: kropka w kółku").Transform.Parent!.GameObject;
        view.balanceLabel.SetActive(false);
        view.postureLabel.SetActive(false);

        // Takeoff power: grows from the left, 10 to 100 units wide, inside a frame with the best zone (90 to 100)
        // marked; frame, zone and caption fade with the bar.
        var frame = Image("JumpBarFrame", t, new Vector2(BarLeft - 2, BarY), new Vector2(104, 13), new Color(0.05f, 0.08f, 0.12f, 0), "rounded");
        frame.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var best = Image("JumpBarBest", t, new Vector2(BarLeft + 90, BarY), new Vector2(10, 13), new Color(0.2f, 0.9f, 0.3f, 0));
        best.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var caption = PlateLabel("JumpBarCaption", t, new Vector2(0, BarY + 17), 180, "TAKEOFF: the green end is best",
            "WYBICIE: zielony koniec najlepszy");
        JumpBarImage = Image("JumpBar", t, new Vector2(BarLeft, BarY), new Vector2(10, 9), Color.Red.WithAlpha(0), "rounded");
        JumpBarRect = JumpBarImage.GameObject.GetComponent<RectTransform>()!;
        JumpBarRect.Pivot = new Vector2(0, 0.5f);
        JumpBarRect.GameObject.SetActive(false);
        view.barDecor = new[] { frame, best, caption.Transform.Parent!.GameObject.GetComponent<Image>()! };
        view.barDecorAlpha = new[] { 0.7f, 0.55f, PlateAlpha };
        view.barCaption = caption;

        BuildWind(t, view);
        BuildWayOn(t, view);

    }

    private const float PlateAlpha = 0.6f;

    /// <summary>A label on a dark plate, so it reads over snow and sky alike; the plate is the label's parent.</summary>
    private static Text PlateLabel(string name, Transform parent, Vector2 position, float width, string english, string polish)
    {
        var plate = Image(name + "Plate", parent, position, new Vector2(width, 15), PanelBack.WithAlpha(PlateAlpha), "rounded");
        return LocalizedLabel(name, plate.Transform, Vector2.Zero, new Vector2(width, 15), LabelSize, Color.White, english, polish);
    }

    /// <summary>The wind readout: caption, speed and an arrow; the view places it in the upper left corner.</summary>
    private static void BuildWind(Transform t, HudView view)
    {
        var root = Rect("WindReadout", t, Vector2.Zero, new Vector2(80, 62));
        root.Pivot = new Vector2(0, 1);
        Image("WindBack", root.Transform, new Vector2(40, -31), new Vector2(80, 62), PanelBack.WithAlpha(0.6f), "rounded");
        LocalizedLabel("WindCaption", root.Transform, new Vector2(32, -10), new Vector2(60, 16), 15, Caption, "Wind", "Wiatr");
        // Head or tail wind over its speed; the side wind's arrow beside the caption.
        view.windValue = Label("WindValue", root.Transform, new Vector2(40, -38), new Vector2(78, 40), 16, Color.White, bold: true);
        var arrow = Label("WindArrow", root.Transform, new Vector2(68, -10), new Vector2(18, 16), 17, Marker, bold: true, text: "→");
        view.windReadout = root;
        view.windArrow = arrow.GetComponent<RectTransform>();
        root.GameObject.SetActive(false);
    }

    /// <summary>The prompt's height on the display, about 17° below the centre: clear of the flight-path plot under
    /// the distance panel ahead (down to about 11° below the level view), and well inside a stereo eye's lens. A head
    /// raised more than about 4° brings the plot over it, which hides it.</summary>
    public const float PromptY = -100f;

    /// <summary>After the stop: a prompt below the centre and one arrow for each of the results board and the
    /// post-jump menu, at the edge on its side while it is out of view.</summary>
    private static void BuildWayOn(Transform t, HudView view)
    {
        view.prompt = PlateLabel("WayOnPrompt", t, new Vector2(0, PromptY), 250, "Results ahead, what next on your right",
            "Wyniki przed tobą, co dalej po prawej");
        view.resultsArrow = EdgeArrow("ResultsArrow", t);
        view.menuArrow = EdgeArrow("MenuArrow", t);
        view.prompt.Transform.Parent!.GameObject.SetActive(false);
    }

    private static Text EdgeArrow(string name, Transform t)
    {
        var plate = Image(name + "Plate", t, Vector2.Zero, new Vector2(90, 20), PanelBack.WithAlpha(PlateAlpha), "rounded");
        var text = Label(name, plate.Transform, Vector2.Zero, new Vector2(90, 20), 12, Marker, bold: true);
        plate.GameObject.SetActive(false);
        return text;
    }

    /// <summary>Distance, takeoff speed, the five judges' marks and the points, shown from the touchdown on.</summary>
    private void BuildResultPanel(Transform? body, Vector3 eye, Vector3 ahead)
    {
        // It rides with the body, not the head: it waits straight ahead, and turning to the results board or
        // the post-jump menu takes it out of the way instead of laying it over them.
        var at = eye + ahead * BoardDistance + new Vector3(0, BoardRise, 0);
        var board = body != null
            ? Canvas("DistanceBoard", body, body.InverseTransformPoint(at), Quaternion.Inverse(body.Rotation) * FacingAlong(ahead),
                BoardSize, BoardUnits, false)
            : Canvas("DistanceBoard", null, at, FacingAlong(ahead), BoardSize, BoardUnits, false);
        board.SortingOrder = 5;
        DisPanel = board.GameObject;
        var panel = Image("DistancePanel", board.Transform, Vector2.Zero, BoardSize, PanelBack, "rounded");
        var p = panel.Transform;

        // Captions in words, not capitals: at the same height a line of capitals is the smallest text of all.
        LocalizedLabel("DistanceCaption", p, new Vector2(-50, 52), new Vector2(100, 22), CaptionSize, Caption, "Distance", "Odległość");
        DisText = Label("DistanceText", p, new Vector2(-50, 26), new Vector2(104, 32), 28, Color.White, bold: true);
        LocalizedLabel("SpeedCaption", p, new Vector2(52, 52), new Vector2(104, 22), 15, Caption, "Takeoff speed", "Prędkość");
        SpeedText = Label("SpeedText", p, new Vector2(52, 26), new Vector2(104, 32), 18, Color.White);
        SpeedText.Reserve(32); // the takeoff speed is written into it (a new number every jump)

        LocalizedLabel("JudgesCaption", p, new Vector2(0, 2), new Vector2(200, 20), 15, Caption, "Judges", "Sędziowie");
        for (int k = 0; k < JudgeText.Length; k++)
            JudgeText[k] = Label($"JudgeText{k}", p, new Vector2(-78 + 39 * k, -22), new Vector2(39, 24), CaptionSize, Color.White);
        PtsText = Label("PointsText", p, new Vector2(0, -49), new Vector2(200, 26), 19, Marker, bold: true);

        DisPanel.SetActive(false);
    }

    /// <summary>The start light a few metres down the inrun, its prompt right in the line of sight: the gaze
    /// rests on the start control when the player looks straight ahead.</summary>
    private void BuildGate(Vector3 eye, Vector3 ahead, Vector3 gate, float inrunAngle, float inrunWidth)
    {
        // Outside the rails, as at a real gate, so the post never stands in the view down the inrun; far enough
        // ahead to stay inside one eye's view from the gate.
        var right = Vector3.Cross(Vector3.UnitY, ahead); // left-handed world: up × forward = right
        var lamp = eye + ahead * LightAhead + right * (inrunWidth / 2 + LightOutsideRails) + new Vector3(0, LightRise, 0);
        // The post reaches down past the inrun's deck beside it (the deck's walls hang 0.7 m below the snow).
        float snowThere = gate.Y - Vector3.Dot(lamp - gate, ahead) * MathF.Tan(inrunAngle * MathX.Deg2Rad);
        Light = StartLight.Build(lamp, ahead, lamp.Y - (snowThere - 0.7f));

        var canvas = Canvas("LightCanvas", null, eye + ahead * 3.4f, FacingAlong(ahead), new Vector2(300, 120), 0.004f, true);
        var c = canvas.Transform;
        var back = Image("StartButton", c, Vector2.Zero, new Vector2(270, 130), new Color(0.05f, 0.45f, 0.12f, 0.85f), "rounded", raycastTarget: true);
        StartButton = back.GameObject.AddComponent<Button>();
        // It swells under the gaze like every other gaze control.
        var grow = back.GameObject.AddComponent<MenuObject>();
        var events = back.GameObject.AddComponent<EventTrigger>();
        events.Add(EventKind.PointerEnter, grow.OnGazeEnter);
        events.Add(EventKind.PointerExit, grow.OnGazeExit);
        LocalizedLabel("StartText", back.Transform, new Vector2(0, 36), new Vector2(260, 50), 40, Color.White, "GO!", "START!", bold: true);
        StartHint = LocalizedLabel("StartHint", back.Transform, new Vector2(0, -26), new Vector2(290, 60), 24, Color.White,
            TakeoffHud.KeyHint[0], TakeoffHud.KeyHint[1]);
        LightCanvas = canvas.GameObject;
        LightCanvas.SetActive(false);
    }

    /// <summary>An empty placeholder for the results board, beside the outrun and facing its centre line; the
    /// competition fills it and the jumper moves it level with itself once it has stopped.</summary>
    private void BuildResults(Vector3 gate)
    {
        ResPanel = new GameObject("ResultsPanel");
        ResPanel.Transform.Position = new Vector3(gate.X + HillSceneBuilder.ResultsPanelOffsetX, gate.Y, gate.Z);
        ResPanel.Transform.Rotation = FacingAlong(Vector3.UnitX);
        ResPanel.SetActive(false);
    }
}
