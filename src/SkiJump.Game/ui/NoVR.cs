using SkiJump.Game.Jump;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The VR view toggle: loads, applies and stores the choice of stereo or flat view.</summary>
public sealed class NoVR : Component
{
    protected override void Awake()
    {
        Jumper.vrReady = PlayerPrefs.GetInt(PrefKeys.IsThisVR, 1) != 0;
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(Jumper.vrReady);
    }

    protected override void Start() => VrView.VrModeEnabled = Jumper.vrReady;

    public void vrChange()
    {
        var toggle = GetComponent<Toggle>();
        if (toggle == null) { Log.Warn($"NoVR on \"{Name}\" has no toggle"); return; }
        Jumper.vrReady = toggle.IsOn;
        PlayerPrefs.SetInt(PrefKeys.IsThisVR, Jumper.vrReady ? 1 : 0);
        if (Engine.Current.Vr != null) VrView.VrModeEnabled = Jumper.vrReady;
    }
}
