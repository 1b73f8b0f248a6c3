using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Engine;

public sealed class PreferenceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skijump-prefs-" + Guid.NewGuid().ToString("N"));
    private string File => Path.Combine(_dir, "sub", "preferences.txt");
    private readonly List<string> _log = new();
    private readonly Action<string> _sink;

    public PreferenceTests()
    {
        _sink = _log.Add;
        SkiJump.Platform.Log.AddSink(_sink);
    }

    public void Dispose()
    {
        SkiJump.Platform.Log.RemoveSink(_sink);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void ValuesSurviveARestartIncludingAwkwardStrings()
    {
        var a = new FilePreferenceStore(File);
        a.SetInt("currentLanguage", 1);
        a.SetString("playerName0", "Zażółć gęślą 100% \n jaźń");
        a.SetString("playerName1", "");

        var b = new FilePreferenceStore(File);
        Assert.Equal(1, b.GetInt("currentLanguage", 0));
        Assert.Equal("Zażółć gęślą 100% \n jaźń", b.GetString("playerName0", "x"));
        Assert.Equal("", b.GetString("playerName1", "x"));
        Assert.Equal(7, b.GetInt("missing", 7));
        Assert.Equal("d", b.GetString("currentLanguage", "d"));   // wrong type reads the default
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("skijump-preferences 1\ni currentLanguage one\n")]
    [InlineData("skijump-preferences 1\ns playerName0 bad%zzescape\n")]
    [InlineData("skijump-preferences 1\ns playerName0 trailing%\n")]
    [InlineData("skijump-preferences 1\nx y z w\n")]
    public void DamagedFileGivesDefaultsAWarningAndStaysUntilAWrite(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, content);
        var store = new FilePreferenceStore(File);
        Assert.Equal(0, store.GetInt("currentLanguage", 0));
        Assert.Single(_log, l => l.StartsWith("warning: preferences"));
        Assert.Equal(content, System.IO.File.ReadAllText(File));

        store.SetInt("isThisVR", 0);
        Assert.Equal(0, new FilePreferenceStore(File).GetInt("isThisVR", 1));
    }

    [Fact]
    public void AKillMidWriteLeavesThePreviousFileIntact()
    {
        var a = new FilePreferenceStore(File);
        a.SetInt("seenTheDemo", 1);
        // A write that died before its rename leaves only the temporary file behind.
        System.IO.File.WriteAllText(File + ".tmp", "skijump-preferences 1\ni seenTheDemo 0\ni half");
        Assert.Equal(1, new FilePreferenceStore(File).GetInt("seenTheDemo", 0));
        Assert.Empty(_log);
    }

    [Fact]
    public void MissingFileIsNotCreatedByReading()
    {
        var store = new FilePreferenceStore(File);
        Assert.Equal(1, store.GetInt("isPlayerLazy", 1));
        Assert.False(System.IO.File.Exists(File));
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
