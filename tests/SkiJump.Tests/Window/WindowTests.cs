using System.Diagnostics;
using Raylib_cs;
using SkiJump.Desktop;

namespace SkiJump.Tests.Window;

/// <summary>A test that opens a real window; skipped with the reason when this machine has no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DesktopApp.DisplayProblem() is { } problem) Skip = $"needs a display ({problem}); run under xvfb-run";
    }
}

/// <summary>A table of window cases; skipped like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DesktopApp.DisplayProblem() is { } problem) Skip = $"needs a display ({problem}); run under xvfb-run";
    }
}

public class WindowTests
{
    /// <summary>The built program next to this test run (same configuration).</summary>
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

    private static (int Exit, string Err) RunProgram(Action<ProcessStartInfo>? setup, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(ProgramDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("SKIJUMP_VR");
        setup?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the program did not finish in 120 s"); }
        return (p.ExitCode, err.Result);
    }

    [DisplayFact]
    public unsafe void TheWindowRunsAndItsScreenshotShowsAPicture()
    {
        var png = Path.Combine(Path.GetTempPath(), $"skijump-window-{Guid.NewGuid():N}", "shot.png");
        try
        {
            var home = Path.GetDirectoryName(png)!;
            var (exit, err) = RunProgram(psi =>
            {
                // Keep the run's settings and log out of the user's folders.
                psi.Environment["XDG_CONFIG_HOME"] = home;
                psi.Environment["XDG_STATE_HOME"] = home;
            }, "--frames", "120", "--screenshot", png);
            Assert.True(exit == 0, $"exit {exit}: {err}");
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
        finally
        {
            try { Directory.Delete(Path.GetDirectoryName(png)!, true); } catch (IOException) { }
        }
    }

    [DisplayTheory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void DrawingAllocatesNothingOnceRunning(int scene, bool stereo)
    {
        var home = Path.Combine(Path.GetTempPath(), $"skijump-alloc-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Path.Combine(home, "skijump"));
            File.WriteAllText(Path.Combine(home, "skijump", "preferences.txt"),
                $"skijump-preferences 1\ni currentLanguage 0\ni isThisVR {(stereo ? 1 : 0)}\n");
            var script = Path.Combine(home, "look-away.txt");
            File.WriteAllText(script, "0 head 0 70 0\n"); // away from the menu's buttons, so nothing is pressed
            var (exit, err) = RunProgram(psi =>
            {
                psi.Environment["XDG_CONFIG_HOME"] = home;
                psi.Environment["XDG_STATE_HOME"] = home;
                psi.Environment["SKIJUMP_STATS"] = "1";
            }, "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "200",
                "--fixed-delta", "0.0166667", "--input", script);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            var m = System.Text.RegularExpressions.Regex.Match(err, @"skijump stats: .*\((flat|stereo)\).*renderer ([0-9.]+)");
            Assert.True(m.Success, err);
            if (scene == 0) Assert.Equal(stereo ? "stereo" : "flat", m.Groups[1].Value);
            Assert.Equal("0.0", m.Groups[2].Value);
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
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

    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndExitsOne()
    {
        var (exit, err) = RunProgram(psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }, "--frames", "5");
        if (!OperatingSystem.IsLinux()) return; // other systems have their desktop always
        Assert.Equal(1, exit);
        Assert.Contains("no display", err);
        Assert.Single(err.Trim().Split('\n'));
    }
}
