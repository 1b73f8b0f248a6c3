using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game.Season;

/// <summary>On the post-jump menu's way-on button: once a season's competition has ended on this hill, the button
/// leads to the standings, and says so.</summary>
public sealed class SeasonNextLabel : Component
{
    private static readonly string[] Standings = { "Standings", "Klasyfikacja" };

    protected override void OnEnable()
    {
        var keeper = GameObject.FindObjectOfType<SeasonKeeper>(includeInactive: true);
        if (keeper == null || keeper.IsDestroyed || keeper.JustRecorded < 0) return;
        if (GetComponent<Localization>() is not { } words || ReferenceEquals(words.locText, Standings)) return;
        words.locText = Standings;
        words.changeText();
    }
}
