using System.Collections;
using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>The post-jump menu. The jumper activates it once at rest and calls <see cref="unhideMe"/>; it then
/// jumps to the given depth and slides 7.2 up into view. It moves in its parent's space, so the scene can
/// pair the jumper's depth offset with an anchor (a root menu moves in world space).</summary>
public sealed class ShowAfterMenu : Component
{
    public const float Rise = 7.2f;

    public void unhideMe(float ZPos) => StartCoroutine(unhideAnimation(ZPos));

    protected override IEnumerator? RoutineByName(string name, object? arg)
        => name == "unhideAnimation" && arg is float z ? unhideAnimation(z) : null;

    private IEnumerator unhideAnimation(float ZPos)
    {
        float cTime = 0f;
        var p = Transform.LocalPosition;
        p.Z = ZPos;
        Transform.LocalPosition = p;
        var newPos = new Vector3(p.X, p.Y + Rise, ZPos);
        while (cTime <= 1f)
        {
            Transform.LocalPosition = MathX.Lerp(Transform.LocalPosition, newPos, cTime);
            cTime += 2f * Time.DeltaTime;
            yield return null;
        }
    }
}
