using SkiJump.Platform;

namespace SkiJump.Game.Competition;

/// <summary>The results board of the hill scene.</summary>
public sealed class ShowResults : Component
{
    public static ShowResults? Instance;
}
