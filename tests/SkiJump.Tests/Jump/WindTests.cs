using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

public class WindTests
{
    private sealed class CountingRandom : IRandomSource
    {
        public int Floats;
        public float NextFloatInclusive() { Floats++; return 0.25f + (Floats % 7) * 0.1f; }
        public int NextInt(int min, int max) => min;
    }

    [Fact]
    public void FirstStepDrawsAndThenEvery25Steps()
    {
        using var f = new JumperFixture { Dt = 0.02f };
        var r = new CountingRandom();
        GameRandom.Source = r;
        f.Frames(1);
        Assert.Equal(9, r.Floats); // balance, then x and y of four zones
        Assert.NotEqual(0, f.J.newBalance);
        Assert.All(f.J.newWind, w => Assert.NotEqual(new Vector2(0, 45), w));
        Assert.Equal(0.02f, f.J.lastWindChange, 6);
        Assert.All(f.J.newWind, w => { Assert.InRange(w.X, -15, 15); Assert.InRange(w.Y, 30, 60); });

        var drawsAt = new List<int>();
        int before = r.Floats;
        for (int step = 2; step <= 60; step++)
        {
            f.Frames(1);
            if (r.Floats != before) drawsAt.Add(step);
            before = r.Floats;
        }
        Assert.Equal(new[] { 26, 51 }, drawsAt);
    }

    [Fact]
    public void ZoneWindsDriftTowardTheirTargets()
    {
        using var f = new JumperFixture { Dt = 0.02f };
        f.J.lastWindChange = -1000;
        f.J.newWind[2] = new Vector2(10, 55);
        f.Frames(25);
        float covered = 1 - MathF.Pow(1 - 0.75f * 0.02f, 25);
        Assert.Equal(10 * covered, f.J.currentWind[2].X, 3);
        Assert.Equal(45 + 10 * covered, f.J.currentWind[2].Y, 3);
        Assert.Equal(new Vector2(0, 45), f.J.currentWind[0]);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 10f, 45f)]
    [InlineData(-10f, 10f, 315f)]
    [InlineData(0f, -15f, 180f)]
    [InlineData(15f, 0f, 90f)]
    [InlineData(-15f, 0f, 270f)]
    public void ArrowAngle(float x, float y, float angle) => Assert.Equal(angle, Arrow.Angle(new Vector2(x, y)), 3);

    [Fact]
    public void ArrowAngleOfNegativeZeroSideWindStaysInRange() => Assert.Equal(180f, Arrow.Angle(new Vector2(-0f, -15f)), 3);

    [Fact]
    public void ArrowTurnsTowardItsZoneWind()
    {
        Arrow? arrow = null;
        using var f = new JumperFixture(extra: x => arrow = new SkiJump.Platform.GameObject("arrow").AddComponent<Arrow>());
        arrow!.windIndex = 1;
        f.J.lastWindChange = -1000;
        f.J.currentWind[1] = f.J.newWind[1] = new Vector2(15, 45);
        f.Seconds(0.3f);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        float off = 2 * MathF.Acos(MathF.Min(1, MathF.Abs(Quaternion.Dot(arrow.Transform.Rotation, target)))) * MathX.Rad2Deg;
        Assert.True(off < 10, $"{off}° from the wind");
    }
}
