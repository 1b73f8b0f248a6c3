using SkiJump.Game.Competition;
using SkiJump.Game.UI;

namespace SkiJump.Tests.Competition;

public class FinalResultsTests
{
    [Theory]
    [InlineData(1, "1st")] [InlineData(2, "2nd")] [InlineData(3, "3rd")] [InlineData(4, "4th")]
    [InlineData(11, "11th")] [InlineData(12, "12th")] [InlineData(13, "13th")]
    [InlineData(21, "21st")] [InlineData(22, "22nd")] [InlineData(23, "23rd")] [InlineData(50, "50th")]
    public void EnglishOrdinals(int n, string text) => Assert.Equal(text, FinalResults.Ordinal(n));

    private static (CompetitionWorld W, FinalResults Final) World()
    {
        var w = new CompetitionWorld().WithBoard().WithJumper();
        var final = FinalResultsBuilder.Build(w.Panel!);
        return (w, final);
    }

    /// <summary>Round 1 ranked with totals 100 + number (jumper 49 leads) and the player's own.</summary>
    private static void RankRoundOne(CompetitionWorld w, float playerTotal)
    {
        w.Roster.round = 1;
        foreach (var j in w.Roster.jumpers)
        {
            j.JumpTotal[1] = j.pointsTotal = j.index == 0 ? playerTotal : 100 + j.index;
            j.JumpDistance[1] = 100f + j.index;
        }
        w.Roster.lastIndex = 50;
        w.Roster.scoresAfterJump();
        w.Frames(52); // the ranking's pass and the panel
    }

    [Fact]
    public void AfterRoundOneThePodiumStaysHidden()
    {
        var (w, final) = World();
        using var _ = w;
        RankRoundOne(w, 140f);
        Assert.True(w.Panel!.ActiveSelf);
        Assert.False(w.Roster.IsOver);
        Assert.False(final.content!.ActiveSelf);
    }

    [Fact]
    public void AfterRoundTwoThePodiumShowsTheBestThreeAndThePlayersFinalPlace()
    {
        var (w, final) = World();
        using var _ = w;
        RankRoundOne(w, 140f);
        // Round 2: jumper 49 first, the player second, jumper 48 third.
        w.Roster.round = 2;
        foreach (var j in w.Roster.jumpers)
        {
            float second = j.index switch { 0 => 60f, 49 => 70f, 48 => 45f, _ => 0f };
            j.JumpTotal[2] = second;
            j.JumpDistance[2] = second > 0 ? 120f + j.index * 0.5f : 0f;
            j.pointsTotal += second;
        }
        w.Panel!.SetActive(false);
        w.Roster.scoresAfterJump();
        w.Frames(52);
        Assert.True(w.Roster.IsOver);
        Assert.True(final.content!.ActiveInHierarchy);
        Assert.Equal(new[] { "E. Mgławicz", "Player", "D. Orliński" }, final.names.Select(t => t!.Value));
        Assert.Equal(ShowResults.PlayerColour, final.names[1]!.Color);
        Assert.Equal("149.0 m\n144.5 m", final.distances[0]!.Value);
        Assert.Equal("219.0 pts", final.totals[0]!.Value);
        Assert.Equal("Your final place: 2nd", final.sentence!.Value);

        Localization.currentLanguage = 1;
        final.Refresh();
        Assert.Equal("219.0 pkt", final.totals[0]!.Value);
        Assert.Equal("Twoje miejsce końcowe: 2", final.sentence.Value);

        // The next hill start begins a new competition: the podium is hidden again.
        w.Roster.resetJumperStats();
        final.Refresh();
        Assert.False(final.content.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 35, "You did not qualify for the final round.\nPlace after round 1: 35th")]
    [InlineData(1, 35, "Nie udało się zakwalifikować do serii finałowej.\nMiejsce po 1. serii: 35")]
    public void APlayerWhoMissedTheCutReadsSoWithTheirPlaceAfterRoundOneAndTheBoardOpensOnTheirPage(int language, int place, string sentence)
    {
        var (w, final) = World();
        using var _ = w;
        Localization.currentLanguage = language;
        // Totals 100 + number: a player on 116 is 35th (34 computer jumpers above).
        RankRoundOne(w, 115.5f);
        Assert.Equal(place, w.Roster.placeAfterRound1);
        Assert.True(w.Roster.IsOver);
        Assert.True(final.content!.ActiveInHierarchy);
        Assert.Equal(sentence, final.sentence!.Value);
        Assert.Equal(3, w.Board!.page);
        Assert.Equal(ShowResults.PlayerColour, w.Row((w.Roster.currentPlayerPlace - 1) % 10).LabelColour);
    }
}
