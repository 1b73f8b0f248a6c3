using SkiJump.Desktop.Bots;

namespace SkiJump.Tests.Competition;

public class CompetitionBotTests
{
    /// <summary>A whole competition through the real menu and hill scenes with real jumps.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void TwoHillVisitsKeepTheRosterWhole(int seed)
    {
        var log = new StringWriter();
        var o = CompetitionBot.Play(seed, log);
        Assert.True(o != null, log.ToString());

        Assert.Equal(2, o!.Round);
        Assert.Equal(50, o.Records.Count);
        Assert.Equal(Enumerable.Range(0, 50), o.Records.Select(r => r.index).OrderBy(i => i));
        Assert.All(o.Records, r =>
        {
            Assert.Equal(3, r.JumpTotal.Length);
            Assert.Equal(0f, r.JumpTotal[0]);
            Assert.Equal(0f, r.JumpDistance[0]);
            Assert.Equal(new float[3], r.JumpWind);
            Assert.Equal(r.JumpTotal[1] + r.JumpTotal[2], r.pointsTotal, 0.001f);
            Assert.NotEqual(0f, r.JumpDistance[1]);
        });
        var totals = o.Records.Select(r => r.pointsTotal).ToList();
        Assert.Equal(totals.OrderBy(t => t), totals);
        // Round 2 was jumped by exactly the 30 best of round 1 (the player included when inside the cut).
        Assert.Equal(30, o.Records.Count(r => r.JumpDistance[2] != 0f));
        Assert.Equal(Enumerable.Range(1, 50), o.Standings.Select(s => s.Place));
        Assert.Equal(o.Standings.Single(s => s.Index == 0).Place, o.PlayerPlace);

        var player = o.Records.Single(r => r.index == 0);
        Assert.Equal(o.PlayerDistances[0], player.JumpDistance[1]);
        if (o.Visits == 2) Assert.Equal(o.PlayerDistances[1], player.JumpDistance[2]);
        else Assert.True(o.PlayerPlace > 30);
    }

    [Fact]
    public void StandingsAreOneJsonArrayPlaceOneFirst()
    {
        var json = CompetitionBot.StandingsJson(new[]
        {
            new CompetitionBot.Standing(1, 7, "G. Smrekowski", 131.5f, 55.5f, 128f, 54f, 245.8f),
            new CompetitionBot.Standing(2, 0, "Player", 120f, 54f, 0f, 0f, 114f),
        });
        Assert.Equal("[{\"place\":1,\"index\":7,\"name\":\"G. Smrekowski\",\"d1\":131.5,\"j1\":55.5,\"d2\":128,\"j2\":54,\"total\":245.8}," +
                     "{\"place\":2,\"index\":0,\"name\":\"Player\",\"d1\":120,\"j1\":54,\"d2\":0,\"j2\":0,\"total\":114}]", json);
    }
}
