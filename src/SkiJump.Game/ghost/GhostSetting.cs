using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Ghost;

/// <summary>The ghost toggle of the settings: on (the default) shows the ghost of the best jump on the hill.</summary>
public sealed class GhostSetting : Component
{
    public static bool Shown => PlayerPrefs.GetInt(PrefKeys.Ghost, 1) != 0;

    protected override void Awake() => GetComponent<Toggle>()?.SetIsOnWithoutNotify(Shown);

    public void ghostChange()
    {
        if (GetComponent<Toggle>() is not { } toggle) return;
        PlayerPrefs.SetInt(PrefKeys.Ghost, toggle.IsOn ? 1 : 0);
    }
}
