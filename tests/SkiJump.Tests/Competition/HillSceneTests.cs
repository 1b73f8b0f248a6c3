using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Tests.Competition;

public class HillSceneTests : IDisposable
{
    private readonly SkiJump.Platform.Engine _engine;

    public HillSceneTests()
    {
        _engine = new SkiJump.Platform.Engine();
        GameRandom.UseSeed(7);
        GameScenes.Register(_engine);
    }

    public void Dispose()
    {
        _engine.Shutdown();
    }

    private void StartHill()
    {
        _engine.LoadSceneNow(GameScenes.LargeHill);
        _engine.RunFrames(2, 1f / 60f);
    }

    [Fact]
    public void TheHillMakesOneRosterBeforeItsJumperStartsAndTheBoardInsideTheResultsPanel()
    {
        StartHill();
        var roster = Scores.Instance;
        Assert.NotNull(roster);
        Assert.Equal(1, roster!.round);
        Assert.Equal(1, roster.lastIndex);

        var jumper = Jumper._this!;
        var board = ShowResults.Instance!;
        Assert.NotNull(board);
        Assert.Same(jumper.resPanel, board.Transform.Parent!.Parent!.GameObject);
        Assert.False(jumper.resPanel!.ActiveSelf);

        StartHill();
        Assert.Same(roster, Scores.Instance);
        Assert.NotSame(board, ShowResults.Instance);
        var rosters = new List<Scores>();
        GameObject.FindObjectsOfType(rosters, includeInactive: true);
        Assert.Single(rosters);
    }

    [Fact]
    public void RoundsCountAcrossHillStartsAndTheThirdStartsANewCompetition()
    {
        StartHill();
        var roster = Scores.Instance!;
        Assert.Equal(1, roster.round);
        roster.savePlayerScore(150f, 60f, 0f, 200f); // out of reach: the player qualifies, round 1 stays open
        _engine.RunFrames(60, 1f / 60f);
        Assert.Equal(50, roster.jumpers.Count(j => j.JumpTotal[1] != 0f));
        Assert.Equal((1, 1), (roster.currentPlayerPlace, roster.round));
        var orderAfterRanking = roster.jumpers.Select(j => j.index).ToList();

        // A hill start without a saved jump still counts as the next round.
        StartHill();
        Assert.Equal(2, roster.round);
        StartHill();
        Assert.Equal(1, roster.round);
        Assert.Equal(orderAfterRanking, roster.jumpers.Select(j => j.index).ToList());
        int playerAt = roster.jumpers.FindIndex(j => j.index == 0);
        Assert.Equal(playerAt + 1, roster.lastIndex);
        // After the reset only the jumpers ahead of the player have a round-1 jump, and nobody a round-2 one.
        Assert.All(roster.jumpers.Select((j, p) => (j, p)), x =>
        {
            Assert.Equal(x.p < playerAt, x.j.JumpTotal[1] != 0f);
            Assert.Equal(0f, x.j.JumpTotal[2]);
            Assert.Equal(x.j.JumpTotal[1], x.j.pointsTotal);
        });
    }
}
