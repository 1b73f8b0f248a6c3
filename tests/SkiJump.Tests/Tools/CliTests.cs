using SkiJump.Desktop;

namespace SkiJump.Tests.Tools;

public class CliTests
{
    /// <summary>An input script that cannot be read or parsed ends the run with exit code 2, never an exception.</summary>
    [Theory]
    [InlineData("")]             // no path at all
    [InlineData("{dir}")]        // a folder
    [InlineData("{dir}/none")]   // no such file
    [InlineData("{bad}")]        // a file with a bad line
    public void AnUnusableInputScriptExitsWithTwo(string input)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"skijump-cli-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var bad = Path.Combine(dir, "bad.txt");
            File.WriteAllText(bad, "0 head 0 NaN 0\n");
            var path = input.Replace("{dir}", dir).Replace("{bad}", bad);
            Assert.Equal(2, Cli.Run(["--headless", "--frames", "1", "--input", path]));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
