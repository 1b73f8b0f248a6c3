using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>The space the post-jump menu moves in: it follows the jumper's x and y and keeps its depth at
/// <see cref="depthOffset"/>, so the depth the jumper hands to the menu (its own z plus a fixed offset)
/// lands the menu beside it.</summary>
public sealed class AfterMenuAnchor : Component
{
    public Transform? target;
    public float depthOffset;

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        var p = target.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y, depthOffset);
    }
}
