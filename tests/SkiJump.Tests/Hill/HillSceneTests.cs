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

    /// <summary>The valley leaves out the strip it has under the landing hill, and only that: seen from above, every
    /// point off the landing hill has valley snow under it (near and far forms alike), and the strip well inside the
    /// landing hill's edges has none.</summary>
    [Theory]
    [InlineData("normal")]
    [InlineData("large")]
    [InlineData("flying")]
    public void ValleyCoversAllButTheStripUnderTheLandingHill(string hillId)
    {
        var hill = HillCatalog.Find(hillId)!;
        var g = hill.Geometry;
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.IndexOf(hill));
            var valley = GameObject.Find("Valley")!.Transform;
            var near = new List<Mesh>();
            var far = new List<Mesh>();
            for (int i = 0; i < valley.ChildCount; i++)
            {
                // Near: every tile as itself. Far: every tile's far form, or the merged one of its block.
                var r = valley.GetChild(i).GameObject.GetComponent<MeshRenderer>()!;
                if (r.ShownFrom > 0) far.Add(r.Mesh!);
                else
                {
                    near.Add(r.Mesh!);
                    if (float.IsPositiveInfinity(r.ShownTo)) far.Add(r.FarMesh ?? r.Mesh!);
                }
            }
            float end = g.LandingPoint(g.LandingLength).X, half = g.Profile.Scenery.ValleyHalfWidth * 0.9f;
            float HalfWidth(float z) => HillMeshes.LandingHalfWidth(g, g.LandingDistanceAt(z));
            int hidden = 0;
            for (float z = end - 100f; z < g.InrunPoint(g.Profile.InrunLength).X + 100f; z += 7.3f)
                for (float x = -half; x < half; x += 1.9f)
                {
                    bool off = z > 0 || z < end || MathF.Abs(x) > HalfWidth(z) + 0.5f;
                    bool under = z < -20f && z > end + 20f
                        && MathF.Abs(x) < MathF.Min(HalfWidth(z - 20f), MathF.Min(HalfWidth(z), HalfWidth(z + 20f))) - HillScenery.HiddenMargin - 0.5f;
                    foreach (var set in new[] { near, far })
                    {
                        if (off) Assert.True(Covers(set, x, z), $"{hillId}: no valley at x {x:F1}, z {z:F1}");
                        if (under) Assert.False(Covers(set, x, z), $"{hillId}: valley under the landing hill at x {x:F1}, z {z:F1}");
                    }
                    if (under) hidden++;
                }
            Assert.True(hidden > 100);
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>Far from a block of scenery tiles one merged mesh stands in for them: from any eye, either the tiles
    /// draw (each near or far by its own distance) or the merged mesh, never both and never neither, and the merged
    /// mesh only where every tile it holds would draw its far form anyway.</summary>
    [Fact]
    public void MergedFarTilesStandInExactlyWhereEveryTileIsFar()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.FlyingHill);
            var all = new List<MeshRenderer>();
            GameObject.FindObjectsOfType(all);
            var renderers = all.Where(r => r.ShownFrom > 0 || !float.IsPositiveInfinity(r.ShownTo)).ToList();
            var blocks = renderers.Where(r => r.ShownFrom > 0).ToList();
            Assert.True(blocks.Count > 4);
            static Vector3 Middle(Mesh m) => (m.Vertices.Aggregate(new Vector3(float.MaxValue), Vector3.Min) + m.Vertices.Aggregate(new Vector3(float.MinValue), Vector3.Max)) / 2;
            static bool Shown(MeshRenderer r, Vector3 eye)
            {
                float d = Vector3.Distance(r.BandCenter, eye);
                return d >= r.ShownFrom && d < r.ShownTo;
            }
            int merged = 0;
            for (float x = -600; x <= 600; x += 97)
                for (float z = -900; z <= 400; z += 83)
                    for (float y = -100; y <= 300; y += 130)
                    {
                        var eye = new Vector3(x, y, z);
                        foreach (var block in blocks)
                        {
                            var members = renderers.Where(r => r != block && r.BandCenter == block.BandCenter && r.ShownTo == block.ShownFrom).ToList();
                            Assert.True(members.Count >= 2);
                            bool far = Shown(block, eye);
                            foreach (var m in members)
                            {
                                Assert.NotEqual(far, Shown(m, eye));
                                if (far) Assert.True(Vector3.Distance(Middle(m.Mesh!), eye) > m.FarDistance, $"{block.GameObject.Name} stands in for a near {m.GameObject.Name}");
                            }
                            if (far) merged++;
                        }
                    }
            Assert.True(merged > 100);
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>Whether a triangle of the meshes lies over (x, z) seen from above.</summary>
    private static bool Covers(List<Mesh> meshes, float x, float z)
    {
        foreach (var m in meshes)
            for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
            {
                Vector3 a = m.Vertices[m.Triangles[i]], b = m.Vertices[m.Triangles[i + 1]], c = m.Vertices[m.Triangles[i + 2]];
                if (x < MathF.Min(a.X, MathF.Min(b.X, c.X)) || x > MathF.Max(a.X, MathF.Max(b.X, c.X))
                    || z < MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) || z > MathF.Max(a.Z, MathF.Max(b.Z, c.Z))) continue;
                float d1 = Edge(a, b), d2 = Edge(b, c), d3 = Edge(c, a);
                if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return true;
            }
        return false;

        float Edge(Vector3 p, Vector3 q) => (q.X - p.X) * (z - p.Z) - (q.Z - p.Z) * (x - p.X);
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
