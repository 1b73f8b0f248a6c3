using System.Diagnostics;
using Raylib_cs;
using SkiJump.Tests.Window;

namespace SkiJump.Tests.Hill;

public class HillWindowTests
{
    private static string ProgramDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string tfm = dir.Name, config = dir.Parent!.Name;
        var root = dir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "SkiJump.slnx"))) root = root.Parent;
        var dll = Path.Combine(root!.FullName, "src", "SkiJump", "bin", config, tfm, "SkiJump.dll");
        Assert.True(File.Exists(dll), $"build the program first: {dll} is missing");
        return dll;
    }

    /// <summary>The side view of the whole hill: winter sky above, snow and forest below.</summary>
    [DisplayFact]
    public unsafe void SideViewShowsSnowForestAndSky()
    {
        var png = Path.Combine(Path.GetTempPath(), $"skijump-hill-{Guid.NewGuid():N}", "side.png");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ProgramDll(), "--scene", "1", "--frames", "30", "--camera", "SideCamera", "--screenshot", png })
                psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!)
            {
                var err = p.StandardError.ReadToEndAsync();
                _ = p.StandardOutput.ReadToEndAsync();
                if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the program did not finish in 120 s"); }
                Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
            }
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
        finally
        {
            try { Directory.Delete(Path.GetDirectoryName(png)!, true); } catch (IOException) { }
        }
    }
}
