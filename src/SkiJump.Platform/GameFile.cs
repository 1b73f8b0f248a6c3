using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SkiJump.Platform;

/// <summary>One line of a text file as read: its number (from 1), its text without the line break (null when the
/// bytes are not UTF-8) and its bytes as they stood.</summary>
public readonly record struct TextLine(int Number, string? Text, ReadOnlyMemory<byte> Raw);

/// <summary>The one way the game reads and writes a file it owns (settings, records, season, ghosts).
///
/// How to use it: make one per file and run, <c>var f = new GameFile(path, "season");</c> (it removes what killed
/// saves left beside the file). Read with <see cref="ReadLines"/> (text, line by line, a byte-order mark dropped)
/// or <see cref="ReadAll"/> (bytes); both return null for a first run (no file) or for a file that is left alone:
/// larger than the cap, not a regular file (folder, FIFO, device, socket: never opened in a way that blocks), or
/// unreadable. That is reported in one line and <see cref="IsReadOnly"/> is then true: saves are skipped, so the
/// file stays as it was. A line you cannot parse: report it with its number, and <see cref="KeepLine"/> it, so
/// every later save writes it back verbatim after your content; <see cref="KeepDamagedCopy"/> keeps the whole file
/// as read under a new name (<c>NAME.damaged</c>, <c>.damaged.1</c>, ... at most five). Write with
/// <see cref="Save(ReadOnlySpan{byte})"/> and its overloads: the whole file is replaced atomically on the file
/// writer's thread (never in the frame; a save from a reused builder allocates nothing once its buffers have
/// grown), only the newest pending content is written, a failure is reported in the development log and leaves the
/// old file. Call <see cref="Flush"/> at quit. A symlink at the path is written through when its target is a
/// regular file or missing; temporary and damaged-copy files are created exclusively, never through a planted link.</summary>
public sealed class GameFile
{
    public const int DefaultMaxBytes = 1 << 20;
    public const int MaxDamagedCopies = 5;
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly BackgroundFileWriter _writer;
    private readonly List<ReadOnlyMemory<byte>> _kept = new();
    private int _keptBytes;

    public string Path { get; }
    /// <summary>What the file holds, for messages ("records", "season").</summary>
    public string What { get; }
    public int MaxBytes { get; }
    /// <summary>The bytes read by the last <see cref="ReadAll"/> or <see cref="ReadLines"/>, or null.</summary>
    public byte[]? Loaded { get; private set; }
    /// <summary>Why this run does not replace the file, or null.</summary>
    public string? LeftAloneBecause { get; private set; }
    public bool IsReadOnly => LeftAloneBecause != null;
    /// <summary>What being left alone means for the player, in the report.</summary>
    public string WhenLeftAlone { get; init; } = "this run does not save it";

    public GameFile(string path, string what, int maxBytes = DefaultMaxBytes)
    {
        Path = path;
        What = what;
        MaxBytes = maxBytes;
        AtomicFile.RemoveStaleTemporaries(path);
        _writer = new BackgroundFileWriter(path, e => Log.Warn($"{What} not saved ({e.Message})"));
    }

