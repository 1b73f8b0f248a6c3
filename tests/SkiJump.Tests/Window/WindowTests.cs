using Raylib_cs;
using SkiJump.Desktop;

namespace SkiJump.Tests.Window;

/// <summary>A test that opens a real window; skipped with the reason when this machine has no display.</summary>
[Collection(SerialTests.Name)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = Display.SkipReason;
}

/// <summary>A table of window cases; skipped like <see cref="DisplayFactAttribute"/>.</summary>
[Collection(SerialTests.Name)]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = Display.SkipReason;
}

/// <summary>Asked once per test run: the attributes are made again between finding the tests and running them,
/// and a display that answered the first time and not the second turned a skipped table into a failure.</summary>
internal static class Display
{
    public static readonly string? SkipReason =
        DesktopApp.DisplayProblem() is { } problem ? $"needs a display ({problem}); run under xvfb-run" : null;
}

[Collection(SerialTests.Name)]
public class WindowTests
{
    [DisplayFact]
    public unsafe void TheWindowRunsAndItsScreenshotShowsAPicture()
    {
        using var run = new ProgramRun();
        var png = run.PathIn("shot.png");
        run.RunOk(null, "--frames", "120", "--screenshot", png);
        Assert.True(File.Exists(png), "no screenshot written (a folder in the path must be kept)");
        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var colours = new HashSet<uint>();
            var px = Raylib.LoadImageColors(img);
            for (int i = 0; i < img.Width * img.Height; i += 97)
                colours.Add((uint)(px[i].R << 16 | px[i].G << 8 | px[i].B));
            Raylib.UnloadImageColors(px);
            Assert.True(colours.Count >= 20, $"only {colours.Count} distinct colours: the frame looks blank");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Theory]
    [InlineData("pl-PL", "Polish")]
    [InlineData("pl", "Polish")]
    [InlineData("en-GB", "English")]
    [InlineData("", "Unknown")]
    public void TheSystemLanguageIsNamedInEnglish(string culture, string expected)
    {
        Assert.Equal(expected, DesktopDeviceInfo.LanguageOf(System.Globalization.CultureInfo.GetCultureInfo(culture)));
    }

    /// <summary>Whatever the sound hardware, a plain run prints at most the game's one audio line: no native
    /// library's device-probe chatter around it.</summary>
    [DisplayFact]
    public void APlainRunPrintsAtMostTheAudioLine()
    {
        using var run = new ProgramRun();
        var err = run.RunOk(null, "--frames", "5");
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 0 || (lines.Length == 1 && lines[0].StartsWith("audio: ")), err);
    }

    /// <summary>A failure that prints an error never ends in exit 0.</summary>
    [DisplayTheory]
    [InlineData("camera", 2)]
    [InlineData("shot", 1)]
    public void AFailureInTheWindowEndsWithANonZeroExit(string what, int expected)
    {
        using var run = new ProgramRun();
        string[] args;
        if (what == "camera") args = ["--scene", "1", "--frames", "5", "--camera", "Nope"];
        else
        {
            File.WriteAllText(run.PathIn("file"), "");
            File.WriteAllText(run.PathIn("t.input"), $"0.05 shot {run.PathIn("file/under-a-file.png")}\n");
            args = ["--frames", "10", "--fixed-delta", "0.02", "--input", run.PathIn("t.input")];
        }
        var (exit, err) = run.Run(null, 120, args);
        Assert.True(exit == expected, $"exit {exit}: {err}");
        Assert.Contains(what == "camera" ? "no camera named 'Nope'" : "under-a-file.png", err);
    }

    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndExitsOne()
    {
        using var run = new ProgramRun();
        var (exit, err) = run.Run(psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }, 120, "--frames", "5");
        if (!OperatingSystem.IsLinux()) return; // other systems have their desktop always
        Assert.Equal(1, exit);
        Assert.Contains("no display", err);
        Assert.Single(err.Trim().Split('\n'));
    }
}
