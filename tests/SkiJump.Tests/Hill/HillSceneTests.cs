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
