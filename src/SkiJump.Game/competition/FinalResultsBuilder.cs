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
    /// <summary>Where the podium's canvas sits in the results panel, in metres, and its turn about the panel's up
    /// axis: from the stopped jumper it stands 5 m away, 40° toward the board from straight ahead, facing the jumper,
    /// in the gap between the distance panel ahead and the board.</summary>
    public static readonly Vector3 Offset = new(3.66f, 0f, -1.29f);
    public const float Turn = 50f;
    public const float Width = 800f, Height = 560f;

    private static readonly float[] StepX = { 0f, -255f, 255f };
    private static readonly float[] StepHeight = { 200f, 140f, 100f };
    private static readonly Color[] StepColour =
    {
        new(0.93f, 0.76f, 0.25f, 1f), new(0.72f, 0.75f, 0.8f, 1f), new(0.8f, 0.55f, 0.35f, 1f),
    };
    private const float StepWidth = 245f;
    private const float StepBottom = -150f;

    public static FinalResults Build(GameObject panel)
    {
        var canvasObj = new GameObject("FinalCanvas", panel.Transform);
        canvasObj.Transform.LocalPosition = Offset;
        canvasObj.Transform.LocalRotation = MathX.Euler(0, Turn, 0);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Size = new Vector2(Width, Height);
        canvas.UnitsToMetres = UnitsToMetres;
        var final = canvasObj.AddComponent<FinalResults>();

        var content = new GameObject("Podium", canvasObj.Transform);
        Rect(content, 0, 0, Width, Height);
        final.content = content;
        var ground = new GameObject("Ground", content.Transform);
        ground.Transform.LocalPosition = new Vector3(0, 0, 1f);
        Ground(ground, Width - 20f, Height - 20f);

        Label(content, "Title", 0, 228, 760, 56, 40, TextAnchor.MiddleCenter, HeadingColour, "Final results", "Wyniki końcowe", bold: true);

        for (int k = 0; k < FinalResults.PodiumPlaces; k++)
        {
            float x = StepX[k], top = StepBottom + StepHeight[k];
            var step = new GameObject("Step" + (k + 1), content.Transform);
            Rect(step, x, StepBottom + StepHeight[k] / 2, StepWidth, StepHeight[k]);
            var block = step.AddComponent<Image>();
            block.Color = StepColour[k];
            block.RaycastTarget = false;

            final.names[k] = Cell(content, "Name" + (k + 1), x, top + 70, 28, true);
            final.distances[k] = Cell(content, "Distances" + (k + 1), x, top + 30, 22, false).Reserve(48);
            var number = Cell(content, "Place" + (k + 1), x, top - 38, 44, true);
            number.Value = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.Color = Color.White;
            final.totals[k] = Cell(content, "Total" + (k + 1), x, top - 80, 22, true);
        }

        var sentence = new GameObject("FinalPlace", content.Transform);
        Rect(sentence, 0, -205, 760, 80);
        var text = sentence.AddComponent<Text>();
        text.FontSize = 26;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = ShowResults.PlayerColour;
        final.sentence = text;
        return final;
    }

    private static Text Cell(GameObject parent, string name, float x, float y, int size, bool bold)
    {
        var obj = new GameObject(name, parent.Transform);
        Rect(obj, x, y, StepWidth + 10f, size + 14f);
        var t = obj.AddComponent<Text>();
        t.FontSize = size;
        t.Bold = bold;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = HeadingColour;
        return t;
    }
}
