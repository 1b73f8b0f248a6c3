using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

// Steering with the head: balance on the inrun, posture in flight, the skis following ground or head.
public sealed partial class Jumper
{
    internal const float FrozenBalanceHeight = 8.5f;

    /// <summary>Head roll in (−180, 180], positive with the head tilted left.</summary>
    internal static float HeadRoll(Quaternion head)
    {
        float z = MathX.ToEuler(head).Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>Head pitch as reported, in [0, 360): grows looking down, just below 360 looking up.</summary>
    internal static float HeadPitch(Quaternion head) => MathX.ToEuler(head).X;

    /// <summary>Pitch mapped to [0, 90]: level 10, 80° down or more 90, looking up 90 too.</summary>
    internal static float MappedPitch(float pitch) => MathX.Lerp(0, 90, (pitch + 10) / 90);

    private void HandleSlide()
    {
        if (jumperRB == null) return;
        if (Transform.Position.Y < FrozenBalanceHeight)
        {
            jumperRB.Drag = 0.03f;
            return;
        }
        slideBalance = MathX.Lerp(slideBalance, newBalance, Time.DeltaTime * 0.75f);
        float a = HeadRoll(VrView.HeadRotation) + slideBalance;
        myBalance = (a >= 0 ? 1f : -1f) * MathX.Lerp(0, 15, MathF.Abs(a) / 15);
        jumperRB.Drag = MathX.Lerp(0, 0.02f, MathF.Abs(myBalance) / 15) + 0.03f;
    }

    private void HandleSkis()
    {
        string frontTag = "", backTag = "";
        Vector3 frontPoint = Vector3.Zero, backPoint = Vector3.Zero;
        bool sameSurface = false;
        var self = GameObject;
        if (fac != null && Physics.Raycast(fac.Position, -Vector3.UnitY, out var fh, float.PositiveInfinity, self))
        {
            frontTag = fh.Tag;
            frontPoint = fh.Point;
        }
        if (bac != null && Physics.Raycast(bac.Position, -Vector3.UnitY, out var bh, float.PositiveInfinity, self))
        {
            backTag = bh.Tag;
            sameSurface = backTag == frontTag;
            backPoint = bh.Point;
        }
        if (!inAir && Phase <= JumpPhase.Inrun && backTag != "Slide") inAir = true;
        float step = Time.DeltaTime;
        if (sameSurface && skis != null)
        {
            var d = backPoint - frontPoint;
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

    /// <summary>The flight's work of a step, of which <paramref name="share"/> lies after the takeoff press (less
    /// than 1 only in the step the press falls in).</summary>
    private void HandleFly(float share = 1f)
    {
        if (jumperRB == null) return;
        float step = Time.DeltaTime * share;
        var pos = Transform.Position;
        if (currentWindIndex <= 2 && currentWindIndex < windBoxes.Length
            && windBoxes[currentWindIndex].Contains(new Vector2(pos.Z, pos.Y)))
            currentWindIndex++;
        jumperWind = MathX.Lerp(jumperWind, currentWind[currentWindIndex], step * 2);

        var head = VrView.HeadRotation;
        float p = MappedPitch(HeadPitch(head));
        liftForceVis.Y = (p - jumperWind.Y) / 45f;
        float c = HeadRoll(head) + jumperWind.X;
        if (MathF.Abs(c) > 15) c = MathF.Sign(c) * 15;
        liftForceVis.X = c / 15f;
        float q = FlightQuality(liftForceVis);

        float u = phaseTime / 3f;
        jumperRB.AddForce(-Vector3.UnitY * (MathX.Lerp(3, 0, u) * (1.9f - q) * step * 4000f), ForceMode.Force);
        jumperRB.AddForce(-Vector3.UnitZ * (MathX.Lerp(1, 3, u) * q * step * 5000f), ForceMode.Force);
        var gravity = MathX.Lerp(new Vector3(0, -8, 0), new Vector3(0, -3, 0), phaseTime * 0.25f);
        Physics.Gravity = share < 1f ? MathX.Lerp(Physics.Gravity, gravity, share) : gravity;
    }

    /// <summary>1.1 for a perfect posture, down to 0.9 for an error of length 1 or more.</summary>
    internal static float FlightQuality(Vector2 postureError) => MathX.Lerp(0.9f, 1.1f, 1 - postureError.Length());

    private void HandleSkisFly()
    {
        if (skis == null) return;
        float p = MappedPitch(HeadPitch(VrView.HeadRotation));
        skis.LocalRotation = MathX.Nlerp(skis.LocalRotation, MathX.Euler((p + 15 - 90) / 3f, 0, 0), Time.DeltaTime * 2);
    }
}
