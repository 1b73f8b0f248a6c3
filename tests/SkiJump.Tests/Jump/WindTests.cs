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

    /// <summary>A hill arrow leans as the display reads the wind: a side wind toward +x leans it toward +x, a head
    /// wind (above the calm 45) up the hill toward +z, a tail wind down it.</summary>
    [Theory]
    [InlineData(15f, 45f, 1f, 0f)]
    [InlineData(-15f, 45f, -1f, 0f)]
    [InlineData(0f, 60f, 0f, 1f)]
    [InlineData(0f, 30f, 0f, -1f)]
    public void ArrowLeansWithItsZoneWind(float x, float y, float towardX, float towardZ)
    {
        Arrow? arrow = null;
        using var f = new JumperFixture(extra: _ => arrow = new SkiJump.Platform.GameObject("arrow").AddComponent<Arrow>());
        arrow!.windIndex = 1;
        f.J.lastWindChange = -1000;
        f.J.currentWind[1] = f.J.newWind[1] = new Vector2(x, y);
        f.Seconds(1.2f);
        var up = Vector3.Transform(Vector3.UnitY, arrow.Transform.Rotation);
        Assert.True(up.Y > 0.2f, $"the arrow points {up}");
        // 3 m/s leans it about 70° toward the wind's way.
        Assert.Equal(towardX * MathF.Sin(70f * MathX.Deg2Rad), up.X, 1);
        Assert.Equal(towardZ * MathF.Sin(70f * MathX.Deg2Rad), up.Z, 1);
    }

    [Theory]
    [InlineData(0f, 51f, 0, "head 1.2 m/s")]
    [InlineData(0f, 51f, 1, "pod narty 1,2 m/s")]
    [InlineData(3f, 41f, 0, "tail 0.8 m/s")]
    [InlineData(3f, 41f, 1, "w plecy 0,8 m/s")]
    [InlineData(15f, 45f, 0, "0.0 m/s")]
    public void TheReadoutSaysHeadOrTailAlongTheHill(float x, float y, int language, string text)
    {
        var reading = new WindReading();
        reading.Add(new Vector2(x, y), 0.5f);
        Assert.Equal(text, WindReading.Text(reading.Along, language));
        Assert.Equal(x * WindReading.MetresPerSecondPerUnit, reading.Side, 3);
    }

    /// <summary>A wind that flips every frame reads as its mean over the last second, not as the last frame.</summary>
    [Fact]
    public void TheReadingIsTheLastSecondsMean()
    {
        var reading = new WindReading();
        for (int i = 0; i < 600; i++) reading.Add(new Vector2(0, i % 2 == 0 ? 55 : 35), 1f / 60f);
        Assert.InRange(reading.Along, -0.1f, 0.1f);
        // A change shows in full once a second has passed.
        for (int i = 0; i < 61; i++) reading.Add(new Vector2(0, 55), 1f / 60f);
        Assert.Equal(2f, reading.Along, 1);
    }
}
