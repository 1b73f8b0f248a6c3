using System.Numerics;
using SkiJump.Game.Hill;

namespace SkiJump.Tests.Hill;

public class HillGeometryTests
{
    private static readonly HillGeometry Geo = new(LargeHill.Profile);

    // Hill distance measured independently: walk the profile as a fine polyline from the foot.
    private static float WalkedLength(HillGeometry g, float upTo)
    {
        float len = 0;
        Vector2 prev = g.Foot;
        const float dz = 0.02f;
        for (float z = -dz; ; z -= dz)
        {
            var p = new Vector2(z, g.LandingHeightAt(z));
            if (g.LandingDistanceAt(z) >= upTo)
            {
                var end = g.LandingPoint(upTo);
                return len + Vector2.Distance(prev, end);
            }
            len += Vector2.Distance(prev, p);
            prev = p;
        }
    }

    [Fact]
    public void KAndHillSizeLieAtTheirDistancesAlongTheSlope()
    {
        Assert.Equal(120f, WalkedLength(Geo, Geo.Profile.K), 0.05f);
        Assert.Equal(137f, WalkedLength(Geo, Geo.Profile.HS), 0.05f);
        // Measured along the curve, not as the chord from the foot.
        Assert.InRange(Vector2.Distance(Geo.Foot, Geo.KPoint), 110f, 119.5f);
    }

    [Theory]
    [InlineData("P", 37.4)]
    [InlineData("K", 35.5)]
    [InlineData("L", 32.4)]
    [InlineData("foot", 6.2)]
    public void SlopeAnglesMatchTheHill(string point, double expected)
    {
        float d = point switch { "P" => Geo.P, "K" => 120f, "L" => 137f, _ => 0.05f };
        // Angle from the profile's points themselves, not from the angle function.
        var a = Geo.LandingPoint(d - 0.05f);
        var b = Geo.LandingPoint(d + 0.05f);
        float angle = MathF.Atan2(a.Y - b.Y, a.X - b.X) * 180f / MathF.PI;
        Assert.Equal((float)expected, angle, 0.15f);
    }

    [Fact]
    public void HeightOverLengthAtKMatchesTheHill()
    {
        Assert.Equal(0.595f, Geo.H / Geo.N, 0.002f);
        Assert.InRange(Geo.N, 95f, 110f);
    }

    [Fact]
    public void InrunHasItsLengthAndAngles()
    {
        var p = Geo.Profile;
        float len = 0;
        Vector2 prev = Geo.InrunPoint(0);
        for (float u = 0.01f; u <= p.InrunLength + 1e-4f; u += 0.01f)
        {
            var q = Geo.InrunPoint(u);
            len += Vector2.Distance(prev, q);
            prev = q;
        }
        Assert.Equal(p.InrunLength, len, 0.05f);
        Assert.Equal(Vector2.Zero, Geo.InrunPoint(0));
        Assert.Equal(11f, Slope(Geo.InrunPoint(3f), Geo.InrunPoint(3.1f)), 0.05f);
        Assert.Equal(35f, Slope(Geo.InrunPoint(80f), Geo.InrunPoint(80.1f)), 0.05f);
        // The transition is smooth: no kink where it meets the table or the straight.
        foreach (float u in new[] { p.TableLength, Geo.StraightStart })
            Assert.Equal(Slope(Geo.InrunPoint(u - 0.02f), Geo.InrunPoint(u)), Slope(Geo.InrunPoint(u), Geo.InrunPoint(u + 0.02f)), 0.05f);
    }

    private static float Slope(Vector2 lower, Vector2 upper) => MathF.Atan2(upper.Y - lower.Y, upper.X - lower.X) * 180f / MathF.PI;
}
