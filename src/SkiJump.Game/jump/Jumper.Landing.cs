using System.Globalization;
using SkiJump.Platform;
using SkiJump.Game.Competition;

namespace SkiJump.Game.Jump;

// Mark tracking, touchdown and the distance, the failed takeoff, and braking at the stop point.
public sealed partial class Jumper
{
    protected override void OnCollisionEnter(Collision collision) => Contact(collision.Tag, enter: true);

    protected override void OnCollisionStay(Collision collision) => Contact(collision.Tag, enter: false);

    private void Contact(string tag, bool enter)
    {
        var back = BackSki;
        Tape?.Contact(tag, enter, back);
        Carry(_run.Contact(tag, enter, back));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "StopPoint") return;
        Tape?.Brake();
        Carry(_run.Brake());
    }

    /// <summary>Seconds after the takeoff command during which the inrun may still be touched.</summary>
    internal const float FailedTakeoffGrace = JumpRun.FailedTakeoffGrace;

    private System.Numerics.Vector3 BackSki => bac != null ? bac.Position : new System.Numerics.Vector3(float.NaN);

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
        => JumpRun.MeasureDistance(marks == null ? null : new MarkLine(marks), k, b);

    /// <summary>The hill's distance marks as the run reads them: the jumper's marks, or a fixed list.</summary>
    private sealed class MarkLine : IMarkLine
    {
        private readonly Jumper? _jumper;
        private readonly Hill.Mark?[]? _fixed;

        public MarkLine(Jumper jumper) => _jumper = jumper;
        public MarkLine(Hill.Mark?[] marks) => _fixed = marks;

        private Hill.Mark?[] Marks => _fixed ?? _jumper?.marksParent?.allMarks ?? System.Array.Empty<Hill.Mark?>();
        public int Count => Marks.Length;
        public bool Has(int i) => Marks[i] != null;
        public System.Numerics.Vector3 Position(int i) => Marks[i]!.Transform.Position;
        public float Distance(int i) => Marks[i]!.distance;
    }
}
