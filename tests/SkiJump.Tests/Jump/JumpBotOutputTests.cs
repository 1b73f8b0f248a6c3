using SkiJump.Desktop.Bots;

namespace SkiJump.Tests.Jump;

[Collection(SerialTests.Name)]
public class JumpBotOutputTests
{
    [Fact]
    public void LinesKeepTheirKeysOrderAndFormat()
    {
        var a = new JumpOutcome(90.456f, 1.0834f, 4.219f, 141.5f, "good", 5.276f, 95.834f, 3.216f, -12.5f);
        var b = new JumpOutcome(float.NaN, 0f, 0.4f, 0f, "failed");
        Assert.Equal("{\"takeoff_kmh\":90.46,\"timing_factor\":1.083,\"flight_s\":4.22,\"distance_m\":141.5,\"landing\":\"good\"," +
                     "\"flight_clock_s\":5.28,\"touchdown_kmh_seen\":95.83,\"peak_height_m\":3.22,\"takeoff_timing_ms\":-12}", JumpBot.Line(a));
        Assert.Equal("{\"takeoff_kmh\":null,\"timing_factor\":0.000,\"flight_s\":0.40,\"distance_m\":0.0,\"landing\":\"failed\"," +
                     "\"flight_clock_s\":null,\"touchdown_kmh_seen\":null,\"peak_height_m\":null,\"takeoff_timing_ms\":null}", JumpBot.Line(b));
        var c = a with { Distance = 120f };
        Assert.Equal("{\"min\":0.0,\"median\":60.0,\"max\":120.0}", JumpBot.Summary(new[] { c, b }));
        Assert.Equal("{\"min\":0.0,\"median\":120.0,\"max\":141.5}", JumpBot.Summary(new[] { a, b, c }));
    }

    [Fact]
    public void SweepLinesKeepTheirKeysAndFormat()
    {
        var o = new JumpOutcome(91f, 1.0621f, 4.2f, 137.5f, "good", 5.1234f, 95.678f, 3.2f, 3.5f);
        Assert.Equal("{\"press_ms\":-10,\"timing_factor\":1.062,\"distance_m\":137.5,\"flight_clock_s\":5.12,\"touchdown_kmh_seen\":95.68,\"takeoff_timing_ms\":4}",
            TakeoffSweep.Line(new TakeoffSweep.Point(-10, o)));
    }

    [Theory]
    [InlineData("-80", "20", "0", "STEP")]
    [InlineData("-80", "20", "-1", "STEP")]
    [InlineData("20", "-80", "1", "FROM")]
    [InlineData("-80", "x", "1", "TO")]
    [InlineData("-80.5", "20", "1", "FROM")]
    [InlineData("-9000", "20", "1", "press times")]
    public void ASweepWithBadValuesSaysWhyInOneLineAndExitsWith2(string from, string to, string step, string names)
    {
        var err = new StringWriter();
        var before = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, BotCommand.Run(new[] { "--takeoff-sweep", from, to, step })); }
        finally { Console.SetError(before); }
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(names, lines[0]);
    }
}
