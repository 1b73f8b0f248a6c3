using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>The dated VR info panel: shown only from 1 January to 2 March 2017, at most once every three
/// days, and never again once acknowledged.</summary>
public sealed class bigVRInfo : Component
{
    public const int Year = 2017;
    public const int LastDay = 61;
    public const int Acknowledged = 100;

    protected override void Awake()
    {
        var today = DeviceInfo.Today;
        if (today.Year != Year) { GameObject.SetActive(false); return; }
        int d = today.DayOfYear;
        if (d < 1 || d > LastDay) { GameObject.SetActive(false); return; }
        int s = PlayerPrefs.GetInt(PrefKeys.SeenVRInfo, 1);
        if (s >= 1 && s <= LastDay && d - s >= 3) PlayerPrefs.SetInt(PrefKeys.SeenVRInfo, d);
        else GameObject.SetActive(false);
    }

    /// <summary>The player acknowledged the panel; hiding it is the control's job.</summary>
    public void seenIt() => PlayerPrefs.SetInt(PrefKeys.SeenVRInfo, Acknowledged);
}
