using System.Collections;
using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>The loading bar: slides up into view when loading begins; its local scale x shows the progress.</summary>
public sealed class LoaderBar : Component
{
    public const float Rise = 4.5f;

    public void unhideMe(float delay) => StartCoroutine("unhideAnimation", delay);

    protected override IEnumerator? RoutineByName(string name, object? arg)
        => name == "unhideAnimation" && arg is float delay ? unhideAnimation(delay) : null;

    private IEnumerator unhideAnimation(float delay)
    {
        float timer = 0f;
        yield return new WaitForSeconds(delay);
        var target = Transform.Position;
        target.Y += Rise;
        while (timer <= 1f)
        {
            Transform.Position = MathX.Lerp(Transform.Position, target, timer);
            timer += 2f * Time.DeltaTime;
            yield return null;
        }
    }
}
