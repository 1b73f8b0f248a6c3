using System.Collections.Concurrent;
using System.Globalization;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>Shows the text of its label in the current language: 0 English, 1 Polish.</summary>
public sealed class Localization : Component
{
    public static int currentLanguage { get => GameData.Current.Language; set => GameData.Current.Language = value; }
    public static bool firstStart { get => GameData.Current.FirstStart; set => GameData.Current.FirstStart = value; }
    /// <summary>The label's text per language code; "&lt;br&gt;" marks a line break.</summary>
    public string[] locText = Unset;
    // The texts of a label nobody gave texts yet (shared: texts are replaced whole, never edited in place).
    private static readonly string[] Unset = { "Error", "Błąd" };

    // The first Localization created in a run settles the language; every object of a scene is created
    // before any has its first frame, so no label shows a word before this.
    protected override void Awake()
    {
        SettleLanguage();
        // Shown from the load on, so the scene's draw caches are made for the text it shows (Start shows it again,
        // for a label whose texts were set after it woke).
        if (!ReferenceEquals(locText, Unset) && GetComponent<Text>() != null) changeText();
    }

    private static void SettleLanguage()
    {
        if (!firstStart) return;
        // A stored code other than 0 or 1 (a damaged file) counts as no stored language.
        int stored = PlayerPrefs.GetInt(PrefKeys.CurrentLanguage, -1);
        if (stored is 0 or 1)
            currentLanguage = stored;
        else
        {
            currentLanguage = DeviceInfo.SystemLanguage == "Polish" ? 1 : 0;
            PlayerPrefs.SetInt(PrefKeys.CurrentLanguage, currentLanguage);
        }
        firstStart = false;
    }

    protected override void Start() => changeText();

    public void changeText()
    {
        var label = GetComponent<Text>();
        if (label == null) { Log.Warn($"Localization on \"{Name}\" has no text label"); return; }
        if ((uint)currentLanguage >= (uint)locText.Length || locText[currentLanguage] == null)
        {
            // A damaged store can hold any number: keep the label as it is rather than fail.
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"\"{Name}\" has no text for language {currentLanguage}"));
            return;
        }
        label.Value = Shown(locText[currentLanguage]);
    }

    // Labels come back with every scene load; each text's line breaks are made once per run.
    private static readonly ConcurrentDictionary<string, string> ShownTexts = new();

    private static string Shown(string text)
        => text.Contains("<br>", StringComparison.Ordinal) ? ShownTexts.GetOrAdd(text, static t => t.Replace("<br>", "\n")) : text;
}
