using System.Diagnostics;
using SkiJump.Tests.Window;

namespace SkiJump.Tests.Menu;

/// <summary>The menu in the real window: the road into the hill and back, and what it leaves in the config folder.</summary>
public class MenuWindowTests
{
    private static string ProgramDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string tfm = dir.Name, config = dir.Parent!.Name;
        var root = dir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "SkiJump.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root!.FullName, "src", "SkiJump", "bin", config, tfm, "SkiJump.dll");
        Assert.True(File.Exists(dll), $"build the program first: {dll} is missing");
        return dll;
    }

    [DisplayFact]
    public void EscapeOnTheHillReturnsToTheMenuWithoutQuittingAndTheSettingsAreKept()
    {
        var home = Path.Combine(Path.GetTempPath(), $"skijump-menu-{Guid.NewGuid():N}");
        Directory.CreateDirectory(home);
        try
        {
            string shot = Path.Combine(home, "menu-again.png");
            File.WriteAllText(Path.Combine(home, "road.input"),
                "0.2 head 0 0 0\n" +          // the level button sits straight ahead: dwell loads the hill
                "10 tap escape\n" +            // on the hill by then: back to the menu
                $"11.5 shot {shot}\n");        // still running in the menu
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ProgramDll(), "--fixed-delta", "0.0166667", "--frames", "780", "--input", Path.Combine(home, "road.input") })
                psi.ArgumentList.Add(a);
            psi.Environment["XDG_CONFIG_HOME"] = home;
            psi.Environment["XDG_STATE_HOME"] = home;
            psi.Environment["LANG"] = "pl_PL.UTF-8";
            psi.Environment.Remove("LC_ALL");
            psi.Environment.Remove("LC_MESSAGES");
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(180_000)) { p.Kill(true); Assert.Fail("the program did not finish in 180 s"); }
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
            Assert.True(File.Exists(shot), "the program ended before the menu came back: Escape on the hill quit it");
            var prefs = File.ReadAllText(Path.Combine(home, "skijump", "preferences.txt"));
            Assert.Contains("i currentLanguage 1", prefs);
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
