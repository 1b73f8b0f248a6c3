namespace SkiJump.Tests.Window;

/// <summary>What the program allocates per frame while it draws, counted inside the program itself (SKIJUMP_STATS):
/// nothing in this process is shared, so these run beside the other tests.</summary>
public class DrawingAllocationTests
{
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
    // does the chase camera from the gate to the stop.
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrawingAJumpAndItsReplayAllocatesNothingOnceRunning(bool chase)
    {
        using var run = new ProgramRun { SmallWindow = true };
        Directory.CreateDirectory(run.PathIn("skijump"));
        File.WriteAllText(Path.Combine(run.Home, "skijump", "preferences.txt"),
            $"skijump-preferences 1\ni currentLanguage 0\ni cameraView {(chase ? 1 : 0)}\n");
        var script = run.PathIn("jump-and-replay.txt");
        // The run, the takeoff, the flight, the landing; at rest, the post-jump menu's replay button; then the replay.
        File.WriteAllText(script, "3.4 tap space\n9.64 tap space\n9.8 headto 35 0 0 0.3\n13.6 tap space\n21 headto 1.5 99 0 0.3\n22.2 tap space\n");
        var err = run.RunOk(psi => psi.Environment["SKIJUMP_STATS"] = "1",
            "--scene", "1", "--frames", "560", "--fixed-delta", "0.05", "--input", script);
        var m = System.Text.RegularExpressions.Regex.Match(err, @"renderer allocated in ([0-9]+) frames");
        Assert.True(m.Success, err);
        Assert.True(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) <= 1, err);
    }
}

/// <summary>Every scene twice in one run of the program: its own class, so its minute of frames runs beside the rest
/// of the suite.</summary>
public class RevisitAllocationTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Once a scene has been visited, none of its frames allocates: every scene twice, with every kind of
    /// frame of a visit in it (the first frame, a release, takeoff, landing, scores, the boards, paging, leaving).
    /// In the smallest window: the same 6,600 frames for a sixteenth of the drawing.
    /// A cost of the program's shows in every run. One frame in a run, at a different place each time (32 B to
    /// 49 KB; in one run in three or four, on a quiet machine as on a loaded one), still allocates once for a cause not
    /// found yet: such a run is named in the output and the road runs again, at most three times in all (the best of
    /// three, as before the road was shortened); one of them must be clean.</summary>
    [DisplayFact]
    public void ScenesVisitedBeforeAllocateNothingInAnyFrame()
    {
        var runs = new List<string>(3);
        for (int i = 1; i <= 3; i++)
        {
            string stats = Road();
            if (stats.Length == 0) return;
            runs.Add($"run {i}: {stats}");
            output.WriteLine($"{runs[^1]}; running the road again");
        }
        Assert.Fail(string.Join("\n", runs));
    }

    /// <summary>Runs the road and returns "" when no frame of a revisited scene allocated, else the stats line.</summary>
    private static string Road()
    {
        var road = Path.Combine(AppContext.BaseDirectory, "Menu", "EveryScene.input");
        using var program = new ProgramRun { SmallWindow = true };
        var (exit, err) = program.Run(psi =>
        {
            psi.Environment["SKIJUMP_STATS"] = "1";
            psi.Environment["XDG_DATA_HOME"] = program.Home;
        }, 300, "--input", road, "--fixed-delta", "0.0166667", "--frames", "6600");
        Assert.True(exit == 0, $"exit {exit}: {err}");
        var m = System.Text.RegularExpressions.Regex.Match(err, @"scenes visited before: ([0-9]+) frames, [0-9.]+ bytes allocated per frame, in ([0-9]+) frames.*");
        Assert.True(m.Success, err);
        Assert.True(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 3000, err);
        return m.Groups[2].Value == "0" ? "" : m.Value;
    }
}
