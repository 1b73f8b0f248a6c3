using SkiJump.Game.Hill;
using SkiJump.Game.Scenes;
using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Tools;

public class LandMarkTests
{
    [Fact]
    public void TheHillsLandMarkSurvivesLoadsAndReloadsDoNotPileUpCopies()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.LargeHill);
            engine.Frame(0.02f);
            var first = GameObject.FindObjectOfType<LandMark>()!;
            Assert.True(first.GameObject.Scene.IsPersistent);

            for (int i = 0; i < 3; i++)
            {
                SceneManager.LoadScene(GameScenes.LargeHill);
                engine.RunFrames(2, 0.02f);
            }
            SceneManager.LoadScene(GameScenes.Menu);
            engine.RunFrames(2, 0.02f);

            var all = new List<LandMark>();
            GameObject.FindObjectsOfType(all);
            Assert.Same(first, Assert.Single(all));
        }
        finally { engine.Shutdown(); }
    }
}
