using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Competition;

/// <summary>Builds the results board inside a results panel: panel → canvas → board (headings "Labels", ten
/// rows of a label and five cells), with the place sentence and the two page controls beside the board.</summary>
public static class ResultsBoardBuilder
{
    public const float CanvasWidth = 1100f;
    public const float CanvasHeight = 940f;
    /// <summary>Metres per canvas unit: the board is 3 m wide, 3 m ahead of the stopped jumper's eyes (52° of view),
    /// near enough that its foot clears the snow while its top stays inside a flat view's 60°.</summary>
    public const float UnitsToMetres = 0.0027f;
    /// <summary>Rows, headings and cells: 48 units, so a line of figures stands 14 px tall in a flat 1280 × 720 view
    /// even at the board's outer columns.</summary>
    public const int TextSize = 48;

    // Column centres of the five cells, by child position: first-round distance, second-round distance, total,
    // first-round judges, second-round judges. Names take the left 400 units. The widest of each ("50. M.
    // Kosodrzewski", "143.0m", "57.5", "262.9") leave the row's spare width evenly between them, 7 units a gap.
    private static readonly float[] CellX = { -28f, 236f, 480f, 104f, 368f };
    private const float CellWidth = 150f;
    private const float RowWidth = 1066f;
    private const float RowHeight = 56f;
    private const float FirstRowY = 240f;

    internal static readonly Color PanelColour = new(0.95f, 0.96f, 0.98f, 1f);
    internal static readonly Color HeadingColour = new(0.1f, 0.15f, 0.3f, 1f);

    public sealed class Parts
    {
        public required GameObject Canvas { get; init; }
        public required ShowResults Board { get; init; }
        public required Button NextButton { get; init; }
        public required Button PrevButton { get; init; }
    }

