using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Engine;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skijump-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    private string P(string name) => Path.Combine(_dir, name);

    [Fact]
    public void ReplacesTheFileAndLeavesNoTemporaryBehind()
    {
        AtomicFile.WriteAllText(P("a.txt"), "old content that is longer");
        AtomicFile.WriteAllText(P("a.txt"), "new");
        Assert.Equal("new", File.ReadAllText(P("a.txt")));
        Assert.Equal(new[] { "a.txt" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void PlantedSymlinksUnderTemporaryNamesAreNeverFollowed()
    {
        if (OperatingSystem.IsWindows()) return;
        var decoy = P("outside/decoy");
        Directory.CreateDirectory(P("outside"));
        File.WriteAllText(decoy, "precious");
        Directory.CreateDirectory(P("cfg"));
        // Every name a careless writer might use next to the file.
        foreach (var name in new[] { "prefs.txt.tmp", ".prefs.txt.tmp", "prefs.tmp" })
            File.CreateSymbolicLink(P("cfg/" + name), decoy);

        AtomicFile.WriteAllText(P("cfg/prefs.txt"), "mine");

        Assert.Equal("precious", File.ReadAllText(decoy));
        Assert.Equal("mine", File.ReadAllText(P("cfg/prefs.txt")));
        Assert.Null(new FileInfo(P("cfg/prefs.txt")).LinkTarget);
    }

    [Fact]
    public void ASymlinkedFileIsWrittenThroughAndTheLinkStays()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(P("dotfiles"));
        Directory.CreateDirectory(P("cfg"));
        File.WriteAllText(P("dotfiles/prefs.txt"), "old");
        File.SetUnixFileMode(P("dotfiles/prefs.txt"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // A relative link, as dotfile managers make, and a link to that link.
        File.CreateSymbolicLink(P("cfg/prefs.txt"), "../dotfiles/prefs.txt");
        File.CreateSymbolicLink(P("cfg/again.txt"), P("cfg/prefs.txt"));

        AtomicFile.WriteAllText(P("cfg/again.txt"), "new");

        Assert.Equal("new", File.ReadAllText(P("dotfiles/prefs.txt")));
        Assert.Equal("../dotfiles/prefs.txt", new FileInfo(P("cfg/prefs.txt")).LinkTarget);
        Assert.Equal(P("cfg/prefs.txt"), new FileInfo(P("cfg/again.txt")).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(P("dotfiles/prefs.txt")));
        Assert.Single(Directory.GetFiles(P("dotfiles")));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFile()
    {
        if (OperatingSystem.IsWindows()) return;
        AtomicFile.WriteAllText(P("a.txt"), "old");
        // The path names a folder: the rename fails after the temporary was written.
        Directory.CreateDirectory(P("d"));
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(P("d"), "x"));
        Assert.Equal("old", File.ReadAllText(P("a.txt")));
        Assert.Equal(new[] { "a.txt", "d" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void BackgroundSavesCoalesceAndFlushWaitsForTheNewest()
    {
        var errors = new List<Exception>();
        var w = new BackgroundFileWriter(P("b.txt"), e => { lock (errors) errors.Add(e); });
        int rendered = 0;
        using var firstRunning = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        w.Submit(() => { rendered++; firstRunning.Set(); release.Wait(); return "v0"u8.ToArray(); });
        firstRunning.Wait();
        for (int i = 1; i < 200; i++)
        {
            byte[] bytes = System.Text.Encoding.ASCII.GetBytes("v" + i);
            w.Submit(() => { rendered++; return bytes; });
        }
        release.Set();
        Assert.True(w.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("v199", File.ReadAllText(P("b.txt")));
        Assert.Equal(2, rendered);   // the one in flight, then only the newest of those queued behind it
        Assert.Empty(errors);

        Directory.CreateDirectory(P("d"));
        var bad = new BackgroundFileWriter(P("d"), e => { lock (errors) errors.Add(e); });
        bad.Submit(() => new byte[] { 1 });
        Assert.True(bad.Flush(TimeSpan.FromSeconds(10)));
        Assert.IsAssignableFrom<IOException>(Assert.Single(errors));
    }
}
