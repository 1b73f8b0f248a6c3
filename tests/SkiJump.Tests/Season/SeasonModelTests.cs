using SkiJump.Game.Season;

namespace SkiJump.Tests.Season;

public class SeasonModelTests
{
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 80)]
    [InlineData(3, 60)]
    [InlineData(7, 36)]
    [InlineData(10, 26)]
    [InlineData(16, 15)]
    [InlineData(29, 2)]
    [InlineData(30, 1)]
    [InlineData(31, 0)]
    [InlineData(50, 0)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void PointsByPlace(int place, int points) => Assert.Equal(points, WorldCupPoints.ForPlace(place));

    [Theory]
    [InlineData("LargeHill")]
    [InlineData("Normal", "Large")]
    [InlineData("Normal", "Large", "Flying")]
    [InlineData("A", "B", "C", "D")]
    public void EveryHillComesAtLeastTwice(params string[] hills)
    {
        var calendar = SeasonCalendar.Make(hills);
        Assert.Equal(8, calendar.Length);
        Assert.All(hills, h => Assert.True(calendar.Count(c => c == h) >= 2, h));
        Assert.All(calendar, c => Assert.Contains(c, hills));
        // No hill twice in a row while another could come between.
        if (hills.Length > 1) Assert.All(Enumerable.Range(1, 7), i => Assert.NotEqual(calendar[i - 1], calendar[i]));
    }

    [Fact]
    public void ACalendarNeedsAHill() => Assert.Throws<ArgumentException>(() => SeasonCalendar.Make([]));

    /// <summary>Places by jumper number where jumper k finishes at <paramref name="placeOf"/>(k).</summary>
    internal static int[] Places(Func<int, int> placeOf) => Enumerable.Range(0, 50).Select(placeOf).ToArray();

    internal static WorldCupSeason Played(int competitions)
    {
        var s = new WorldCupSeason(SeasonCalendar.Make(["LargeHill"]));
        // Competition n: jumper k finishes (k + 7n) mod 50 + 1, so everyone moves through the places.
        for (int n = 0; n < competitions; n++) s.Record(n, Places(k => (k + 7 * n) % 50 + 1));
        return s;
    }

    [Fact]
    public void StandingsAreTheSumOfThePointsOfEachPlace()
    {
        var s = Played(5);
        for (int k = 0; k < 50; k++)
        {
            int expected = Enumerable.Range(0, 5).Sum(n => WorldCupPoints.ForPlace((k + 7 * n) % 50 + 1));
            Assert.Equal(expected, s.Points(k));
        }
        var standings = s.Standings();
        Assert.Equal(Enumerable.Range(0, 50), standings.Select(x => x.Index).Order());
        Assert.Equal(5 * 718, standings.Sum(x => x.Points));
        Assert.Equal(standings.Select(x => x.Points).OrderDescending(), standings.Select(x => x.Points));
        Assert.All(standings, x => Assert.Equal(s.RankOf(x.Index), x.Rank));
        Assert.Equal(5, s.Played);
        Assert.Equal(5, s.Next);
        Assert.False(s.IsOver);
        Assert.Equal(Array.IndexOf(s.PlacesOf(4)!.ToArray(), 1), s.WinnerOf(4));
    }

    [Fact]
    public void EqualPointsShareARank()
    {
        var s = new WorldCupSeason(SeasonCalendar.Make(["LargeHill"]));
        // Jumpers 3 and 4 swap first and second place over two competitions: 180 points each.
        s.Record(0, Places(k => k == 3 ? 1 : k == 4 ? 2 : k < 3 ? k + 3 : k + 1));
        s.Record(1, Places(k => k == 4 ? 1 : k == 3 ? 2 : k < 3 ? k + 3 : k + 1));
        var top = s.Standings().Take(3).ToList();
        Assert.Equal([(3, 180, 1), (4, 180, 1)], top.Take(2).Select(x => (x.Index, x.Points, x.Rank)));
        Assert.Equal(3, top[2].Rank);
        Assert.Equal(1, s.RankOf(4));
    }

    public static TheoryData<int[]> NotAPlaceTable => new()
    {
        Enumerable.Range(1, 49).ToArray(),                          // a jumper short
        Enumerable.Range(1, 50).Select(p => p == 50 ? 49 : p).ToArray(), // a place twice
        Enumerable.Range(0, 50).ToArray(),                          // place 0
        Enumerable.Range(2, 50).ToArray(),                          // place 51
    };

    [Theory]
    [MemberData(nameof(NotAPlaceTable))]
    public void ARecordIsOnePlaceForEachJumper(int[] places)
    {
        var s = new WorldCupSeason(SeasonCalendar.Make(["LargeHill"]));
        Assert.Throws<ArgumentException>(() => s.Record(0, places));
        Assert.Equal(0, s.Played);
    }
}

public class SeasonPanelTextTests
{
    // The player (jumper 0) finishes at playerPlace, the rest in number order around them.
    private static WorldCupSeason Season(params int[] playerPlaces)
    {
        var s = new WorldCupSeason(SeasonCalendar.Make(["LargeHill"]));
        for (int n = 0; n < playerPlaces.Length; n++)
        {
            int mine = playerPlaces[n];
            s.Record(n, SeasonModelTests.Places(k => k == 0 ? mine : k < mine ? k : k + 1));
        }
        return s;
    }

    [Theory]
    [InlineData(new[] { 1 }, 0, "Your place: 1st\n20 points ahead")]
    [InlineData(new[] { 1 }, 1, "Twoje miejsce: 1.\nprzewaga 20 pkt")]
    [InlineData(new[] { 3 }, 0, "Your place: 3rd\n40 points behind the leader")]
    [InlineData(new[] { 3 }, 1, "Twoje miejsce: 3.\n40 pkt straty do lidera")]
    [InlineData(new[] { 1, 2, 1, 2, 1, 2, 1, 2 }, 0, "Your final place: 1st\nlevel with the next")]
    public void YourPlaceAndTheGap(int[] places, int language, string text) =>
        Assert.Equal(text, SeasonPanel.YourPlaceText(Season(places), language));

    [Fact]
    public void TheStatusNamesTheNextCompetitionAndItsHill()
    {
        Assert.Equal("Competition 3 of 8\nLarge hill", SeasonPanel.StatusText(Season(4, 5), false, 0));
        Assert.Equal("Konkurs 3 z 8\nDuża skocznia", SeasonPanel.StatusText(Season(4, 5), false, 1));
        Assert.Equal("The season is over", SeasonPanel.StatusText(Season(1, 1, 1, 1, 1, 1, 1, 1), false, 0));
        Assert.StartsWith("The saved season", SeasonPanel.StatusText(null, true, 0));
    }
}
