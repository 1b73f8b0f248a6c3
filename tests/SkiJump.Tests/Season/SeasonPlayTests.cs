using System.Text.Json;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Competition;
using SkiJump.Game.Scenes;
using SkiJump.Game.Season;
using SkiJump.Platform;

namespace SkiJump.Tests.Season;

/// <summary>Seasons played through the real scenes by the bot, saved to an in-memory season store.</summary>
public class SeasonPlayTests
{
    private static (SeasonBot.Outcome Outcome, List<string> Lines) Play(MemoryRecordStore store, int seed, Posture posture = Posture.Noisy)
    {
        var lines = new List<string>();
        var log = new StringWriter();
        var o = SeasonBot.Play(seed, posture, store, log, lines.Add);
        Assert.True(o != null, log.ToString());
        return (o!, lines);
    }

    private static WorldCupSeason Read(string? text)
    {
        var s = SeasonFile.Parse(text, SeasonCalendar.Make(SeasonHills.Names), SeasonHills.Has, out var reading, out _);
        Assert.Equal(SeasonFile.Reading.Read, reading);
        return s!;
    }

    [Fact]
    public void ASeasonIsSavedAfterEveryCompetitionAndItsLinesAddUp()
    {
        var store = new MemoryRecordStore();
        var (o, lines) = Play(store, 4);
        // The new season, then once per competition.
        Assert.Equal(1 + 8, store.Saves);
        var saved = Read(store.Text);
        Assert.True(saved.IsOver);
        Assert.Equal(SeasonFile.Serialize(o.Season), store.Text);

        Assert.Equal(8, lines.Count);
        int playerSum = 0;
        for (int n = 0; n < 8; n++)
        {
            using var doc = JsonDocument.Parse(lines[n]);
            var line = doc.RootElement;
            Assert.Equal(n + 1, line.GetProperty("n").GetInt32());
            Assert.Equal(SeasonHills.Id(o.Season.Calendar[n]), line.GetProperty("hill").GetString());
            int place = line.GetProperty("player_place").GetInt32();
            Assert.Equal(saved.PlacesOf(n)![0], place);
            Assert.Equal(WorldCupPoints.ForPlace(place), line.GetProperty("player_wc_points").GetInt32());
            Assert.Equal(o.Names[saved.WinnerOf(n)], line.GetProperty("winner").GetString());
            playerSum += WorldCupPoints.ForPlace(place);
        }
        using var standings = JsonDocument.Parse(SeasonBot.StandingsLine(o.Season, o.Names));
        var rows = standings.RootElement.GetProperty("standings").EnumerateArray()
            .Select(r => (Name: r.GetProperty("name").GetString()!, Points: r.GetProperty("points").GetInt32())).ToList();
        Assert.Equal(50, rows.Count);
        Assert.Equal(8 * 718, rows.Sum(r => r.Points));
        Assert.Equal(rows.Select(r => r.Points).OrderDescending(), rows.Select(r => r.Points));
        Assert.Equal(playerSum, rows.Single(r => r.Name == o.Names[0]).Points);
        Assert.Equal(o.Season.RankOf(0), standings.RootElement.GetProperty("player_rank").GetInt32());
    }

    [Fact]
    public void AfterACompetitionTheWayOnLeadsToTheStandings()
    {
        var seen = new List<(bool MenuShown, string? Label)>();
        var o = SeasonBot.Play(6, Posture.Noisy, new MemoryRecordStore(), TextWriter.Null, _ =>
        {
            var jumper = SkiJump.Game.Jump.Jumper._this!;
            var label = jumper.afterMenuObj!.Transform.Find("RestartButton")?.GameObject.GetComponentInChildren<SkiJump.Platform.UI.Text>(true);
            seen.Add((jumper.afterMenuObj.ActiveSelf, label?.Value));
        });
        Assert.NotNull(o);
        Assert.Equal(8, seen.Count);
        Assert.Contains(seen, s => s.MenuShown);
        Assert.All(seen.Where(s => s.MenuShown), s => Assert.Equal("Standings", s.Label));
    }

    [Fact]
    public void AnUnfinishedSeasonResumesAtItsNextCompetition()
    {
        var store = new MemoryRecordStore();
        var (first, firstLines) = Play(store, 9);
        // The file as it was after competition 3.
        var text = string.Join('\n', store.Text!.Split('\n').Where(l => !l.StartsWith("result ") || int.Parse(l.Split(' ')[1]) <= 3));
        var resumed = new MemoryRecordStore(text);
        var (second, lines) = Play(resumed, 77);

        Assert.Equal(firstLines.Take(3), lines.Take(3));
        for (int n = 0; n < 3; n++) Assert.Equal(first.Season.PlacesOf(n), second.Season.PlacesOf(n));
        Assert.All(Enumerable.Range(1, 49), i => Assert.Equal(first.Season.SkillOf(i), second.Season.SkillOf(i)));
        Assert.Equal(8, lines.Count);
        Assert.Equal(5, resumed.Saves);
        Assert.True(Read(resumed.Text).IsOver);
    }

