using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Platform;

namespace SkiJump.Tests.Hill;

[Collection(SerialTests.Name)]
public class BlobShadowTests
{
    private static readonly HillGeometry Geo = new(LargeHill.Profile);

    /// <summary>The snow's up direction where a hill distance (landing) or a length up from the edge (inrun) lies.</summary>
    private static (Vector3 Point, Vector3 Normal) Snow(bool inrun, float along)
    {
        var q = inrun ? Geo.InrunPoint(along) : Geo.LandingPoint(along);
        float a = (inrun ? Geo.InrunAngle(along) : Geo.LandingAngle(along)) * MathX.Deg2Rad;
        return (new Vector3(0.4f, q.Y, q.X), new Vector3(0, MathF.Cos(a), -MathF.Sin(a)));
    }

    // On the table and the inrun's straight, just past the edge over the knoll (whose slope, not the drop at the
    // edge, tilts it), in flight over K, in the flat outrun; faded higher up, gone above its fade height.
    [Theory]
    [InlineData(true, 2f, 0f, 1f)]
    [InlineData(true, 60f, 0f, 1f)]
    [InlineData(false, 0.2f, 3f, 0.7f)]
    [InlineData(false, 120f, 3f, 0.7f)]
    [InlineData(false, 190f, 0f, 1f)]
    [InlineData(false, 120f, 11f, 0f)]
    public void ItLiesOnTheSnowStraightBelowTheJumperAndFadesWithHeight(bool inrun, float along, float height, float share)
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            var (snow, normal) = Snow(inrun, along);
            var jumper = new GameObject("Jumper").Transform;
            jumper.Position = snow + new Vector3(0, height, 0);
            jumper.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var shadow = BlobShadow.Build("Shadow", jumper, Geo);
            var r = shadow.GetComponent<MeshRenderer>()!;
            Assert.Equal(share > 0, r.Enabled);
            if (share == 0) return;
            Assert.Equal(BlobShadow.Strength * share, r.Material!.Color.A, 2);
            var at = shadow.Transform.Position;
            float lift = Vector3.Dot(at - snow, normal);
            Assert.InRange(lift, BlobShadow.Lift * 0.9f, BlobShadow.Lift * 1.1f);
            Assert.InRange((at - normal * lift - snow).Length(), 0f, 0.02f);
            Assert.True(Vector3.Dot(shadow.Transform.Up, normal) > 0.9999f, $"tilted {shadow.Transform.Up} on snow facing {normal}");
            // Stretched along the jumper's heading, down the hill on the snow.
            var length = Vector3.Transform(Vector3.UnitZ, shadow.Transform.Rotation);
            Assert.True(Vector3.Dot(length, new Vector3(0, normal.Z, -normal.Y)) > 0.9999f, $"stretched along {length}");

            // Seen from far off it lifts further, clear of the depth buffer's steps there; hidden with its jumper.
            var eye = new GameObject("Eye") { Tag = "MainCamera" };
            eye.AddComponent<Camera>();
            eye.Transform.Position = jumper.Position + new Vector3(200, 0, 0);
            shadow.Place();
            Assert.True(Vector3.Dot(shadow.Transform.Position - snow, normal) > 0.1f);
            jumper.GameObject.SetActive(false);
            shadow.Place();
            Assert.False(r.Enabled);
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>The landing slope's lines and branches face up and lie on the snow, a few centimetres over it: under
    /// it or facing down they would not show, floating they would swim against the slope.</summary>
    [Fact]
    public void TheLandingSlopesMarkingsLieJustOverTheSnow()
    {
        var m = HillScenery.LandingLines(Geo);
        Assert.NotEmpty(m.Triangles);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]];
            var n = Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - a, m.Vertices[m.Triangles[i + 2]] - a);
            Assert.True(n.Y > 0, $"triangle {i / 3} faces down");
        }
        foreach (var v in m.Vertices)
        {
            float over = (v.Y - Geo.LandingHeightAt(v.Z)) * MathF.Cos(Geo.LandingAngle(Geo.LandingDistanceAt(v.Z)) * MathX.Deg2Rad);
            Assert.InRange(over, 0.01f, 0.05f);
            Assert.InRange(MathF.Abs(v.X), 0f, HillMeshes.LandingHalfWidth(Geo, Geo.LandingDistanceAt(v.Z)) + 0.01f);
        }
    }
}
