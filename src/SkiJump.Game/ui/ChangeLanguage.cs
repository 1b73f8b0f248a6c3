using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The row of language buttons: switches, stores and refreshes every shown label at once.</summary>
public sealed class ChangeLanguage : Component
{
    private static readonly Color Dimmed = new(1, 1, 1, 0.3f);

    /// <summary>One button image per language code.</summary>
    public Image?[] langBtns = Array.Empty<Image?>();

    // Room for every label of a menu, so flipping the language allocates nothing.
    private readonly List<Localization> _shown = new(256);

    protected override void Start()
    {
        for (int i = 0; i < langBtns.Length; i++)
            if (i != Localization.currentLanguage && langBtns[i] != null) langBtns[i]!.Color = Dimmed;
    }

    public void changeLang(int lang)
    {
        Localization.currentLanguage = lang;
        PlayerPrefs.SetInt(PrefKeys.CurrentLanguage, lang);
        _shown.Clear();
        GameObject.FindObjectsOfType(_shown);
        for (int i = 0; i < langBtns.Length; i++)
            if (langBtns[i] != null) langBtns[i]!.Color = i == lang ? Color.White : Dimmed;
        for (int i = 0; i < _shown.Count; i++) _shown[i].changeText();
        _shown.Clear();
    }
}
