using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Jump;

/// <summary>The Settings panel's difficulty: "−" and "+" step through Beginner, Normal and Expert, stored as
/// "difficulty" (0 to 2); the value shows in the language in force.</summary>
public sealed class DifficultySetting : Component
{
    public Text? valueText;
    private int _shown = -1;

    public void difficultyDown() => Set((int)DifficultyRules.Stored - 1);
    public void difficultyUp() => Set((int)DifficultyRules.Stored + 1);

    private void Set(int v)
    {
        PlayerPrefs.SetInt(DifficultyRules.PrefKey, Math.Clamp(v, 0, 2));
        _shown = -1;
    }

    protected override void LateUpdate()
    {
        // Language and value together, so a language flip shows at once; names are constant strings.
        int key = (int)DifficultyRules.Stored * 2 + (Localization.currentLanguage == 1 ? 1 : 0);
        if (key == _shown || valueText == null) return;
        _shown = key;
        valueText.Value = DifficultyRules.Name(DifficultyRules.Stored, Localization.currentLanguage);
    }
}
