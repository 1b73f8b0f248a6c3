using System.Text;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Tests.Menu;
using Xunit;

namespace SkiJump.Tests.Engine;

[Collection(SerialTests.Name)]
public sealed class PreferenceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skijump-prefs-" + Guid.NewGuid().ToString("N"));
    private string File => Path.Combine(_dir, "sub", "preferences.txt");
    private readonly List<string> _log = new();
    private readonly Action<string> _sink;

    public PreferenceTests()
    {
        _sink = l => { lock (_log) _log.Add(l); };
        SkiJump.Platform.Log.AddSink(_sink);
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
    }

    public void Dispose()
    {
        SkiJump.Platform.Log.RemoveSink(_sink);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static FilePreferenceStore Saved(FilePreferenceStore s) { Assert.True(s.Flush()); return s; }

    [Fact]
    public void ValuesSurviveARestartIncludingAwkwardStrings()
    {
        System.IO.Directory.Delete(Path.GetDirectoryName(File)!); // the folder is made on the first save
        var a = new FilePreferenceStore(File);
        a.SetInt("currentLanguage", 1);
        a.SetFloat("volume", 0.35f);
        a.SetFloat("mouseSensitivity", 1e-7f);
        a.SetString("playerName0", "Zażółć gęślą 100% \n jaźń");
        a.SetString("playerName1", "");
        Saved(a);

        var b = new FilePreferenceStore(File);
        Assert.Equal(1, b.GetInt("currentLanguage", 0));
        Assert.Equal(0.35f, b.GetFloat("volume", 1));
        Assert.Equal(1e-7f, b.GetFloat("mouseSensitivity", 1));
        Assert.Equal("Zażółć gęślą 100% \n jaźń", b.GetString("playerName0", "x"));
        Assert.Equal("", b.GetString("playerName1", "x"));
        Assert.Equal(7, b.GetInt("missing", 7));
        Assert.Equal("d", b.GetString("currentLanguage", "d"));   // wrong type reads the default
        Assert.Equal(2f, b.GetFloat("currentLanguage", 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.SetFloat("volume", float.NaN));
        Assert.Empty(_log);
    }

    private const string Good = "skijump-preferences 1\ni isThisVR 0\ni seenTheDemo 1\ns playerName3 Ann%20Lee\nf volume 0.5\n";

    private static byte[] B(string s) => Encoding.UTF8.GetBytes(s);
    private static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>Damaged files: the damaged line (its number), and the good lines around it.</summary>
    public static TheoryData<string, byte[], int> DamagedLines => new()
    {
        { "truncated last line", B(Good + "i seenVRI"), 6 },
        { "not a number", B(Good + "i currentLanguage abc\n"), 6 },
        { "overflowing number", B(Good + "i seenVRInfo 99999999999\n"), 6 },
        { "bad escape", B(Good + "s playerName4 bad%zzescape\n"), 6 },
        { "escape cut short", B(Good + "s playerName4 trailing%4\n"), 6 },
        { "NUL line", Cat(B(Good), new byte[] { 0, 0, 0, 0, (byte)'\n' }), 6 },
        { "not UTF-8", Cat(B(Good), B("s playerName5 "), new byte[] { 0xFF, 0xFE, (byte)'\n' }), 6 },
        { "a newer version's line type", B(Good + "b newFlag yes\n"), 6 },
        { "a float that is not finite", B(Good + "f mouseSensitivity NaN\n"), 6 },
        { "damaged in the middle", B(Good.Replace("i seenTheDemo 1\n", "i seenTheDemo 1\nx y z w\ni seenTheDemo2 1\n")), 4 },
        { "damaged header", B("skijump-prefer\n" + Good[(Good.IndexOf('\n') + 1)..]), 1 },
    };

    // One start of the game: the real menu scene, which stores the language on a first run.
    private static void StartTheGame(FilePreferenceStore prefs)
    {
        using (var kit = new MenuKit("Polish", prefs: prefs))
        {
            GameScenes.Register(kit.Engine);
            kit.Engine.LoadSceneNow(GameScenes.Menu);
            kit.Frames(3);
        }
        Saved(prefs);
    }

    private static void AssertGoodKeys(IPreferenceStore s)
    {
        Assert.Equal(0, s.GetInt("isThisVR", 1));
        Assert.Equal(1, s.GetInt("seenTheDemo", 0));
        Assert.Equal("Ann Lee", s.GetString("playerName3", "x"));
        Assert.Equal(0.5f, s.GetFloat("volume", 1));
    }

    [Theory]
    [MemberData(nameof(DamagedLines))]
    public void ADamagedLineIsSkippedWithOneWarningAndTheRestSurvivesTwoStarts(string what, byte[] content, int line)
    {
        System.IO.File.WriteAllBytes(File, content);
        var first = new FilePreferenceStore(File);
        AssertGoodKeys(first);
        Assert.Equal($"warning: preferences file {File}: line {line} is damaged; skipped, and kept as it is", Assert.Single(_log));
        Assert.Equal(content, System.IO.File.ReadAllBytes(File)); // reading alone never writes
        StartTheGame(first);
        first.SetInt("isPlayerLazy", 0);
        Saved(first);

        var second = new FilePreferenceStore(File);
        AssertGoodKeys(second);
        Assert.Equal(0, second.GetInt("isPlayerLazy", 1));
        Assert.Equal(1, second.GetInt("currentLanguage", -1));
        StartTheGame(second);
        AssertGoodKeys(new FilePreferenceStore(File));

        // The damaged line is still there, byte for byte, unless it named a key the game has set since.
        var lines = Split(System.IO.File.ReadAllBytes(File));
        var damaged = Split(content)[line - 1];
        bool superseded = what is "not a number";
        Assert.Equal(!superseded, lines.Any(l => l.SequenceEqual(damaged)));
        Assert.Equal(superseded ? 1 : 3, _log.Count(l => l.Contains("is damaged")));
        Assert.DoesNotContain(_log, l => l.Contains("not saved"));
    }

    private static List<byte[]> Split(byte[] b)
    {
        var r = new List<byte[]>();
        int s = 0;
        for (int i = 0; i <= b.Length; i++)
            if (i == b.Length || b[i] == '\n') { if (i > s || i < b.Length) r.Add(b[s..i]); s = i + 1; }
        return r;
    }

    [Fact]
    public void AFileFromANewerVersionIsReadAsFarAsPossibleAndNeverWritten()
    {
        var content = B("skijump-preferences 2\ni isThisVR 0\nq future 1 2 3\ni seenTheDemo 1\n");
        System.IO.File.WriteAllBytes(File, content);
        var s = new FilePreferenceStore(File);
        Assert.Equal(0, s.GetInt("isThisVR", 1));
        Assert.Equal(1, s.GetInt("seenTheDemo", 0));
        Assert.True(s.IsReadOnly);
        Assert.Contains(_log, l => l.Contains("newer version") && l.Contains("saves nothing this run"));
        StartTheGame(s);
        s.SetInt("isThisVR", 1);
        Assert.Equal(1, s.GetInt("isThisVR", 0)); // the change holds for this run
        Saved(s);
        Assert.Equal(content, System.IO.File.ReadAllBytes(File));
    }

    public static TheoryData<string> Unreadable => new() { "a folder", "larger than 1 MiB" };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AFileThatCannotBeReadIsLeftUntouchedAndTheGameRunsOnDefaults(string what)
    {
        byte[]? content = null;
        if (what == "a folder") Directory.CreateDirectory(File);
        else
        {
            content = Cat(B(Good), B("s playerName9 " + new string('x', FilePreferenceStore.MaxBytes) + "\n"));
            System.IO.File.WriteAllBytes(File, content);
        }
        var s = new FilePreferenceStore(File);
        Assert.True(s.IsReadOnly);
        Assert.Equal(1, s.GetInt("isThisVR", 1));
        Assert.Single(_log, l => l.Contains("left as it is") && l.Contains("runs on defaults"));
        StartTheGame(s);
        Saved(s);
        if (content != null) Assert.Equal(content, System.IO.File.ReadAllBytes(File));
        else Assert.True(Directory.Exists(File));
        Assert.Single(_log);
    }

    [Fact]
    public void AnEmptyOrBlankLinedFileReadsWithoutFuss()
    {
        System.IO.File.WriteAllText(File, Good.Replace("\n", "\r\n") + "\r\n\n");
        AssertGoodKeys(new FilePreferenceStore(File));
        Assert.Empty(_log);
        System.IO.File.WriteAllText(File, "");
        var s = new FilePreferenceStore(File);
        Assert.Single(_log, l => l.Contains("is empty"));
        s.SetInt("isThisVR", 0);
        Saved(s);
        Assert.Equal(0, new FilePreferenceStore(File).GetInt("isThisVR", 1));
    }

    [Fact]
    public void ASaveThatWouldPassTheSizeCapIsRefusedAndTheFileKept()
    {
        var content = Cat(B(Good), B("junk " + new string('x', FilePreferenceStore.MaxBytes - Good.Length - 20) + "\n"));
        System.IO.File.WriteAllBytes(File, content);
        var s = new FilePreferenceStore(File);
        s.SetString("playerName0", new string('y', 100));
        Saved(s);
        Assert.Equal(content, System.IO.File.ReadAllBytes(File));
        Assert.Contains(_log, l => l.Contains("preferences not saved") && l.Contains("1 MiB"));
    }

    [Fact]
    public void MissingFileIsNotCreatedByReading()
    {
        var store = new FilePreferenceStore(File);
        Assert.Equal(1, store.GetInt("isPlayerLazy", 1));
        Assert.False(store.IsReadOnly);
        Assert.False(System.IO.File.Exists(File));
        Assert.Empty(_log);
    }

    [Fact]
    public void ASymlinkedPreferencesFileStaysALinkAndPlantedTemporariesAreNotFollowed()
    {
        if (OperatingSystem.IsWindows()) return;
        var real = Path.Combine(_dir, "dotfiles", "skijump-preferences.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        System.IO.File.WriteAllText(real, Good);
        System.IO.File.CreateSymbolicLink(File, real);
        var decoy = Path.Combine(_dir, "decoy");
        System.IO.File.WriteAllText(decoy, "system file");
        System.IO.File.CreateSymbolicLink(File + ".tmp", decoy);

        var s = new FilePreferenceStore(File);
        s.SetInt("isPlayerLazy", 0);
        Saved(s);

        Assert.Equal(real, new FileInfo(File).LinkTarget);
        Assert.Equal("system file", System.IO.File.ReadAllText(decoy));
        var again = new FilePreferenceStore(real);
        AssertGoodKeys(again);
        Assert.Equal(0, again.GetInt("isPlayerLazy", 1));
    }

    [Fact]
    public void SavesHappenOffTheCallersThreadAndFlushWaitsForTheLast()
    {
        var s = new FilePreferenceStore(File);
        for (int i = 0; i < 50; i++) s.SetInt("seenVRInfo", i);
        Saved(s);
        Assert.Equal(49, new FilePreferenceStore(File).GetInt("seenVRInfo", -1));
        Assert.Empty(_log);
    }

    [Fact]
    public void ConfigFolderFollowsXdgConfigHome()
    {
        if (!OperatingSystem.IsLinux()) return;
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "skijump", "preferences.txt"), FilePreferenceStore.DefaultPath());
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/path");
            Assert.EndsWith(Path.Combine(".config", "skijump", "preferences.txt"), FilePreferenceStore.DefaultPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old); }
    }
}