    [Fact]
    public void TheRivalsSkillDecidesWhoLeads()
    {
        var (o, _) = Play(new MemoryRecordStore(), 2, Posture.Level);
        var rivals = Enumerable.Range(1, 49).OrderBy(o.Season.SkillOf).ToList();
        int weakest = rivals.Take(10).Sum(o.Season.Points), strongest = rivals.TakeLast(10).Sum(o.Season.Points);
        Assert.True(strongest > 3 * weakest, $"the 10 most skilled {strongest} points, the 10 least {weakest}");
    }
}

/// <summary>The keeper's handling of the stored season: damage, a file that is no season, a competition left early.</summary>
[Collection(SerialTests.Name)]
public class SeasonKeeperTests
{
    private static List<string> Warnings(List<string> log) => log.Where(l => l.StartsWith("warning:") && l.Contains("season")).ToList();

    private static void WithKeeper(MemoryRecordStore store, List<string> log, Action<SkiJump.Platform.Engine, SeasonKeeper> act)
    {
        var engine = new SkiJump.Platform.Engine { Season = store };
        Log.AddSink(log.Add);
        try { act(engine, SeasonKeeper.Get()); }
        finally
        {
            Log.RemoveSink(log.Add);
            engine.Shutdown();
        }
    }

    [Fact]
    public void ADamagedSeasonIsReportedOnceAndCopiedBeforeItsFirstSave()
    {
        var good = new WorldCupSeason(SeasonCalendar.Make(SeasonHills.Names));
        good.Record(0, SeasonModelTests.Places(k => k + 1));
        good.Record(1, SeasonModelTests.Places(k => 50 - k));
        string damaged = SeasonFile.Serialize(good).Replace("result 2 50", "result 2 x50");
        var store = new MemoryRecordStore(damaged);
        var log = new List<string>();
        WithKeeper(store, log, (_, keeper) =>
        {
            Assert.Equal(1, keeper.Season!.Played);
            Assert.Equal(1, keeper.Season.Next);
            Assert.Single(Warnings(log));
            Assert.Null(store.DamagedCopy);
        });
        // The next run reports it again (once), plays the lost competition again and copies the file before saving.
        log.Clear();
        var lines = new List<string>();
        Log.AddSink(log.Add);
        try { Assert.NotNull(SeasonBot.Play(5, Posture.Noisy, store, TextWriter.Null, lines.Add)); }
        finally { Log.RemoveSink(log.Add); }
        Assert.Single(Warnings(log));
        Assert.Equal(damaged, store.DamagedCopy);
        Assert.Equal(7, store.Saves);
        var after = Read(store.Text);
        Assert.True(after.IsOver);
        Assert.Equal(good.PlacesOf(0), after.PlacesOf(0));
        Assert.Equal(8, lines.Count);
    }

    [Theory]
    [InlineData("skijump-season 7\nfrom a newer game\n")]
    [InlineData("")]
    [InlineData("garbage")]
    public void ASeasonFileThatIsNoSeasonIsLeftAloneUntilANewSeasonBegins(string text)
    {
        var store = new MemoryRecordStore(text);
        var log = new List<string>();
        WithKeeper(store, log, (engine, keeper) =>
        {
            Assert.Null(keeper.Season);
            Assert.True(keeper.Unreadable);
            Assert.Equal(-1, keeper.BeginNext());
            engine.Frame(0.02f);
            Assert.Equal(0, store.Saves);
            Assert.Equal(text, store.Text);
            Assert.Single(Warnings(log));

            keeper.StartNew();
            Assert.False(keeper.Unreadable);
            Assert.Equal(text, store.DamagedCopy);
            Assert.Equal(0, Read(store.Text).Played);
        });
    }

    [Fact]
    public void ACompetitionLeftBeforeItsEndDoesNotCount()
    {
        var store = new MemoryRecordStore();
        WithKeeper(store, new List<string>(), (engine, keeper) =>
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.Menu);
            keeper.StartNew();
            int scene = keeper.BeginNext();
            var roster = Scores.Instance!;
            Assert.NotNull(roster.baseShift);
            engine.LoadSceneNow(scene);
            engine.RunFrames(5, 0.02f);
            Assert.Equal(1, roster.round);
            engine.LoadSceneNow(GameScenes.Menu);
            engine.Frame(0.02f);

            Assert.Equal(-1, keeper.Running);
            Assert.Equal(0, roster.round);
            Assert.Null(roster.baseShift);
            Assert.Equal(0, keeper.Season!.Played);
            Assert.Equal(1, store.Saves);
        });
    }

    private static WorldCupSeason Read(string? text) =>
        SeasonFile.Parse(text, SeasonCalendar.Make(SeasonHills.Names), SeasonHills.Has, out _, out _)!;
}
