using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Competition;

/// <summary>The records kept across runs: the file store on a temporary folder, the book's rules and the roster's
/// feed of the player's and the rivals' jumps.</summary>
public sealed class RecordsTests : IDisposable
{
    private static readonly DateTime Day1 = new(2026, 12, 24), Day2 = new(2026, 12, 25);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skijump-records-" + Guid.NewGuid().ToString("N"));
    private string RecordsFile => Path.Combine(_dir, "skijump", "records.txt");
    private string PrefsFile => Path.Combine(_dir, "config", "preferences.txt");
    private readonly List<string> _log = new();
    private readonly Action<string> _sink;

    public RecordsTests()
    {
        _sink = l => { lock (_log) _log.Add(l); };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>One run of the program as far as records go: an engine with the file store (and preferences beside
    /// it), <paramref name="play"/> on the run's keeper, then the end of the run with its last save flushed.</summary>
    private RecordBook Run(DateTime today, Action<RecordKeeper>? play = null)
    {
        var store = new FileRecordStore(RecordsFile);
        var prefs = new FilePreferenceStore(PrefsFile);
        var engine = new SkiJump.Platform.Engine(prefs: prefs, device: new FixedDeviceInfo { Today = today }) { Records = store };
        try
        {
            var keeper = RecordKeeper.Get();
            play?.Invoke(keeper);
            engine.Frame(1f / 60f);
            return keeper.Book;
        }
        finally
        {
            engine.Shutdown();
            Assert.True(store.Flush());
            Assert.True(prefs.Flush());
        }
    }

    private int Warnings(string about) { lock (_log) return _log.Count(l => l.StartsWith("warning:") && l.Contains(about)); }

    [Fact]
    public void RecordsSurviveTwoRunsAndADamagedFileLosesOnlyItsDamage()
    {
        Run(Day1, k =>
        {
            k.PlayerJumped("LargeHill", "Zażółć Gęślą", 128.5f, 121.2f, 91.37f, new Vector2(-3.25f, 47.5f), standing: true);
            k.RivalJumped("LargeHill", "B. Śnieżek", 131f);
            SkiJump.Platform.Engine.Current.Prefs.SetString("playerName0", "Zażółć Gęślą");
        });
        Assert.True(File.Exists(RecordsFile));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(RecordsFile)!, "*.tmp"));

        var second = Run(Day2, k => k.PlayerJumped("LargeHill", "Zażółć Gęślą", 133f, 130f, 92f, Vector2.Zero, standing: true));
        Assert.Equal(new RecordBook.PersonalBest(133f, 130f, Day2), second.BestOn("LargeHill"));
        Assert.Equal(new RecordBook.HillRecord(133f, "Zażółć Gęślą", true, Day2), second.RecordOn("LargeHill"));
        Assert.Equal(2, second.History.Count);
        Assert.Equal(new RecordBook.Jump("LargeHill", 128.5f, 121.2f, 91.37f, new Vector2(-3.25f, 47.5f), Day1), second.History[0]);
        Assert.Equal(0, Warnings("records"));

        // A torn line and a line of rubbish: each is reported by its number, the rest is read, a copy of the file
        // is kept, and the lines go back into the file at the next save.
        string good = File.ReadAllText(RecordsFile);
        int goodLines = good.Count(c => c == '\n');
        string prefsBefore = File.ReadAllText(PrefsFile);
        const string Damage = "jump LargeHill 1\u0000\u0007 nonsense\n\u00ff\u00fe ~~\n";
        File.WriteAllText(RecordsFile, good + Damage);
        var third = Run(Day2, k => k.PlayerJumped("LargeHill", "Zażółć Gęślą", 101f, 80f, 90f, Vector2.Zero, standing: true));
        Assert.Equal(1, Warnings($"line {goodLines + 1} is damaged"));
        Assert.Equal(1, Warnings($"line {goodLines + 2} is damaged"));
        Assert.Equal(3, third.History.Count);
        Assert.Equal(133f, third.BestOn("LargeHill")?.Distance);
        Assert.Equal(good + Damage, File.ReadAllText(RecordsFile + ".damaged"));
        Assert.EndsWith(" 2026-12-25\n" + Damage, File.ReadAllText(RecordsFile));
        Assert.Equal(prefsBefore, File.ReadAllText(PrefsFile));
        Assert.Equal(0, Warnings("preferences"));

        // The same damage read again is not copied again.
        Run(Day2, k => _ = k.Book);
        Assert.False(File.Exists(RecordsFile + ".damaged.1"));
        Assert.EndsWith(Damage, File.ReadAllText(RecordsFile));
    }

