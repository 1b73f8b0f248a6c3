using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

// Steering with the head: balance on the inrun, posture in flight, the skis following ground or head.
public sealed partial class Jumper
{
    internal const float FrozenBalanceHeight = JumpRun.FrozenBalanceHeight;

    /// <summary>Head roll in (−180, 180], positive with the head tilted left.</summary>
    internal static float HeadRoll(Quaternion head) => JumpRun.HeadRoll(head);

    /// <summary>Head pitch as reported, in [0, 360): grows looking down, just below 360 looking up.</summary>
    internal static float HeadPitch(Quaternion head) => JumpRun.HeadPitch(head);

    /// <summary>Pitch mapped to [0, 90]: level 10, 80° down or more 90, looking up 90 too.</summary>
    internal static float MappedPitch(float pitch) => JumpRun.MappedPitch(pitch);

    /// <summary>1.1 for a perfect posture, down to 0.9 for an error of length 1 or more.</summary>
    internal static float FlightQuality(Vector2 postureError) => JumpRun.FlightQuality(postureError);

    // What lies below the skis' front and back, cast before the step on the ground: the run reads the back's
    // surface, the skis follow the slope.
    private string _frontTag = "", _backTag = "";
    private Vector3 _frontPoint, _backPoint;
    private bool _backHit;

    private void CastSkis()
    {
        _frontTag = ""; _backTag = "";
        _frontPoint = _backPoint = Vector3.Zero;
        _backHit = false;
        var self = GameObject;
        if (fac != null && Physics.Raycast(fac.Position, -Vector3.UnitY, out var fh, float.PositiveInfinity, self))
        {
            _frontTag = fh.Tag;
            _frontPoint = fh.Point;
        }
        if (bac != null && Physics.Raycast(bac.Position, -Vector3.UnitY, out var bh, float.PositiveInfinity, self))
        {
            _backTag = bh.Tag;
            _backHit = true;
            _backPoint = bh.Point;
        }
    }

    private void FollowGround()
    {
        bool sameSurface = _backHit && _backTag == _frontTag;
        float step = Time.DeltaTime;
        if (sameSurface && skis != null)
        {
            var d = _backPoint - _frontPoint;
            float len = d.Length();
            if (len > 1e-6f)
            {
                float angle = MathF.Acos(MathX.Clamp(d.Z / len, -1f, 1f)) * MathX.Rad2Deg;
                skis.LocalRotation = MathX.Nlerp(skis.LocalRotation, MathX.Euler(angle, 0, 0), step * 10);
            }
        }
        if (slideSound != null && jumperRB != null)
        {
            float v = jumperRB.Velocity.Length();
            slideSound.Volume = v * 0.07f;
            slideSound.Pitch = MathX.Lerp(-0.05f, 0.2f, v * 0.1f) + 1f;
        }
    }

    private void HandleSkisFly()
    {
        if (skis == null) return;
        float p = MappedPitch(HeadPitch(VrView.HeadRotation));
        skis.LocalRotation = MathX.Nlerp(skis.LocalRotation, MathX.Euler((p + 15 - 90) / 3f, 0, 0), Time.DeltaTime * 2);
    }
}
