using System.Numerics;
using SkiJump.Platform;
using PhysicsApi = SkiJump.Platform.Physics;

namespace SkiJump.Tests.PhysicsLayer;

public class RaycastTests
{
    // One slope mesh split over two tagged objects: rows 0–4 "Slide", the rest "Land"; 1 m cells, x from −2 to 2.
    private static PhysicsFixture Hill(float angle, out GameObject ball)
    {
        GameObject b = null!;
        var f = new PhysicsFixture(() =>
        {
            var mesh = PhysicsFixture.Slope(angle, cols: 4, rows: 20);
            PhysicsFixture.Surface("slide", "Slide", mesh, 0, 5 * 8);
            PhysicsFixture.Surface("land", "Land", mesh, 5 * 8);
            var stop = new GameObject("stop") { Tag = "StopPoint" };
            stop.Transform.Position = new Vector3(0, 0, -15);
            var box = stop.AddComponent<BoxCollider>();
            box.Size = new Vector3(10, 40, 1);
            box.IsTrigger = true;
            b = PhysicsFixture.Ball("ball", new Vector3(0, 30, -2), kinematic: true).GameObject;
        });
        ball = b;
        return f;
    }

    // Along-slope distance s and x: grid vertices, edge midpoints (along, across, diagonal), an interior point.
    [Theory]
    [InlineData(0f, 2f, 0f, "Slide")]       // vertex shared by six triangles
    [InlineData(0f, 3f, -1f, "Slide")]
    [InlineData(0f, 7f, 1f, "Land")]
    [InlineData(0f, 7.5f, 1f, "Land")]      // on an edge across the slope
    [InlineData(0f, 7f, 1.5f, "Land")]      // on an edge along the slope
    [InlineData(0f, 7.5f, 0.5f, "Land")]    // on a diagonal
    [InlineData(0f, 12f, -2f, "Land")]      // outer border vertex
    [InlineData(30f, 2f, 0f, "Slide")]
    [InlineData(30f, 7.5f, 0.5f, "Land")]
    [InlineData(30f, 13.25f, 0.7f, "Land")]
    [InlineData(35f, 4f, 1f, "Slide")]
    public void RayDownReportsTagAndSurfacePointEvenOnEdgesAndVertices(float angle, float s, float x, string tag)
    {
        using var f = Hill(angle, out var ball);
        float a = angle * MathF.PI / 180f;
        var surface = new Vector3(x, -s * MathF.Sin(a), -s * MathF.Cos(a));
        var origin = new Vector3(x, 40, surface.Z);
        Assert.True(PhysicsApi.Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, ball), "ray missed the surface");
        Assert.Equal(tag, hit.Tag);
        Assert.True(Vector3.Distance(surface, hit.Point) < 1e-3f, $"hit {hit.Point}, surface {surface}");
        Assert.Equal(40 - surface.Y, hit.Distance, 3);
        Assert.True(Vector3.Dot(hit.Normal, new Vector3(0, MathF.Cos(a), -MathF.Sin(a))) > 0.999f, $"normal {hit.Normal}");
    }

    [Fact]
    public void RayOnTheSeamBetweenTwoTaggedPartsHitsOneOfThem()
    {
        using var f = Hill(30, out var ball);
        float a = 30 * MathF.PI / 180f;
        for (float x = -2; x <= 2; x += 0.25f)
        {
            var origin = new Vector3(x, 40, -5 * MathF.Cos(a));
            Assert.True(PhysicsApi.Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, ball), $"missed at x={x}");
            Assert.Contains(hit.Tag, new[] { "Slide", "Land" });
        }
    }

    [Fact]
    public void RaySkipsTheIgnoredObjectTriggersAndBackFacesAndHonoursItsLength()
    {
        using var f = Hill(0, out var ball);
        var above = new Vector3(0, 40, -2);
        Assert.True(PhysicsApi.Raycast(above, -Vector3.UnitY, out var hit));
        Assert.Equal("ball", hit.GameObject.Name);
        Assert.Equal(30.3f, hit.Point.Y, 3);
        Assert.True(PhysicsApi.Raycast(above, -Vector3.UnitY, out hit, 1000f, ball));
        Assert.Equal("slide", hit.GameObject.Name);

        // The trigger box at z = −15 spans y −20..20; the ray goes through it to the ground.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 40, -15), -Vector3.UnitY, out hit));
        Assert.Equal("Land", hit.Tag);

        Assert.False(PhysicsApi.Raycast(new Vector3(1, -5, -8), Vector3.UnitY, out _), "back faces must not stop rays");
        Assert.False(PhysicsApi.Raycast(new Vector3(1, 10, -8), -Vector3.UnitY, out _, 9.99f));
        Assert.True(PhysicsApi.Raycast(new Vector3(1, 10, -8), -Vector3.UnitY * 5, out hit, 10.01f));
        Assert.Equal(10f, hit.Distance, 4);
        Assert.False(PhysicsApi.Raycast(new Vector3(30, 10, -8), -Vector3.UnitY, out _));
    }
}
