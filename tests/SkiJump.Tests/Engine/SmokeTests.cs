using SkiJump.Game.Scenes;
using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Engine;

public class SmokeTests
{
    [Fact]
    public void EveryRegisteredSceneBuildsAndRunsHeadless()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GameScenes.Register(engine);
            foreach (int index in new[] { GameScenes.Menu, GameScenes.LargeHill })
            {
                engine.LoadSceneNow(index);
                engine.RunFrames(30, 1f / 60f);
                Assert.Equal(index, engine.ActiveScene!.BuildIndex);
                Assert.NotNull(Camera.Main);
            }
        }
        finally { engine.Shutdown(); }
    }
}
