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
            default: Console.Error.WriteLine("usage: save-preferences PATH"); return 2;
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

    /// <summary>Starts this assembly as a child process with <paramref name="args"/>.</summary>
    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
