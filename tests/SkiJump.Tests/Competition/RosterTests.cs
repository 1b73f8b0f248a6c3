using System.Text.RegularExpressions;
using SkiJump.Game.Competition;
using SkiJump.Platform;

namespace SkiJump.Tests.Competition;

public class RosterTests
{
    [Fact]
    public void StartsWithFiftyRecordsInNumberOrderAndStoredOrDefaultNames()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("playerName0", "Ola");
        prefs.SetString("playerName49", "Q. Test");
        prefs.SetString("playerName050", "ignored");
        using var w = new CompetitionWorld(prefs);
        var r = w.Roster;

        Assert.Same(r, Scores.Instance);
        Assert.True(r.GameObject.Scene.IsPersistent);
        Assert.Equal(Enumerable.Range(0, 50), r.jumpers.Select(j => j.index));
        Assert.Equal("Ola", r.jumpers[0].name);
        Assert.Equal("Q. Test", r.jumpers[49].name);
        Assert.Equal(r.names[1..49], r.jumpers.Skip(1).Take(48).Select(j => j.name));
        Assert.All(r.jumpers, j =>
        {
            Assert.Equal("PL", j.nationality);
            foreach (var a in new[] { j.JumpDistance, j.JumpJudges, j.JumpWind, j.JumpTotal }) Assert.Equal(new float[3], a);
            Assert.Equal(0f, j.pointsTotal);
        });
        Assert.Equal((0, 0, 0), (r.round, r.lastIndex, r.currentPlayerPlace));
    }

    [Fact]
    public void DefaultNamesArePlayerAnd49DistinctInitialDotSurnames()
    {
        using var w = new CompetitionWorld();
        var names = w.Roster.names;
        Assert.Equal(50, names.Length);
        Assert.Equal("Player", names[0]);
        Assert.All(names[1..], n => Assert.Matches(new Regex(@"^\p{Lu}\. \p{Lu}\p{Ll}+$"), n));
        Assert.Equal(49, names[1..].Distinct().Count());
    }

    [Fact]
    public void RosterSurvivesSceneLoadsAndASecondRosterTakesOverFromScratch()
    {
        using var w = new CompetitionWorld();
        w.Engine.RegisterScene(0, new EmptyScene());
        w.Roster.round = 2;
        w.Engine.LoadSceneNow(0);
        w.Frames(2);
        Assert.False(w.Roster.IsDestroyed);
        Assert.Same(w.Roster, Scores.Instance);

        var second = Scores.CreateRoster();
        Assert.Same(second, Scores.Instance);
        Assert.Equal(0, second.round);
        Assert.Equal(Enumerable.Range(0, 50), second.jumpers.Select(j => j.index));
    }

    [Fact]
    public void ResetZeroesEveryRecordAndKeepsTheOrder()
    {
        using var w = new CompetitionWorld();
        w.Roster.round = 1;
        w.Roster.scoresBeforeJump();
        w.Roster.savePlayerScore(120f, 54f, 0f, 114f);
        w.Frames(60);
        var order = w.Roster.jumpers.Select(j => j.index).ToList();
        Assert.Contains(w.Roster.jumpers, j => j.pointsTotal > 0);

        w.Roster.resetJumperStats();
        Assert.Equal(order, w.Roster.jumpers.Select(j => j.index));
        Assert.All(w.Roster.jumpers, j =>
        {
            foreach (var a in new[] { j.JumpDistance, j.JumpJudges, j.JumpWind, j.JumpTotal }) Assert.Equal(new float[3], a);
            Assert.Equal(0f, j.pointsTotal);
        });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e30f)]
    [InlineData(-55f)]
    public void SecondRoundAddsToTheFirstAndTheWindIsNotRecorded(float wind)
    {
        using var w = new CompetitionWorld();
        var p = w.Player;
        w.Roster.lastIndex = 50; // nobody else jumps: only the player's record is under test
        w.Roster.round = 1;
        w.Roster.savePlayerScore(130.5f, 56f, wind, 128.6f);
        w.Roster.round = 2;
        w.Roster.lastIndex = 50;
        w.Roster.savePlayerScore(120f, 54f, wind, 114f);
        Assert.Equal(new[] { 0f, 130.5f, 120f }, p.JumpDistance);
        Assert.Equal(new[] { 0f, 56f, 54f }, p.JumpJudges);
        Assert.Equal(new[] { 0f, 128.6f, 114f }, p.JumpTotal);
        Assert.Equal(new float[3], p.JumpWind);
        Assert.Equal(128.6f + 114f, p.pointsTotal);
    }

    [Fact]
    public void ASaveOutsideARoundRecordsNothing()
    {
        using var w = new CompetitionWorld();
        w.Roster.savePlayerScore(130.5f, 56f, 0f, 128.6f);
        Assert.All(w.Roster.jumpers, j => Assert.Equal(new float[3], j.JumpTotal));
    }

    private sealed class EmptyScene : SceneBuilder
    {
        public override string Name => "Empty";
        public override void Build() { }
    }
}
