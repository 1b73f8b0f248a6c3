using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using SkiJump.Platform;

namespace SkiJump.Tests.Engine;

/// <summary>The game's own files against what a damaged, planted or shared folder holds: no hang, no crash, no
/// file of anyone else touched, one clear line. Real nodes (FIFOs, devices, sockets) and real processes.</summary>
[Collection(SerialTests.Name)] // child processes, and the log's file is one per process
public sealed class GameFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skijump-files-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();
    private readonly Action<string> _sink;

    public GameFileTests()
    {
        Directory.CreateDirectory(_dir);
        _sink = l => { lock (_log) _log.Add(l); };
        Log.AddSink(_sink);
    }

    private Socket? _socket;

    public void Dispose()
    {
        _socket?.Dispose();
        Log.RemoveSink(_sink);
        Log.CloseFile();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_dir, name);

    private string[] Lines(string about) { lock (_log) return _log.Where(l => l.Contains(about)).ToArray(); }

    /// <summary>Runs <paramref name="body"/> and fails (rather than hangs) if it takes more than 10 s.</summary>
    private static void Within10s(Action body)
    {
        Exception? failed = null;
        var t = new Thread(() => { try { body(); } catch (Exception e) { failed = e; } }) { IsBackground = true };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)), "it hung");
        if (failed != null) throw new Xunit.Sdk.XunitException($"it failed: {failed}");
    }

    private static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? output.Trim() : throw new InvalidOperationException($"{file}: {output}");
    }

    private static string KindOf(string path) => Run("stat", "-c", "%F", path);

    /// <summary>Makes a node of <paramref name="kind"/> at <paramref name="path"/>; false when this system does not
    /// let the test make it.</summary>
    private bool Make(string kind, string path)
    {
        try
        {
            switch (kind)
            {
                case "fifo": Run("mkfifo", path); return true;
                case "device": Run("mknod", path, "c", "1", "5"); return true; // /dev/zero's numbers
                case "link to /dev/zero" or "link to /dev/full": File.CreateSymbolicLink(path, kind["link to ".Length..]); return true;
                case "folder": Directory.CreateDirectory(path); return true;
                case "socket":
                    // Open for the test: the socket's node goes when it is closed.
                    _socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    _socket.Bind(new UnixDomainSocketEndPoint(path));
                    return true;
            }
        }
        catch (InvalidOperationException) { }
        return false;
    }

    private static TheoryData<string, string> Table(params string[] kinds)
    {
        var d = new TheoryData<string, string>();
        foreach (var file in new[] { "preferences.txt", "records.txt", "dev.log" })
            foreach (var kind in kinds)
                d.Add(file, kind);
        return d;
    }

    public static TheoryData<string, string> Nodes() => Table("fifo", "link to /dev/zero", "link to /dev/full", "folder", "socket");
    public static TheoryData<string, string> Devices() => Table("device");

    [Needs.Theory("linux")]
    [MemberData(nameof(Nodes))]
    public void ANodeThatIsNoRegularFileIsReportedAndLeftAlone(string file, string kind) => LeftAlone(file, kind);

    [Needs.Theory("mknod")]
    [MemberData(nameof(Devices))]
    public void ADeviceNodeIsReportedAndLeftAlone(string file, string kind) => LeftAlone(file, kind);

    private void LeftAlone(string file, string kind)
    {
        string path = P(file);
        Assert.True(Make(kind, path), $"could not make a {kind}");
        string before = KindOf(path);
        Within10s(() =>
        {
            switch (file)
            {
                case "preferences.txt":
                    var prefs = new FilePreferenceStore(path);
                    Assert.True(prefs.IsReadOnly);
                    prefs.SetInt("seenVRInfo", 3);
                    Assert.True(prefs.Flush());
                    break;
                case "records.txt":
                    var records = new FileRecordStore(path);
                    Assert.Null(records.Load());
                    Assert.True(records.IsReadOnly);
                    records.Save(new StringBuilder("skijump-records 1\n"));
                    Assert.True(records.Flush());
                    break;
                default:
                    Log.OpenFile(path);
                    Log.Info("a line");
                    Log.CloseFile();
                    break;
            }
        });
        string warned = Assert.Single(_log, l => l.StartsWith("warning:"));
        Assert.Contains(path, warned);
        Assert.Equal(before, KindOf(path));
        if (kind.StartsWith("link to ")) Assert.Equal(kind["link to ".Length..], new FileInfo(path).LinkTarget);
    }

    [Needs.Theory("linux")]
    [InlineData("fifo")]
    [InlineData("link to /dev/full")]
    [InlineData("socket")]
    public void ANodePlantedAfterTheStartIsNotReplacedBySaves(string kind)
    {
        string path = P("season.txt");
        var file = new GameFile(path, "season");
        Assert.Null(file.ReadLines()); // a first run
        Assert.True(Make(kind, path));
        string before = KindOf(path);
        Within10s(() =>
        {
            file.Save("skijump-season 1\n");
            Assert.True(file.Flush());
        });
        Assert.Single(Lines("season not saved"));
        Assert.Equal(before, KindOf(path));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void PlantedLinksAtSideFilesAndTheLogAreNeverWrittenThrough()
    {
        if (OperatingSystem.IsWindows()) return;
        string decoy = P("decoy");
        File.WriteAllText(decoy, "precious");
        File.WriteAllText(P("records.txt"), "skijump-records 1\nrubbish\n");
        File.CreateSymbolicLink(P("records.txt.damaged"), decoy);
        File.CreateSymbolicLink(P("dev.log"), decoy);

        var file = new GameFile(P("records.txt"), "records");
        Assert.NotNull(file.ReadLines());
        Assert.Equal(P("records.txt.damaged.1"), file.KeepDamagedCopy());
        Log.OpenFile(P("dev.log"));
        Log.Info("a line");

        Assert.Equal("precious", File.ReadAllText(decoy));
        Assert.Equal("skijump-records 1\nrubbish\n", File.ReadAllText(P("records.txt.damaged.1")));
        Assert.Single(Lines("development log file not opened"));
    }

    [Fact]
    public void EveryNewDamageGetsACopyOfItsOwnUpToFive()
    {
        string path = P("records.txt");
        var copies = new List<string?>();
        for (int n = 0; n < GameFile.MaxDamagedCopies + 1; n++)
        {
            File.WriteAllText(path, $"skijump-records 1\ndamage {n}\n");
            var file = new GameFile(path, "records");
            var lines = file.ReadLines()!;
            copies.Add(file.KeepDamagedCopy([lines[1]]));
            // The same damage again (it comes back with the kept lines at every start) makes no second copy.
            var again = new GameFile(path, "records");
            if (n < GameFile.MaxDamagedCopies) Assert.Null(again.KeepDamagedCopy([again.ReadLines()![1]]));
        }
        Assert.Equal([P("records.txt.damaged"), .. Enumerable.Range(1, 4).Select(i => P($"records.txt.damaged.{i}")), null], copies);
        for (int n = 0; n < GameFile.MaxDamagedCopies; n++)
            Assert.Equal($"skijump-records 1\ndamage {n}\n", File.ReadAllText(new GameFile(path, "records").DamagedCopyName(n)));
        Assert.Single(Lines("5 damaged copies are kept already"));
    }

    [Needs.Fact("linux")]
    public void StaleTemporaryFilesOfTheFilesOwnNamingAreRemovedAtStart()
    {
        string path = P("records.txt");
        File.WriteAllText(path, "skijump-records 1\n");
        string killed = P(".records.txt.0123456789ab.tmp"), old = P(".records.txt.ba9876543210.tmp");
        File.WriteAllText(killed, "half a save");
        File.WriteAllText(old, "an old half save");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddMinutes(-5));
        // Not ours by name, or not a file: left.
        string[] others = [P(".records.txt.xyz.tmp"), P(".preferences.txt.0123456789ab.tmp"), P("records.txt.tmp")];
        foreach (var o in others) File.WriteAllText(o, "someone else's");
        Directory.CreateDirectory(P(".records.txt.aaaaaaaaaaaa.tmp"));
        // A save in progress (its temporary file is held) survives a second store starting beside it.
        using var running = AtomicFile.Begin(path);

        _ = new GameFile(path, "records");

        Assert.False(File.Exists(killed));
        Assert.False(File.Exists(old));
        Assert.All(others, o => Assert.True(File.Exists(o)));
        Assert.True(Directory.Exists(P(".records.txt.aaaaaaaaaaaa.tmp")));
        running.Commit("skijump-records 1\nbest x 1 1 2026-01-01\n"u8);
        Assert.EndsWith("2026-01-01\n", File.ReadAllText(path));
    }

    [Fact]
    public void AHundredKillsDuringSavesLeaveNoTemporaryFileAfterTheNextStart()
    {
        string path = P("records.txt");
        var rnd = new Random(29);
        int rounds = 100, batch = 10;
        for (int done = 0; done < rounds; done += batch)
        {
            var children = Enumerable.Range(0, batch).Select(_ => ChildProcess.Start("save-records", path)).ToList();
            try
            {
                foreach (var c in children) Assert.Equal("saving", c.StandardOutput.ReadLine());
                Thread.Sleep(rnd.Next(5, 60));
            }
            finally
            {
                foreach (var c in children) { c.Kill(); c.WaitForExit(10_000); c.Dispose(); }
            }
        }
        Assert.NotEmpty(Directory.GetFiles(_dir, ".records.txt.*.tmp")); // the kills did leave some

        var store = new FileRecordStore(path);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        var lines = store.Load()!;
        Assert.Equal(SkiJump.Game.Competition.RecordBook.Header, lines[0].Text);
        Assert.True(ChildProcess.IsWhole(lines[1].Text!.Split(' ')[^1]), "a torn save");
    }

    [Needs.Fact("linux")]
    public void TheLogNeverThrowsAndTwoProcessesNeverMixInsideALine()
    {
        string path = P("dev.log");
        Log.OpenFile(path);
        Log.Info("lone \ud83d surrogate and a whole \ud83c\udfbf");
        Log.CloseFile();
        Assert.Equal("lone \ufffd surrogate and a whole \ud83c\udfbf\n", File.ReadAllText(path));

        const int Count = 3000;
        var children = new[] { "a", "b" }.Select(tag => ChildProcess.Start("log-lines", path, tag, Count.ToString())).ToList();
        foreach (var c in children) { Assert.True(c.WaitForExit(20_000)); Assert.Equal(0, c.ExitCode); c.Dispose(); }
        var lines = File.ReadAllLines(path).Skip(1).ToList();
        Assert.Equal(2 * Count, lines.Count);
        foreach (var tag in new[] { "a", "b" })
            Assert.Equal(Enumerable.Range(0, Count).Select(n => ChildProcess.LogPattern(tag, n)), lines.Where(l => l.StartsWith(tag + " ")));
    }

    [Needs.Fact("linux")]
    public void ASecondGameSaysItIsAlreadyRunningWhileHeadlessRunsAndBotsGoOn()
    {
        using var run = new SkiJump.Tests.Window.ProgramRun(); // its state folder is the game's
        string lockFile = Path.Combine(run.Home, "skijump", "skijump.lock");
        static void NoDisplay(ProcessStartInfo psi) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        using (var first = ChildProcess.Start("hold-lock", lockFile))
        {
            try
            {
                Assert.Equal("held", first.StandardOutput.ReadLine());
                var (exit, err) = run.Run(NoDisplay, 10);
                Assert.Equal(1, exit);
                Assert.Equal("skijump: Ski Jump is already running", err.Trim());
                Assert.Equal(0, run.Run(null, 10, "--headless", "--frames", "1").Exit);
                Assert.Equal(0, run.Run(null, 10, "bot", "--plain").Exit);
            }
            finally { first.Kill(); first.WaitForExit(10_000); }
        }
        // The lock goes with the process that held it, however it ended: the next game gets as far as the display.
        var (_, later) = run.Run(NoDisplay, 10);
        Assert.DoesNotContain("already running", later);
        Assert.Contains("display", later);
    }

    [Needs.Fact("unshare")]
    public async Task AFullDiskEndsTheLogWithOneLineAndKeepsTheRecordsAsTheyWere()
    {
        string dir = P("tiny");
        Directory.CreateDirectory(dir);
        // A file system of its own, 256 KiB, in a mount namespace of its own: nothing else on the machine sees it.
        var psi = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-m", "--propagation", "private", "sh", "-c",
                     "mount -t tmpfs -o size=256k none \"$1\" && exec dotnet exec \"$2\" full-disk \"$1\"",
                     "sh", dir, typeof(ChildProcess).Assembly.Location })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("it hung"); }
        string stderr = await err;
        Assert.True(p.ExitCode == 0, stderr);
        Assert.Equal("survived, records intact", (await output).Trim());
        Assert.Single(stderr.Split('\n'), l => l.Contains("development log") && l.Contains("no longer written"));
        Assert.Contains("records not saved", stderr);
    }
}

