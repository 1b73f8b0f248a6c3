using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>Shows the text of its label in the current language: 0 English, 1 Polish.</summary>
public sealed class Localization : Component
{
    public static int currentLanguage;
    public static bool firstStart = true;
    /// <summary>The label's text per language code; "&lt;br&gt;" marks a line break.</summary>
    public string[] locText = { "Error", "Błąd" };

    public void changeText() { }
}
