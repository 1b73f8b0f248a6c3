using SkiJump.Desktop;
using SkiJump.Tests.Window;

namespace SkiJump.Tests.Tools;

[Collection(SerialTests.Name)]
public sealed class CliTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"skijump-cli-{Guid.NewGuid():N}");

    public CliTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Runs the command line in this process; returns the exit code and the lines written to stderr.</summary>
    private static (int Exit, string[] Lines) Run(params string[] args)
    {
        var old = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { return (Cli.Run(args), err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)); }
        finally { Console.SetError(old); }
    }

    public static TheoryData<string> BadTimelineLines => new()
    {
        "0 press 99999",             // a number is no key name
        "0 press -1",
        "0 press 5",                 // would have been E
        "0 tap viewerback,right",    // a list would OR two keys into a third
        "0 down None",
        "0 up count",
        "0 press",
        "0 press space space",
        "0 headto 0 0 0",
        "0 mouse 1",
        "soon press space",
        "0 jump",
        "0 shot",
        "0 tap \u0000space",        // a NUL in a key name
        "0 \u001b[2Jpress space",   // a terminal escape in an action
    };

    [Theory]
    [MemberData(nameof(BadTimelineLines))]
    public void ABadTimelineLineExitsWithTwoAndOneLineNamingIt(string line)
    {
        var path = Path.Combine(_dir, "t.input");
        File.WriteAllText(path, "# a timeline\n0.5 press space\n" + line + "\n");
        var (exit, lines) = Run("--headless", "--frames", "1", "--input", path);
        Assert.Equal(2, exit);
        string said = Assert.Single(lines);
        Assert.StartsWith($"skijump: {path}: input line 3: ", said);
        Assert.DoesNotContain(said, char.IsControl); // the file's bytes are shown escaped, never raw on the terminal
    }

    [Fact]
    public void ATimelineInAnyOrderIsSortedOnceAndEventsDueTogetherKeepTheirOrder()
    {
        var s = SkiJump.Platform.ScriptedInput.Parse("3 shot c\n1 shot a1\n2 shot b\n1 shot a2\n0.5 shot first\n1 shot a3\n");
        Assert.Equal(["first", "a1", "a2", "a3", "b", "c"], s.ShotPaths);
        Assert.Equal(3, s.EndTime);
    }

    public static TheoryData<string[]> BadOptions => new()
    {
        new[] { "--scene", "x" },
        new[] { "--scene", "99" },
        new[] { "--frames", "0" },
        new[] { "--fixed-delta", "NaN" },
        new[] { "--frames" },
        new[] { "--nope" },
        new[] { "--camera", "Nope", "--scene", "1" },
        new[] { "--screenshot", "{dir}/x.png" },   // headless has no picture to write
        new[] { "--input", "" },
        new[] { "--input", "{dir}" },
        new[] { "--input", "{dir}/none" },
        new[] { "--input", "{big}" },
        new[] { "--camera", "" },
        new[] { "--screenshot", "" },
        new[] { "--vr", "" },
        new[] { "--scene", "" },
        new[] { "--window", "1280" },
        new[] { "--window", "319x180" },              // under the window's smallest size
        new[] { "--window", "+640x360" },
        new[] { "--window", "640x360x2" },
        new[] { "--window", "99999x360" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void ABadOptionExitsWithTwoAndOneLine(string[] args)
    {
        var big = Path.Combine(_dir, "big.input");
        if (args.Contains("{big}"))
            using (var f = File.Create(big)) f.SetLength(SkiJump.Platform.ScriptedInput.MaxFileBytes + 1L);
        args = args.Select(a => a.Replace("{dir}", _dir).Replace("{big}", big)).ToArray();
        var (exit, lines) = Run(["--headless", "--frames", "1", .. args]);
        Assert.Equal(2, exit);
        string said = Assert.Single(lines);
        Assert.StartsWith("skijump: ", said);
        if (args is [.., ""]) Assert.EndsWith("needs a value, not an empty one", said);
        if (args is ["--input", var dir] && dir == _dir) Assert.Contains("is a folder", said);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsEveryOptionOfTheReadmeAndExitsWithZero(string flag)
    {
        var oldOut = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int exit;
        string[] err;
        try { (exit, err) = Run(flag); }
        finally { Console.SetOut(oldOut); }
        Assert.Equal(0, exit);
        Assert.Empty(err);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent!;
        var readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        var options = System.Text.RegularExpressions.Regex.Matches(readme, @"^\| `(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Append("--vr").Append("--camera").ToList();
        Assert.Contains("--headless", options);
        Assert.All(options, o => Assert.Matches(System.Text.RegularExpressions.Regex.Escape(o) + "(?![a-z-])", output.ToString()));
    }

    [Fact]
    public void KeyNamesAreAcceptedInAnyCaseAfterAByteOrderMark()
    {
        var path = Path.Combine(_dir, "t.input");
        File.WriteAllText(path, "\uFEFF0 press SPACE\n0 tap Mouse0\n0 down leftcontrol\n0 up LeftControl\n0 press gamepadrightbumper\n0 press viewerback\n");
        Assert.Equal(0, Run("--headless", "--frames", "1", "--input", path).Exit);
    }

    /// <summary>As a separate process: what used to crash with a stack trace (a key number out of range) or read
    /// until memory ran out (a device) ends with exit 2 and one line.</summary>
    [Theory]
    [InlineData("0 press 99999")]
    [InlineData("/dev/zero")]
    [InlineData("fifo")]
    public void TheProgramItselfExitsWithTwoAndOneLine(string timeline)
    {
        if (timeline.StartsWith('/') && !File.Exists(timeline)) return;
        string path = timeline;
        if (timeline == "fifo")
        {
            if (!OperatingSystem.IsLinux()) return;
            path = Path.Combine(_dir, "t.input");
            using var mk = System.Diagnostics.Process.Start("mkfifo", [path]);
            mk.WaitForExit();
        }
        else if (!timeline.StartsWith('/'))
        {
            path = Path.Combine(_dir, "t.input");
            File.WriteAllText(path, timeline + "\n");
        }
        using var run = new ProgramRun();
        var (exit, err) = run.Run(null, 10, "--headless", "--frames", "1", "--input", path);
        Assert.Equal(2, exit);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
