using SkiJump.Desktop.Bots;

namespace SkiJump.Tests.Jump;

public class JumpBotOutputTests
{
    [Fact]
    public void LinesKeepTheirKeysOrderAndFormat()
    {
        var a = new JumpOutcome(90.456f, 1.0834f, 4.219f, 141.5f, "good");
        var b = new JumpOutcome(float.NaN, 0f, 0.4f, 0f, "failed");
        Assert.Equal("{\"takeoff_kmh\":90.46,\"timing_factor\":1.083,\"flight_s\":4.22,\"distance_m\":141.5,\"landing\":\"good\"}", JumpBot.Line(a));
        Assert.Equal("{\"takeoff_kmh\":null,\"timing_factor\":0.000,\"flight_s\":0.40,\"distance_m\":0.0,\"landing\":\"failed\"}", JumpBot.Line(b));
        var c = a with { Distance = 120f };
        Assert.Equal("{\"min\":0.0,\"median\":60.0,\"max\":120.0}", JumpBot.Summary(new[] { c, b }));
        Assert.Equal("{\"min\":0.0,\"median\":120.0,\"max\":141.5}", JumpBot.Summary(new[] { a, b, c }));
    }
}
