using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Engine;

[Collection(SerialTests.Name)] // times child processes
public sealed class PreferenceKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skijump-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [Fact]
    public void AProcessKilledWhileSavingLeavesACompleteFile()
    {
        string file = Path.Combine(_dir, "preferences.txt");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(file, "skijump-preferences 1\ni isThisVR 0\n");
        var rnd = new Random(14);
        int sawSaves = 0;
        for (int round = 0; round < 12; round++)
        {
            using var child = ChildProcess.Start("save-preferences", file);
            try
            {
                Assert.Equal("saving", child.StandardOutput.ReadLine());
                Thread.Sleep(rnd.Next(5, 80));
            }
            finally { child.Kill(); child.WaitForExit(10_000); }

            var log = new List<string>();
            Action<string> sink = log.Add;
            Log.AddSink(sink);
            FilePreferenceStore s;
            try { s = new FilePreferenceStore(file); }
            finally { Log.RemoveSink(sink); }
            Assert.Empty(log);
            Assert.Equal(0, s.GetInt("isThisVR", 1));
            string name = s.GetString("playerName7", "");
            if (name.Length == 0) continue;
            sawSaves++;
            Assert.True(ChildProcess.IsWhole(name), $"round {round}: a torn value of {name.Length} characters");
        }
        Assert.True(sawSaves > 0, "the child never saved before it was killed");
    }
}
