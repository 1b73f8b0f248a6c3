using System.Numerics;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

/// <summary>The rules of a run played with no engine: scripted steps, and the bot's own jump played again.</summary>
public class JumpRunTests
{
    /// <summary>Marks every metre toward −z on a flat line, hill distance 100 + i.</summary>
    private sealed class Line : IMarkLine
    {
        public int Count => 60;
        public bool Has(int i) => true;
        public Vector3 Position(int i) => new(0, 0, -i);
        public float Distance(int i) => 100 + i;
    }

    private sealed class Script
    {
        public readonly JumpRun Run = new(new Line());
        public readonly List<JumpEvent> Heard = new();
        public Vector3 Position = new(0, 20, 10);
        public Vector3 Velocity = new(0, 0, -25);
        public string Below = "Slide";

        public JumpOutput Hear(JumpOutput o)
        {
            Heard.AddRange(o.Events);
            return o;
        }

        public JumpOutput Step(float dt = 0.02f) => Hear(Run.Step(new JumpStepInput
        {
            Dt = dt, Head = Quaternion.Identity, HasBody = true, Position = Position, Velocity = Velocity, Mass = 60,
            Gravity = JumpRun.NormalGravity, BackSki = Position, BackGround = Below, NewBalance = 0,
            WindBoxes = Array.Empty<Rect>(), ZoneWinds = new[] { new Vector2(0, 45) },
        }));

        public JumpPress Press(float metresBeforeEdge, float fraction = 0) => new()
        {
            HasBody = true, Velocity = Velocity, Mass = 60, Drag = 0, Gravity = JumpRun.NormalGravity,
            SeenZ = 0, EdgeZ = -metresBeforeEdge, StepFraction = fraction, BodyPower = JumpRun.TriggerTakeoff,
        };

        public void Seconds(float s)
        {
            for (int i = 0; i < MathF.Round(s / 0.02f); i++) Step();
        }

        public List<JumpEventKind> Kinds => Heard.Select(e => e.Kind).ToList();
    }

    [Fact]
    public void AWholeRunFromScriptedSteps()
    {
        var s = new Script();
        s.Hear(s.Run.Arrive());
        s.Seconds(2.9f);
        s.Hear(s.Run.Trigger(s.Press(0))); // red light: nothing
        Assert.Equal(JumpPhase.Gate, s.Run.Phase);
        s.Seconds(0.2f);
        Assert.True(s.Run.LightChanged);
        s.Hear(s.Run.Trigger(s.Press(0)));
        Assert.Equal(JumpPhase.Inrun, s.Run.Phase);
        s.Seconds(1);

        // A press 1 m before the edge: factor 0.95, a push of 14,250 split over the press's two steps; until the
        // press (a quarter of its step) the table still holds the jumper up.
        var o = s.Hear(s.Run.Trigger(s.Press(1f, fraction: 0.25f)));
        Assert.Equal(JumpPhase.Flight, s.Run.Phase);
        Assert.Equal(0.95f, s.Run.TimingFactor, 4);
        Assert.Equal(0f, o.Drag);
        Assert.Equal(1, o.ForceCount);
        float first = o.Force(0).Y;
        o = s.Step();
        Assert.Equal(2, o.ForceCount); // the flight's own forces; the rest of the push waits a step
        o = s.Step();
        Assert.Equal(3, o.ForceCount);
        Assert.Equal(15000f * 0.95f + 9.81f * 60 * 0.25f, first + o.Force(0).Y, 1);

        s.Seconds(2);
        s.Position = new Vector3(0, 0, -20.5f);
        s.Hear(s.Run.Trigger(s.Press(0))); // the landing command
        s.Hear(s.Run.Contact("Land", enter: true, s.Position));
        s.Hear(s.Run.Contact("Land", enter: true, s.Position)); // once per run
        Assert.Equal(120.5f, s.Run.Distance);
        s.Velocity = Vector3.Zero;
        s.Step();
        s.Step();

        Assert.Equal(new[]
        {
            JumpEventKind.AtGate, JumpEventKind.BeforeGreen, JumpEventKind.LightGreen, JumpEventKind.Started, JumpEventKind.TookOff,
            JumpEventKind.LandingCommand, JumpEventKind.Landed, JumpEventKind.Stopped,
        }, s.Kinds);
        var landed = s.Heard.Single(e => e.Kind == JumpEventKind.Landed);
        Assert.Equal(90f, landed.TakeoffKmh, 3);
        Assert.Equal(0.95f, landed.TimingFactor, 4);
        Assert.Equal(JumpPhase.Landing, landed.PhaseBefore);
    }

