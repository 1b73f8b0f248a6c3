using SkiJump.Tests.Window;

namespace SkiJump.Tests.Menu;

/// <summary>The menu in the real window: the road into the hill and back, and what it leaves in the config folder.</summary>
public class MenuWindowTests
{
    [DisplayFact]
    public void EscapeOnTheHillReturnsToTheMenuWithoutQuittingAndTheSettingsAreKept()
    {
        using var run = new ProgramRun { SmallWindow = true };
        string shot = run.PathIn("menu-again.png");
        File.WriteAllText(run.PathIn("road.input"),
            "0.2 headto -9.2 0 0 0.2\n" + // up onto the level button: dwell loads the hill
            "10 tap escape\n" +            // on the hill by then: back to the menu
            $"11.5 shot {shot}\n");        // still running in the menu
        var (exit, err) = run.Run(psi =>
        {
            psi.Environment["LANG"] = "pl_PL.UTF-8";
            psi.Environment.Remove("LC_ALL");
            psi.Environment.Remove("LC_MESSAGES");
        }, 180, "--fixed-delta", "0.0166667", "--frames", "780", "--input", run.PathIn("road.input"));
        Assert.True(exit == 0, $"exit {exit}: {err}");
        Assert.True(File.Exists(shot), "the program ended before the menu came back: Escape on the hill quit it");
        var prefs = File.ReadAllText(Path.Combine(run.Home, "skijump", "preferences.txt"));
        Assert.Contains("i currentLanguage 1", prefs);
    }
}
