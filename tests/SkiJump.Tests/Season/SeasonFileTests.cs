using SkiJump.Game.Season;
using SkiJump.Platform;

namespace SkiJump.Tests.Season;

public class SeasonFileTests
{
    private static readonly string[] Hills = ["LargeHill", "NormalHill"];
    private static readonly string[] Calendar = SeasonCalendar.Make(Hills);

    private static WorldCupSeason? Parse(string? text, out SeasonFile.Reading reading, out int damaged) =>
        SeasonFile.Parse(text, Calendar, h => Hills.Contains(h), out reading, out damaged);

    private static WorldCupSeason Sample()
    {
        var s = new WorldCupSeason(Calendar);
        for (int i = 1; i < 50; i++) s.SetSkill(i, (i % 21 - 10) * 0.937f);
        s.Record(0, SeasonModelTests.Places(k => k + 1));
        s.Record(2, SeasonModelTests.Places(k => 50 - k));
        return s;
    }

    [Fact]
    public void ASeasonReadsBackAsItWasWritten()
    {
        var s = Sample();
        var back = Parse(SeasonFile.Serialize(s), out var reading, out int damaged)!;
        Assert.Equal(SeasonFile.Reading.Read, reading);
        Assert.Equal(0, damaged);
        Assert.Equal(s.Calendar, back.Calendar);
        Assert.All(Enumerable.Range(1, 49), i => Assert.Equal(s.SkillOf(i), back.SkillOf(i)));
        Assert.Equal(s.PlacesOf(0), back.PlacesOf(0));
        Assert.Null(back.PlacesOf(1));
        Assert.Equal(s.PlacesOf(2), back.PlacesOf(2));
        Assert.Equal(1, back.Next);
        Assert.Equal(SeasonFile.Serialize(s), SeasonFile.Serialize(back));
    }

    /// <summary>Edits of a good file: what each leaves of the season.</summary>
    public static TheoryData<string, Func<string, string>, int, int[]> Damage => new()
    {
        // name, edit, damaged lines, competitions still recorded (0-based)
        { "a result cut short", t => t.Replace(" 26 27 28 29 30 31 32 33 34 35 36 37 38 39 40 41 42 43 44 45 46 47 48 49 50\n", " 26\n"), 1, [2] },
        { "a result with a place twice", t => t.Replace("result 3 50 49", "result 3 49 49"), 1, [0] },
        { "a result for competition 9", t => t.Replace("result 3 ", "result 9 "), 1, [0] },
        { "a result twice", t => t + t.Split('\n').First(l => l.StartsWith("result 1 ")) + "\n", 1, [0, 2] },
        { "an unknown hill", t => t.Replace("hills LargeHill", "hills MoonHill"), 1, [0, 2] },
        { "no calendar", t => string.Join('\n', t.Split('\n').Where(l => !l.StartsWith("hills"))), 1, [0, 2] },
        { "a skill out of range", t => t.Replace("skill 5 ", "skill 5 1e9 "), 1, [0, 2] },
        { "a skill lost", t => string.Join('\n', t.Split('\n').Where(l => !l.StartsWith("skill 7 "))), 1, [0, 2] },
        { "a line of noise and a CR", t => t.Replace("\n", "\r\n") + "zzz\u0001 1 2\n", 1, [0, 2] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileKeepsWhatCanBeRead(string name, Func<string, string> edit, int damagedLines, int[] kept)
    {
        var good = Sample();
        var s = Parse(edit(SeasonFile.Serialize(good)), out var reading, out int damaged);
        Assert.True(s != null, name);
        Assert.Equal(SeasonFile.Reading.Damaged, reading);
        Assert.Equal(damagedLines, damaged);
        Assert.Equal(kept, Enumerable.Range(0, 8).Where(s!.IsPlayed));
        foreach (int n in kept) Assert.Equal(good.PlacesOf(n), s.PlacesOf(n));
        Assert.Equal(Calendar, s.Calendar);
        Assert.All(Enumerable.Range(1, 49), i => Assert.True(Math.Abs(s.SkillOf(i)) <= WorldCupSeason.SkillRange));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("skijump-season 2\nhills LargeHill\n")]
    [InlineData("skijump-records 1\n")]
    [InlineData("\nskijump-season 1\n")]
    public void TextThatIsNoSeasonIsUnreadable(string? text)
    {
        Assert.Null(Parse(text, out var reading, out _));
        Assert.Equal(SeasonFile.Reading.Unreadable, reading);
    }

    [Fact]
    public void HillNamesAreEscaped()
    {
        var odd = new[] { "Hill 100%", "Hill 100%", "Hill 100%", "Hill 100%", "Hill 100%", "Hill 100%", "Hill 100%", "Hill 100%" };
        var text = SeasonFile.Serialize(new WorldCupSeason(odd));
        Assert.Contains("hills Hill%20100%25 ", text);
        var back = SeasonFile.Parse(text, odd, h => h == "Hill 100%", out var reading, out _)!;
        Assert.Equal(SeasonFile.Reading.Read, reading);
        Assert.Equal(odd, back.Calendar);
    }
}
