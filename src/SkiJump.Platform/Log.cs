namespace SkiJump.Platform;

/// <summary>The development log: plain text lines for developers and tools, never shown on the game screens.</summary>
public static class Log
{
    private static readonly List<(Action<string> Sink, object Flow)> Sinks = new();
    private static readonly AsyncLocal<object?> Flow = new();
    private static readonly object Gate = new();
    private static StreamWriter? _file;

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
        if (ToConsole) Console.Error.WriteLine(line);
        Deliver(line);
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
            _file?.WriteLine(line);
        }
    }

    /// <summary>The log file under the user's state folder ($XDG_STATE_HOME or ~/.local/state on Linux,
    /// the local application-data folder elsewhere).</summary>
    public static string DefaultFilePath() => Path.Combine(UserFolders.State, "dev.log");

    /// <summary>Appends every later line to <paramref name="path"/> as well; a file that cannot be opened is
    /// reported once and skipped.</summary>
    public static void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var w = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            lock (Gate) { _file?.Dispose(); _file = w; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"development log file not opened ({e.Message})");
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }
}
