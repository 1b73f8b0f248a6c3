namespace SkiJump.Platform;

/// <summary>Where the recordings of the player's best jumps persist, one document per hill, read and replaced
/// whole. The game owns the format; the store only keeps the bytes.</summary>
public interface IGhostStore
{
    /// <summary>The hill's document; null when there is none, or when it cannot be read (then reported).</summary>
    ReadOnlyMemory<byte>? Load(string hill);
    /// <summary>Replaces the hill's document (copied now; written off the frame; once the store's buffers have
    /// grown to the document's size, a save allocates nothing). A failure is reported in the development log and
    /// leaves the old one.</summary>
    void Save(string hill, ReadOnlySpan<byte> data);
}

/// <summary>Ghosts in memory only: headless runs, tools and tests.</summary>
public sealed class MemoryGhostStore : IGhostStore
{
    public readonly Dictionary<string, byte[]> Documents = new(StringComparer.Ordinal);

    public ReadOnlyMemory<byte>? Load(string hill) => Documents.TryGetValue(hill, out var d) ? d : None;

    /// <summary>No document. A bare null where a memory is expected would become an empty one through the
    /// array's conversion.</summary>
    internal static readonly ReadOnlyMemory<byte>? None = null;
    public void Save(string hill, ReadOnlySpan<byte> data) => Documents[hill] = data.ToArray();
}

/// <summary>Ghosts as files <c>HILL.ghost</c> in one folder (the user's data folder's <c>ghosts</c>), each through
/// the game's file store (<see cref="GameFile"/>): capped, regular files only, replaced atomically off the frame.
/// A hill's name becomes part of a path, so only plain names (letters, digits, '-', '_') are stored; any other is
/// kept for the run alone.</summary>
public sealed class FileGhostStore : IGhostStore
{
    /// <summary>Room for a minute of recorded steps with their header.</summary>
    public const int MaxBytes = 1 << 20;
    public const int MaxNameLength = 40;

    /// <summary>Bytes set aside for a hill's document when the hill is first asked for (as it loads): a new best
    /// saved later in the visit then allocates nothing in its frame. The game sets its longest document's size.</summary>
    public int Room { get; init; }

    // Per hill: its file, and what this run saved last (the writer may not have put it on the disk yet when the
    // hill is visited again), which the writer's thread copies out under the entry's lock.
    private sealed class Entry
    {
        public GameFile? File;
        public byte[] Bytes = [];
        public int Length = -1;
        public Func<byte[]> Render = null!;
    }

    private readonly Dictionary<string, Entry> _hills = new(StringComparer.Ordinal);

    public string Folder { get; }

    public FileGhostStore(string folder) => Folder = folder;

    public static string DefaultFolder() => System.IO.Path.Combine(UserFolders.Data, "ghosts");

    public static bool IsPlainName(string hill)
    {
        if (hill.Length == 0 || hill.Length > MaxNameLength) return false;
        foreach (char c in hill)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    public string PathOf(string hill) => System.IO.Path.Combine(Folder, hill + ".ghost");

    public ReadOnlyMemory<byte>? Load(string hill)
    {
        var e = EntryOf(hill);
        lock (e)
            if (e.Length >= 0) return e.Bytes.AsSpan(0, e.Length).ToArray();
        return e.File?.ReadAll() is { } data ? data : MemoryGhostStore.None;
    }

    public void Save(string hill, ReadOnlySpan<byte> data)
    {
        var e = EntryOf(hill);
        lock (e)
        {
            if (e.Bytes.Length < data.Length) e.Bytes = new byte[data.Length * 2];
            data.CopyTo(e.Bytes);
            e.Length = data.Length;
        }
        e.File?.Save(e.Render);
    }

    private Entry EntryOf(string hill) => _hills.TryGetValue(hill, out var e) ? e : NewEntry(hill);

    // Apart from EntryOf: the closure of a lambda there would be made at every call.
    private Entry NewEntry(string hill)
    {
        var e = new Entry { Bytes = new byte[Room] };
        e.Render = () => { lock (e) return e.Bytes.AsSpan(0, e.Length).ToArray(); };
        if (IsPlainName(hill))
            e.File = new GameFile(PathOf(hill), "ghost", MaxBytes) { WhenLeftAlone = "this run does not save that hill's ghost" };
        else
            Log.Warn($"the ghost of hill \"{hill}\" is kept for this run only (the name cannot be a file's)");
        _hills[hill] = e;
        return e;
    }

    /// <summary>Waits for the last saves (at quit); false when one did not finish in time.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        bool all = true;
        foreach (var e in _hills.Values) if (e.File != null && !e.File.Flush(timeout)) all = false;
        return all;
    }
}
