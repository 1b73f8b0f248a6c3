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
    };

    [Theory]
    [MemberData(nameof(BadTimelineLines))]
    public void ABadTimelineLineExitsWithTwoAndOneLineNamingIt(string line)
    {
        var path = Path.Combine(_dir, "t.input");
        File.WriteAllText(path, "# a timeline\n0.5 press space\n" + line + "\n");
        var (exit, lines) = Run("--headless", "--frames", "1", "--input", path);
        Assert.Equal(2, exit);
        Assert.StartsWith($"skijump: {path}: input line 3: ", Assert.Single(lines));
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
        Assert.StartsWith("skijump: ", Assert.Single(lines));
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
    public void TheProgramItselfExitsWithTwoAndOneLine(string timeline)
    {
        if (timeline.StartsWith('/') && !File.Exists(timeline)) return;
        string path = timeline;
        if (!timeline.StartsWith('/'))
        {
            path = Path.Combine(_dir, "t.input");
            File.WriteAllText(path, timeline + "\n");
        }
        using var run = new ProgramRun();
        var (exit, err) = run.Run(null, 60, "--headless", "--frames", "1", "--input", path);
        Assert.Equal(2, exit);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
