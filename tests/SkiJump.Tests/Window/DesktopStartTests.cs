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
