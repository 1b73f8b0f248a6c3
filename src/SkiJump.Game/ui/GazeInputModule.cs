using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>What the menu's and the hill's gaze modules share: the gaze state lives in a <see cref="GazeCore"/>;
/// each module keeps its own public fields and decides in <see cref="BaseInputModule.Process"/> what a trigger does.</summary>
public abstract class GazeInputModule : BaseInputModule
{
    private GazeCore? _core;
    private protected GazeCore Core => _core ??= new GazeCore(this);

    /// <summary>The module's "vrModeOnly" field: active only while the stereo view is on.</summary>
    private protected abstract bool VrModeOnly { get; }

    internal float OnGazeTime { get => Core.onGazeTime; set => Core.onGazeTime = value; }
    internal PointerEventData? PointerData => Core.pointerData;
    internal GameObject? GazedObject => Core.GazedObject;

    protected override void Awake()
    {
        base.Awake();
        Core.Prepare();
    }

    public override bool ShouldActivateModule() => Core.ShouldActivate(base.ShouldActivateModule(), VrModeOnly);

    public override void DeactivateModule()
    {
        Core.DisableGazePointer();
        base.DeactivateModule();
        Core.FinishDeactivation();
    }

    public override bool IsPointerOverGameObject(int pointerId) => Core.IsPointerOverGameObject;

    // The copy of a module starts from its defaults, without a pointer record.
    protected override void OnCloned() => _core = null;
}
