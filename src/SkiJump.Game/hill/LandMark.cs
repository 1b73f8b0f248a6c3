using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>A marker object that outlives scene loads.</summary>
public sealed class LandMark : Component
{
    // The hill is built again for every jump: keep the first survivor of this name instead of adding one more
    // persistent copy per jump.
    protected override void Start() => GameObject.DontDestroyOnLoadOnce(this);
}
