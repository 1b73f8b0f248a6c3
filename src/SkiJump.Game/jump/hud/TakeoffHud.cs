using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using static SkiJump.Game.Jump.Hud.HudFactory;

namespace SkiJump.Game.Jump.Hud;

/// <summary>Tells the player when to press and how the jump went: the trigger by the device's own key at the gate
/// and on the inrun, "wait for the green light" for a press at the gate before it, and above the distance panel
/// the takeoff's timing, the landing command's lead and the posture held in flight.</summary>
internal sealed class TakeoffHud : Component, IJumpListener
{
    /// <summary>Height of the inrun's prompt on the head display, above the view's centre.</summary>
    public const float InrunPromptY = 115f;
    /// <summary>Seconds the "wait" message stays after a press before the green light.</summary>
    public const float WaitShown = 1.5f;

    public Jumper? jumper;
    public Text? startHint, inrunPrompt, waitText;
    public GameObject? inrunPlate, waitPlate, report;
    public Text? timingLine, flightLines;

    private float _waitLeft;
    private bool _onInrun, _reported;

    protected override void Awake() => JumpEvents.Current.Subscribe(this);
    protected override void OnDestroy() => JumpEvents.Current.Unsubscribe(this);

    public void OnJumpEvent(Jumper j, in JumpEvent e)
    {
        if (j != jumper) return;
        switch (e.Kind)
        {
            case JumpEventKind.BeforeGreen:
                _waitLeft = WaitShown;
                break;
            case JumpEventKind.LightGreen:
                _waitLeft = 0;
                break;
            case JumpEventKind.Started:
                _waitLeft = 0;
                _onInrun = true;
                break;
            case JumpEventKind.TookOff:
                _onInrun = false;
                break;
            case JumpEventKind.Landed:
            case JumpEventKind.Fell:
                _onInrun = false;
                Report(e);
                break;
        }
    }

    private void Report(in JumpEvent e)
    {
        int lang = Localization.currentLanguage == 1 ? 1 : 0;
        var t = new LabelText(stackalloc char[96]);
        TakeoffFeedback.Timing(ref t, e.TimingMs, e.BeforeZone, lang);
        timingLine?.SetValue(t.Chars);
        // Back on the inrun the flight never happened: only the timing says why.
        t = new LabelText(stackalloc char[160]);
        if (!e.FailedTakeoff)
        {
            TakeoffFeedback.Landing(ref t, e.LandingLead, lang);
            t.Add("\n");
            TakeoffFeedback.Posture(ref t, e.PostureShare, lang);
        }
        flightLines?.SetValue(t.Chars);
        _reported = true;
    }

    protected override void LateUpdate()
    {
        if (_waitLeft > 0) _waitLeft -= Time.UnscaledDeltaTime;
        waitPlate?.SetActive(_waitLeft > 0);
        inrunPlate?.SetActive(_onInrun);
        // The report belongs to the distance panel: it shows and goes with it.
        if (report != null) report.SetActive(_reported && jumper?.disPanel is { ActiveSelf: true });
    }

    // The trigger named as the player's device names it: Space or the left mouse button on a keyboard, A on a
    // gamepad (English, Polish).
    internal static readonly string[] KeyHint = { "press Space or left mouse", "naciśnij spację lub lewy przycisk myszy" };
    internal static readonly string[] PadHint = { "press A", "naciśnij A" };
    internal static readonly string[] KeyPrompt = { "TAKE OFF at the markings: Space or left mouse", "WYBIJ SIĘ przy znacznikach:\nSpacja lub lewy przycisk myszy" };
    internal static readonly string[] PadPrompt = { "TAKE OFF at the markings: A", "WYBIJ SIĘ przy znacznikach: A" };
    internal static readonly string[] WaitTexts = { "Wait for the green light", "Poczekaj na zielone światło" };

    /// <summary>Adds the prompts and the report to a built display.</summary>
    public static TakeoffHud Build(JumpHud hud, Jumper? jumper)
    {
        var root = new GameObject("TakeoffHud");
        var view = root.AddComponent<TakeoffHud>();
        view.jumper = jumper;
        view.startHint = hud.StartHint;
        DeviceText.On(hud.StartHint, KeyHint, PadHint);

        var head = hud.Head.Transform;
        // High in the view: the table and its markings are straight ahead and low.
        // Two lines high: the Polish keys do not fit on the prompt's line inside a stereo eye's view.
        var inrun = Image("InrunPromptPlate", head, new Vector2(0, InrunPromptY), new Vector2(260, 28), JumpHud.PanelBack.WithAlpha(0.6f), "rounded");
        view.inrunPrompt = LocalizedLabel("InrunPrompt", inrun.Transform, Vector2.Zero, new Vector2(260, 28), JumpHud.LabelSize, JumpHud.Marker,
            KeyPrompt[0], KeyPrompt[1], bold: true);
        DeviceText.On(view.inrunPrompt, KeyPrompt, PadPrompt);
        view.inrunPlate = inrun.GameObject;
        inrun.GameObject.SetActive(false);

        var wait = Image("WaitPlate", head, new Vector2(0, 75), new Vector2(220, 22), JumpHud.PanelBack.WithAlpha(0.75f), "rounded");
        view.waitText = LocalizedLabel("WaitText", wait.Transform, Vector2.Zero, new Vector2(220, 22), 13, JumpHud.Marker,
            WaitTexts[0], WaitTexts[1], bold: true);
        view.waitPlate = wait.GameObject;
        wait.GameObject.SetActive(false);

        // Above the distance panel, riding with it.
        var board = hud.DisPanel.Transform;
        // Wide enough that every line stands on one ("Za wcześnie: 0.46 s przed progiem" is the longest).
        var size = new Vector2(JumpHud.BoardSize.X + 120, 80);
        float up = (JumpHud.BoardSize.Y / 2 + 6 + size.Y / 2) * JumpHud.BoardUnits;
        // Its right edge where a narrower report's stood: at the stop the boards turn aside and that edge comes next
        // to the results board.
        float aside = -20 * JumpHud.BoardUnits;
        var canvas = Canvas("TakeoffReport", board.Parent, board.LocalPosition + Vector3.Transform(new Vector3(aside, up, 0), board.LocalRotation),
            board.LocalRotation, size, JumpHud.BoardUnits, false);
        canvas.SortingOrder = 5;
        var p = Image("TakeoffReportPanel", canvas.Transform, Vector2.Zero, size, JumpHud.PanelBack, "rounded").Transform;
        // Lines 19 units tall: their letters 14 px in a flat 1280 × 720 view. Each hangs from the top of its box and
        // the landing and posture lines share one text, two lines of 24 below the timing's one.
        float top = size.Y / 2 - 4;
        view.timingLine = Label("TimingLine", p, new Vector2(0, top - 12), new Vector2(size.X - 6, 24), 19, JumpHud.Marker,
            TextAnchor.UpperCenter, bold: true).Reserve(64);
        view.flightLines = Label("FlightLines", p, new Vector2(0, top - 24 - 24), new Vector2(size.X - 6, 48), 19, Color.White,
            TextAnchor.UpperCenter).Reserve(128);
        view.report = canvas.GameObject;
        canvas.GameObject.SetActive(false);
        return view;
    }
}
