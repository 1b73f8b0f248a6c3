using System.Globalization;
using System.Text.Json;
using SkiJump.Desktop.Bots;

namespace SkiJump.Tests.Hill;

[Collection(SerialTests.Name)]
public class PlainBotTests
{
    [Fact]
    public void PrintsOneJsonLineWithTheTakeoffSpeedFirstWhateverTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        var output = Console.Out;
        var captured = new StringWriter();
        try
        {
            // A comma-decimal culture must not leak into the numbers.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Console.SetOut(captured);
            Assert.Equal(0, PlainBot.Run(Array.Empty<string>()));
        }
        finally
        {
            Console.SetOut(output);
            CultureInfo.CurrentCulture = culture;
        }
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var doc = JsonDocument.Parse(lines[0]);
        var first = doc.RootElement.EnumerateObject().First();
        Assert.Equal("takeoff_kmh", first.Name);
        Assert.InRange(first.Value.GetDouble(), 88, 93);
        // In perfect balance the inrun costs less, so the body is faster.
        Assert.True(doc.RootElement.GetProperty("balanced_kmh").GetDouble() > first.Value.GetDouble());
    }

    [Fact]
    public void RejectsOptions() => Assert.Throws<ArgumentException>(() => PlainBot.Run(new[] { "--fast" }));
}
