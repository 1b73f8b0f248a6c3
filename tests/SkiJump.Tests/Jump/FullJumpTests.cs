using SkiJump.Desktop.Bots;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

/// <summary>Whole jumps on the large hill through the real components and physics.</summary>
public class FullJumpTests
{
    [Fact]
    public void PerfectJumpAtTheEdgeLandsCrediblyAndEarlierIsShorter()
    {
        var edge = JumpBot.Play(1, 0f, Posture.Perfect, calm: true, seed: 1)[0];
        Assert.Equal("good", edge.Landing);
        Assert.InRange(edge.TakeoffKmh, 88f, 93f);
        Assert.InRange(edge.TimingFactor, 1.0f, 1.1f);
        Assert.InRange(edge.Distance, 130f, 142f);
        Assert.InRange(edge.FlightSeconds, 3.5f, 6f);
        Assert.Equal(0f, edge.Distance % 0.5f);

        var early = JumpBot.Play(1, -1f, Posture.Perfect, calm: true, seed: 1)[0];
        Assert.Equal("good", early.Landing);
        Assert.InRange(edge.Distance - early.Distance, 10f, 20f);

        var level = JumpBot.Play(1, 0f, Posture.Level, calm: true, seed: 1)[0];
        Assert.True(level.Distance < edge.Distance - 15, $"level {level.Distance} vs perfect {edge.Distance}");
    }

    [Fact]
    public void AFlightToTheKPointLastsARealFlightOnThePlayersClockAndLooksNoFasterThanARealOne()
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input);
        var previous = GameRandom.Source;
        try
        {
            GameRandom.Source = JumpBot.CalmWind(1);
            GameScenes.Register(engine);
            var pilot = new BotPilot(input, Posture.Perfect, -1.2f, new Random(1));
            Jumper._this = null;
            engine.LoadSceneNow(GameScenes.LargeHill);
            pilot.Begin();
            JumpOutcome? o = null;
            float seen = 0, scaleStep = 0, lastScale = 1;
            while (pilot.Clock < 90)
            {
                engine.Frame(o == null ? pilot.NextFrameDelta : BotPilot.FrameTime);
                var j = Jumper._this!;
                o ??= pilot.Step(j);
                if (j.Phase <= JumpPhase.Inrun && !j.InAir) Assert.Equal(1f, Time.TimeScale);
                else seen = MathF.Max(seen, j.Body!.Velocity.Length() * 3.6f * Time.TimeScale);
                scaleStep = MathF.Max(scaleStep, MathF.Abs(Time.TimeScale - lastScale));
                lastScale = Time.TimeScale;
                if (o != null && j.Body!.Velocity.Length() < 0.5f) break;
            }
            Assert.NotNull(o);
            Assert.InRange(o!.Distance, 115f, 125f);
            Assert.InRange(o.FlightClockSeconds, 4.5f, 5.5f);
            Assert.True(o.FlightClockSeconds > o.FlightSeconds + 0.5f, $"clock {o.FlightClockSeconds} vs game {o.FlightSeconds}");
            Assert.InRange(o.TouchdownKmhSeen, 90f, 105f);
            Assert.True(seen <= 105f, $"seen {seen:F1} km/h");
            Assert.True(scaleStep < 0.05f, $"the clock's scale changed by {scaleStep:F3} in one frame");
            // The HUD ran its course on the same clock: the power bar has faded out.
            Assert.True(Jumper._this!.jumpBarImage!.Color.A < 0.05f);
            Assert.InRange(Time.TimeScale, 0.99f, 1f);

            SceneManager.LoadScene(GameScenes.Menu);
            engine.RunFrames(2, BotPilot.FrameTime);
            Assert.Equal(1f, Time.TimeScale);
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previous;
        }
    }

    [Fact]
    public void TheDistanceFollowsThePressMillisecondByMillisecond()
    {
        // Across a physics step (the presses at −11 and −10 ms fall on either side of one).
        var points = TakeoffSweep.Play(-14, -6, 1);
        Assert.Equal(Enumerable.Range(-14, 9), points.Select(p => p.PressMs));
        for (int i = 1; i < points.Count; i++)
        {
            Assert.True(points[i].Outcome.TimingFactor > points[i - 1].Outcome.TimingFactor);
            float d = points[i].Outcome.Distance - points[i - 1].Outcome.Distance;
            Assert.True(MathF.Abs(d) <= 1.5f, $"{points[i - 1].PressMs} ms: {points[i - 1].Outcome.Distance} m, {points[i].PressMs} ms: {points[i].Outcome.Distance} m");
        }
        Assert.True(points[^1].Outcome.Distance > points[0].Outcome.Distance);
    }

    // Where 120 m still lands, in ms from the edge: the presses just outside Normal's window (57 ms) fall short,
    // a Beginner reaches 120 m from presses more than twice as far apart, an Expert not from Normal's own ends.
    [Theory]
    [InlineData(Difficulty.Normal, -53, 7, false)]
    [InlineData(Difficulty.Beginner, -100, 20, true)]
    [InlineData(Difficulty.Expert, -51, 5, false)]
    public void TheDifficultyWidensOrNarrowsTheWindowForALongJump(Difficulty d, int early, int late, bool reaches)
    {
        var points = TakeoffSweep.Play(early, late, late - early, difficulty: d);
        Assert.All(points, p => Assert.True(p.Outcome.Distance >= 120f == reaches, $"{d} {p.PressMs} ms: {p.Outcome.Distance} m"));
    }

    [Fact]
    public void TakeoffFromHighOnTheInrunFailsWithDistanceZero()
    {
        var o = JumpBot.Play(1, -40f, Posture.Perfect, calm: true, seed: 1)[0];
        Assert.Equal("failed", o.Landing);
        Assert.Equal(0f, o.Distance);
    }

    [Fact]
    public void HillSceneWiresTheJumper()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.LargeHill);
            engine.RunFrames(2, 1f / 60f);
            var j = Jumper._this!;
            Assert.NotNull(j.Body);
            Assert.Equal("MainCamera", Camera.Main!.GameObject.Tag);
            Assert.True(Camera.Main.Transform.IsChildOf(j.Transform));
            Assert.NotNull(j.jumpEnd);
            Assert.Equal(4, j.windBoxes.Length);
            var arrows = new List<Arrow>();
            SkiJump.Platform.GameObject.FindObjectsOfType(arrows);
            Assert.Equal(new[] { 0, 1, 2, 3 }, arrows.Select(a => a.windIndex).OrderBy(i => i));
            Assert.False(j.GetComponent<JumpChecker>()!.Enabled);
            var marks = j.marksParent!.allMarks;
            Assert.True(marks.Length > 100);
            for (int i = 1; i < marks.Length; i++)
            {
                Assert.True(marks[i]!.distance > marks[i - 1]!.distance);
                Assert.True(marks[i]!.Transform.Position.Z < marks[i - 1]!.Transform.Position.Z);
            }
        }
        finally { engine.Shutdown(); }
    }
}
