using System.Globalization;
using SkiJump.Game.Competition;
using Xunit;

namespace SkiJump.Tests.Competition;

public class BoardStringsTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(123.4f)]
    [InlineData(0.05f)]      // near a rounding boundary: formatted, not looked up
    [InlineData(99.95f)]
    [InlineData(136.5f)]
    [InlineData(499.9f)]
    [InlineData(600.2f)]     // beyond the table
    [InlineData(-3.2f)]
    [InlineData(1e-7f)]
    public void NumbersReadAsTheyWouldFormatted(float v)
    {
        Assert.Equal(v.ToString("F1", CultureInfo.InvariantCulture), BoardStrings.F1(v));
    }

    [Fact]
    public void RowsReuseTheirStrings()
    {
        Assert.Same(BoardStrings.F1(120.5f), BoardStrings.F1(120.5f));
        Assert.Equal("120.5m", BoardStrings.Metres(BoardStrings.F1(120.5f)));
        Assert.Same(BoardStrings.Metres("120.5"), BoardStrings.Metres("120.5"));
        Assert.Equal("7. Ann", BoardStrings.Place(7, "Ann"));
        Assert.Same(BoardStrings.Place(7, "Ann"), BoardStrings.Place(7, "Ann"));
        Assert.Equal("51. Ann", BoardStrings.Place(51, "Ann")); // off the roster's places: still right
    }
}
