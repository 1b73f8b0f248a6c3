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
        if (isHidding) return;
        StartCoroutine("hideAnimation", delay);
    }

    public void OnGazeEnter() => makeBig();
    public void OnGazeExit() => makeSmall();
    public void OnGazeTrigger() { }

    protected override IEnumerator? RoutineByName(string name, object? arg) => name switch
    {
        "biggerAnimation" => biggerAnimation(),
        "smallerAnimation" => smallerAnimation(),
        "hideAnimation" => hideAnimation(arg is float f ? f : 0f),
        _ => null,
    };

    private IEnumerator biggerAnimation()
    {
        var target = Vector3.One * 1.2f;
        while (Transform.LocalScale.X < 1.2f)
        {
            Transform.LocalScale = MathX.Lerp(Transform.LocalScale, target, Time.DeltaTime * 12f);
            yield return null;
        }
    }

    private IEnumerator smallerAnimation()
    {
        while (Transform.LocalScale.X > 1f)
        {
            Transform.LocalScale = MathX.Lerp(Transform.LocalScale, Vector3.One, Time.DeltaTime * 12f);
            yield return null;
        }
    }

    private IEnumerator hideAnimation(float delay)
    {
        isHidding = true;
        float timer = 0f;
        yield return new WaitForSeconds(delay);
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
