using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Tests.Hill;

public class HillPhysicsTests
{
    private static readonly HillGeometry Geo = new(LargeHill.Profile);

    private static SkiJump.Platform.Engine LoadHill()
    {
        var engine = new SkiJump.Platform.Engine();
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.LargeHill);
        engine.RunFrames(1, 0.02f);
        return engine;
    }

    private static void Probe(List<string> failures, float x, Vector2 at, float surfaceY, string tag)
    {
        var origin = new Vector3(x, surfaceY + 4f, at.X);
        // The jumper standing at the gate is not part of the hill.
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, GameObject.Find("Jumper")))
        {
            failures.Add($"miss at x {x} z {at.X}");
            return;
        }
        if (hit.Tag != tag || MathF.Abs(hit.Point.Y - surfaceY) > 0.01f || MathF.Abs(hit.Point.Z - at.X) > 1e-3f)
            failures.Add($"x {x} z {at.X}: {hit.Tag} at y {hit.Point.Y}, expected {tag} at {surfaceY}");
    }

    [Fact]
    public void RaysDownFindTheInrunAndTheLandingHillEverywhere()
    {
        var engine = LoadHill();
        try
        {
            var failures = new List<string>();
            int probes = 0;
            // Steps of a quarter row hit rows' shared edges, the quads' diagonals and their insides in turn.
            float step = HillMeshes.RowStep / 4;
            for (float u = 0.05f; u < LargeHill.Profile.InrunLength; u += step)
            {
                var q = Geo.InrunPoint(u);
                float tilt = MathF.Cos(Geo.InrunAngle(u) * MathX.Deg2Rad);
                // Middle of the track, its edge vertex columns, a groove's floor, the flat beside the grooves.
                foreach (float x in new[] { 0f, 0.07f, -0.07f, 0.15f, -0.6f, 1.0f })
                {
                    float depth = MathF.Abs(x) is > 0.09f and < 0.21f ? 0.025f : 0f;
                    // Height straight below on a slope: the profile's chord and the groove's depth along the normal.
                    Probe(failures, x, q, q.Y - depth / tilt, "Slide");
                    probes++;
                }
            }
            for (float d = 0.05f; d < Geo.LandingLength - 1f; d += step)
            {
                var q = Geo.LandingPoint(d);
                float half = HillMeshes.LandingHalfWidth(Geo, d);
                // The middle and a third across are column edges; the others lie inside quads.
                foreach (float x in new[] { 0f, half / 3f, -half / 3f, 0.5f * half, -0.9f * half })
                {
                    Probe(failures, x, q, q.Y, "Land");
                    probes++;
                }
            }
            Assert.True(failures.Count == 0, $"{failures.Count} of {probes} probes failed: " + string.Join("; ", failures.Take(10)));
        }
        finally { engine.Shutdown(); }
    }

    [Fact]
    public void JustPastTheEdgeTheRayFindsTheKnollBelow()
    {
        var engine = LoadHill();
        try
        {
            Assert.True(Physics.Raycast(new Vector3(0, 0.3f, 0.05f), -Vector3.UnitY, out var onTable));
            Assert.Equal("Slide", onTable.Tag);
            Assert.True(Physics.Raycast(new Vector3(0, 0.3f, -0.05f), -Vector3.UnitY, out var below));
            Assert.Equal("Land", below.Tag);
            Assert.Equal(-LargeHill.Profile.TableHeight, below.Point.Y, 0.02f);
        }
        finally { engine.Shutdown(); }
    }

    [Fact]
    public void ReleasedBodyReachesTheEdgeInTheSpeedBand()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GameScenes.Register(engine);
            var ride = PlainRide.Ride(engine);
            Assert.True(ride.Crossed);
            Assert.InRange(ride.EdgeSpeed * 3.6f, 88f, 93f);
            // It slid: still on the track's middle, and it took a real inrun's time.
            Assert.Equal(0f, ride.Body!.Position.X, 0.05f);
            Assert.InRange(ride.EdgeTime, 5f, 8f);
        }
        finally { engine.Shutdown(); }
    }
}
