using System.Numerics;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.Training;
using SkiJump.Platform;

namespace SkiJump.Tests.Training;

public class TrainingTests
{
    private const float Dt = BotPilot.FrameTime;

    [Fact]
    public void TrainingJumpsAloneAndTheTriggerAfterTheStopStartsTheNextJump()
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input);
        try
        {
            GameRandom.UseSeed(8);
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.Menu);
            engine.RunFrames(5, Dt);
            TrainingMode.On = true;
            engine.LoadSceneNow(GameScenes.LargeHill);
            var pilot = new BotPilot(input, Posture.Perfect, 0f, new Random(8));

            for (int jump = 0; jump < 2; jump++)
            {
                Assert.True(engine.RunUntil(() => Jumper._this is { IsDestroyed: false }, Dt, 10));
                var jumper = Jumper._this!;
                pilot.Begin();
                while (!jumper.Run.Stopped && pilot.Clock < 120)
                {
                    engine.Frame(pilot.NextFrameDelta);
                    pilot.Step(jumper);
                }
                Assert.True(jumper.Run.Stopped);
                engine.RunFrames(3, Dt);

                var roster = Scores.Instance!;
                Assert.Equal(0, roster.round);
                Assert.All(roster.jumpers, r => Assert.Equal(0f, r.JumpDistance[1]));
                Assert.False(jumper.resPanel!.ActiveSelf);
                var history = RecordKeeper.Get().Book.History;
                Assert.Equal(jump + 1, history.Count);
                Assert.True(history[^1].Training);
                Assert.Equal("LargeHill", history[^1].Hill);
                Assert.True(RecordKeeper.Get().Book.BestOn("LargeHill")!.Value.Training);

                // The trigger, looking down the outrun at no button: the next jump at once.
                input.HeadEuler = Vector3.Zero;
                engine.RunFrames(2, Dt);
                input.Press(Key.ViewerTrigger);
                Assert.True(engine.RunUntil(() => Jumper._this != jumper && Jumper._this is { IsDestroyed: false }, Dt, 5),
                    "the trigger after the stop did not start the next jump");
            }

            // The menu ends training: the hill's next visit is a competition again.
            engine.LoadSceneNow(GameScenes.Menu);
            engine.Frame(Dt);
            Assert.False(TrainingMode.On);
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Reset();
        }
    }

    [Fact]
    public void TrainingEntriesOfTheRecordsReadBackMarked()
    {
        var book = new RecordBook();
        var day = new DateTime(2026, 12, 30);
        book.AddPlayerJump("LargeHill", "training", 131.5f, 130f, 90f, new Vector2(1, 45), true, day, training: true);
        book.AddPlayerJump("LargeHill", "training", 120f, 110f, 90f, new Vector2(1, 45), true, day);
        book.OfferRivalJump("NormalHill", "training", 99f, day);
        var text = book.Serialize();
        Assert.Contains("best LargeHill 131.5 130 2026-12-30 training\n", text);
        Assert.Contains("record LargeHill 131.5 2026-12-30 player training training\n", text);
        // A player or rival named "training" is a name, not a mark.
        Assert.Contains("record NormalHill 99 2026-12-30 rival training\n", text);

        var damaged = new List<TextLine>();
        var back = RecordBook.Parse(GameFile.SplitLines(System.Text.Encoding.UTF8.GetBytes(text)), damaged);
        Assert.Empty(damaged);
        Assert.Equal(text, back.Serialize());
        Assert.Equal([true, false], back.History.Select(j => j.Training));
        Assert.True(back.BestOn("LargeHill")!.Value.Training);
        Assert.True(back.RecordOn("LargeHill")!.Value.Training);
        Assert.False(back.RecordOn("NormalHill")!.Value.Training);
        Assert.Equal("training", back.RecordOn("NormalHill")!.Value.Name);
    }
}
