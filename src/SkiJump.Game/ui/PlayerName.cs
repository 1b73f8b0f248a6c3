using System.Globalization;

namespace SkiJump.Game.UI;

/// <summary>The player's display name: what may be typed, and the check before it is stored under
/// "playerName0" (the roster reads it at its start).</summary>
public static class PlayerName
{
    public const int MaxLength = 24;
    public const string PrefKey = PrefKeys.PlayerNamePrefix + "0";
    private const string PolishLetters = "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ";

    public enum Problem { None, Empty, TooLong, BadCharacter }

    /// <summary>Characters a name may hold: printable ASCII and the Polish letters, which the board's font draws.</summary>
    public static bool Allowed(char c) => (c >= ' ' && c <= '~') || PolishLetters.Contains(c);

    /// <summary>Checks a typed name; <paramref name="name"/> is it without blanks at either end (what is stored).
    /// Length counts characters as the player sees them (the Polish letters in composed form).</summary>
    public static Problem Check(string typed, out string name)
    {
        name = typed.Normalize(System.Text.NormalizationForm.FormC).Trim(' ');
        if (name.Length == 0) return Problem.Empty;
        foreach (char c in name)
            if (!Allowed(c)) return Problem.BadCharacter;
        if (name.Length > MaxLength) return Problem.TooLong;
        return Problem.None;
    }

    public static bool IsValid(string typed) => Check(typed, out _) == Problem.None;

    /// <summary>Why a name is refused, in the given language (0 English, 1 Polish); empty when it is fine.</summary>
    public static string Explain(Problem p, int language) => (p, language == 1) switch
    {
        (Problem.Empty, false) => "Type at least one letter",
        (Problem.Empty, true) => "Wpisz co najmniej jedną literę",
        (Problem.TooLong, false) => string.Create(CultureInfo.InvariantCulture, $"At most {MaxLength} characters"),
        (Problem.TooLong, true) => string.Create(CultureInfo.InvariantCulture, $"Najwyżej {MaxLength} znaki"),
        (Problem.BadCharacter, false) => "Letters, digits and punctuation only",
        (Problem.BadCharacter, true) => "Tylko litery, cyfry i znaki interpunkcyjne",
        _ => "",
    };
}
