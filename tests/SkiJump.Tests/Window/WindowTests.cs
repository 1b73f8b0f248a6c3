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

    [DisplayTheory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void DrawingAllocatesNothingOnceRunning(int scene, bool stereo)
    {
        using var run = new ProgramRun();
        Directory.CreateDirectory(run.PathIn("skijump"));
        File.WriteAllText(Path.Combine(run.Home, "skijump", "preferences.txt"),
            $"skijump-preferences 1\ni currentLanguage 0\ni isThisVR {(stereo ? 1 : 0)}\n");
        var script = run.PathIn("look-away.txt");
        // Away from the menu's buttons, so nothing is pressed; timeline shots into a new folder, the first in the
        // warm-up (it creates the folder), the others while measured.
        var shots = run.PathIn("shots");
        string[] names = ["warm.png", "a.png", "b.png", "c.png"];
        File.WriteAllText(script, $"0 head 0 70 0\n0.2 shot {shots}/{names[0]}\n1.5 shot {shots}/{names[1]}\n"
            + $"2.2 shot {shots}/{names[2]}\n2.9 shot {shots}/{names[3]}\n");
        var err = run.RunOk(psi => psi.Environment["SKIJUMP_STATS"] = "1",
            "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "200",
            "--fixed-delta", "0.0166667", "--input", script);
        var m = System.Text.RegularExpressions.Regex.Match(err, @"skijump stats: .*\((flat|stereo)\).*renderer allocated in ([0-9]+) frames");
        Assert.True(m.Success, err);
        if (scene == 0) Assert.Equal(stereo ? "stereo" : "flat", m.Groups[1].Value);
        foreach (var name in names) Assert.True(File.Exists(Path.Combine(shots, name)), $"{name} not written\n{err}");
        // Drawing allocates nothing frame after frame, nor does writing a shot. One lazily made runtime object (its
        // moment varies from run to run) may still land after the warm-up; a second frame that allocates is a per-frame
        // cost.
        Assert.True(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) <= 1, err);
    }

    // The replay draws a stand-in from the television cameras with its caption: nothing new per frame either; nor
    // does the ghost of an earlier best jump flying beside the jumper and the stand-in.
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrawingAJumpAndItsReplayAllocatesNothingOnceRunning(bool ghost)
    {
        using var run = new ProgramRun();
        Directory.CreateDirectory(run.PathIn("skijump"));
        File.WriteAllText(Path.Combine(run.Home, "skijump", "preferences.txt"), "skijump-preferences 1\ni currentLanguage 0\n");
        if (ghost)
        {
            using var best = new Desktop.Bots.ReplayCheck.PlayedJump();
            var rec = best.Recorder!.Recording;
            Directory.CreateDirectory(Path.Combine(run.Home, "skijump", "ghosts"));
            File.WriteAllBytes(Path.Combine(run.Home, "skijump", "ghosts", "large.ghost"),
                Game.Replay.GhostFile.Write(rec, best.Recorder.jumper!.distance, rec.Dropped));
        }
        var script = run.PathIn("jump-and-replay.txt");
        // The run, the takeoff, the flight, the landing; at rest, the post-jump menu's replay button; then the replay.
        File.WriteAllText(script, "3.4 tap space\n9.64 tap space\n9.8 headto 35 0 0 0.3\n13.6 tap space\n21 headto 1.5 99 0 0.3\n22.2 tap space\n");
        var err = run.RunOk(psi =>
        {
            psi.Environment["SKIJUMP_STATS"] = "1";
            psi.Environment["XDG_DATA_HOME"] = run.Home;
        }, "--scene", "1", "--frames", "560", "--fixed-delta", "0.05", "--input", script);
        Assert.DoesNotContain("ghost", err);
        var m = System.Text.RegularExpressions.Regex.Match(err, @"renderer allocated in ([0-9]+) frames");
        Assert.True(m.Success, err);
        Assert.True(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) <= 1, err);
    }

    /// <summary>Once a scene has been visited, none of its frames allocates: every scene twice, with every kind of
    /// frame of a visit in it (the first frame, a release, takeoff, landing, scores, the boards, paging, leaving).</summary>
    [DisplayFact]
    public void ScenesVisitedBeforeAllocateNothingInAnyFrame()
    {
        var road = Path.Combine(AppContext.BaseDirectory, "Menu", "EveryScene.input");
        string? failure = null;
        // A real cost shows in every run. A one-off does not: in about one run in five the first frame of the hill's
        // second visit allocates once (5.7 KB), which never happens with tiered compilation off, so it is code of a
        // rarely run path still waiting for its optimised version; when that arrives depends on the runtime's timing.
        for (int run = 0; run < 3; run++)
        {
            using var program = new ProgramRun();
            var (exit, err) = program.Run(psi =>
            {
                psi.Environment["SKIJUMP_STATS"] = "1";
                psi.Environment["XDG_DATA_HOME"] = program.Home;
            }, 300, "--input", road, "--fixed-delta", "0.0166667", "--frames", "6600");
            Assert.True(exit == 0, $"exit {exit}: {err}");
            var m = System.Text.RegularExpressions.Regex.Match(err, @"scenes visited before: ([0-9]+) frames, [0-9.]+ bytes allocated per frame, in ([0-9]+) frames");
            Assert.True(m.Success, err);
            Assert.True(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 3000, err);
            if (m.Groups[2].Value == "0") return;
            failure = err;
        }
        Assert.Fail(failure);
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
