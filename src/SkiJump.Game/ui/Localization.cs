using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>Chooses and applies the language of the texts: 0 English, 1 Polish.</summary>
public sealed class Localization : Component
{
    public static int currentLanguage;
}
