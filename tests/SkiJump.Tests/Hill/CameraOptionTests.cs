using SkiJump.Desktop;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Tests.Hill;

public class CameraOptionTests
{
    [Theory]
    [InlineData("SideCamera", true)]
    [InlineData("GateCamera", true)]
    [InlineData("NoSuchCamera", false)]
    public void NamedCameraBecomesTheMainOne(string name, bool found)
    {
        var engine = new SkiJump.Platform.Engine();
        bool vr = SkiJump.Game.Jump.Jumper.vrReady;
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.LargeHill);
            var before = Camera.Main;
            Assert.Equal(found, Cli.ApplyCameraOption(engine, name));
            engine.RunFrames(2, 1f / 60f);
            if (found)
            {
                Assert.Equal(name, Camera.Main!.Name);
                // A developer view is flat.
                Assert.False(engine.Vr.VrModeEnabled);
            }
            else Assert.Same(before, Camera.Main);
            Assert.Equal(RunOptions.Parse(new[] { "--camera", name }).Camera, name);
        }
        finally
        {
            engine.Shutdown();
            SkiJump.Game.Jump.Jumper.vrReady = vr;
        }
    }
}
