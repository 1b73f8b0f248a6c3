using Raylib_cs;
using SkiJump.Tests.Window;

namespace SkiJump.Tests.UI;

[Collection(SerialTests.Name)]
public class GazeWindowTests
{
    /// <summary>The gaze rests on the demo's left button: 2.5 s in, the ring (orange) sits on it and the click
    /// bar (yellow) is part-filled along the inside of the button's lower edge; the click is logged once, about 4 s after the gaze arrived.</summary>
    [DisplayFact]
    public unsafe void DemoMenuShowsTheReticleAndClickBarAndLogsTheDwellClick()
    {
        using var run = new ProgramRun();
        var script = run.PathIn("gaze.txt");
        File.WriteAllText(script, "0.04 head 4.17 -13.36 0\n"); // onto the button after the scene appeared
        var png = run.PathIn("shot.png");
        string err = Run("off", "--frames", "125", "--screenshot", png);
        Assert.DoesNotContain("gaze demo", err);

        var img = Raylib.LoadImage(png);
        var px = Raylib.LoadImageColors(img);
        try
        {
            int Count(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        if (match(px[y * img.Width + x])) n++;
                return n;
            }
            int orange = Count(600, 320, 680, 400, c => c.R > 200 && c.G is > 80 and < 170 && c.B < 90);
            int yellow = Count(510, 380, 780, 420, c => c.R > 200 && c.G > 170 && c.B < 120);
            Assert.True(orange > 60, $"reticle: {orange} orange pixels at the centre");
            Assert.True(yellow > 300, $"click bar: {yellow} yellow pixels inside the button's lower edge");
        }
        finally
        {
            Raylib.UnloadImageColors(px);
            Raylib.UnloadImage(img);
        }

        // In the stereo view too; the click comes about 4 s after the gaze reached the button.
        err = Run("on", "--frames", "240");
        var line = Assert.Single(err.Split('\n'), l => l.StartsWith("gaze demo: Left clicked at "));
        float at = float.Parse(line["gaze demo: Left clicked at ".Length..].Replace(" s", ""), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(at, 4.0f, 4.3f);

        string Run(string vr, params string[] more) =>
            run.RunOk(null, new[] { "--vr", vr, "--scene", "3", "--input", script, "--fixed-delta", "0.02" }.Concat(more).ToArray());
    }
}
