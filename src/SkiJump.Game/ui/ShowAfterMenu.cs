using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>The post-jump menu beside the stopped jumper.</summary>
public sealed class ShowAfterMenu : Component
{
    public void unhideMe(float ZPos) { }
}
