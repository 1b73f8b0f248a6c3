using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using static SkiJump.Game.Competition.ResultsBoardBuilder;

namespace SkiJump.Game.Competition;

/// <summary>Builds the ending beside the results board, in the same panel: a podium of three steps (the winner in
/// the middle, second on the left, third on the right) with names, both distances and totals, and the sentence
/// with the player's final place below it.</summary>
public static class FinalResultsBuilder
{
    /// <summary>Where the podium stands from the stopped jumper's eyes: 5 m away, 78° to the left, beyond the jump's
    /// own result, facing the jumper.</summary>
    public const float Yaw = -78f, Distance = 5f;
    /// <summary>The podium canvas's place in the results panel (which stands ahead of the eyes, turned to face them),
    /// in metres, and its turn about the panel's up axis.</summary>
    public static readonly Vector3 Offset = new(Distance * MathF.Sin(Yaw * MathX.Deg2Rad), 0f,
        Distance * MathF.Cos(Yaw * MathX.Deg2Rad) - UI.StopLayout.BoardDistance);
    public const float Turn = Yaw;
    /// <summary>Wide enough for the longest names side by side, and the sentence on one line.</summary>
    public const float Width = 1150f, Height = 700f;
    /// <summary>Names and figures: 49 units stand 14 px tall in a flat 1280 × 720 view even at the side steps,
    /// which are farther than 5 m from the eyes; the sentence, with its lower-case letters, 45.</summary>
    private const int TextSize = 49, SentenceSize = 45;
    private const float PodiumUnits = 0.004f;

    private static readonly float[] StepX = { 0f, -370f, 370f };
    private static readonly float[] StepHeight = { 260f, 200f, 160f };
    private static readonly Color[] StepColour =
    {
        new(0.93f, 0.76f, 0.25f, 1f), new(0.72f, 0.75f, 0.8f, 1f), new(0.8f, 0.55f, 0.35f, 1f),
    };
    private const float StepWidth = 360f;
    private const float StepBottom = -200f;

    public static FinalResults Build(GameObject panel)
    {
        var canvasObj = new GameObject("FinalCanvas", panel.Transform);
        canvasObj.Transform.LocalPosition = Offset;
        canvasObj.Transform.LocalRotation = MathX.Euler(0, Turn, 0);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Size = new Vector2(Width, Height);
        canvas.UnitsToMetres = PodiumUnits;
        var final = canvasObj.AddComponent<FinalResults>();

        var content = new GameObject("Podium", canvasObj.Transform);
        Rect(content, 0, 0, Width, Height);
        final.content = content;
        var ground = new GameObject("Ground", content.Transform);
        ground.Transform.LocalPosition = new Vector3(0, 0, 1f);
        Ground(ground, Width - 20f, Height - 20f);

        Label(content, "Title", 0, 300, 760, 64, 52, TextAnchor.MiddleCenter, HeadingColour, "Final results", "Wyniki końcowe", bold: true);

        for (int k = 0; k < FinalResults.PodiumPlaces; k++)
        {
            float x = StepX[k], top = StepBottom + StepHeight[k];
            var step = new GameObject("Step" + (k + 1), content.Transform);
            Rect(step, x, StepBottom + StepHeight[k] / 2, StepWidth, StepHeight[k]);
            var block = step.AddComponent<Image>();
            block.Color = StepColour[k];
            block.RaycastTarget = false;

            // A name too long for its step (a player's own, up to 24 letters) breaks onto a line above, not
            // over the distances below.
            // Plain, not bold: the longest names side by side fit the panel's width only so.
            var name = Cell(content, "Name" + (k + 1), x, top + 160 + TextSize * 1.15f / 2, TextSize, false, lines: 2);
            name.Alignment = TextAnchor.LowerCenter;
            final.names[k] = name;
            // Both distances, a line each.
            final.distances[k] = Cell(content, "Distances" + (k + 1), x, top + 70, TextSize, false, lines: 2).Reserve(48);
            var number = Cell(content, "Place" + (k + 1), x, top - 40, 52, true);
            number.Value = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.Color = Color.White;
            final.totals[k] = Cell(content, "Total" + (k + 1), x, top - 100, TextSize, true);
        }

        var sentence = new GameObject("FinalPlace", content.Transform);
        Rect(sentence, 0, -275, Width - 60f, 110);
        var text = sentence.AddComponent<Text>();
        text.FontSize = SentenceSize;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = ShowResults.PlayerColour;
        final.sentence = text;
        return final;
    }

    private static Text Cell(GameObject parent, string name, float x, float y, int size, bool bold, int lines = 1)
    {
        var obj = new GameObject(name, parent.Transform);
        Rect(obj, x, y, StepWidth + 10f, size * 1.15f * lines + 10f);
        var t = obj.AddComponent<Text>();
        t.FontSize = size;
        t.Bold = bold;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = HeadingColour;
        return t;
    }
}
