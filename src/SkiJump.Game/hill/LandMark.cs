using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>A marker object that outlives scene loads.</summary>
public sealed class LandMark : Component
{
    protected override void Start() => GameObject.DontDestroyOnLoad(GameObject);
}
