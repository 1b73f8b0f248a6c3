using System.Diagnostics;
using SkiJump.Platform;

namespace SkiJump.Tests;

/// <summary>This test assembly run as a program: the part of a test that must happen in a process of its own
/// (so the test can kill it). The test runner never calls Main.</summary>
public static class ChildProcess
{
    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["save-preferences", var path]: SavePreferencesForever(path); return 0;
            case ["save-records", var path]: SaveRecordsForever(path); return 0;
            case ["hold-lock", var path]: HoldLock(path); return 0;
            case ["log-lines", var path, var tag, var count]: LogLines(path, tag, int.Parse(count)); return 0;
            case ["full-disk", var dir]: FillTheDisk(dir); return 0;
            default: Console.Error.WriteLine("usage: save-preferences|save-records|hold-lock PATH, log-lines PATH TAG N, full-disk DIR"); return 2;
        }
    }

    /// <summary>A value that tells whether it arrived whole: "N:LENGTH:" and then LENGTH letters.</summary>
    public static string Pattern(int n)
    {
        int len = 20_000 + n % 7_000;
        return $"{n}:{len}:" + new string((char)('a' + n % 26), len);
    }

    public static bool IsWhole(string s)
    {
        var p = s.Split(':');
        return p.Length == 3 && int.TryParse(p[1], out int len) && p[2].Length == len && p[2].All(c => c == p[2][0]);
    }

    private static void SavePreferencesForever(string path)
    {
        var store = new FilePreferenceStore(path);
        Console.WriteLine("saving");
        Console.Out.Flush();
        for (int n = 0; ; n++)
        {
            store.SetString("playerName7", Pattern(n));
            store.SetInt("seenVRInfo", n);
            Thread.Sleep(1);
        }
    }

    private static void SaveRecordsForever(string path)
    {
        var store = new FileRecordStore(path);
        var text = new System.Text.StringBuilder();
        Console.WriteLine("saving");
        Console.Out.Flush();
        for (int n = 0; ; n++)
        {
            text.Clear().Append(RecordBookHeader).Append('\n').Append("record LargeHill 1 2026-12-24 rival ").Append(Pattern(n)).Append('\n');
            store.Save(text);
            Thread.Sleep(1);
        }
    }

    private const string RecordBookHeader = SkiJump.Game.Competition.RecordBook.Header;

    private static void HoldLock(string path)
    {
        using var held = InstanceLock.TryTake(path, out bool elsewhere);
        Console.WriteLine(held != null ? "held" : elsewhere ? "busy" : "failed");
        Console.Out.Flush();
        Console.In.ReadLine(); // until the test closes standard input or kills it
    }

    /// <summary>Lines that tell whether they arrived whole: "TAG N " and N % 3000 letters, then the end mark.</summary>
    public static string LogPattern(string tag, int n) => $"{tag} {n} {new string('x', n % 3000)}|";

    private static void LogLines(string path, string tag, int count)
    {
        Log.ToConsole = false;
        Log.OpenFile(path);
        for (int n = 0; n < count; n++) Log.Info(LogPattern(tag, n));
        Log.CloseFile();
    }

    /// <summary>In a folder on a tiny file system: logs and saves records until it is long full, then says how
    /// it ended. The game's files must fail quietly there.</summary>
    private static void FillTheDisk(string dir)
    {
        Log.OpenFile(Path.Combine(dir, "dev.log"));
        var store = new FileRecordStore(Path.Combine(dir, "records.txt"));
        var text = new System.Text.StringBuilder(RecordBookHeader + "\n");
        store.Save(text);
        store.Flush();
        text.Append("record LargeHill 1 2026-12-24 rival ").Append(new string('y', 200_000)).Append('\n');
        for (int n = 0; n < 2000; n++) Log.Record(LogPattern("full", n));
        store.Save(text);
        store.Flush();
        bool intact = File.ReadAllText(Path.Combine(dir, "records.txt")) == RecordBookHeader + "\n";
        Console.WriteLine(intact ? "survived, records intact" : "survived, records changed");
    }

    /// <summary>Starts this assembly as a child process with <paramref name="args"/>.</summary>
    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
