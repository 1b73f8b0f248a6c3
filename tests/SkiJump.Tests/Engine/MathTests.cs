using System.Numerics;
using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Engine;

public class MathTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(120.76f, 121)]
    public void RoundingGoesToTheNearestWithHalvesToEven(float v, int expected) => Assert.Equal(expected, MathX.RoundToInt(v));

    [Theory]
    [InlineData(0, 10, -1, 0)]
    [InlineData(0, 10, 0.25f, 2.5f)]
    [InlineData(0, 10, 2, 10)]
    [InlineData(1, 0, 0.5f, 0.5f)]
    public void LerpClampsT(float a, float b, float t, float expected) => Assert.Equal(expected, MathX.Lerp(a, b, t), 5);

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // Roll 90 about z turns +x to +y; pitch 90 about x then turns +y to +z; yaw 90 about y turns +z to +x.
        var q = MathX.Euler(90, 90, 90);
        var v = Vector3.Transform(Vector3.UnitX, q);
        AssertClose(Vector3.UnitX, v);
        // Pitch down is positive x: the forward axis tips below the horizon.
        AssertClose(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathX.Euler(90, 0, 0)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]      // looking up a little: pitch just below 360
    [InlineData(0, 270, 359)]
    [InlineData(45, 180, 10)]
    [InlineData(0, 0, 0)]
    public void EulerRoundTripsWithAnglesInZeroTo360(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void NegativeAnglesAreReportedInZeroTo360()
    {
        var e = MathX.ToEuler(MathX.Euler(-10, -20, -30));
        Assert.Equal(new Vector3(350, 340, 330), Round(e));
    }

    [Fact]
    public void NlerpTakesTheShortArcAndClamps()
    {
        var a = MathX.Euler(0, 10, 0);
        var b = Quaternion.Negate(MathX.Euler(0, 30, 0));   // same rotation, opposite sign
        Assert.Equal(20f, MathX.ToEuler(MathX.Nlerp(a, b, 0.5f)).Y, 2);
        Assert.Equal(30f, MathX.ToEuler(MathX.Nlerp(a, b, 3f)).Y, 2);
    }

    [Fact]
    public void RandomRangesIncludeBothFloatEndsAndExcludeTheIntTop()
    {
        GameRandom.Source = new EdgeSource(1f, 9);
        Assert.Equal(5f, GameRandom.Range(2f, 5f));
        GameRandom.Source = new EdgeSource(0f, 0);
        Assert.Equal(2f, GameRandom.Range(2f, 5f));
        GameRandom.UseSeed(7);
        var ints = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        GameRandom.Reset();
    }

    private sealed class EdgeSource(float f, int i) : IRandomSource
    {
        public float NextFloatInclusive() => f;
        public int NextInt(int min, int max) => Math.Clamp(i, min, max - 1);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
    private static void AssertClose(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
}
