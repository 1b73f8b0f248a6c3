namespace SkiJump.Platform;

/// <summary>The development log: plain text lines for developers and tools, never shown on the game screens.</summary>
public static class Log
{
    private static readonly List<Action<string>> Sinks = new();
    private static readonly object Gate = new();

    /// <summary>Lines also go to standard error unless a tool turns it off (the bot keeps stdout for JSON).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void AddSink(Action<string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (Gate) Sinks.Remove(sink); }
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static void Info(string line)
    {
        if (ToConsole) Console.Error.WriteLine(line);
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++) Sinks[i](line);
        }
    }

    public static void Warn(string line) => Info("warning: " + line);
}
