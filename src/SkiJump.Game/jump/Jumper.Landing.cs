using System.Globalization;
using SkiJump.Platform;
using SkiJump.Game.Competition;

namespace SkiJump.Game.Jump;

// Mark tracking, touchdown and the distance, the failed takeoff, and braking at the stop point.
public sealed partial class Jumper
{
    private void GetDistance()
    {
        var marks = marksParent?.allMarks;
        if (marks == null || marks.Length < 2 || bac == null) return;
        if (Phase != JumpPhase.Gate && !touchedGround && currentMark < marks.Length - 2)
        {
            var next = marks[currentMark + 1];
            if (next != null && next.Transform.Position.Z > bac.Position.Z) currentMark++;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == "Land" && !touchedGround) TouchDown();
        else FailedTakeoffCheck(collision.Tag);
    }

    protected override void OnCollisionStay(Collision collision) => FailedTakeoffCheck(collision.Tag);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "StopPoint") return;
        if (jumperRB != null) jumperRB.Drag = 0.75f;
        StartCoroutine(stopPos());
    }

    /// <summary>The first contact with the landing slope: good when the landing command came before it.</summary>
    private void TouchDown() => EndJump(good: Phase == JumpPhase.Landing, failedTakeoff: false);

    /// <summary>Back on the inrun ("Slide") well after the takeoff command: the takeoff failed, distance 0.</summary>
    /// <summary>Seconds after the takeoff command during which the inrun may still be touched.</summary>
    internal const float FailedTakeoffGrace = 0.4f;

    private void FailedTakeoffCheck(string tag)
    {
        if (tag != "Slide" || touchedGround || !(phaseTime > FailedTakeoffGrace) || Phase != JumpPhase.Flight) return;
        EndJump(good: false, failedTakeoff: true);
    }

    /// <summary>The end of the jump, once per scene: normal gravity, the skis' pose for a bad landing, phase 3, the
    /// distance (0 after a failed takeoff), the sounds and the score.</summary>
    private void EndJump(bool good, bool failedTakeoff)
    {
        Physics.Gravity = NormalGravity;
        touchedGround = true;
        if (!good) StartCoroutine(Phase == JumpPhase.Flight ? badEndVPos() : badEndPos());
        LandedGood = good;
        FailedTakeoff = failedTakeoff;
        inAir = false;
        Phase = JumpPhase.Landing;
        landSound?.Play();
        slideSound?.Play();
        distance = !failedTakeoff && bac != null ? MeasureDistance(marksParent?.allMarks, currentMark, bac.Position) : 0f;
        reti?.SetActive(true);
        ShowDistanceAndScore(good);
    }

    internal bool FailedTakeoff { get; private set; }

    private void ShowDistanceAndScore(bool isGood)
    {
        if (disPanel == null) return;
        disPanel.SetActive(true);
        if (disText != null) disText.Value = BoardStrings.Metres(BoardStrings.F1(distance));
        StartCoroutine(finalScore(isGood, distance));
    }

    /// <summary>Hill distance of point <paramref name="b"/> interpolated from marks k and k + 1, in half metres
    /// (exact halves to even). Before mark 1 it counts from mark 0; past the last pair it extrapolates.</summary>
    internal static float MeasureDistance(Hill.Mark?[]? marks, int k, System.Numerics.Vector3 b)
    {
        if (marks == null || marks.Length < 2) return 0f;
        k = Math.Clamp(k, 0, marks.Length - 2);
        var m0 = marks[k];
        var m1 = marks[k + 1];
        if (m0 == null || m1 == null) return 0f;
        var p0 = m0.Transform.Position;
        float d1 = System.Numerics.Vector3.Distance(p0, b);
        float d2 = System.Numerics.Vector3.Distance(p0, m1.Transform.Position);
        if (d2 <= 0f) return m0.distance;
        float x = m0.distance + d1 * (m1.distance - m0.distance) / d2;
        return MathX.Round(2 * x) / 2;
    }
}
