using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The menu scene's gaze input: the gaze ray finds the UI object, a trigger or a four-second dwell
/// presses it, and the release after <see cref="clickTime"/> clicks it.</summary>
public sealed class MenuGaze : BaseInputModule
{
    public bool vrModeOnly;
    public float clickTime = 0.1f;
    public Vector2 hotspot = new(0.5f, 0.5f);
    public RectTransform? clickBar;

    private GazeCore? _core;
    private GazeCore Core => _core ??= new GazeCore(this, forMenu: true);

    /// <summary>The registered gaze pointer of the menu scene; every call to it is skipped while none.</summary>
    public static IGazePointer? gazePointer
    {
        get => GazePointerSlots.Menu;
        set => GazePointerSlots.Menu = value;
    }

    internal float OnGazeTime { get => Core.onGazeTime; set => Core.onGazeTime = value; }
    internal PointerEventData? PointerData => Core.pointerData;
    internal GameObject? GazedObject => Core.GazedObject;

    public override bool ShouldActivateModule() => Core.ShouldActivate(base.ShouldActivateModule(), vrModeOnly);

    public override void DeactivateModule()
    {
        Core.DisableGazePointer();
        base.DeactivateModule();
        Core.FinishDeactivation();
    }

    public override bool IsPointerOverGameObject(int pointerId) => Core.IsPointerOverGameObject;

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

    // The copy of a module starts from its defaults, without a pointer record.
    protected override void OnCloned() => _core = null;
}
