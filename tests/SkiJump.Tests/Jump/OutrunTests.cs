using SkiJump.Desktop.Bots;
using SkiJump.Game.Hill;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

/// <summary>What happens after the touchdown: the slope and the outrun brake the jumper, and it stops on the flat.</summary>
public class OutrunTests
{
    private sealed class Calm : IRandomSource
    {
        public float NextFloatInclusive() => 0.5f;
        public int NextInt(int min, int max) => min;
    }

    [Theory]
    [InlineData(0f, Posture.Perfect, 8f)]    // a good jump near hill size
    [InlineData(-1f, Posture.Perfect, 8f)]   // a shorter one, with more of the steep slope left to slide
    [InlineData(49f, Posture.Level, 1000f)]  // no takeoff: drops onto the knoll and slides the whole hill
    public void TheJumperStopsOnTheFlatOutrunPastTheStopPoint(float offset, Posture posture, float maxGainKmh)
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input);
        try
        {
            GameRandom.Source = new Calm();
            GameScenes.Register(engine);
            var pilot = new BotPilot(input, posture, offset, new Random(1));
            Jumper._this = null;
            engine.LoadSceneNow(GameScenes.LargeHill);
            pilot.Begin();
            JumpOutcome? outcome = null;
            float landing = 0, top = 0;
            int after = 0;
            for (int frame = 0; frame < 6000 && (after < 50 || Jumper._this!.Body!.Velocity.Length() > 0.3f); frame++)
            {
                engine.Frame(outcome == null ? pilot.NextFrameDelta : BotPilot.FrameTime);
                var body = Jumper._this!.Body!;
                if (outcome == null)
                {
                    outcome = pilot.Step(Jumper._this);
                    if (outcome != null) landing = body.Velocity.Length();
                    continue;
                }
                after++;
                top = MathF.Max(top, body.Velocity.Length());
            }
            Assert.NotNull(outcome);
            Assert.True(top * 3.6f <= landing * 3.6f + maxGainKmh, $"landed at {landing * 3.6f:F1} km/h, reached {top * 3.6f:F1}");

            var geo = new HillGeometry(LargeHill.Profile);
            float z = Jumper._this!.Transform.Position.Z;
            float stopPoint = SkiJump.Platform.GameObject.Find("StopPoint")!.Transform.Position.Z;
            Assert.True(Jumper._this.Body!.Velocity.Length() < 0.5f, "comes to rest");
            Assert.True(z < stopPoint, $"stops at z {z:F1}, past the stop point at {stopPoint:F1}");
            Assert.True(z > geo.LandingPoint(geo.CounterSlopeStart).X, $"stops at z {z:F1}, before the counter-slope");
        }
        finally
        {
            engine.Shutdown();
        }
    }
}
