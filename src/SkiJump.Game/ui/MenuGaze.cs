using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The menu scene's gaze input: the gaze ray finds the UI object, a trigger or a four-second dwell
/// presses it, and the release after <see cref="clickTime"/> clicks it.</summary>
public sealed class MenuGaze : GazeInputModule
{
    public bool vrModeOnly;
    public float clickTime = 0.1f;
    public Vector2 hotspot = new(0.5f, 0.5f);
    public RectTransform? clickBar;

    private protected override bool VrModeOnly => vrModeOnly;

    /// <summary>The registered gaze pointer of the menu scene: that of the current event system when it runs a
    /// menu module; every call to it is skipped while none.</summary>
    public static IGazePointer? gazePointer
    {
        get => GazeCore.PointerOf<MenuGaze>();
        set => GazeCore.SetPointerOf<MenuGaze>(value);
    }

    public override void Process()
    {
        var core = Core;
        var previousGazedObject = core.GazedObject;
        core.CastRayFromGaze(hotspot);
        core.UpdateCurrentObject();
        core.UpdateReticle(previousGazedObject, clickBar);

        bool held = Input.GetMouseButton(0), down = Input.GetMouseButtonDown(0);
        if (held && !down)
        {
            core.HandleDrag();
            return;
        }

        var pd = core.pointerData!;
        if (Time.UnscaledTime - pd.ClickTime < clickTime) return;

        if (!pd.EligibleForClick &&
            (VrView.Triggered || down || Input.GetButtonDown("Fire1") || Input.GetButtonDown("Jump") || core.onGazeTime > 3f))
        {
            core.onGazeTime = -1f;
            core.HandleTrigger();
            return;
        }
        if (!VrView.Triggered && !held) core.HandlePendingClick();
    }
}
