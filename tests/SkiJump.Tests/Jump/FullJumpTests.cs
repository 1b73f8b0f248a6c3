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
