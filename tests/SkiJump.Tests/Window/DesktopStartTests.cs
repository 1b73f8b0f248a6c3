using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkiJump.Tests.Window;

/// <summary>The first minutes on a desktop in the real window: the view, the head at start, and nothing that acts
/// while the player sits still.</summary>
public class DesktopStartTests
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XWarpPointer(IntPtr d, IntPtr src, IntPtr dest, int sx, int sy, uint sw, uint sh, int dx, int dy);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);

    private static void WarpPointer(int x, int y)
    {
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        Assert.True(d != IntPtr.Zero, "no X display to warp the pointer on");
        try
        {
            XWarpPointer(d, IntPtr.Zero, XDefaultRootWindow(d), 0, 0, 0, 0, x, y);
            XSync(d, false);
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Wherever the pointer rests when the window opens, the view is the one a centred pointer gives:
    /// the first frame and a later one are drawn from the same level, straight head.</summary>
    [DisplayFact]
    public void ThePointerPositionAtStartNeverTurnsTheHead()
    {
        using var run = new ProgramRun();
        string Shot(int x, int y, int frames)
        {
            WarpPointer(x, y);
            string png = run.PathIn($"start-{x}-{y}-{frames}.png");
            run.RunOk(null, "--fixed-delta", "0.0166667", "--frames", frames.ToString(), "--screenshot", png);
            return png;
        }
        foreach (int frames in new[] { 1, 30 })
        {
            var centred = Pixels(Shot(640, 360, frames));
            foreach (var (x, y) in new[] { (0, 0), (1279, 719), (640, 440) })
                Assert.True(centred.SequenceEqual(Pixels(Shot(x, y, frames))), $"frame {frames}: the pointer at ({x}, {y}) moved the view");
        }
    }

    /// <summary>Flat with a fresh config; the stored setting rules once there is one; --vr overrides it for the run.</summary>
    [DisplayFact]
    public void AFreshConfigOpensFlatAndTheOptionOverridesTheStoredView()
    {
        using var run = new ProgramRun { SmallWindow = true };
        Assert.Contains("(flat)", View());
        Assert.Contains("(stereo)", View("--vr", "on"));
        var prefs = Path.Combine(run.Home, "skijump", "preferences.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.WriteAllText(prefs, "skijump-preferences 1\ni isThisVR 1\n");
        Assert.Contains("(stereo)", View());
        Assert.Contains("(flat)", View("--vr", "off"));
        Assert.Contains("(flat)", View("--scene", "1", "--vr", "off"));
        Assert.Contains("i isThisVR 1", File.ReadAllText(prefs)); // the option is for one run only

        string View(params string[] more) => run.RunOk(psi => psi.Environment["SKIJUMP_STATS"] = "1",
            new[] { "--fixed-delta", "0.0166667", "--frames", "75" }.Concat(more).ToArray());
    }

    /// <summary>Sitting still acts for nobody: ten idle seconds in a fresh menu, in the menu after Escape from the
    /// hill, and on the post-jump menu (which rises where the player already looks) change no scene, flip no
    /// toggle and never quit. The dev log holds every scene change and the quit.</summary>
    [DisplayTheory]
    [InlineData("menu", "", "scene 0 loaded")]
    [InlineData("back", "--scene 1|1 tap escape", "scene 1 loaded|scene 0 loaded")]
    [InlineData("after-jump", "--scene 1|3.4 tap space|9.64 tap space|9.8 headto 35 0 0 0.3|13.6 tap space|15 headto -8 38.5 0 0.3",
        "scene 1 loaded")]
    public void IdleNeverActs(string name, string setup, string scenes)
    {
        using var run = new ProgramRun { SmallWindow = true };
        var parts = setup.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var args = parts.Where(p => p.StartsWith("--")).SelectMany(p => p.Split(' ')).ToList();
        var events = parts.Where(p => !p.StartsWith("--")).ToList();
        // Ten seconds from the last thing the player did (or from the start).
        float last = events.Count == 0 ? 0 : float.Parse(events[^1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        float end = Math.Max(last, name == "after-jump" ? 26f : 0f) + 10f;
        File.WriteAllText(run.PathIn("idle.input"), string.Join("\n", events) + "\n");
        // 20 frames a second of game time: the dwell counts seconds, and the run takes a third of the frames.
        run.RunOk(null, args.Concat(new[] { "--fixed-delta", "0.05", "--frames",
            ((int)(end * 20)).ToString(), "--input", run.PathIn("idle.input") }).ToArray());
        var log = RunLog(run);
        Assert.Equal(scenes.Split('|').Append("quit: the frame limit was reached"), log);
        var prefs = Path.Combine(run.Home, "skijump", "preferences.txt");
        string stored = File.Exists(prefs) ? File.ReadAllText(prefs) : "";
        Assert.DoesNotContain("isThisVR", stored);
        Assert.DoesNotContain("isPlayerLazy", stored);
    }

    /// <summary>Two Escapes 50 ms apart on the hill: the first returns to the menu, the second is too soon to quit.</summary>
    [DisplayFact]
    public void TwoQuickEscapesOnTheHillLeaveTheGameInTheMenu()
    {
        using var run = new ProgramRun { SmallWindow = true };
        File.WriteAllText(run.PathIn("esc.input"), "2 tap escape\n2.05 tap escape\n");
        run.RunOk(null, "--scene", "1", "--fixed-delta", "0.0166667", "--frames", "300", "--input", run.PathIn("esc.input"));
        var log = RunLog(run);
        Assert.Equal(new[] { "scene 1 loaded", "scene 0 loaded", "quit: the frame limit was reached" }, log);
    }

    /// <summary>The scene and quit lines of the run's development log (the file, kept in the run's own home).</summary>
    private static string[] RunLog(ProgramRun run) =>
        File.ReadAllLines(Path.Combine(run.Home, "skijump", "dev.log")).Where(l => l.StartsWith("scene ") || l.StartsWith("quit:")).ToArray();

    internal static unsafe byte[] Pixels(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            var bytes = new byte[img.Width * img.Height * 4];
            var px = Raylib.LoadImageColors(img);
            try { new ReadOnlySpan<byte>(px, bytes.Length).CopyTo(bytes); }
            finally { Raylib.UnloadImageColors(px); }
            return bytes;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
