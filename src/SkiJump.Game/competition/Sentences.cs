namespace SkiJump.Game.Competition;

/// <summary>Sentences that name a place, made for both languages and every place at once, the first time one is
/// asked for: the boards show them in the frames of a jump, where nothing is allocated.</summary>
internal static class Sentences
{
    public static string[][] Table(Func<int, int, string> make)
    {
        var t = new string[2][];
        for (int language = 0; language < 2; language++)
        {
            t[language] = new string[Scores.JumperCount + 1];
            for (int place = 0; place <= Scores.JumperCount; place++) t[language][place] = make(language, place);
        }
        return t;
    }

    /// <summary>The table's sentence, or null for a language or place outside it.</summary>
    public static string? Of(string[][] table, int language, int place)
        => (uint)language < 2 && (uint)place <= Scores.JumperCount ? table[language][place] : null;
}
