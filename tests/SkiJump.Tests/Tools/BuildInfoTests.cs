using SkiJump.Desktop;

namespace SkiJump.Tests.Tools;

public class BuildInfoTests
{
    /// <summary>The build stamps the version and its day into the program; the F1 panel names both.</summary>
    [Fact]
    public void TheProgramKnowsItsVersionAndTheDayItWasBuilt()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+( \([0-9a-f]{7}\))?$", BuildInfo.Version);
        Assert.True(DateOnly.TryParseExact(BuildInfo.Date, "yyyy-MM-dd", out _), BuildInfo.Date);
        Assert.All(ControlsHelp.Build, line => Assert.Contains($"{BuildInfo.Version}, ", line));
        Assert.All(ControlsHelp.Build, line => Assert.EndsWith(BuildInfo.Date, line));
    }
}
