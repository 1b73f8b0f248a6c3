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

    private readonly Dictionary<string, GameFile> _files = new(StringComparer.Ordinal);
    // What this run saved last: the writer may not have put it on the disk yet when the hill is visited again.
    private readonly Dictionary<string, (byte[] Bytes, int Length)> _saved = new(StringComparer.Ordinal);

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
        if (_saved.TryGetValue(hill, out var latest)) return latest.Bytes.AsMemory(0, latest.Length);
        return File(hill)?.ReadAll() is { } data ? data : MemoryGhostStore.None;
    }

    public void Save(string hill, ReadOnlySpan<byte> data)
    {
        if (!_saved.TryGetValue(hill, out var kept) || kept.Bytes.Length < data.Length) kept.Bytes = new byte[data.Length * 2];
        data.CopyTo(kept.Bytes);
        _saved[hill] = (kept.Bytes, data.Length);
        File(hill)?.Save(data);
    }

    private GameFile? File(string hill)
    {
        if (_files.TryGetValue(hill, out var f)) return f;
        if (!IsPlainName(hill))
        {
            Log.Warn($"the ghost of hill \"{hill}\" is kept for this run only (the name cannot be a file's)");
            _files[hill] = null!;
            return null;
        }
        f = new GameFile(PathOf(hill), "ghost", MaxBytes) { WhenLeftAlone = "this run does not save that hill's ghost" };
        _files[hill] = f;
        return f;
    }

    /// <summary>Waits for the last saves (at quit); false when one did not finish in time.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        bool all = true;
        foreach (var f in _files.Values) if (f != null && !f.Flush(timeout)) all = false;
        return all;
    }
}
