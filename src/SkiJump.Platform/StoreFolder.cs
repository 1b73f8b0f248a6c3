namespace SkiJump.Platform;

/// <summary>A folder of documents of one kind, one per name (the ghosts: one per hill). The game owns the format;
/// the folder only keeps the documents.</summary>
public interface IStoreFolder
{
    /// <summary>The lines of document <paramref name="name"/>; null when there is none, or when it is left alone
    /// (the reason is reported).</summary>
    IReadOnlyList<TextLine>? Load(string name);
    /// <summary>Replaces document <paramref name="name"/> with what <paramref name="render"/> makes, off the frame (it
    /// must read only data the caller no longer changes). A failure is reported and leaves the old document.</summary>
    void Save(string name, Func<byte[]> render);
}

/// <summary>Documents in memory only: headless runs and tests.</summary>
public sealed class MemoryStoreFolder : IStoreFolder
{
    public readonly Dictionary<string, byte[]> Documents = new(StringComparer.Ordinal);

    public IReadOnlyList<TextLine>? Load(string name) => Documents.TryGetValue(name, out var d) ? GameFile.SplitLines(d) : null;
    public void Save(string name, Func<byte[]> render) => Documents[name] = render();
}

/// <summary>Documents as files NAME.txt in one folder, each through its own <see cref="GameFile"/>. A name is a
/// file name of letters, digits, '-' and '_' only: a name from elsewhere never reaches another folder.</summary>
public sealed class FileStoreFolder : IStoreFolder
{
    public const int MaxNameLength = 64;
    private readonly Dictionary<string, GameFile> _files = new(StringComparer.Ordinal);
    private readonly int _maxBytes;

    public string Folder { get; }
    public string What { get; }

    public FileStoreFolder(string folder, string what, int maxBytes = GameFile.DefaultMaxBytes)
    {
        Folder = folder;
        What = what;
        _maxBytes = maxBytes;
    }

    /// <summary>The ghosts of the player's best jumps, in the user's data folder.</summary>
    public static FileStoreFolder ForGhosts() => new(System.IO.Path.Combine(UserFolders.Data, "ghosts"), "ghost", 8 << 20);

    public static bool IsName(string name) =>
        name.Length is > 0 and <= MaxNameLength && name.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_');

    private GameFile? File(string name)
    {
        if (_files.TryGetValue(name, out var f)) return f;
        if (!IsName(name))
        {
            Log.Warn($"{What} not kept: \"{TextEscape.Escape(name.Length > MaxNameLength ? name[..MaxNameLength] : name)}\" is no file name");
            return null;
        }
        f = new GameFile(System.IO.Path.Combine(Folder, name + ".txt"), What, _maxBytes) { WhenLeftAlone = "it is not replaced in this run" };
        _files[name] = f;
        return f;
    }

    public IReadOnlyList<TextLine>? Load(string name) => File(name)?.ReadLines();

    public void Save(string name, Func<byte[]> render) => File(name)?.Save(render);

    /// <summary>Waits for the last saves (at quit).</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        bool all = true;
        foreach (var f in _files.Values) all &= f.Flush(timeout);
        return all;
    }
}
