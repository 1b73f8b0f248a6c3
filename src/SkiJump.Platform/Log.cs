using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SkiJump.Platform;

/// <summary>The development log: plain text lines for developers and tools, never shown on the game screens. It
/// can never stop the game: a line that cannot be written (a full disk, a broken terminal) is dropped, the first
/// failure of the file is told once on standard error and the file is then left; text that is not valid UTF-16 is
/// written with U+FFFD in its place. The file is appended to with one write per line, so lines of two processes
/// never mix inside a line.</summary>
public static class Log
{
    private static readonly List<(Action<string> Sink, object Flow)> Sinks = new();
    private static readonly AsyncLocal<object?> Flow = new();
    private static readonly object Gate = new();
    private static SafeFileHandle? _native;
    private static FileStream? _stream;
    private static string? _filePath;
    private static byte[] _line = new byte[256];
    private static readonly UTF8Encoding Utf8 = new(false, throwOnInvalidBytes: false);

    /// <summary>Lines also go to standard error unless a tool turns it off (the bot keeps stdout for JSON).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Adds a listener for the lines logged on this thread or async flow (and the tasks it starts), so
    /// tests running side by side each hear only their own.</summary>
    public static void AddSink(Action<string> sink)
    {
        var flow = Flow.Value ??= new object();
        lock (Gate) Sinks.Add((sink, flow));
    }

    public static void RemoveSink(Action<string> sink)
    {
        lock (Gate)
        {
            int i = Sinks.FindIndex(s => s.Sink == sink);
            if (i >= 0) Sinks.RemoveAt(i);
        }
    }

    /// <summary>Removes the sinks this thread or async flow added.</summary>
    public static void ClearSinks()
    {
        var flow = Flow.Value;
        lock (Gate) Sinks.RemoveAll(s => s.Flow == flow);
    }

    public static void Info(string line)
    {
        if (ToConsole) ToStandardError(line);
        Deliver(line);
    }

    private static void ToStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or EncoderFallbackException) { }
    }

    public static void Warn(string line) => Info("warning: " + line);

    /// <summary>A line for the record only (the log file and sinks, never standard error): what happened in a
    /// run, such as its scene changes, which a plain run keeps off the terminal.</summary>
    public static void Record(string line) => Deliver(line);

    private static void Deliver(string line)
    {
        var flow = Flow.Value;
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++)
                if (Sinks[i].Flow == flow) Sinks[i].Sink(line);
            if (_native != null || _stream != null) WriteLine(line);
        }
    }

    // Under the gate.
    private static void WriteLine(string line)
    {
        int most = Utf8.GetMaxByteCount(line.Length) + 1;
        if (_line.Length < most) _line = new byte[most];
        int n = Utf8.GetBytes(line, _line);
        _line[n++] = (byte)'\n';
        string? failure = null;
        try
        {
            if (_native != null)
            {
                long written = NativeFile.Write(_native, _line.AsSpan(0, n), out int errno);
                if (written < 0) failure = NativeFile.Describe(errno);
                else if (written < n) failure = "the disk is full";
            }
            else
            {
                _stream!.Write(_line, 0, n);
                _stream.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { failure = e.Message; }
        if (failure == null) return;
        string path = _filePath ?? "";
        CloseFileLocked();
        ToStandardError($"warning: development log {path} is no longer written ({failure})");
    }

    /// <summary>The log file under the user's state folder ($XDG_STATE_HOME or ~/.local/state on Linux,
    /// the local application-data folder elsewhere).</summary>
    public static string DefaultFilePath() => Path.Combine(UserFolders.State, "dev.log");

    /// <summary>Appends every later line to <paramref name="path"/> as well. The file is opened without blocking
    /// and only when it is a regular file (or missing: then it is made); it is never opened through a symlink, so
    /// a planted link does not make the log write into another file. A file that cannot be opened is reported once
    /// and skipped.</summary>
    public static void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var h = NativeFile.Open(Path.GetFullPath(path),
                NativeFile.OWrOnly | NativeFile.OAppend | NativeFile.OCreat | NativeFile.ONonBlock | NativeFile.ONoFollow | NativeFile.ONoCtty,
                0x1B6 /* 0666, less the umask */, out int errno);
            if (h != null)
            {
                if (h.IsInvalid)
                    throw new IOException(errno == NativeFile.ELoop ? $"{path} is a symbolic link"
                        : errno == NativeFile.ENxio ? $"{path} is a named pipe (FIFO)" : $"{path}: {NativeFile.Describe(errno)}");
                var kind = NativeFile.KindOf(h);
                if (kind is not (FileKind.Regular or null)) { h.Dispose(); throw new NotAFileException(path, kind.Value); }
                lock (Gate) { CloseFileLocked(); _native = h; _filePath = path; }
                return;
            }
            if (Directory.Exists(path)) throw new NotAFileException(path, FileKind.Folder);
            var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (Gate) { CloseFileLocked(); _stream = fs; _filePath = path; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warn($"development log file not opened ({e.Message})");
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        try { _stream?.Dispose(); } catch (IOException) { } // its last flush may fail as the writes did
        _native?.Dispose();
        _stream = null;
        _native = null;
        _filePath = null;
    }
}