    // How the run ends: seconds flown, then the surface touched and whether the landing command came first.
    [Theory]
    [InlineData(1f, "Land", true, JumpEventKind.Landed, 130f)]
    [InlineData(1f, "Land", false, JumpEventKind.Fell, 130f)]
    [InlineData(1f, "Slide", false, JumpEventKind.Fell, 0f)] // back on the inrun: a failed takeoff
    [InlineData(0.3f, "Slide", false, null, 0f)]             // within the grace the table may still be touched
    public void TheTouchdownDecidesTheEnd(float flown, string surface, bool command, JumpEventKind? end, float distance)
    {
        var s = new Script();
        s.Seconds(3.1f);
        s.Hear(s.Run.Trigger(s.Press(0)));
        s.Hear(s.Run.Trigger(s.Press(0)));
        s.Seconds(flown);
        if (command) s.Hear(s.Run.LandingCommand());
        s.Position = new Vector3(0, 0, -30);
        s.Hear(s.Run.Contact(surface, enter: false, s.Position));
        s.Hear(s.Run.Contact(surface, enter: true, s.Position));
        var ends = s.Heard.Where(e => e.IsTouchdown).ToList();
        if (end == null)
        {
            Assert.Empty(ends);
            Assert.Equal(JumpPhase.Flight, s.Run.Phase);
            return;
        }
        Assert.Equal(end, Assert.Single(ends).Kind);
        Assert.Equal(distance, s.Run.Distance);
        Assert.Equal(surface == "Slide", s.Run.FailedTakeoff);
        Assert.Equal(JumpPhase.Landing, s.Run.Phase);
    }

    // A body kicked by a contact in the takeoff's first steps (the table's lip) is put back on the path the rules
    // give; after those steps, or without a kick, the body is left alone.
    [Theory]
    [InlineData(1, 1.2f, true)]
    [InlineData(3, 1.2f, true)]
    [InlineData(4, 1.2f, false)]
    [InlineData(2, 0f, false)]
    public void TheTakeoffsStepsFollowTheRulesNotTheTablesLip(int kickedStep, float kick, bool putBack)
    {
        var s = new Script();
        s.Seconds(3.1f);
        s.Hear(s.Run.Trigger(s.Press(0)));
        s.Seconds(1);
        var o = s.Hear(s.Run.Trigger(s.Press(0.2f, fraction: 0.6f)));
        var pending = o.Force(0);
        for (int step = 1; step <= 5; step++)
        {
            o = s.Step();
            if (step == kickedStep + 1)
            {
                Assert.Equal(putBack, o.SetsVelocity);
                if (putBack) Assert.InRange(Vector3.Distance(s.Velocity - new Vector3(0, kick, 0), o.Velocity), 0f, 1e-4f);
                return;
            }
            Assert.False(o.SetsVelocity);
            // The world's step: gravity, then the forces (the press's and this step's), no drag in flight.
            var force = pending;
            pending = Vector3.Zero;
            for (int i = 0; i < o.ForceCount; i++) force += o.Force(i);
            var v = s.Velocity + (o.SetsGravity ? o.Gravity : JumpRun.NormalGravity) * 0.02f;
            v += force * (0.02f * (1f / 60));
            s.Velocity = step == kickedStep ? v + new Vector3(0, kick, 0) : v;
        }
    }

