using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The ghost toggle of the Settings panel: whether the ghost of the best jump flies beside the player.</summary>
public sealed class GhostSetting : Component
{
    public static bool On => PlayerPrefs.GetInt(PrefKeys.Ghost, 1) != 0;

    protected override void Awake() => GetComponent<Toggle>()?.SetIsOnWithoutNotify(On);

    public void ghostChange()
    {
        if (GetComponent<Toggle>() is { } toggle) PlayerPrefs.SetInt(PrefKeys.Ghost, toggle.IsOn ? 1 : 0);
    }
}