    /// <summary>Builds the board under <paramref name="panel"/>; the panel stays active so the board can start
    /// (the board hides it before the first frame).</summary>
    public static Parts Build(GameObject panel)
    {
        var canvasObj = new GameObject("ResultsCanvas", panel.Transform);
        var canvasHolder = panel;
        if (panel.GetComponent<Canvas>() == null)
        {
            var canvas = canvasObj.AddComponent<Canvas>();
            canvas.Size = new Vector2(CanvasWidth, CanvasHeight);
            canvas.UnitsToMetres = UnitsToMetres;
            canvasHolder = canvasObj;
        }
        // The gaze reaches the page controls through the canvas's ray caster.
        if (canvasHolder.GetComponent<GraphicRaycaster>() == null) canvasHolder.AddComponent<GraphicRaycaster>();
        // The row colours are dark: the board needs a light ground, inset so a darker panel frames it.
        Ground(canvasObj, CanvasWidth - 20f, CanvasHeight - 20f);

        Label(canvasObj, "Title", 0, 408, 800, 70, 60, TextAnchor.MiddleCenter, HeadingColour, "Results", "Wyniki", bold: true);
        // The difficulty the competition's jumps are made at, beside the title.
        var d = Jump.DifficultyRules.Stored;
        Label(canvasObj, "Difficulty", CanvasWidth / 2 - 255, 408, 440, 50, 38, TextAnchor.MiddleRight, HeadingColour,
            Jump.DifficultyRules.Caption(d, 0), Jump.DifficultyRules.Caption(d, 1));

        var boardObj = new GameObject("Board", canvasObj.Transform);
        Rect(boardObj, 0, 0, CanvasWidth, CanvasHeight);

        var headings = new GameObject("Labels", boardObj.Transform);
        Rect(headings, 0, FirstRowY + 64f, RowWidth, 56);
        Label(headings, "Jumper", -RowWidth / 2 + 200, 0, 400, 56, TextSize, TextAnchor.MiddleLeft, HeadingColour, "Jumper", "Zawodnik", bold: true);
        // A round's heading spans its distance and its judges' points (green); the total has its own.
        string[] en = { "Round 1", "Round 2", "Total" };
        string[] pl = { "1. seria", "2. seria", "Razem" };
        // A little left of their columns' middles, so the headings keep apart and "Razem" stays on the board.
        float[] headX = { 30, 270, 465 };
        float[] headW = { 250, 250, 160 };
        for (int c = 0; c < 3; c++)
            Label(headings, "Heading" + c, headX[c], 0, headW[c], 56, TextSize + 2, TextAnchor.MiddleCenter, HeadingColour, en[c], pl[c], bold: true);

        for (int r = 0; r < ShowResults.Rows; r++)
        {
            var row = new GameObject("Row" + (r + 1), boardObj.Transform);
            Rect(row, 0, FirstRowY - RowHeight * r, RowWidth, RowHeight);
            var label = row.AddComponent<Text>();
            label.FontSize = TextSize;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Color = ShowResults.RowColour;
            // A name as long as the field takes would run into the first distance: cut short of its column.
            label.CutWidth = RowWidth / 2 + CellX[0] - CellWidth / 2 - 7f;
            for (int c = 0; c < 5; c++)
            {
                var cell = new GameObject("Cell" + c, row.Transform);
                Rect(cell, CellX[c], 0, CellWidth, RowHeight);
                var t = cell.AddComponent<Text>();
                t.FontSize = TextSize;
                t.Alignment = TextAnchor.MiddleCenter;
                t.Color = c >= 3 ? ShowResults.JudgesColour : ShowResults.RowColour;
            }
        }

        var place = new GameObject("PlayerPlace", canvasObj.Transform);
        Rect(place, 0, -325, 1000, 60);
        var placeText = place.AddComponent<Text>();
        placeText.FontSize = TextSize;
        placeText.Bold = true;
        placeText.Alignment = TextAnchor.MiddleCenter;
        placeText.Color = ShowResults.PlayerColour;

        var board = boardObj.AddComponent<ShowResults>();
        board.currentPlayerPlace = placeText;

        var prev = PageButton(canvasObj, "PrevPage", -290, "< Previous", "< Poprzednia", board.prevPage);
        var next = PageButton(canvasObj, "NextPage", 290, "Next >", "Następna >", board.nextPage);
        return new Parts { Canvas = canvasObj, Board = board, NextButton = next, PrevButton = prev };
    }

    /// <summary>A gaze button (it grows under the gaze; trigger or dwell clicks it) with a two-language label.</summary>
    private static Button PageButton(GameObject parent, string name, float x, string en, string pl, Action onClick)
    {
        var button = GazeUi.CreateButton(parent.Transform, name, Localization.currentLanguage == 1 ? pl : en,
            new Vector2(x, -405), new Vector2(360, 84), onClick);
        var label = button.Transform.GetChild(0).GameObject;
        label.AddComponent<Localization>().locText = new[] { en, pl };
        var text = label.GetComponent<Text>()!;
        text.Bold = true;
        text.FontSize = TextSize + 3;
        return button;
    }

    /// <summary>The light, rounded ground of a results canvas (the dark row colours need it); never takes the gaze.</summary>
    internal static Image Ground(GameObject obj, float w, float h)
    {
        Rect(obj, 0, 0, w, h);
        var ground = obj.AddComponent<Image>();
        ground.Color = PanelColour;
        ground.Sprite = "rounded";
        ground.RaycastTarget = false;
        return ground;
    }

    internal static RectTransform Rect(GameObject obj, float x, float y, float w, float h)
    {
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A fixed label in both languages; it shows the current one at once and follows language changes.</summary>
    internal static Text Label(GameObject parent, string name, float x, float y, float w, float h, int size,
        TextAnchor align, Color colour, string en, string pl, bool bold = false)
    {
        var obj = new GameObject(name, parent.Transform);
        Rect(obj, x, y, w, h);
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = align;
        text.Color = colour;
        text.Bold = bold;
        text.Value = Localization.currentLanguage == 1 ? pl : en;
        obj.AddComponent<Localization>().locText = new[] { en, pl };
        return text;
    }
}
