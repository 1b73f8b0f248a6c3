using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

/// <summary>The first-person ski models in the hill scene, in the end poses of the ski animations.</summary>
public sealed class SkiModelTests : IDisposable
{
    private readonly SkiJump.Platform.Engine _engine = new();

    public SkiModelTests()
    {
        GameRandom.UseSeed(3);
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.LargeHill);
        _engine.RunFrames(1, 1f / 60f);
    }

    public void Dispose()
    {
        _engine.Shutdown();
    }

    [Fact]
    public void ASkiIsAboutTwoAndAHalfMetresLongNarrowAndThinWithItsTipTurnedUp()
    {
        var points = Footprint(Jumper._this!.skiL!, out var all);
        // Along the ski (body z), across it (x) and up (y), in the parallel stance at the gate.
        float length = points.Max(p => p.Y) - points.Min(p => p.Y);
        Assert.InRange(length, 2.35f, 2.55f);
        // About 11 cm wide (nothing on it is wider), and thin behind the boot.
        Assert.InRange(all.Max(p => p.X) - all.Min(p => p.X), 0.1f, 0.12f);
        float boot = Jumper._this!.skiL!.LocalPosition.Z;
        var flat = all.Where(p => p.Z < boot - 0.3f).ToList();
        Assert.InRange(flat.Max(p => p.Y) - flat.Min(p => p.Y), 0.015f, 0.03f);
        var tipEnd = all.OrderByDescending(p => p.Z).First();
        Assert.True(tipEnd.Y - flat.Max(p => p.Y) > 0.04f, $"tip rises {tipEnd.Y}");
        // A boot stands on it.
        Assert.True(all.Max(p => p.Y) - flat.Max(p => p.Y) > 0.15f);
    }

    [Theory]
    [InlineData("gate", -0.115f, 90f, 0.115f, 0.62f, 90f)]
    [InlineData("flight V", -0.4f, 70f, 0.4f, 0.62f, 110f)]
    [InlineData("landing", -0.125f, 90f, 0.125f, -0.25f, 90f)]
    [InlineData("braking", -0.4f, 105f, 0.4f, 0.62f, 75f)]
    public void TheSkisNeverCrossEachOther(string pose, float leftX, float leftYaw, float rightX, float rightZ, float rightYaw)
    {
        var j = Jumper._this!;
        j.skiL!.LocalPosition = new Vector3(leftX, 0, 0.62f);
        j.skiL.LocalEulerAngles = new Vector3(-90, leftYaw, 0);
        j.skiR!.LocalPosition = new Vector3(rightX, 0, rightZ);
        j.skiR.LocalEulerAngles = new Vector3(-90, rightYaw, 0);

        var l = Footprint(j.skiL, out _);
        var r = Footprint(j.skiR, out _);
        // Both outlines are convex; they are apart when one of their edge directions separates them.
        var axes = new List<Vector2>();
        foreach (var s in new[] { j.skiL, j.skiR })
        {
            var along = Vector3.Transform(-Vector3.UnitX, s.LocalRotation);
            var a = Vector2.Normalize(new Vector2(along.X, along.Z));
            axes.Add(a);
            axes.Add(new Vector2(-a.Y, a.X));
        }
        bool apart = axes.Any(a => l.Max(p => Vector2.Dot(p, a)) < r.Min(p => Vector2.Dot(p, a))
                                 || r.Max(p => Vector2.Dot(p, a)) < l.Min(p => Vector2.Dot(p, a)));
        Assert.True(apart, $"the skis cross in the {pose} pose");
    }

    /// <summary>The ski model's vertices in the skis' own space: (x, z) as seen from above, and all of them in 3D.</summary>
    private static List<Vector2> Footprint(Transform ski, out List<Vector3> all)
    {
        var skis = ski.Parent!;
        all = new List<Vector3>();
        var renderers = new List<MeshRenderer>();
        ski.GameObject.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        foreach (var mr in renderers)
            foreach (var v in mr.Mesh!.Vertices)
                all.Add(skis.InverseTransformPoint(mr.Transform.TransformPoint(v)));
        return all.Select(p => new Vector2(p.X, p.Z)).ToList();
    }
}
