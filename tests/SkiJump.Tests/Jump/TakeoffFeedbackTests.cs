using SkiJump.Desktop;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using SkiJump.Tests.UI;

namespace SkiJump.Tests.Jump;

/// <summary>What the panel says about a jump, and that what it says does not hang on the frame rate.</summary>
public class TakeoffFeedbackTests
{
    [Theory]
    [InlineData(14.2f, false, 0, "Takeoff 14 ms late")]
    [InlineData(14.2f, false, 1, "Wybicie 14 ms za późno")]
    [InlineData(-9.5f, false, 0, "Takeoff 10 ms early")] // halves to even
    [InlineData(-9.5f, false, 1, "Wybicie 10 ms za wcześnie")]
    [InlineData(3.4f, false, 0, "Takeoff on time")]
    [InlineData(-3f, false, 1, "Wybicie w punkt")]
    [InlineData(3.6f, false, 0, "Takeoff 4 ms late")]
    [InlineData(-460f, true, 0, "Too early: 0.46 s before the edge")]
    [InlineData(-460f, true, 1, "Za wcześnie: 0.46 s przed progiem")]
    [InlineData(float.NaN, false, 0, "No takeoff")]
    public void TheTimingLine(float ms, bool beforeZone, int language, string expected)
        => Assert.Equal(expected, TakeoffFeedback.Lines(ms, beforeZone, float.NaN, float.NaN, language).Timing);

    [Fact]
    public void TheLandingAndPostureLines()
    {
        var en = TakeoffFeedback.Lines(0, false, 0.254f, 0.875f, 0);
        Assert.Equal(("Landing 0.25 s before touchdown", "Posture in the ring 88% of the flight"), (en.Landing, en.Posture));
        var pl = TakeoffFeedback.Lines(0, false, float.NaN, 0.5f, 1);
        Assert.Equal(("Brak komendy lądowania", "Pozycja w okręgu przez 50% lotu"), (pl.Landing, pl.Posture));
    }

    // The zone stretches with the window: what is too early at Normal is still inside it for a beginner.
    [Theory]
    [InlineData(-2.5f, Difficulty.Normal, true)]
    [InlineData(-1.9f, Difficulty.Normal, false)]
    [InlineData(-2.5f, Difficulty.Beginner, false)]
    [InlineData(-1.5f, Difficulty.Expert, true)]
    public void BeforeTheZone(float metresPast, Difficulty d, bool before)
        => Assert.Equal(before, TakeoffFeedback.BeforeZone(metresPast, d));

    [Fact]
    public void TheSamePressInstantGivesTheSameJumpAtAnyFrameRate()
    {
        var slow = TakeoffSweep.Play(-4, 0, 2, fps: 30);
        var fast = TakeoffSweep.Play(-4, 0, 2, fps: 144);
        for (int i = 0; i < slow.Count; i++)
        {
            Assert.Equal(fast[i].Outcome.TimingFactor, slow[i].Outcome.TimingFactor, 3);
            Assert.InRange(MathF.Abs(fast[i].Outcome.Distance - slow[i].Outcome.Distance), 0f, 1f);
            Assert.InRange(MathF.Abs(slow[i].Outcome.TakeoffTimingMs - slow[i].PressMs), 0f, 1.5f);
        }
    }
}

/// <summary>The X server's clock matched onto the game's from the events' own times.</summary>
public class PressClockTests
{
    [Theory]
    [InlineData(double.PositiveInfinity, 1000.0, 0.0, 1000.0)] // the first event sets the gap
    [InlineData(1000.0, 1012.0, 500.0, 1000.05)]               // a later read (longer gap) creeps by the drift only
    [InlineData(1000.0, 996.0, 500.0, 996.0)]                  // an event read sooner is truer
    [InlineData(1000.0, 4_295_000.0, 10.0, 4_295_000.0)]       // the server's 32-bit clock wrapped
    public void TheLeastGapWins(double offset, double gap, double sinceLast, double expected)
        => Assert.Equal(expected, SkiJump.Desktop.X11PressClock.Match(offset, gap, sinceLast), 6);

    /// <summary>The report's lines at their longest each stand on one line of their box on the hill, as the window
    /// breaks them with the bundled fonts: a wrapped one runs out of the report's fixed rows.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryReportLineStandsOnOneLine(int language)
    {
        var engine = new SkiJump.Platform.Engine(new ScriptedInput());
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.LargeHill);
            var texts = new List<Text>();
            GameObject.FindObjectsOfType(texts, includeInactive: true);
            var timing = texts.Single(t => t.Name == "TimingLine");
            var flight = texts.Single(t => t.Name == "FlightLines");
            var lines = new List<(Text Box, string Line)>();
            foreach (var (ms, before) in new[] { (-2999f, true), (-999f, false), (999f, false), (0f, false) })
                lines.Add((timing, TakeoffFeedback.Lines(ms, before, 0, 0, language).Timing));
            foreach (float lead in new[] { 9.99f, float.NaN })
            {
                var l = TakeoffFeedback.Lines(0, false, lead, 1f, language);
                lines.Add((flight, l.Landing));
                lines.Add((flight, l.Posture));
            }
            var misfits = new List<string>();
            foreach (var (box, line) in lines)
            {
                float width = UiGeometry.LocalRect(box.GetComponent<RectTransform>()!).Width;
                var broken = FontAdvances.Of(box.Bold).Lines(line, box.FontSize, width);
                if (broken.Count > 1 || broken[0].Width > width + 0.1f * box.FontSize) misfits.Add($"{box.Name}: \"{line}\"");
            }
            Assert.True(misfits.Count == 0, string.Join("\n", misfits));
            // The landing's and the posture's lines share a box of two.
            float rows = UiGeometry.LocalRect(flight.GetComponent<RectTransform>()!).Height;
            Assert.True(rows >= flight.FontSize * (1 + CanvasRenderer.LineSpacing), $"the flight lines' box is {rows} tall");
        }
        finally { engine.Shutdown(); }
    }
}
