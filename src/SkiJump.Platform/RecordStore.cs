using System.Text;

namespace SkiJump.Platform;

/// <summary>Where the player's records persist between runs: one text document, read whole and replaced whole.
/// The game owns its format; the store only keeps it.</summary>
public interface IRecordStore
{
    /// <summary>The stored document; null when there is none yet, empty when one exists but cannot be read.</summary>
    string? Load();
    /// <summary>Replaces the stored document. A failure is reported in the development log and leaves the old one.</summary>
    void Save(string text);
    /// <summary>As <see cref="Save(string)"/>, from a builder the caller reuses (a store may save it without a string).</summary>
    void Save(StringBuilder text) => Save(text.ToString());
    /// <summary>Keeps a copy of the stored document beside it, before a damaged one is replaced by a save.</summary>
    void KeepDamagedCopy();
}

/// <summary>Records in memory only: headless runs, tools and tests (nothing outlives the engine).</summary>
public sealed class MemoryRecordStore : IRecordStore
{
    public string? Text;
    public string? DamagedCopy;
    public int Saves;

    public MemoryRecordStore(string? text = null) => Text = text;

    public string? Load() => Text;
    public void Save(string text) { Text = text; Saves++; }
    public void KeepDamagedCopy() => DamagedCopy = Text;
}

/// <summary>Records in one UTF-8 file in the user's data folder, replaced atomically off the frame
/// (<see cref="BackgroundFileWriter"/> over <see cref="AtomicFile"/>). A file that cannot be read, or is larger
/// than <see cref="MaxBytes"/>, is reported once and left as it is: this run's records then stay in memory.</summary>
public sealed class FileRecordStore : IRecordStore
{
    /// <summary>Far beyond what the game writes (100 jumps and a few records are a few kilobytes).</summary>
    public const int MaxBytes = 1 << 20;
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly BackgroundFileWriter _writer;
    private byte[]? _loaded;
    private string? _readOnly;

    public string Path { get; }
    public string DamagedCopyPath => Path + ".damaged";
    /// <summary>What the file holds, for the log ("records", "season").</summary>
    private readonly string _what;
    /// <summary>True when this run must not replace the file (it could not be read, or its copy not kept).</summary>
    public bool IsReadOnly => _readOnly != null;

    public FileRecordStore(string path, string what = "records")
    {
        Path = path;
        _what = what;
        _writer = new BackgroundFileWriter(path, e => Log.Warn($"{what} not saved ({e.Message})"));
    }

    /// <summary>The records file under the user's data folder ($XDG_DATA_HOME or ~/.local/share on Linux, the local
    /// application-data folder elsewhere).</summary>
    public static string DefaultPath() => System.IO.Path.Combine(UserFolders.Data, "records.txt");

    public string? Load()
    {
        try
        {
            using var fs = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.Length > MaxBytes) { LeaveAlone("it is larger than 1 MiB"); return null; }
            using var ms = new MemoryStream();
            fs.CopyTo(ms);
            if (ms.Length > MaxBytes) { LeaveAlone("it is larger than 1 MiB"); return null; }
            _loaded = ms.ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; } // first run
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            LeaveAlone($"it cannot be read: {e.Message}");
            return null;
        }
        // Bytes that are not UTF-8 read as a damaged file, which the game reports and keeps a copy of.
        try { return StrictUtf8.GetString(_loaded); }
        catch (DecoderFallbackException) { return ""; }
    }

    public void Save(string text)
    {
        if (_readOnly != null) return;
        var bytes = StrictUtf8.GetBytes(text);
        _writer.Submit(() => bytes);
    }

    private char[] _chars = [];
    private byte[] _bytes = [];

    /// <summary>Encodes into buffers kept for the run and hands the writer a copy of the bytes: nothing is allocated
    /// once the buffers have grown to the document's size.</summary>
    public void Save(StringBuilder text)
    {
        if (_readOnly != null) return;
        if (_chars.Length < text.Length) _chars = new char[text.Length * 2];
        text.CopyTo(0, _chars, 0, text.Length);
        int most = StrictUtf8.GetMaxByteCount(text.Length);
        if (_bytes.Length < most) _bytes = new byte[most * 2];
        int n = StrictUtf8.GetBytes(_chars, 0, text.Length, _bytes, 0);
        _writer.Submit(_bytes.AsSpan(0, n));
    }

    public void KeepDamagedCopy()
    {
        if (_loaded == null) return;
        try { AtomicFile.Write(DamagedCopyPath, _loaded); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the copy the damaged file is the only one: it stays.
            LeaveAlone($"its copy could not be kept: {e.Message}");
        }
    }

    /// <summary>Waits for the last save (at quit); false, with a warning, if it did not finish in time.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_writer.Flush(timeout ?? TimeSpan.FromSeconds(5))) return true;
        Log.Warn($"{_what}: the last save did not finish in time");
        return false;
    }

    private void LeaveAlone(string why)
    {
        _readOnly = why;
        Log.Warn($"{_what} file {Path} is left as it is ({why}); nothing of this run is saved to it");
    }
}
