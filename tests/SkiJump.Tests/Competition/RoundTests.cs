using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Competition;

public class RoundTests
{
    internal static void ScriptJump(ScriptedRandom r, float form, float? luck, float luck2, float baseDistance,
        float spread, int index, float judges, float judgesLo, float judgesHi, float deduction = 0.5f, float? minus = null)
    {
        r.Float(form, 0, 1);
        if (luck is { } l) r.Float(l, form > 0.5f ? 1f : 0.7f, form > 0.5f ? 1.17f : 1f);
        r.Float(luck2, -0.1f, 1).Float(baseDistance, 100, 120).Float(spread, 0, index / 5f);
        r.Float(judges, judgesLo, judgesHi).Float(deduction, -0.1f, 1);
        if (minus is { } m) r.Float(m, 7, 10);
    }

    [Fact]
    public void SimulatedJumpOfTheWorkedExample()
    {
        using var w = new CompetitionWorld();
        ScriptJump(w.Random, 0.6f, 1.1f, 0.5f, 110f, 3.2f, 25, 53.3f, 52, 55);
        var r = w.Roster.jumpers[25];
        w.Roster.SimulateJump(r, 1);
        Assert.Equal(0, w.Random.FloatsLeft);
        Assert.Equal(124.0f, r.JumpDistance[1]);
        Assert.Equal(53.5f, r.JumpJudges[1]);
        Assert.Equal("118.3", ShowResults.F1(r.JumpTotal[1]));
        Assert.Equal(r.JumpTotal[1], r.pointsTotal);
        Assert.Equal(0f, r.JumpDistance[2]);
    }

    // Distances land on half metres, half to even; the judges' band follows the distance; a bad-luck draw
    // below 0 turns the spread down, a deduction draw below 0 costs 7 to 10 points.
    [Theory]
    [InlineData(0.3f, null, 0.5f, 110f, 0f, 10, 110.0f, 50f, 53f)]
    [InlineData(0.3f, null, 0.5f, 110.5f, 0f, 10, 110.5f, 52f, 55f)]
    [InlineData(0.3f, null, 0.5f, 120f, 5f, 49, 125.0f, 52f, 55f)]
    [InlineData(0.3f, null, 0.5f, 120f, 5.5f, 49, 125.5f, 54f, 57f)]
    [InlineData(0.6f, 1.1667f, 0.5f, 120f, 0f, 1, 140.0f, 54f, 57f)]
    [InlineData(0.6f, 1.17f, 0.5f, 120f, 0f, 1, 140.5f, 56f, 60f)]
    [InlineData(0.3f, null, -0.05f, 110f, 4f, 40, 106.0f, 50f, 53f)]
    [InlineData(0.1f, 0.7f, 0.5f, 100f, 0f, 1, 70.0f, 50f, 53f)]
    [InlineData(0.3f, null, 0.5f, 100.25f, 0f, 1, 100.0f, 50f, 53f)]
    [InlineData(0.3f, null, 0.5f, 100.75f, 0f, 1, 101.0f, 50f, 53f)]
    public void DistanceAndJudgesBands(float form, float? luck, float luck2, float baseDistance, float spread, int index,
        float distance, float lo, float hi)
    {
        using var w = new CompetitionWorld();
        var r = w.Roster.jumpers[index];
        ScriptJump(w.Random, form, luck, luck2, baseDistance, spread, index, lo, lo, hi);
        w.Roster.SimulateJump(r, 2);
        Assert.Equal(distance, r.JumpDistance[2]);
        Assert.Equal(lo, r.JumpJudges[2]);

        ScriptJump(w.Random, form, luck, luck2, baseDistance, spread, index, hi, lo, hi, deduction: -0.1f, minus: 7.3f);
        w.Roster.SimulateJump(r, 2);
        Assert.Equal(hi - 7.5f, r.JumpJudges[2]);
        Assert.Equal((distance - 120f) * 1.2f + 60f + hi - 7.5f, r.JumpTotal[2], 0.0001f);
    }

