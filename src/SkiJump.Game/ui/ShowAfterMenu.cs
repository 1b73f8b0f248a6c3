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

    public void unhideMe(float ZPos)
    {
        _z = ZPos;
        StartCoroutine(TakePremade(ref _made) ?? unhideAnimation());
    }

    // The menu shows once per hill: its task is made with it (it wakes only when shown), and the depth is read at
    // the task's first step, which runs inside the start call.
    private IEnumerator? _made;
    private float _z;

    public ShowAfterMenu() => _made = unhideAnimation();
    protected override void OnCloned() => _made = unhideAnimation();

    protected override IEnumerator? RoutineByName(string name, object? arg)
    {
        if (name != "unhideAnimation" || arg is not float z) return null;
        _z = z;
        return TakePremade(ref _made) ?? unhideAnimation();
    }

    private IEnumerator unhideAnimation()
    {
        float ZPos = _z;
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
