using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>The distance marks of the landing slope, in slope order.</summary>
public sealed class Marks : Component
{
}