    /// <summary>The file's bytes; null when there is none yet or when it is left alone (reported, read-only).</summary>
    public byte[]? ReadAll()
    {
        Loaded = null;
        try
        {
            Loaded = SmallFile.ReadAll(Path, MaxBytes);
            if (Loaded == null) LeaveAlone(string.Create(CultureInfo.InvariantCulture, $"it is larger than {Size(MaxBytes)}"));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { } // first run
        catch (NotAFileException e) { LeaveAlone($"it is {NotAFileException.Describe(e.Kind)}, not a regular file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            LeaveAlone($"it cannot be read: {e.Message}");
        }
        return Loaded;
    }

    /// <summary>The file's lines (a last line without a break included, a byte-order mark and '\r' before the
    /// break dropped); null as for <see cref="ReadAll"/>.</summary>
    public List<TextLine>? ReadLines()
    {
        var data = ReadAll();
        return data == null ? null : SplitLines(data);
    }

    /// <summary>The lines of <paramref name="data"/>, as <see cref="ReadLines"/> gives them.</summary>
    public static List<TextLine> SplitLines(byte[] data)
    {
        var lines = new List<TextLine>();
        int start = data.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        for (int number = 1; start < data.Length; number++)
        {
            int nl = Array.IndexOf(data, (byte)'\n', start);
            int end = nl < 0 ? data.Length : nl;
            var raw = new ReadOnlyMemory<byte>(data, start, end - start);
            var textBytes = raw.Span;
            if (textBytes.Length > 0 && textBytes[^1] == (byte)'\r') textBytes = textBytes[..^1];
            string? text;
            try { text = StrictUtf8.GetString(textBytes); }
            catch (DecoderFallbackException) { text = null; }
            lines.Add(new TextLine(number, text, raw));
            start = end + 1;
        }
        return lines;
    }

    /// <summary>Every later save writes this line back as it stood, after the content it is given.</summary>
    public void KeepLine(TextLine line)
    {
        _kept.Add(line.Raw);
        _keptBytes += line.Raw.Length + 1;
    }

    /// <summary>This run saves nothing to the file; reported once in the development log.</summary>
    public void LeaveAlone(string why)
    {
        LeftAloneBecause = why;
        Log.Warn($"{What} file {Path} is left as it is ({why}); {WhenLeftAlone}");
    }

    /// <summary>Keeps the bytes as read under the first free name of NAME.damaged, NAME.damaged.1, ...
    /// (created exclusively: an earlier copy or a planted link is never overwritten). With
    /// <paramref name="damaged"/>, no copy is made when the newest one already holds every one of those lines (lines
    /// kept by <see cref="KeepLine"/> come back at every start). Returns the copy's path, or null (reported when it
    /// is a failure) when there was nothing to keep, all <see cref="MaxDamagedCopies"/> names are taken, or the copy
    /// could not be written.</summary>
    public string? KeepDamagedCopy(IReadOnlyList<TextLine>? damaged = null)
    {
        if (Loaded == null) return null;
        int free = 0;
        while (free < MaxDamagedCopies && Exists(DamagedCopyName(free))) free++;
        if (damaged != null && free > 0 && HoldsAll(DamagedCopyName(free - 1), damaged)) return null;
        for (int i = free; i < MaxDamagedCopies; i++)
        {
            string copy = DamagedCopyName(i);
            try
            {
                using var fs = new FileStream(copy, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None });
                fs.Write(Loaded);
                fs.Flush(flushToDisk: true);
                return copy;
            }
            catch (IOException) when (Exists(copy)) { } // taken meanwhile: the next name
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"{What} file {Path}: its damaged copy {copy} could not be written ({e.Message})");
                return null;
            }
        }
        Log.Warn(string.Create(CultureInfo.InvariantCulture,
            $"{What} file {Path}: {MaxDamagedCopies} damaged copies are kept already; no new one is made"));
        return null;
    }

    private static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    private bool HoldsAll(string copy, IReadOnlyList<TextLine> damaged)
    {
        byte[]? data;
        try { data = SmallFile.ReadAll(copy, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (data == null) return false;
        var have = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in SplitLines(data)) have.Add(Convert.ToBase64String(line.Raw.Span));
        foreach (var line in damaged) if (!have.Contains(Convert.ToBase64String(line.Raw.Span))) return false;
        return true;
    }

    public string DamagedCopyName(int index) =>
        index == 0 ? Path + ".damaged" : Path + ".damaged." + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Replaces the file with <paramref name="content"/> (copied now) and the kept lines.</summary>
    public void Save(ReadOnlySpan<byte> content) => Save(content, 0);

    /// <param name="room">Bytes the content may grow to: the buffers are made that large when they are first made.</param>
    private void Save(ReadOnlySpan<byte> content, int room)
    {
        if (IsReadOnly) return;
        if (_kept.Count == 0) { _writer.Submit(content, room); return; }
        int n = content.Length + 1 + _keptBytes;
        if (_bytes.Length < n) _bytes = new byte[Math.Max(n * 2, room + 1 + _keptBytes)];
        content.CopyTo(_bytes);
        _writer.Submit(_bytes.AsSpan(0, AppendKept(_bytes, content.Length)), room + 1 + _keptBytes);
    }

    public void Save(string content) => Save(Encode(content.AsSpan()));

    private char[] _chars = [];
    private byte[] _bytes = [];

    /// <summary>As <see cref="Save(ReadOnlySpan{byte})"/>, from a builder the caller reuses: encoded into buffers
    /// kept for the run, so nothing is allocated once they have grown to the document's size. They are made for the
    /// builder's capacity at the first save: a document that grows within the room its owner keeps for it (the
    /// records, a line a jump) never makes them grow again, in the frame of a later save.</summary>
    public void Save(StringBuilder content)
    {
        if (IsReadOnly) return;
        int room = content.Capacity;
        if (_chars.Length < content.Length) _chars = new char[Math.Max(content.Length * 2, room)];
        content.CopyTo(0, _chars, 0, content.Length);
        Save(Encode(_chars.AsSpan(0, content.Length), room), Utf8.GetMaxByteCount(room));
    }

    /// <summary>Replaces the file with what <paramref name="render"/> returns (on the writer's thread: it must
    /// read only what the caller no longer changes, or take the caller's lock), and the kept lines.</summary>
    public void Save(Func<byte[]> render)
    {
        if (IsReadOnly) return;
        _writer.Submit(_kept.Count == 0 ? render : WithKept(render, _kept.ToArray()));
    }

    // Apart from Save: a lambda there would make its closure at every save, kept lines or none.
    private static Func<byte[]> WithKept(Func<byte[]> render, ReadOnlyMemory<byte>[] kept) => () =>
    {
        var body = render();
        var all = new byte[body.Length + kept.Sum(k => k.Length + 1)];
        body.CopyTo(all, 0);
        int at = body.Length;
        foreach (var k in kept) { k.Span.CopyTo(all.AsSpan(at)); at += k.Length; all[at++] = (byte)'\n'; }
        return all;
    };

    // Invalid UTF-16 (a lone surrogate) is written as U+FFFD rather than failing the save.
    private static readonly UTF8Encoding Utf8 = new(false, throwOnInvalidBytes: false);
    private byte[] _encoded = [];

    private ReadOnlySpan<byte> Encode(ReadOnlySpan<char> text, int room = 0)
    {
        int most = Utf8.GetMaxByteCount(text.Length);
        if (_encoded.Length < most) _encoded = new byte[Math.Max(most * 2, Utf8.GetMaxByteCount(room))];
        return _encoded.AsSpan(0, Utf8.GetBytes(text, _encoded));
    }

    private int AppendKept(byte[] into, int at)
    {
        if (at > 0 && into[at - 1] != (byte)'\n') into[at++] = (byte)'\n';
        foreach (var k in _kept)
        {
            k.Span.CopyTo(into.AsSpan(at));
            at += k.Length;
            into[at++] = (byte)'\n';
        }
        return at;
    }

    /// <summary>Waits for the last save (at quit); false, with a warning, if it did not finish in time.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_writer.Flush(timeout ?? TimeSpan.FromSeconds(5))) return true;
        Log.Warn($"{What}: the last save did not finish in time");
        return false;
    }

    private static string Size(int bytes) => bytes % (1 << 20) == 0
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes >> 20} MiB")
        : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");
}

