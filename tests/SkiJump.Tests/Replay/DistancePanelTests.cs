using System.Globalization;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Replay;

/// <summary>The distance panel after a real jump: the plot's "best today" is the day's longest jump of anyone,
/// and the points carry the unit of the language.</summary>
public class DistancePanelTests
{
    [Theory]
    [InlineData(0, " pts", "best today ")]
    [InlineData(1, " pkt", "najlepszy dziś ")]
    public void BestTodayIsAnyonesLongestAndThePointsSpeakTheLanguage(int language, string unit, string caption)
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input);
        var previous = GameRandom.Source;
        try
        {
            GameRandom.Source = JumpBot.CalmWind(4);
            GameScenes.Register(engine);
            Localization.currentLanguage = language;
            Localization.firstStart = false;
            // A short jump, pressed late: rivals ahead in the running order have jumped farther.
            var outcome = JumpBot.PlayOne(engine, new BotPilot(input, Posture.Level, 0.3f, new Random(4)));
            var j = Jumper._this!;
            // The round's rivals after the player jump and the round is ranked.
            Assert.True(engine.RunUntil(() => j.resPanel!.ActiveSelf, BotPilot.FrameTime, 3000));
            float longest = Scores.Instance!.jumpers.Max(r => MathF.Max(r.JumpDistance[1], r.JumpDistance[2]));
            Assert.True(longest > outcome.Distance, $"no rival jumped farther than {outcome.Distance}");
            var plotTexts = new List<Text>();
            j.Transform.Find("FlightPathBoard")!.GameObject.GetComponentsInChildren(plotTexts, includeInactive: true);
            var bestText = plotTexts.Single(t => t.Name == "BestText").Value;
            Assert.StartsWith(caption + longest.ToString("F1", CultureInfo.InvariantCulture) + " m", bestText);
            Assert.EndsWith(unit, j.ptsText!.Value);
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previous;
        }
    }
}
