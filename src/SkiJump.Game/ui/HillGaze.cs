using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The hill scene's gaze input. At the gate and after landing it works like the menu's module
/// (without "Fire1"); on the inrun and in flight a trigger goes to the jumper instead of the UI.</summary>
public sealed class HillGaze : GazeInputModule
{
    public bool vrModeOnly;
    public float clickTime = 0.1f;
    public Vector2 hotspot = new(0.5f, 0.5f);
    public RectTransform? clickBar;

    private protected override bool VrModeOnly => vrModeOnly;

    /// <summary>The registered gaze pointer of the hill scene: that of the current event system when it runs a
    /// hill module; every call to it is skipped while none.</summary>
    public static IGazePointer? gazePointer
    {
        get => GazeCore.PointerOf<HillGaze>();
        set => GazeCore.SetPointerOf<HillGaze>(value);
    }

    public override void Process()
    {
        var core = Core;
        var previousGazedObject = core.GazedObject;
        core.CastRayFromGaze(hotspot);

        // Without a jumper the hill behaves as at the gate.
        var jumper = Jumper._this is { IsDestroyed: false } j ? j : null;
        var phase = jumper?.Phase ?? JumpPhase.Gate;
        bool onTheRun = phase is JumpPhase.Inrun or JumpPhase.Flight;
        bool uiPhase = phase is JumpPhase.Gate or JumpPhase.Landing;
        if (uiPhase)
        {
            core.UpdateCurrentObject();
            core.UpdateReticle(previousGazedObject, clickBar);
        }

        bool held = Input.GetMouseButton(0), down = Input.GetMouseButtonDown(0);
        if (held && !down)
        {
            core.HandleDrag();
            return;
        }

        var pd = core.pointerData!;
        if (Time.UnscaledTime - pd.ClickTime < clickTime) return;

        if (!pd.EligibleForClick &&
            (VrView.Triggered || down || Input.GetButtonDown("Jump") || (core.onGazeTime > 3f && uiPhase)))
        {
            if (onTheRun)
            {
                if (!Jumper.bPlayerRealMovement) jumper!.HandleEvent(Input.TriggerAge);
            }
            else
            {
                // In training a press after the stop that meets no button starts the next jump at once.
                bool restart = Training.TrainingMode.On && jumper is { Run.Stopped: true } && !core.IsInteractive(core.GazedObject);
                // A press at the gate before the green light starts nothing; the jumper's display says to wait.
                bool pressed = VrView.Triggered || down || Input.GetButtonDown("Jump");
                if (pressed && phase == JumpPhase.Gate && jumper is { LightChanged: false }) jumper.HandleEvent();
                core.onGazeTime = -1f;
                core.HandleTrigger();
                if (restart) jumper!.RestartHill();
            }
            return;
        }
        if (!VrView.Triggered && !held) core.HandlePendingClick();
    }
}
