using System.Globalization;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Competition;

/// <summary>The ending of a competition, shown with the results panel once the last jump of round 2 is ranked:
/// the podium (the best three with both distances and their totals) and the player's final place in a sentence,
/// or, for a player who missed the cut, that they did not qualify and their place after round 1. Before the end
/// its content stays hidden.</summary>
public sealed class FinalResults : Component
{
    public const int PodiumPlaces = 3;

    /// <summary>What is shown only at the end (the podium and the sentence).</summary>
    public GameObject? content;
    /// <summary>By podium place (entry 0 is the winner): the name, both distances, the total.</summary>
    public Text?[] names = new Text?[PodiumPlaces];
    public Text?[] distances = new Text?[PodiumPlaces];
    public Text?[] totals = new Text?[PodiumPlaces];
    public Text? sentence;

    // The results panel is shown after every ranking; the podium decides each time whether the competition is over.
    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var roster = Scores.Instance;
        bool over = roster is { IsDestroyed: false, IsOver: true };
        content?.SetActive(over);
        if (!over) return;

        var field = roster!.jumpers;
        int lang = Localization.currentLanguage;
        Span<char> pair = stackalloc char[48];
        for (int k = 0; k < PodiumPlaces && k < field.Count; k++)
        {
            var r = field[field.Count - 1 - k];
            var colour = r.index == 0 ? ShowResults.PlayerColour : ResultsBoardBuilder.HeadingColour;
            if (names[k] is { } n) { n.Value = r.name; n.Color = colour; }
            if (distances[k] is { } d)
            {
                var both = new LabelText(pair);
                both.Add(r.JumpDistance[1], "F1");
                // A line each: on one line the pair is wider than a step, and breaking it would leave "m" alone.
                both.Add(" m\n");
                both.Add(r.JumpDistance[2], "F1");
                both.Add(" m");
                d.SetValue(both.Chars);
            }
            if (totals[k] is { } t) t.Value = BoardStrings.Points(r.pointsTotal, lang);
        }
        if (sentence != null)
            sentence.Value = roster.placeAfterRound1 > Scores.JumperCount - Scores.CutPosition
                ? MissedCutSentence(lang, roster.placeAfterRound1)
                : FinalPlaceSentence(lang, roster.currentPlayerPlace);
    }

    public static string FinalPlaceSentence(int language, int place)
        => Sentences.Of(FinalPlaces, language, place) ?? MakeFinalPlace(language, place);
    public static string MissedCutSentence(int language, int placeAfterRound1)
        => Sentences.Of(MissedCuts, language, placeAfterRound1) ?? MakeMissedCut(language, placeAfterRound1);

    private static readonly string[][] FinalPlaces, MissedCuts;

    // Made with the first podium, in the hill's load, not when the first competition ends.
    static FinalResults()
    {
        FinalPlaces = Sentences.Table(MakeFinalPlace);
        MissedCuts = Sentences.Table(MakeMissedCut);
    }

    private static string MakeFinalPlace(int language, int place) => language == 1
        ? "Twoje miejsce końcowe: " + place.ToString(CultureInfo.InvariantCulture)
        : "Your final place: " + Ordinal(place);

    private static string MakeMissedCut(int language, int placeAfterRound1) => language == 1
        ? "Nie udało się zakwalifikować do serii finałowej.\nMiejsce po 1. serii: " + placeAfterRound1.ToString(CultureInfo.InvariantCulture)
        : "You did not qualify for the final round.\nPlace after round 1: " + Ordinal(placeAfterRound1);

    /// <summary>An English ordinal: 1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st, 22nd, 23rd.</summary>
    public static string Ordinal(int n)
    {
        int tens = n % 100, ones = n % 10;
        string suffix = tens is >= 11 and <= 13 ? "th" : ones switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
