using System.Diagnostics;
using System.Text;

namespace SkiJump.Tests.Window;

/// <summary>The window game with its real files: a records file the font cannot fully draw, and two copies on
/// one user's folders.</summary>
public sealed class GameFilesWindowTests
{
    [DisplayFact]
    public void AnEmojiInARecordHoldersNameNeverStopsTheGame()
    {
        using var run = new ProgramRun();
        string records = run.PathIn("skijump/records.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(records)!);
        File.WriteAllText(records, "skijump-records 1\nrecord LargeHill 131 2026-12-24 rival Ski%20\ud83c\udfbf\n");
        var (exit, err) = run.Run(psi => psi.Environment["XDG_DATA_HOME"] = run.Home, 120, "--fixed-delta", "0.0166667", "--frames", "60");
        Assert.True(exit == 0, $"exit {exit}: {err}");
        // The log holds what was said, in valid UTF-8 (a half of the pair becomes U+FFFD, never an exception).
        byte[] log = File.ReadAllBytes(run.PathIn("skijump/dev.log"));
        string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(log);
        Assert.Contains("scene 0 loaded", text);
        Assert.Contains("U+D83C", text);
    }

    [DisplayFact]
    public void ASecondCopyOfTheGameSaysItIsAlreadyRunningAndExitsWithOne()
    {
        using var run = new ProgramRun();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.ChangeExtension(typeof(SkiJump.Desktop.Cli).Assembly.Location, ".dll"));
        foreach (var a in new[] { "--fixed-delta", "0.0166667", "--frames", "100000" }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = psi.Environment["XDG_STATE_HOME"] = psi.Environment["XDG_DATA_HOME"] = run.Home;
        using var first = Process.Start(psi)!;
        try
        {
            _ = first.StandardError.ReadToEndAsync();
            _ = first.StandardOutput.ReadToEndAsync();
            string log = run.PathIn("skijump/dev.log");
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("scene 0 loaded")))
            {
                Assert.False(first.HasExited, "the first copy ended early");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the first copy never showed the menu");
                Thread.Sleep(100);
            }
            var (exit, err) = run.Run(p => p.Environment["XDG_DATA_HOME"] = run.Home, 10, "--frames", "1");
            Assert.Equal(1, exit);
            Assert.Equal("skijump: Ski Jump is already running", err.Trim());
            Assert.False(first.HasExited);
        }
        finally { first.Kill(true); first.WaitForExit(10_000); }
    }
}
