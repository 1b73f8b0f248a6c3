using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Tests.Hill;

public class OutrunTests
{
    private sealed class Watch : Component
    {
        public readonly List<string> Begins = new();
        public int StopEntries;
        public Rigidbody? Body;
        protected override void OnCollisionEnter(Collision c) => Begins.Add(c.Tag);
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Tag != "StopPoint") return;
            StopEntries++;
            Body!.Drag = 0.75f;
        }
    }

    [Fact]
    public void BodyWithoutTakeoffLandsOnTheKnollStaysOnTheSnowAndStopsInTheOutrun()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GameScenes.Register(engine);
            var ride = PlainRide.Ride(engine);
            Assert.True(ride.Crossed);
            var rb = ride.Body!;
            ride.Enabled = false;
            var watch = rb.GameObject.AddComponent<Watch>();
            watch.Body = rb;
            rb.Drag = 0.03f;
            var geo = new HillGeometry(LargeHill.Profile);
            float lowest = float.MaxValue, highest = float.MinValue;
            bool landed = false;
            int sinceTouchdown = 0;
            float impact = float.MaxValue;
            for (int i = 0; i < 60 * 50 && !(landed && rb.Velocity.Length() < 0.05f); i++)
            {
                engine.Frame(0.02f);
                // Gap between the sphere and the snow, measured along the slope's normal.
                var center = rb.Position + new Vector3(0, JumperBody.Radius, 0);
                float dist = geo.LandingDistanceAt(center.Z);
                float cos = MathF.Cos(geo.LandingAngle(dist) * MathX.Deg2Rad);
                float above = (center.Y - geo.LandingHeightAt(center.Z)) * cos - JumperBody.Radius;
                if (!landed && watch.Begins.Contains("Land")) landed = true;
                if (landed) sinceTouchdown++;
                // At the touchdown the sphere sinks a few centimetres and the contact pushes it out over some steps.
                if (sinceTouchdown <= 15) impact = MathF.Min(impact, above);
                else { lowest = MathF.Min(lowest, above); highest = MathF.Max(highest, above); }
            }
            Assert.Equal("Land", watch.Begins[0]);
            // Once down it rides the snow: never thrown off it, sunk only a little under the load of the outrun curve.
            Assert.InRange(impact, -0.12f, 0.3f);
            Assert.InRange(lowest, -0.04f, 0.1f);
            Assert.InRange(highest, -0.03f, 0.1f);
            Assert.Equal(1, watch.StopEntries);
            Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity.Length()} m/s");
            float d = geo.LandingDistanceAt(rb.Position.Z);
            Assert.InRange(d, geo.OutrunStart + 15f, geo.CounterSlopeStart);
        }
        finally { engine.Shutdown(); }
    }
}
