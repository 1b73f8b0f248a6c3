using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class StaySafe : Component
{
    // The menu scene is built again on every return to it: keep the first survivor of this name instead of
    // piling up one more copy per visit.
    protected override void Start() => GameObject.DontDestroyOnLoadOnce(this);
}