    [Theory]
    [InlineData("", null, false)]
    [InlineData("best LargeHill 130 120 2026-12-24\n", 130f, false)]                       // no header
    [InlineData("\uFEFFskijump-records 1\r\nbest LargeHill 130 120 2026-12-24\r\n", 130f, false)] // an editor's BOM and line ends
    [InlineData("skijump-records 9\nbest LargeHill 1 1 2026-01-01\n", null, true)]         // a newer version: left alone
    public void AFileIsReadAsFarAsItCanBeAndANewerOneIsLeftAlone(string text, float? best, bool leftAlone)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(RecordsFile)!);
        File.WriteAllText(RecordsFile, text);
        var book = Run(Day1, k => { _ = k.Book; k.RivalJumped("LargeHill", "C. Wierchowicz", 125f); });
        Assert.Equal(0, Warnings("damaged"));
        if (!leftAlone) Assert.Equal(best, book.BestOn("LargeHill")?.Distance);
        Assert.Equal("C. Wierchowicz", book.RecordOn("LargeHill")?.Name);
        if (leftAlone)
        {
            Assert.Equal(1, Warnings("newer version"));
            Assert.Equal(text, File.ReadAllText(RecordsFile));
        }
        else Assert.StartsWith(RecordBook.Header + "\n", File.ReadAllText(RecordsFile));
    }

    [Fact]
    public void ANonUtf8LineIsKeptAsItStoodAndAnUnreadableFileIsLeftAlone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(RecordsFile)!);
        byte[] torn = [0x73, 0x6b, 0xc3, 0x28, 0xff];
        File.WriteAllBytes(RecordsFile, [.. "skijump-records 1\n"u8, .. torn]);
        Run(Day1, k => k.PlayerJumped("LargeHill", "Player", 120f, 100f, 90f, Vector2.Zero, true));
        Assert.Equal(1, Warnings("line 2 is damaged"));
        byte[] saved = File.ReadAllBytes(RecordsFile);
        Assert.Equal([.. torn, (byte)'\n'], saved[^(torn.Length + 1)..]);

        // A folder where the file should be cannot be read: reported, never replaced, the game goes on.
        File.Delete(RecordsFile);
        Directory.CreateDirectory(RecordsFile);
        var book = Run(Day1, k => k.PlayerJumped("LargeHill", "Player", 120f, 100f, 90f, Vector2.Zero, true));
        Assert.Equal(1, Warnings("is left as it is (it is a folder"));
        Assert.Single(book.History);
        Assert.True(Directory.Exists(RecordsFile));
    }

    [Theory]
    [InlineData("record H 142 2026-12-20 player Me|record H 100 2026-12-21 rival Rival", "Me", 142f)]   // a later, shorter line does not win
    [InlineData("record H 100 2026-12-21 rival Rival|record H 142 2026-12-20 player Me", "Me", 142f)]
    [InlineData("record H 130 2026-12-22 rival Late|record H 130 2026-12-20 rival Early", "Early", 130f)] // a tie: the earlier day
    [InlineData("record H 130 2026-12-20 rival First|record H 130 2026-12-20 rival Second", "First", 130f)]
    [InlineData("record H 1 2026-12-20 rival Z\u0307o\u0301%20a\u0328c\u0301", "Żó ąć", 1f)]                 // decomposed letters composed
    [InlineData("record H 1 2026-12-20 rival aaaaaaaaaaaaaaaaaaaaaa\ud83c\udfbf", "aaaaaaaaaaaaaaaaaaaaaa\ud83c\udfbf", 1f)]  // an emoji fits whole
    [InlineData("record H 1 2026-12-20 rival aaaaaaaaaaaaaaaaaaaaaaaa\ud83c\udfbf", "aaaaaaaaaaaaaaaaaaaaaaaa", 1f)] // cut, never half a character
    [InlineData("record H 1 2026-12-20 rival aaaaaaaaaaaaaaaaaaaaaaa\ud83c\udfbfb", "aaaaaaaaaaaaaaaaaaaaaaa", 1f)]
    public void DuplicatesKeepTheLongerJumpAndNamesAreComposedAndCut(string body, string holder, float distance)
    {
        var book = RecordBook.Parse(RecordBook.Header + "\n" + body.Replace('|', '\n') + "\n", out int damaged);
        Assert.Equal(0, damaged);
        Assert.Equal(holder, book.RecordOn("H")?.Name);
        Assert.Equal(distance, book.RecordOn("H")?.Distance);
        Assert.Single(book.Serialize().Split('\n'), l => l.StartsWith("record "));
    }

    [Fact]
    public void ALongHistoryKeepsItsNewestJumpsAndAHugeNameLoadsCut()
    {
        var text = new System.Text.StringBuilder(RecordBook.Header + "\n");
        text.Append("best H 120 100 2026-12-20\nbest H 130 110 2026-12-21\nbest H 125 105 2026-12-22\n");
        text.Append("record H 131 2026-12-21 rival ").Append('x', 800_000).Append('\n');
        for (int i = 0; i < 150; i++) text.Append("jump H ").Append(100 + i).Append(" 90 91 0 0 2026-12-24\n");
        Directory.CreateDirectory(Path.GetDirectoryName(RecordsFile)!);
        File.WriteAllText(RecordsFile, text.ToString());
        var book = Run(Day1, k => _ = k.Book);
        Assert.Equal(0, Warnings("damaged"));
        Assert.Equal(RecordBook.HistoryLength, book.History.Count);
        Assert.Equal(150f, book.History[0].Distance);  // the oldest 50 are gone
        Assert.Equal(249f, book.History[^1].Distance);
        Assert.Equal(new RecordBook.PersonalBest(130f, 110f, new DateTime(2026, 12, 21)), book.BestOn("H"));
        Assert.Equal(new string('x', 24), book.RecordOn("H")?.Name);
    }

    [Fact]
    public void OnlyStandingJumpsCountForTheBestAndTheHistoryKeepsTheLastHundred()
    {
        var book = new RecordBook();
        book.AddPlayerJump("LargeHill", "Player", 140f, 150f, 92f, Vector2.Zero, standing: false, Day1); // a fall
        Assert.Null(book.BestOn("LargeHill"));
        Assert.Null(book.RecordOn("LargeHill"));
        for (int i = 0; i < 104; i++)
            book.AddPlayerJump("LargeHill", "Player", 100f + i * 0.5f, 90f, 90f, Vector2.Zero, standing: true, Day1);
        Assert.Equal(RecordBook.HistoryLength, book.History.Count);
        Assert.Equal(102f, book.History[0].Distance); // the fall and the four oldest are gone
        Assert.Equal(151.5f, book.BestOn("LargeHill")?.Distance);

        var back = RecordBook.Parse(book.Serialize(), out int damaged);
        Assert.Equal(0, damaged);
        Assert.Equal(book.History, back.History);
        Assert.Equal(book.RecordOn("LargeHill"), back.RecordOn("LargeHill"));
    }

    // A file from before difficulties: every entry is Normal's, and it is written back as it stood.
    [Fact]
    public void AFileWithoutDifficultiesReadsAsNormalAndDifficultiesRoundTrip()
    {
        const string old = RecordBook.Header + "\n"
            + "best LargeHill 131.5 130 2026-12-20\n"
            + "record LargeHill 133 2026-12-21 rival B.%20Rival\n"
            + "jump LargeHill 131.5 130 91.2 0 45 2026-12-20\n"
            + "jump LargeHill 120 110 91 0 45 2026-12-21 training\n";
        var book = RecordBook.Parse(old, out int damaged);
        Assert.Equal(0, damaged);
        Assert.Equal(old, book.Serialize());
        Assert.Equal(new RecordBook.PersonalBest(131.5f, 130f, new DateTime(2026, 12, 20)), book.BestOn("LargeHill", Difficulty.Normal));
        Assert.Equal(133f, book.RecordOn("LargeHill", Difficulty.Normal)?.Distance);
        Assert.All(book.History, j => Assert.Equal(Difficulty.Normal, j.Difficulty));
        Assert.Null(book.BestOn("LargeHill", Difficulty.Beginner));

        book.AddPlayerJump("LargeHill", "Ola", 150f, 150f, 92f, Vector2.Zero, standing: true, Day1, difficulty: Difficulty.Beginner);
        book.AddPlayerJump("LargeHill", "Ola", 125f, 118f, 92f, Vector2.Zero, standing: true, Day2, training: true, difficulty: Difficulty.Expert);
        book.OfferRivalJump("LargeHill", "beginner", 138f, Day2, Difficulty.Expert); // a rival named like a mark
        var text = book.Serialize();
        Assert.Contains("\nbest LargeHill 150 150 2026-12-24 beginner\n", text);
        Assert.Contains("\nrecord LargeHill 138 2026-12-25 rival beginner expert\n", text);
        Assert.Contains("\njump LargeHill 125 118 92 0 0 2026-12-25 training expert\n", text);
        var back = RecordBook.Parse(text, out damaged);
        Assert.Equal(0, damaged);
        Assert.Equal(text, back.Serialize());
        Assert.Equal(book.History, back.History);
        Assert.Equal(new RecordBook.HillRecord(138f, "beginner", false, Day2, Difficulty: Difficulty.Expert), back.RecordOn("LargeHill", Difficulty.Expert));
        Assert.True(back.BestOn("LargeHill", Difficulty.Expert)!.Value.Training);
        Assert.Equal(150f, back.LongestOn("LargeHill"));
    }

    [Theory]
    [InlineData("best H 120 100 2026-12-20 expert training")]   // marks out of order
    [InlineData("best H 120 100 2026-12-20 beginner expert")]
    [InlineData("jump H 120 100 91 0 45 2026-12-20 hard")]
    public void UnknownOrMisplacedMarksAreDamage(string line)
    {
        RecordBook.Parse(RecordBook.Header + "\n" + line + "\n", out int damaged);
        Assert.Equal(1, damaged);
    }

    // Records are kept per difficulty: a Beginner's long jump neither beats nor hides Normal's record, and the
    // roster files the player's and the rivals' jumps under the difficulty it reads at the gate.
    [Fact]
    public void AJumpCompetesOnlyWithJumpsOfItsOwnDifficulty()
    {
        using var w = new CompetitionWorld();
        w.Roster.round = 1;
        w.Roster.scoresBeforeJump();
        string hill = w.Roster.hill;
        w.Roster.RecordPlayerJump(126f, 118f, 91f, Vector2.Zero, standing: true);

        w.Engine.Prefs.SetInt(DifficultyRules.PrefKey, (int)Difficulty.Beginner);
        w.Roster.round = 0;
        w.Roster.OnJumpEvent(null!, new JumpEvent { Kind = JumpEventKind.AtGate });
        var book = RecordKeeper.Get().Book;
        w.Roster.RecordPlayerJump(150f, 150f, 91f, Vector2.Zero, standing: true);
        Assert.Equal((126f, 126f), (book.RecordOn(hill)?.Distance, book.BestOn(hill)?.Distance));
        Assert.Equal((150f, 150f), (book.RecordOn(hill, Difficulty.Beginner)?.Distance, book.BestOn(hill, Difficulty.Beginner)?.Distance));
        Assert.Equal(Difficulty.Beginner, book.History[^1].Difficulty);
        Assert.Null(book.RecordOn(hill, Difficulty.Expert));

        // The rivals jump at Beginner too: on a fresh hill their best is its record, the player's short jump is not.
        w.Roster.hill = "OtherHill";
        w.Roster.RecordPlayerJump(60f, 20f, 91f, Vector2.Zero, standing: true);
        w.Roster.scoresAfterJump();
        Assert.Equal(false, book.RecordOn("OtherHill", Difficulty.Beginner)?.ByPlayer);
        Assert.Null(book.RecordOn("OtherHill"));
    }

    [Fact]
    public void TheHillRecordGoesToARivalWhoJumpsFurtherButNotToOneWhoOnlyEqualsIt()
    {
        using var w = new CompetitionWorld();
        w.Roster.round = 1;
        w.Roster.scoresBeforeJump();
        string hill = w.Roster.hill;
        w.Roster.RecordPlayerJump(126f, 118f, 91f, new Vector2(2f, 44f), standing: true);
        var keeper = RecordKeeper.Get();
        Assert.Equal(new RecordBook.HillRecord(126f, "Player", true, new DateTime(2026, 12, 23)), keeper.Book.RecordOn(hill));

        var rival = w.Roster.jumpers[25];
        RoundTests.ScriptJump(w.Random, 0.3f, null, 0.5f, 110f, 3f, 25, 53f, 52, 55); // 113.0 m: short of it
        w.Roster.SimulateJump(rival, 1);
        RoundTests.ScriptJump(w.Random, 0.3f, null, 0.5f, 120f, 4f, 25, 53f, 54, 57); // 124 + 2 = 126.0 m: equal
        w.Roster.SimulateJump(w.Roster.jumpers[26], 1);
        Assert.Equal("Player", keeper.Book.RecordOn(hill)?.Name);

        RoundTests.ScriptJump(w.Random, 0.6f, 1.1f, 0.5f, 120f, 2f, 25, 57f, 56, 60); // 132 + 2 = 134.0 m
        w.Roster.SimulateJump(rival, 1);
        Assert.Equal(134f, rival.JumpDistance[1]);
        Assert.Equal(new RecordBook.HillRecord(134f, rival.name, false, new DateTime(2026, 12, 23)), keeper.Book.RecordOn(hill));
        Assert.Equal(126f, keeper.Book.BestOn(hill)?.Distance);

        var store = (MemoryRecordStore)w.Engine.Records;
        int saves = store.Saves;
        w.Frames(1);
        Assert.Equal(saves + 1, store.Saves); // one save for the frame's changes
        w.Frames(3);
        Assert.Equal(saves + 1, store.Saves);
        Assert.Equal(rival.name, RecordBook.Parse(store.Text!, out _).RecordOn(hill)?.Name);
    }
}

