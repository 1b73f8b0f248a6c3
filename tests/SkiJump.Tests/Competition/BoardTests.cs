using SkiJump.Game.Competition;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Competition;

public class BoardTests
{
    [Theory]
    [InlineData(0, 1, "Your current place: 1st")]
    [InlineData(0, 2, "Your current place: 2nd")]
    [InlineData(0, 3, "Your current place: 3rd")]
    [InlineData(0, 4, "Your current place: 4th")]
    [InlineData(0, 11, "Your current place: 11th")]
    [InlineData(0, 12, "Your current place: 12th")]
    [InlineData(0, 13, "Your current place: 13th")]
    [InlineData(0, 21, "Your current place: 21th")]
    [InlineData(0, 22, "Your current place: 22th")]
    [InlineData(0, 23, "Your current place: 23th")]
    [InlineData(0, 50, "Your current place: 50th")]
    [InlineData(1, 21, "Twoje aktualne miejsce: 21")]
    [InlineData(1, 1, "Twoje aktualne miejsce: 1")]
    public void PlaceSentence(int language, int place, string expected)
    {
        using var w = new CompetitionWorld().WithBoard();
        Localization.currentLanguage = language;
        w.Board!.playerPlace(place);
        Assert.Equal(expected, w.Board.currentPlayerPlace!.Value);
    }

    [Fact]
    public void BoardFindsItsRowsAndHidesThePanelAtStart()
    {
        using var w = new CompetitionWorld().WithBoard();
        Assert.Same(w.Board, ShowResults.Instance);
        Assert.False(w.Panel!.ActiveSelf);
        var b = w.Board!.Transform;
        Assert.Equal("Labels", b.GetChild(0).Name);
        Assert.Equal(11, b.ChildCount);
        for (int r = 0; r < 10; r++)
        {
            Assert.Same(b.GetChild(r + 1).GameObject, w.Board.texts[r]);
            Assert.Equal(5, b.GetChild(r + 1).ChildCount);
        }
        Assert.Equal(0, w.Board.page);
        Assert.False(w.Board.animatingNow);
    }

    // Second-round cells are empty before round 2 and for places beyond 30.
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 29, true)]
    [InlineData(2, 29, false)]
    [InlineData(2, 30, true)]
    [InlineData(2, 49, true)]
    public void SecondRoundCells(int round, int ind, bool empty)
    {
        using var w = new CompetitionWorld().WithBoard();
        w.Board!.singlePlayerResult(round, ind, "X. Name", "131.0", "55.5", "126.5", "54.0", "245.8");
        var row = w.Row(ind % 10);
        Assert.Equal($"{ind + 1}. X. Name", row.Label);
        Assert.Equal(empty ? new[] { "131.0m", "", "245.8", "55.5", "" } : new[] { "131.0m", "126.5m", "245.8", "55.5", "54.0" }, row.Cells);
    }

    [Theory]
    [InlineData(17, 16, true)]
    [InlineData(17, 15, false)]
    [InlineData(0, 0, false)]
    public void ThePlayersRowIsBlueInAllSixLabels(int playerPlace, int ind, bool blue)
    {
        using var w = new CompetitionWorld().WithBoard();
        w.Roster.currentPlayerPlace = playerPlace;
        w.Board!.singlePlayerResult(1, ind, "Player", "1", "2", "3", "4", "5");
        var row = w.Row(ind % 10);
        var expectedRow = blue ? ShowResults.PlayerColour : ShowResults.RowColour;
        var expectedJudges = blue ? ShowResults.PlayerColour : ShowResults.JudgesColour;
        Assert.Equal(expectedRow, row.LabelColour);
        Assert.Equal(new[] { expectedRow, expectedRow, expectedRow, expectedJudges, expectedJudges }, row.CellColours);
    }

    private static CompetitionWorld RankedField(int playerPlace)
    {
        var w = new CompetitionWorld().WithBoard();
        w.Roster.round = 2;
        w.PutPlayerAt(50 - playerPlace);
        for (int p = 0; p < 50; p++)
        {
            var j = w.Roster.jumpers[p];
            j.pointsTotal = 100 + p;
            j.JumpDistance[1] = 100 + p;
            if (p >= 20) j.JumpDistance[2] = 90 + p;
        }
        w.Roster.currentPlayerPlace = playerPlace;
        w.Panel!.SetActive(true);
        return w;
    }

    /// <summary>Runs a page change to its end: one frame, then ten rows 0.05 s apart.</summary>
    private static void FinishPageChange(CompetitionWorld w)
    {
        Assert.True(w.Engine.RunUntil(() => !w.Board!.animatingNow, CompetitionWorld.Dt, 120));
    }

    [Fact]
    public void PagingWrapsBothWaysAndWritesPlacesInOrder()
    {
        using var w = RankedField(playerPlace: 44);
        w.Board!.prevPage();
        Assert.Equal(4, w.Board.page);
        FinishPageChange(w);
        Assert.All(Enumerable.Range(0, 10), r => Assert.StartsWith($"{41 + r}. ", w.Row(r).Label));
        Assert.Equal(ShowResults.PlayerColour, w.Row(3).LabelColour);
        Assert.Equal(new[] { "100.0m", "", "100.0", "0.0", "" }, w.Row(9).Cells);

        w.Board.nextPage();
        Assert.Equal(0, w.Board.page);
        FinishPageChange(w);
        Assert.StartsWith("1. ", w.Row(0).Label);
        Assert.Equal(new[] { "149.0m", "139.0m", "149.0", "0.0", "0.0" }, w.Row(0).Cells);
        Assert.All(Enumerable.Range(0, 10), r => Assert.NotEqual(ShowResults.PlayerColour, w.Row(r).LabelColour));
    }

    [Fact]
    public void APageCommandDuringAChangeIsIgnored()
    {
        using var w = RankedField(playerPlace: 5);
        w.Board!.nextPage();
        w.Frames(3);
        Assert.True(w.Board.animatingNow);
        w.Board.nextPage();
        w.Board.prevPage();
        Assert.Equal(1, w.Board.page);
        FinishPageChange(w);
        Assert.StartsWith("11. ", w.Row(0).Label);
        Assert.StartsWith("20. ", w.Row(9).Label);
        w.Board.nextPage();
        Assert.Equal(2, w.Board.page);
    }

    [Fact]
    public void PageControlsAreButtonsBoundToThePaging()
    {
        using var w = RankedField(playerPlace: 5);
        var buttons = new List<Button>();
        w.Panel!.GetComponentsInChildren(buttons);
        Assert.Equal(2, buttons.Count);
        buttons.Single(b => b.Name == "NextPage").Click();
        Assert.Equal(1, w.Board!.page);
        FinishPageChange(w);
        buttons.Single(b => b.Name == "PrevPage").Click();
        Assert.Equal(0, w.Board.page);
    }

    [Fact]
    public void HeadingsFollowTheLanguage()
    {
        var engine = new SkiJump.Platform.Engine();
        Localization.currentLanguage = 1;
        Localization.firstStart = false; // settled: the first label does not read it again
        try
        {
            var panel = new GameObject("Panel");
            var parts = ResultsBoardBuilder.Build(panel);
            var headings = new List<Text>();
            parts.Board.Transform.GetChild(0).GameObject.GetComponentsInChildren(headings, includeInactive: true);
            Assert.Contains(headings, t => t.Value == "Zawodnik");
            Assert.DoesNotContain(headings, t => t.Value == "Jumper");
        }
        finally { engine.Shutdown(); }
    }
}
