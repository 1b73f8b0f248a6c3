using System.Collections;
using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>The loading bar: slides up into view when loading begins; its local scale x shows the progress.</summary>
public sealed class LoaderBar : Component
{
    public const float Rise = 4.5f;

    public void unhideMe(float delay) => StartCoroutine(Unhide(delay));

    protected override IEnumerator? RoutineByName(string name, object? arg)
        => name == "unhideAnimation" && arg is float delay ? Unhide(delay) : null;

    // The bar shows once per menu visit: its task and wait are made with it.
    private IEnumerator? _unhide;
    private readonly WaitForSeconds _delay = new(0);

    public LoaderBar() => _unhide = unhideAnimation();
    protected override void OnCloned() => _unhide = unhideAnimation();

    private IEnumerator Unhide(float delay)
    {
        _delay.Seconds = delay;
        return TakePremade(ref _unhide) ?? unhideAnimation();
    }

    // The delay is read when it is yielded, in the task's first step, which runs inside the start call.
    private IEnumerator unhideAnimation()
    {
        float timer = 0f;
        yield return _delay;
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
