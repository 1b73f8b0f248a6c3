using SkiJump.Desktop.Bots;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Menu;

public class PostJumpMenuTests
{
    [Fact]
    public void AfterAJumpTheMenuRisesBesideTheJumperAndRestartsTheHillForRoundTwo()
    {
        using var kit = new MenuKit();
        GameScenes.Register(kit.Engine);
        kit.Engine.LoadSceneNow(GameScenes.LargeHill);
        var pilot = new BotPilot(kit.Input, Posture.Perfect, 0, new Random(3));
        pilot.Begin();
        JumpOutcome? outcome = null;
        for (int i = 0; i < 3000 && outcome == null; i++)
        {
            kit.Frames(1, pilot.NextFrameDelta);
            if (Jumper._this != null) outcome = pilot.Step(Jumper._this);
        }
        Assert.NotNull(outcome);
        var j = Jumper._this!;
        var menu = j.afterMenuObj!;
        Assert.True(kit.Engine.RunUntil(() => menu.ActiveSelf, BotPilot.FrameTime, 60 * 60));
        kit.Frames(60, BotPilot.FrameTime); // the slide lasts about half a second

        var p = j.Transform.Position;
        var m = menu.Transform.Position;
        // The jumper creeps on a little after it has counted as stopped.
        Assert.Equal(p.Z + HillSceneBuilder.AfterMenuOffset.Z, m.Z, 0.5f);
        Assert.Equal(p.X + HillSceneBuilder.AfterMenuOffset.X, m.X, 0.5f);
        Assert.InRange(m.Y - p.Y, HillSceneBuilder.AfterMenuOffset.Y - 0.3f, HillSceneBuilder.AfterMenuOffset.Y + 0.3f);
        int round = Scores.Instance!.round;

        menu.Transform.Find("RestartButton")!.GameObject.GetComponent<Button>()!.Click();
        kit.Frames(2, BotPilot.FrameTime);
        Assert.NotSame(j, Jumper._this);
        Assert.Equal(round + 1, Scores.Instance!.round);
        Assert.False(Jumper._this!.afterMenuObj!.ActiveSelf);

        var next = Jumper._this.afterMenuObj!;
        next.SetActive(true);
        next.Transform.Find("MenuButton")!.GameObject.GetComponent<Button>()!.Click();
        kit.Frames(2, BotPilot.FrameTime);
        Assert.Equal(GameScenes.Menu, SceneManager.ActiveSceneIndex);
    }
}