    // The window is read at a scale: a beginner 2 m early is timed as 0.4 m early at Normal, an expert at 1.5 times.
    [Theory]
    [InlineData(Difficulty.Normal, 2f, 0.8f)]
    [InlineData(Difficulty.Beginner, 2f, 1.04f)]
    [InlineData(Difficulty.Expert, 1f, 0.875f)]
    [InlineData(Difficulty.Beginner, -0.5f, 0.88f)] // past the edge too
    public void TheDifficultyScalesTheWindowNotTheRules(Difficulty d, float metresBefore, float factor)
    {
        var s = new Script();
        s.Run.Difficulty = d;
        s.Seconds(3.1f);
        s.Hear(s.Run.Trigger(s.Press(0)));
        s.Hear(s.Run.Trigger(s.Press(metresBefore)));
        Assert.Equal(factor, s.Run.TimingFactor, 4);
        Assert.Equal(-metresBefore / 25f * 1000f, s.Run.TimingMs, 2);
    }

    [Fact]
    public void TheStartsPhaseInAStepDoesNotMoveTheDistance()
    {
        var balanced = StepPhaseSweep.Play(8, null);
        var leaning = StepPhaseSweep.Play(8, 8.6f);
        Assert.InRange(StepPhaseSweep.Spread(balanced), 0f, 1f);
        Assert.InRange(StepPhaseSweep.Spread(leaning), 0f, 1f);
        // The phases differ for real: the takeoff speeds are not all the same.
        Assert.True(leaning.Select(p => p.Outcome.TakeoffKmh).Distinct().Count() > 1);
    }

    [Fact]
    public void TheBotsJumpPlayedAgainWithoutTheEngineGivesTheSameEventsAndDistance()
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input);
        var previous = GameRandom.Source;
        var tape = new JumpTape();
        var live = new Listener();
        try
        {
            GameRandom.Source = JumpBot.CalmWind(1);
            GameScenes.Register(engine);
            JumpEvents.Current.Subscribe(live);
            var pilot = new BotPilot(input, Posture.Perfect, 0f, new Random(1));
            Jumper._this = null;
            engine.LoadSceneNow(GameScenes.LargeHill);
            GameObject.FindObjectOfType<Jumper>(includeInactive: true)!.Tape = tape;
            pilot.Begin();
            JumpOutcome? outcome = null;
            while (outcome == null && pilot.Clock < JumpBot.JumpTimeout)
            {
                engine.Frame(pilot.NextFrameDelta);
                outcome = pilot.Step(Jumper._this!);
            }
            Assert.NotNull(outcome);
            Assert.Equal(141f, outcome!.Distance); // the perfect jump, as the bot prints it
            var marks = Jumper._this!.marksParent!.allMarks;
            var line = new Fixed(marks.Select(m => m!.Transform.Position).ToArray(), marks.Select(m => m!.distance).ToArray());

            var again = new List<JumpEvent>();
            var run = new JumpRun(line);
            tape.PlayInto(run, again.Add);

            Assert.Equal(live.Heard, again);
            Assert.Contains(again, e => e.Kind == JumpEventKind.TookOff);
            Assert.Equal(outcome.Distance, again.Single(e => e.IsTouchdown).Distance);
            Assert.Equal(outcome.TimingFactor, run.TimingFactor);
            Assert.Equal("good", outcome.Landing);
            Assert.True(run.LandedGood);
        }
        finally
        {
            JumpEvents.Current.Unsubscribe(live);
            engine.Shutdown();
            GameRandom.Source = previous;
        }
    }

    private sealed class Listener : IJumpListener
    {
        public readonly List<JumpEvent> Heard = new();
        public void OnJumpEvent(Jumper jumper, in JumpEvent e) => Heard.Add(e);
    }

    private sealed class Fixed(Vector3[] at, float[] distance) : IMarkLine
    {
        public int Count => at.Length;
        public bool Has(int i) => true;
        public Vector3 Position(int i) => at[i];
        public float Distance(int i) => distance[i];
    }
}