/// <summary>Saving the records in the frame of a landing: the text is written into kept buffers, not made anew.</summary>
[Collection(SerialTests.Name)]
public sealed class RecordsSaveAllocationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skijump-records-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void ASaveOfAFullHistoryAllocatesNothingOnceTheBuffersHaveGrown()
    {
        var book = new RecordBook();
        var day = new DateTime(2026, 12, 24);
        book.OfferRivalJump("LargeHill", "B. Śnieżek 50%", 131f, day);
        book.OfferRivalJump("Small Hill", "Ą", 99.5f, day);
        for (int i = 0; i < RecordBook.HistoryLength; i++)
            book.AddPlayerJump(i % 2 == 0 ? "LargeHill" : "Normal Hill", "Zażółć", 100f + i * 0.37f, 90.1f + i, 91.37f,
                new Vector2(-3.25f, 47.5f), standing: true, day);
        var store = new FileRecordStore(Path.Combine(_dir, "records.txt"));
        var text = new System.Text.StringBuilder(RecordBook.TextRoom);
        long Save()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            book.Serialize(text);
            store.Save(text);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Save();
        Assert.True(store.Flush());
        long second = AllocationWindow.Measure(Save);
        Assert.True(second == 0, $"{second} bytes in a second save");
        Assert.True(store.Flush());
        // Numbers in their shortest round-trip form, dates as days, texts escaped.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var j = book.History[^1];
        Assert.Contains($"\njump Normal%20Hill {j.Distance.ToString("R", inv)} {j.Points.ToString("R", inv)} 91.37 -3.25 47.5 2026-12-24\n", text.ToString());
        Assert.Contains("\nrecord Small%20Hill 99.5 2026-12-24 rival \u0104\n", text.ToString());
        // The same document as the text form the file is read back from.
        Assert.Equal(book.Serialize(), File.ReadAllText(store.Path));
        var back = RecordBook.Parse(File.ReadAllText(store.Path), out int damaged);
        Assert.Equal(0, damaged);
        Assert.Equal(book.Serialize(), back.Serialize());
    }
}
