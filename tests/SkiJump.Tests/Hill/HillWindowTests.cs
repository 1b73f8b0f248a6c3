using Raylib_cs;
using SkiJump.Tests.Window;

namespace SkiJump.Tests.Hill;

[Collection(SerialTests.Name)]
public class HillWindowTests
{
    /// <summary>The side view of the whole hill: winter sky above, snow and forest below.</summary>
    [DisplayFact]
    public unsafe void SideViewShowsSnowForestAndSky()
    {
        using var run = new ProgramRun();
        var png = run.PathIn("side.png");
        run.RunOk(null, "--scene", "1", "--frames", "30", "--camera", "SideCamera", "--screenshot", png);
        var img = Raylib.LoadImage(png);
        try
        {
            var px = Raylib.LoadImageColors(img);
            int w = img.Width, h = img.Height, snow = 0, forest = 0, sky = 0, n = 0;
            for (int y = 0; y < h; y += 4)
                for (int x = 0; x < w; x += 4)
                {
                    var c = px[y * w + x];
                    n++;
                    if (c.R > 200 && c.G > 200 && c.B > 200) snow++;
                    else if (c.G > c.R + 20 && c.G >= c.B && c.R < 160) forest++;
                    if (y < h / 8 && c.B > c.R + 40) sky++;
                }
            Raylib.UnloadImageColors(px);
            Assert.True(snow > n / 3, $"snow {snow} of {n}");
            Assert.True(forest > n / 100, $"forest {forest} of {n}");
            Assert.True(sky > 0, "no sky at the top of the view");
        }
        finally { Raylib.UnloadImage(img); }
    }
}
