using SkiJump.Game.UI;

namespace SkiJump.Game.Scenes;

public sealed partial class HillSceneBuilder
{
    private void BuildGaze(HillSceneContext ctx)
    {
        var module = GazeUi.CreateEventSystem<HillGaze>();
        if (ctx.HeadCamera == null) return;
        var reticle = GazeUi.CreateReticle(ctx.HeadCamera.Transform);
        module.clickBar = GazeUi.CreateClickBar(ctx.HeadCamera);
        if (ctx.Jumper != null) ctx.Jumper.reti = reticle;
    }
}
