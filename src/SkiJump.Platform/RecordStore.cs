using System.Text;

namespace SkiJump.Platform;

/// <summary>Where the player's records persist between runs: one text document, read line by line and replaced
/// whole. The game owns its format; the store only keeps it.</summary>
public interface IRecordStore
{
    /// <summary>The stored lines; null when there is none yet, or when the document must be left as it is (then
    /// saves do nothing, and the reason is already reported).</summary>
    IReadOnlyList<TextLine>? Load();
    /// <summary>A line the game cannot read: every later save writes it back as it stood.</summary>
    void KeepLine(TextLine line);
    /// <summary>Replaces the stored document (and the kept lines after it). A failure is reported in the development
    /// log and leaves the old one.</summary>
    void Save(StringBuilder text);
    /// <summary>Keeps a copy of the document as loaded beside it, before a damaged one is replaced by a save (none
    /// when the newest copy already holds every one of <paramref name="damaged"/>).</summary>
    void KeepDamagedCopy(IReadOnlyList<TextLine> damaged);
}

/// <summary>Records in memory only: headless runs, tools and tests (nothing outlives the engine).</summary>
public sealed class MemoryRecordStore : IRecordStore
{
    public string? Text;
    public string? DamagedCopy;
    public int Saves;
    private readonly List<string> _kept = new();

    public MemoryRecordStore(string? text = null) => Text = text;

    public IReadOnlyList<TextLine>? Load() => Text == null ? null : GameFile.SplitLines(Encoding.UTF8.GetBytes(Text));
    public void KeepLine(TextLine line) => _kept.Add(Encoding.UTF8.GetString(line.Raw.Span));

    public void Save(StringBuilder text)
    {
        Text = _kept.Count == 0 ? text.ToString() : text.ToString() + string.Concat(_kept.Select(k => k + "\n"));
        Saves++;
    }

    public void KeepDamagedCopy(IReadOnlyList<TextLine> damaged) => DamagedCopy = Text;
}

/// <summary>Records in one UTF-8 file in the user's data folder, through the game's file store
/// (<see cref="GameFile"/>): capped, regular files only, saved atomically off the frame, unreadable lines kept.</summary>
public sealed class FileRecordStore : IRecordStore
{
    private readonly GameFile _file;

    public string Path => _file.Path;
    /// <summary>True when this run must not replace the file.</summary>
    public bool IsReadOnly => _file.IsReadOnly;

    public FileRecordStore(string path) : this(path, "records", "this run's records are not saved") { }

    /// <summary>A document of another kind: <paramref name="what"/> names it in messages ("season"),
    /// <paramref name="whenLeftAlone"/> says what a file left alone means.</summary>
    public FileRecordStore(string path, string what, string whenLeftAlone) =>
        _file = new GameFile(path, what) { WhenLeftAlone = whenLeftAlone };

    /// <summary>The records file under the user's data folder ($XDG_DATA_HOME or ~/.local/share on Linux, the local
    /// application-data folder elsewhere).</summary>
    public static string DefaultPath() => System.IO.Path.Combine(UserFolders.Data, "records.txt");

    /// <summary>The World Cup season in progress, in the user's data folder beside the records (a tool's own season
    /// under another <paramref name="fileName"/>).</summary>
    public static FileRecordStore ForSeason(string fileName = "season.txt") =>
        new(System.IO.Path.Combine(UserFolders.Data, fileName), "season", "this run's season is not saved");

    public IReadOnlyList<TextLine>? Load() => _file.ReadLines();
    public void KeepLine(TextLine line) => _file.KeepLine(line);
    public void Save(StringBuilder text) => _file.Save(text);

    public void KeepDamagedCopy(IReadOnlyList<TextLine> damaged) => _file.KeepDamagedCopy(damaged);

    /// <summary>Waits for the last save (at quit); false, with a warning, if it did not finish in time.</summary>
    public bool Flush(TimeSpan? timeout = null) => _file.Flush(timeout);

    /// <summary>This run saves nothing to the file (reported once).</summary>
    public void LeaveAlone(string why) => _file.LeaveAlone(why);
}
