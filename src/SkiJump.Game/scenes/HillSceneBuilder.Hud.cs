using SkiJump.Game.Jump.Hud;

namespace SkiJump.Game.Scenes;

public sealed partial class HillSceneBuilder
{
    private void BuildHud(HillSceneContext ctx) => JumpHud.BuildInto(ctx);
}

public sealed partial class HillSceneContext
{
    /// <summary>The jump's display objects, set by the HUD builder (the results board goes into its ResPanel).</summary>
    internal JumpHud? Hud;
}
