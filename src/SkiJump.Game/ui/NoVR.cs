using SkiJump.Game.Jump;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The VR view toggle: loads, applies and stores the choice of stereo or flat view.</summary>
public sealed class NoVR : Component
{
    /// <summary>What an absent "isThisVR" means: the viewer's stereo on a phone; the desktop sets flat (false).</summary>
    public static bool vrWhenUnset { get => GameData.Current.VrWhenUnset; set => GameData.Current.VrWhenUnset = value; }
    /// <summary>The view chosen for this run only (the desktop's --vr option); null leaves it to the setting.
    /// The player's own toggle clears it.</summary>
    public static bool? runOverride { get => GameData.Current.VrRunOverride; set => GameData.Current.VrRunOverride = value; }

    /// <summary>The view a scene should start in: this run's choice, else the stored one, else the default.</summary>
    public static bool WantedVr()
        => runOverride ?? (PlayerPrefs.HasKey(PrefKeys.IsThisVR) ? PlayerPrefs.GetInt(PrefKeys.IsThisVR, 1) != 0 : vrWhenUnset);

    protected override void Awake()
    {
        Jumper.vrReady = WantedVr();
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(Jumper.vrReady);
    }

    protected override void Start() => VrView.VrModeEnabled = Jumper.vrReady;

    public void vrChange()
    {
        var toggle = GetComponent<Toggle>();
        if (toggle == null) { Log.Warn($"NoVR on \"{Name}\" has no toggle"); return; }
        runOverride = null;
        Jumper.vrReady = toggle.IsOn;
        PlayerPrefs.SetInt(PrefKeys.IsThisVR, Jumper.vrReady ? 1 : 0);
        if (Engine.Current.Vr != null) VrView.VrModeEnabled = Jumper.vrReady;
    }
}
