using System.Collections;
using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>Shakes the object that carries the camera sideways while the jumper rides the inrun; the
/// intensity comes from <see cref="Jumper.shakeItBaby"/>. Puts the object back where it was at the takeoff.</summary>
public sealed class CameraShake : Component, IJumpListener
{
    private float magnitude;
    private Vector3 originalCamPos;
    private float x;

    private IEnumerator? _shake;

    private bool _tookOff;

    // The task is made with the scene and run from the first frame.
    protected override void Awake()
    {
        _shake = Shake();
        JumpEvents.Current.Subscribe(this);
    }

    protected override void OnDestroy() => JumpEvents.Current.Unsubscribe(this);

    public void OnJumpEvent(Jumper jumper, in JumpEvent e)
    {
        if (e.Kind == JumpEventKind.TookOff && jumper == Jumper._this) _tookOff = true;
    }
    protected override void Start() => StartCoroutine(_shake ?? Shake());

    private IEnumerator Shake()
    {
        magnitude = 0.01f;
        originalCamPos = Transform.LocalPosition;

        // A jumper left over from the previous scene is destroyed: wait for this scene's own.
        while (Jumper._this == null || Jumper._this.IsDestroyed) yield return null;
        var jumper = Jumper._this;

        while (true)
        {
            if (_tookOff || jumper.Phase > JumpPhase.Inrun)
            {
                Transform.LocalPosition = originalCamPos;
                yield break;
            }
            if (jumper.shakeItBaby > 0)
            {
                magnitude = jumper.shakeItBaby * 0.003f;
                x = (2f * GameRandom.Range(0f, 1f) - 1f) * magnitude;
                // The target's x is the offset itself, so the shake centres on local x = 0.
                var target = new Vector3(x, originalCamPos.Y, originalCamPos.Z);
                Transform.LocalPosition = MathX.Lerp(Transform.LocalPosition, target, 10f * Time.DeltaTime);
            }
            yield return null;
        }
    }
}
