using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Competition;

public class ScoringTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private static void Score(CompetitionWorld w, bool isGood, float distance)
    {
        w.Jumper!.StartCoroutine(w.Jumper.finalScore(isGood, distance));
    }

    [Fact]
    public void WorkedExampleShowsMarksThenGreysAndScoresAndRecords()
    {
        using var w = new CompetitionWorld().WithJumper();
        w.Roster.round = 1;
        w.Random.Ints(37, 38, 36, 38, 37);

        Score(w, true, 130.5f);
        Assert.All(w.JudgeLabels, l => Assert.Equal("", l.Value));
        w.Frames(1);
        Assert.Equal(new[] { "18.5", "19.0", "18.0", "19.0", "18.5" }, w.JudgeLabels.Select(l => l.Value));
        Assert.Equal("", w.PointsLabel!.Value);
        w.Frames(1);
        Assert.All(w.JudgeLabels, l => Assert.Equal(Color.Black, l.Color));
        w.Frames(1);
        Assert.Equal(new[] { false, false, true, true, false }, w.JudgeLabels.Select(l => l.Color == Grey));
        Assert.Equal("128.6 pts", w.PointsLabel.Value);

        var p = w.Player;
        Assert.Equal(130.5f, p.JumpDistance[1]);
        Assert.Equal(56.0f, p.JumpJudges[1]);
        Assert.Equal(128.6f, p.JumpTotal[1], 0.0001f);
        Assert.Equal(p.JumpTotal[1], p.pointsTotal);
        Assert.Equal(0f, p.JumpWind[1]);
        Assert.Equal((36, 39), w.Random.IntRequests[0]);
    }

    [Theory]
    [InlineData(new[] { 37, 37, 37, 37, 37 }, 0, 4)]
    [InlineData(new[] { 38, 36, 39, 36, 37 }, 1, 2)]
    [InlineData(new[] { 36, 39, 37, 39, 38 }, 0, 3)]
    [InlineData(new[] { 40, 34, 35, 36, 37 }, 1, 0)]
    public void DroppedMarksFollowTheTieRules(int[] marks, int lowest, int highest)
    {
        Assert.Equal(lowest, Jumper.Lowest(marks));
        Assert.Equal(highest, Jumper.Highest(marks));
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 35 })]
    public void FewerThanTwoMarksDropIndexZero(int[] marks)
    {
        Assert.Equal(0, Jumper.Lowest(marks));
        Assert.Equal(0, Jumper.Highest(marks));
    }

    [Theory]
    [InlineData(140.5f, 37, 41)]
    [InlineData(140.0f, 36, 39)]
    [InlineData(125.5f, 36, 39)]
    [InlineData(125.0f, 34, 37)]
    [InlineData(110.5f, 34, 37)]
    [InlineData(110.0f, 32, 35)]
    [InlineData(60.0f, 32, 35)]
    public void MarksAreDrawnFromTheDistanceBand(float distance, int min, int max)
    {
        using var w = new CompetitionWorld().WithJumper();
        Score(w, true, distance);
        Assert.Equal(Enumerable.Repeat((min, max), 5), w.Random.IntRequests);
    }

    [Fact]
    public void CleanLandingAtTheKPointWithCountedMarksGivesExactPoints()
    {
        using var w = new CompetitionWorld().WithJumper();
        w.Random.Ints(34, 35, 36, 34, 36); // 17.0 17.5 18.0 17.0 18.0: judges 0 and 4 dropped
        Score(w, true, 120f);
        w.Frames(3);
        Assert.Equal("112.5 pts", w.PointsLabel!.Value);
    }

    // Not clean: each mark loses 2 or 3 half points; below 10 m the marks are redrawn from the fall range.
    [Theory]
    [InlineData(10.0f, new[] { 33, 33, 34, 32, 33, 2, 3, 2, 3, 2 }, new[] { "15.5", "15.0", "16.0", "14.5", "15.5" }, "0.0 pts", 46.0f, 0f)]
    [InlineData(9.5f, new[] { 33, 33, 34, 32, 33, 2, 3, 2, 3, 2, 16, 21, 18, 17, 20 }, new[] { "8.0", "10.5", "9.0", "8.5", "10.0" }, "0.0 pts", 27.5f, 0f)]
    [InlineData(0f, new[] { 33, 33, 34, 32, 33, 2, 3, 2, 3, 2, 21, 21, 21, 21, 21 }, new[] { "10.5", "10.5", "10.5", "10.5", "10.5" }, "0.0 pts", 31.5f, 0f)]
    [InlineData(125.0f, new[] { 36, 35, 34, 36, 35, 3, 2, 2, 3, 2 }, new[] { "16.5", "16.5", "16.0", "16.5", "16.5" }, "115.5 pts", 49.5f, 115.5f)]
    public void FallsLoseMarksAndShortFallsGetFallMarks(float distance, int[] draws, string[] shown, string points, float judges, float total)
    {
        using var w = new CompetitionWorld().WithJumper();
        w.Roster.round = 1;
        w.Random.Ints(draws);
        Score(w, false, distance);
        w.Frames(3);
        Assert.Equal(shown, w.JudgeLabels.Select(l => l.Value));
        Assert.Equal(points, w.PointsLabel!.Value);
        Assert.Equal(distance, w.Player.JumpDistance[1]);
        Assert.Equal(judges, w.Player.JumpJudges[1]);
        Assert.Equal(total, w.Player.JumpTotal[1], 0.0001f);
        Assert.Equal(2, w.JudgeLabels.Count(l => l.Color == Grey));
    }

    [Fact]
    public void WithoutRosterTheJumpIsStillJudgedAndShown()
    {
        using var w = new CompetitionWorld().WithJumper();
        GameObject.Destroy(w.Roster.GameObject);
        Assert.Null(SkiJump.Game.Competition.Scores.Instance);
        w.Random.Ints(37, 38, 36, 38, 37);
        Score(w, true, 130.5f);
        w.Frames(3);
        Assert.Equal("128.6 pts", w.PointsLabel!.Value);
        Assert.Equal(2, w.JudgeLabels.Count(l => l.Color == Grey));
    }
}