    // The same draws at each difficulty: a Beginner's rivals land at 0.8 of Normal's distances, an Expert's at 1.06
    // (to the half metre), so the jump that misses the cut at Normal makes it for a Beginner.
    [Fact]
    public void TheDifficultyScalesTheRivalsDistances()
    {
        (float[] Distances, int Place) Round(Difficulty d)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt(DifficultyRules.PrefKey, (int)d);
            using var w = new CompetitionWorld(prefs, seed: 7);
            w.Roster.OnJumpEvent(null!, new JumpEvent { Kind = JumpEventKind.AtGate });
            // 100 m and 50 from the judges: 86 points.
            w.Roster.savePlayerScore(100f, 50f, 0f, 86f);
            var rivals = w.Roster.jumpers.Where(r => r.index != 0).OrderBy(r => r.index).ToList();
            return (rivals.Select(r => r.JumpDistance[1]).ToArray(), 1 + rivals.Count(r => r.JumpTotal[1] > 86f));
        }
        var normal = Round(Difficulty.Normal);
        var beginner = Round(Difficulty.Beginner);
        var expert = Round(Difficulty.Expert);
        Assert.All(normal.Distances, d => Assert.True(d > 0));
        for (int i = 0; i < normal.Distances.Length; i++)
        {
            Assert.InRange(beginner.Distances[i], 0.8f * normal.Distances[i] - 0.5f, 0.8f * normal.Distances[i] + 0.5f);
            Assert.InRange(expert.Distances[i], 1.06f * normal.Distances[i] - 0.5f, 1.06f * normal.Distances[i] + 0.5f);
        }
        Assert.True(normal.Place > 30, $"100 m placed {normal.Place} at Normal");
        Assert.True(beginner.Place <= 30, $"100 m placed {beginner.Place} at Beginner");
    }

    [Fact]
    public void FirstRoundWithThePlayerFirstSimulatesEverybodyAfterTheSave()
    {
        using var w = new CompetitionWorld();
        w.Roster.round = 1;
        w.Roster.scoresBeforeJump();
        Assert.Equal(1, w.Roster.lastIndex);
        Assert.All(w.Roster.jumpers, j => Assert.Equal(0f, j.JumpDistance[1]));
        w.Roster.savePlayerScore(125f, 54f, 0f, 120f);
        Assert.All(w.Roster.jumpers, j => Assert.NotEqual(0f, j.JumpDistance[1]));
    }

    // Who has a jump in the current round's slot after the hill start, and after the player's save.
    [Theory]
    [InlineData(1, 49, 50, 0, 49, 50, 50)]
    [InlineData(2, 49, 50, 20, 49, 50, 50)]
    [InlineData(2, 20, 21, 20, 20, 21, 50)]
    [InlineData(2, 0, 1, 0, 0, 20, 50)]
    [InlineData(1, 10, 11, 0, 10, 11, 50)]
    public void RunningOrderDecidesWhoJumpsBeforeAndAfterThePlayer(int round, int playerAt, int lastIndex,
        int beforeFrom, int beforeTo, int afterFrom, int afterTo)
    {
        using var w = new CompetitionWorld();
        w.PutPlayerAt(playerAt);
        w.Roster.round = round;
        w.Roster.scoresBeforeJump();
        Assert.Equal(lastIndex, w.Roster.lastIndex);
        var jumped = Jumped(w, round);
        Assert.Equal(Enumerable.Range(beforeFrom, beforeTo - beforeFrom), jumped);

        w.Roster.savePlayerScore(125f, 54f, 0f, 120f);
        jumped = Jumped(w, round).Where(p => p != playerAt).ToList();
        var expected = Enumerable.Range(beforeFrom, beforeTo - beforeFrom).Concat(Enumerable.Range(afterFrom, afterTo - afterFrom));
        Assert.Equal(expected, jumped);
        if (round == 2)
            Assert.All(w.Roster.jumpers.Take(20).Where(j => j.index != 0), j => Assert.Equal(0f, j.JumpTotal[2]));
    }

    private static List<int> Jumped(CompetitionWorld w, int slot) =>
        Enumerable.Range(0, 50).Where(p => w.Roster.jumpers[p].JumpDistance[slot] != 0f).ToList();

    /// <summary>Round 1 done with fixed totals: computer jumper n has 100 + n, the player <paramref name="playerTotal"/>.</summary>
    private static void FinishRoundOne(CompetitionWorld w, float playerTotal)
    {
        w.Roster.round = 1;
        foreach (var j in w.Roster.jumpers)
        {
            j.JumpTotal[1] = j.pointsTotal = j.index == 0 ? playerTotal : 100 + j.index;
            j.JumpDistance[1] = 120f;
        }
        w.Roster.lastIndex = 50;
    }

    [Theory]
    [InlineData(120.5f, 30, 1)]
    [InlineData(119.5f, 31, 2)]
    [InlineData(200f, 1, 1)]
    [InlineData(0f, 50, 2)]
    public void TheCutAfterRoundOne(float playerTotal, int place, int roundAfter)
    {
        using var w = new CompetitionWorld().WithBoard().WithJumper();
        FinishRoundOne(w, playerTotal);
        w.Roster.scoresAfterJump();
        w.Frames(1);
        Assert.Equal(place, w.Roster.currentPlayerPlace);
        Assert.Equal(roundAfter, w.Roster.round);
        Assert.Equal(50 - place, w.PlayerPosition);
        var sorted = w.Roster.jumpers.Select(j => j.pointsTotal).ToList();
        Assert.Equal(sorted.OrderBy(t => t), sorted);

        var withSecond = w.Roster.jumpers.Where(j => j.JumpTotal[2] != 0f).ToList();
        if (roundAfter == 2)
        {
            // The best 30 of round 1 jumped round 2 at once; the player did not.
            Assert.Equal(Enumerable.Range(20, 30).Select(n => n), withSecond.Select(j => j.index).OrderBy(n => n));
            Assert.All(withSecond, j => Assert.Equal(j.JumpTotal[1] + j.JumpTotal[2], j.pointsTotal, 0.001f));
        }
        else Assert.Empty(withSecond);

        // The board opens on the player's page; its rows show second-round cells exactly for the 30 who jumped it.
        w.Frames(50);
        int page = (place - 1) / 10;
        Assert.Equal(page, w.Board!.page);
        Assert.Equal(ShowResults.PlayerColour, w.Row((place - 1) % 10).LabelColour);
        Assert.All(Enumerable.Range(0, 10), r =>
        {
            Assert.StartsWith($"{page * 10 + r + 1}. ", w.Row(r).Label);
            bool second = roundAfter == 2 && page * 10 + r + 1 <= 30;
            Assert.Equal(second, w.Row(r).Cells[1] != "");
            Assert.Equal(second, w.Row(r).Cells[4] != "");
        });
    }

    [Fact]
    public void BoardRowsArriveOnePerFrameAfterFortyPassedPlacesThenThePanelShows()
    {
        using var w = new CompetitionWorld().WithBoard().WithJumper();
        FinishRoundOne(w, 160f);
        w.Roster.scoresAfterJump();
        w.Frames(1);
        Assert.Equal("Your current place: 1st", w.Board!.currentPlayerPlace!.Value);
        Assert.All(Enumerable.Range(0, 10), r => Assert.Equal("", w.Row(r).Label));
        w.Frames(40); // places 50 to 11 pass without output; place 10 is written in this frame
        Assert.Equal("10. " + w.Roster.names[41], w.Row(9).Label);
        Assert.Equal("", w.Row(8).Label);
        w.Frames(9);
        Assert.Equal("1. Player", w.Row(0).Label);
        Assert.False(w.Panel!.ActiveSelf);
        w.Frames(1);
        Assert.True(w.Panel.ActiveSelf);
    }

    [Fact]
    public void WithoutABoardTheRankingStillSetsThePlaceAndShowsTheResults()
    {
        using var w = new CompetitionWorld().WithJumper();
        w.Jumper!.resPanel = new SkiJump.Platform.GameObject("Panel");
        w.Jumper.resPanel.SetActive(false);
        FinishRoundOne(w, 125.5f);
        w.Roster.scoresAfterJump();
        w.Frames(51);
        Assert.Equal(25, w.Roster.currentPlayerPlace);
        Assert.True(w.Jumper.resPanel.ActiveSelf);
    }
}
