using System.Collections;
using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>A menu button that grows to 1.2 times its size under the gaze, shrinks back when the gaze leaves,
/// and slides down out of view when the menu is left. Once hiding, it ignores every further request.</summary>
public sealed class MenuObject : Component, IGazeResponder
{
    private bool isHidding;
    // Growing and shrinking start at every gaze enter and exit: one task of each, made with the button (its
    // object may first wake mid-visit) and run again.
    private ScaleTask _bigger, _smaller;

    // Hiding happens once in a button's life: its task and wait are made with the button too.
    private IEnumerator? _hide;
    private WaitForSeconds _hideDelay;

    public MenuObject() => MakeTasks();
    protected override void OnCloned() => MakeTasks();

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_bigger), nameof(_smaller), nameof(_hideDelay))]
    private void MakeTasks()
    {
        _bigger = new ScaleTask(this, grow: true);
        _smaller = new ScaleTask(this, grow: false);
        _hideDelay = new WaitForSeconds(0);
        _hide = hideAnimation();
    }

    internal bool IsHiding => isHidding;

    public void makeBig()
    {
        if (isHidding) return;
        StopAllCoroutines();
        StartCoroutine("biggerAnimation");
    }

    public void makeSmall()
    {
        if (isHidding) return;
        StopAllCoroutines();
        StartCoroutine("smallerAnimation");
    }

    public void hideMe(float delay)
    {
        // A button out of view (its panel closed for another screen) has nothing to hide.
        if (isHidding || !GameObject.ActiveInHierarchy) return;
        _hideDelay.Seconds = delay;
        StartCoroutine(TakePremade(ref _hide) ?? hideAnimation());
    }

    public void OnGazeEnter() => makeBig();
    public void OnGazeExit() => makeSmall();
    public void OnGazeTrigger() { }

    protected override IEnumerator? RoutineByName(string name, object? arg) => name switch
    {
        "biggerAnimation" => _bigger,
        "smallerAnimation" => _smaller,
        "hideAnimation" => HideAfter(arg is float f ? f : 0f),
        _ => null,
    };

    /// <summary>Eases the scale toward 1.2 (grow) or 1 each frame until it is there; a step of a frame per call.
    /// Started only after every task of the button was stopped, so one instance never runs twice at once.</summary>
    private sealed class ScaleTask(MenuObject button, bool grow) : IEnumerator
    {
        private static readonly Vector3 Big = Vector3.One * 1.2f;

        public object? Current => null;

        public bool MoveNext()
        {
            var t = button.Transform;
            if (grow ? !(t.LocalScale.X < 1.2f) : !(t.LocalScale.X > 1f)) return false;
            t.LocalScale = MathX.Lerp(t.LocalScale, grow ? Big : Vector3.One, Time.DeltaTime * 12f);
            return true;
        }

        public void Reset() { }
    }

    private IEnumerator HideAfter(float delay)
    {
        _hideDelay.Seconds = delay;
        return TakePremade(ref _hide) ?? hideAnimation();
    }

    // The delay is read when it is yielded, in the task's first step, which runs inside the start call.
    private IEnumerator hideAnimation()
    {
        isHidding = true;
        float timer = 0f;
        yield return _hideDelay;
        var target = Transform.Position;
        target.Y -= 5.5f;
        while (timer <= 1f)
        {
            Transform.Position = MathX.Lerp(Transform.Position, target, timer);
            timer += Time.DeltaTime;
            yield return null;
        }
    }
}