/// <summary>One window game per user at a time: an advisory lock on a file in the state folder, held for the
/// run and let go by the system however the process ends (no stale lock after a crash or a kill). Headless
/// runs, bots and tools keep their data in memory and take no lock.</summary>
public sealed class InstanceLock : IDisposable
{
    private SafeFileHandle? _handle;
    private FileStream? _stream;

    private InstanceLock(SafeFileHandle? handle, FileStream? stream) { _handle = handle; _stream = stream; }

    public static string DefaultPath() => System.IO.Path.Combine(UserFolders.State, "skijump.lock");

    /// <summary>The lock, or null with <paramref name="heldElsewhere"/> true when another process holds it. When the
    /// lock file cannot be made or used (a read-only folder, something planted in its place) that is reported and
    /// null returned with <paramref name="heldElsewhere"/> false: the game then runs unguarded rather than not at all.</summary>
    public static InstanceLock? TryTake(string path, out bool heldElsewhere)
    {
        heldElsewhere = false;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var h = NativeFile.Open(System.IO.Path.GetFullPath(path),
                NativeFile.ORdWr | NativeFile.OCreat | NativeFile.ONonBlock | NativeFile.ONoFollow | NativeFile.ONoCtty, 0x180 /* 0600 */, out int errno);
            if (h != null)
            {
                if (h.IsInvalid) throw new IOException(errno == NativeFile.ELoop ? $"{path} is a symbolic link" : $"{path}: {NativeFile.Describe(errno)}");
                var kind = NativeFile.KindOf(h);
                if (kind is not (FileKind.Regular or null)) { h.Dispose(); throw new NotAFileException(path, kind.Value); }
                if (NativeFile.TryLock(h)) return new InstanceLock(h, null);
                h.Dispose();
                heldElsewhere = true;
                return null;
            }
            // Elsewhere .NET's exclusive open is the lock (a share-none open fails while another holds it).
            try { return new InstanceLock(null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            catch (IOException) when (File.Exists(path)) { heldElsewhere = true; return null; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"the lock that keeps a second copy of the game out was not taken ({e.Message})");
            return null;
        }
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _stream?.Dispose();
        _handle = null;
        _stream = null;
    }
}