/// <summary>Facts and theories that need something of the system the tests run on, skipped with the reason
/// where it is missing (probed once).</summary>
public static class Needs
{
    private static readonly Dictionary<string, Lazy<string?>> Probes = new()
    {
        ["linux"] = new(() => OperatingSystem.IsLinux() ? null : "needs Linux (FIFOs, devices, file locks)"),
        ["mknod"] = new(() => Probe("mknod", "a device node cannot be made here (mknod needs root or CAP_MKNOD)",
            "sh", "-c", "d=$(mktemp -d) && mknod \"$d/z\" c 1 5; r=$?; rm -rf \"$d\"; exit $r")),
        ["unshare"] = new(() => Probe("unshare", "no private file system can be mounted here (unshare -m and mount need root)",
            "unshare", "-m", "--propagation", "private", "sh", "-c", "d=$(mktemp -d) && mount -t tmpfs -o size=64k none \"$d\"; r=$?; umount \"$d\" 2>/dev/null; rmdir \"$d\"; exit $r")),
    };

    private static string? Probe(string what, string reason, string file, params string[] args)
    {
        if (!OperatingSystem.IsLinux()) return $"{what}: needs Linux";
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            return p.WaitForExit(10_000) && p.ExitCode == 0 ? null : reason;
        }
        catch (System.ComponentModel.Win32Exception) { return reason; }
    }

    public sealed class FactAttribute : Xunit.FactAttribute
    {
        public FactAttribute(string what) => Skip = Probes[what].Value;
    }

    public sealed class TheoryAttribute : Xunit.TheoryAttribute
    {
        public TheoryAttribute(string what) => Skip = Probes[what].Value;
    }
}
