using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>A gaze menu button (placeholder until the gaze buttons land).</summary>
public sealed class MenuObject : Component
{
    public void makeBig() { }
    public void makeSmall() { }
    public void hideMe(float delay) { }
}
