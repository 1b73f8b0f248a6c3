using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Tests.Hill;

public class HillSceneTests
{
    private static readonly HillGeometry Geo = new(LargeHill.Profile);

    public static TheoryData<string> SlidingMeshes => new() { "Inrun", "Landing" };

    private static Mesh MeshNamed(string name) => name == "Inrun" ? HillMeshes.Inrun(Geo) : HillMeshes.Landing(Geo);

    [Theory]
    [MemberData(nameof(SlidingMeshes))]
    public void SlidingSurfacesFaceUpAndFitSixteenBitIndices(string name)
    {
        var m = MeshNamed(name);
        Assert.InRange(m.Vertices.Length, 3, 65535);
        int up = 0;
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]];
            var n = Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - a, m.Vertices[m.Triangles[i + 2]] - a);
            // Rails stand upright but lean inward; nothing may face down, or a body would fall through it.
            Assert.True(n.Y > -1e-6f, $"{name}: triangle {i / 3} faces down");
            if (n.Y > 0.5f * n.Length()) up++;
        }
        Assert.True(up > m.Triangles.Length / 3 * 0.7, $"{name}: most triangles face up");
    }

    [Fact]
    public void SurfacesFollowTheProfileDownTheMiddle()
    {
        // The middle of the track and of the landing hill lies on the profile, row after row, with no step.
        var inrun = HillMeshes.Inrun(Geo);
        var land = HillMeshes.Landing(Geo);
        foreach (var (mesh, onProfile) in new (Mesh, Func<float, float>)[]
                 { (inrun, z => HeightOfInrunAt(z)), (land, z => Geo.LandingHeightAt(z)) })
        {
            int checkedRows = 0;
            float middle = mesh.Vertices.Min(v => MathF.Abs(v.X));
            foreach (var v in mesh.Vertices)
            {
                if (MathF.Abs(MathF.Abs(v.X) - middle) > 1e-4f) continue;
                Assert.Equal(onProfile(v.Z), v.Y, 0.01f);
                checkedRows++;
            }
            Assert.True(checkedRows > 100);
        }
        Assert.Contains(new Vector3(0.07f, 0, 0), inrun.Vertices);
        Assert.Equal(-LargeHill.Profile.TableHeight, land.Vertices.Where(v => v.Z > -1e-4f).Max(v => v.Y), 1e-4f);
    }

    private static float HeightOfInrunAt(float z)
    {
        float lo = 0, hi = 120;
        for (int i = 0; i < 60; i++) { float m = (lo + hi) / 2; if (Geo.InrunPoint(m).X < z) lo = m; else hi = m; }
        return Geo.InrunPoint(lo).Y;
    }

    public static TheoryData<string, string> DrawnSurfaces()
    {
        var data = new TheoryData<string, string>();
        foreach (var hill in new[] { "normal", "large", "flying" })
            foreach (var surface in new[] { "Inrun", "Landing" }) data.Add(hill, surface);
        return data;
    }

    /// <summary>The drawn inrun and landing leave rows out: they must still face up, reach both ends of the sliding
    /// surface, and between their rows stay within millimetres of the profile the jumper slides on.</summary>
    [Theory]
    [MemberData(nameof(DrawnSurfaces))]
    public void DrawnSurfacesLieOnTheSlidingOnes(string hillId, string surface)
    {
        var g = HillCatalog.Find(hillId)!.Geometry;
        bool inrun = surface == "Inrun";
        var (fine, drawn) = inrun ? (HillMeshes.Inrun(g), HillMeshes.DrawnInrun(g)) : (HillMeshes.Landing(g), HillMeshes.DrawnLanding(g));
        Func<float, float> profile = inrun ? g.InrunHeightAt : g.LandingHeightAt;
        Assert.Equal(fine.Vertices.Max(v => v.Z), drawn.Vertices.Max(v => v.Z), 1e-4f);
        Assert.Equal(fine.Vertices.Min(v => v.Z), drawn.Vertices.Min(v => v.Z), 1e-4f);
        for (int i = 0; i < drawn.Triangles.Length; i += 3)
        {
            var a = drawn.Vertices[drawn.Triangles[i]];
            var n = Vector3.Cross(drawn.Vertices[drawn.Triangles[i + 1]] - a, drawn.Vertices[drawn.Triangles[i + 2]] - a);
            Assert.True(n.Y > -1e-6f, $"{surface}: triangle {i / 3} faces down");
        }
        // Down the middle, every drawn vertex on the profile and every point between two of them within 3 mm of it
        // (the slope's curves sag between rows left out; a row too many left out shows as a step or a dent).
        float middle = drawn.Vertices.Min(v => MathF.Abs(v.X));
        var line = drawn.Vertices.Where(v => MathF.Abs(v.X - middle) < 1e-4f).OrderByDescending(v => v.Z).ToArray();
        Assert.True(line.Length > 10);
        for (int i = 0; i + 1 < line.Length; i++)
            for (float f = 0; f <= 1f; f += 0.125f)
            {
                var p = Vector3.Lerp(line[i], line[i + 1], f);
                Assert.True(MathF.Abs(p.Y - profile(p.Z)) < 0.003f, $"{hillId} {surface}: {p.Y - profile(p.Z):F4} m off the profile at z {p.Z:F2}");
            }
    }

    [Fact]
    public void SceneHasTheContractObjects()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.LargeHill);
            var edge = GameObject.Find("SlideEnd");
            Assert.NotNull(edge);
            Assert.Equal(Vector3.Zero, edge!.Transform.Position);
            var slide = GameObject.FindWithTag("Slide");
            var land = GameObject.FindWithTag("Land");
            Assert.NotNull(slide?.GetComponent<MeshCollider>()?.Mesh);
            Assert.NotNull(land?.GetComponent<MeshCollider>()?.Mesh);
            var stop = GameObject.FindWithTag("StopPoint")!.GetComponent<BoxCollider>()!;
            Assert.True(stop.IsTrigger);
            // The stop point lies across the flat outrun, below the landing area.
            Assert.True(stop.Transform.Position.Z < Geo.LandingPoint(Geo.OutrunStart).X);
            // Marks every metre in slope order, as the placer measured them with its 10 cm step: neighbours lie
            // a metre apart along the slope, each within a step of where the profile puts it.
            engine.RunFrames(1, 0.02f);
            var marks = GameObject.Find("Marks")!.GetComponent<Marks>()!.allMarks;
            Assert.Equal(HillCatalog.Large.MarksTo + 1, marks.Length);
            var k = marks[120]!;
            Assert.Equal(120f, k.distance);
            Assert.Equal("Mark", k.Tag);
            Assert.Equal(Geo.KPoint.X, k.Transform.Position.Z, 0.25f);
            for (int i = 1; i < marks.Length; i++)
            {
                Assert.True(marks[i]!.Transform.Position.Z < marks[i - 1]!.Transform.Position.Z);
                Assert.Equal(1f, Vector3.Distance(marks[i]!.Transform.Position, marks[i - 1]!.Transform.Position), 0.15f);
            }
            var side = GameObject.Find("SideCamera")!.GetComponent<Camera>()!;
            Assert.False(side.Enabled);
        }
        finally { engine.Shutdown(); }
    }
}
