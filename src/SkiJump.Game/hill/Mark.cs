using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>A distance mark standing on the landing slope; tagged "Mark".</summary>
public sealed class Mark : Component
{
    /// <summary>Hill distance of this mark in metres.</summary>
    public float distance;
}
