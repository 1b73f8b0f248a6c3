using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Competition;

/// <summary>Builds the results board inside a results panel: panel → canvas → board (headings "Labels", ten
/// rows of a label and five cells), with the place sentence and the two page controls beside the board.</summary>
public static class ResultsBoardBuilder
{
    public const float CanvasWidth = 1000f;
    public const float CanvasHeight = 800f;
    /// <summary>Metres per canvas unit: the board is 3.5 m wide, readable from the jumper a few metres away.</summary>
    public const float UnitsToMetres = 0.0035f;

    // Column centres of the five cells, by child position: first-round distance, second-round distance, total,
    // first-round judges, second-round judges.
    private static readonly float[] CellX = { 20f, 250f, 430f, 125f, 355f };
    private const float CellWidth = 110f;
    private const float RowHeight = 50f;
    private const float FirstRowY = 215f;

    private static readonly Color PanelColour = new(0.95f, 0.96f, 0.98f, 0.93f);
    private static readonly Color HeadingColour = new(0.1f, 0.15f, 0.3f, 1f);
    private static readonly Color ButtonColour = new(0.2f, 0.45f, 0.85f, 1f);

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
        if (panel.GetComponent<Canvas>() == null)
        {
            var canvas = canvasObj.AddComponent<Canvas>();
            canvas.Size = new Vector2(CanvasWidth, CanvasHeight);
            canvas.UnitsToMetres = UnitsToMetres;
        }
        Rect(canvasObj, 0, 0, CanvasWidth, CanvasHeight);
        canvasObj.AddComponent<Image>().Color = PanelColour;
        canvasObj.GetComponent<Image>()!.RaycastTarget = false;

        Label(canvasObj, "Title", 0, 350, 900, 60, 44, TextAnchor.MiddleCenter, HeadingColour, "Results", "Wyniki", bold: true);

        var boardObj = new GameObject("Board", canvasObj.Transform);
        Rect(boardObj, 0, 0, CanvasWidth, CanvasHeight);

        var headings = new GameObject("Labels", boardObj.Transform);
        Rect(headings, 0, FirstRowY + 55f, 940, 44);
        Label(headings, "Jumper", -470 + 190, 0, 380, 44, 26, TextAnchor.MiddleLeft, HeadingColour, "Jumper", "Zawodnik", bold: true);
        string[] en = { "1st round", "2nd round", "Total", "Judges", "Judges" };
        string[] pl = { "1. seria", "2. seria", "Razem", "Noty", "Noty" };
        for (int c = 0; c < 5; c++)
            Label(headings, "Heading" + c, CellX[c], 0, CellWidth + 10, 44, 24, TextAnchor.MiddleCenter, HeadingColour, en[c], pl[c], bold: true);

        for (int r = 0; r < ShowResults.Rows; r++)
        {
            var row = new GameObject("Row" + (r + 1), boardObj.Transform);
            Rect(row, 0, FirstRowY - RowHeight * r, 940, RowHeight);
            var label = row.AddComponent<Text>();
            label.FontSize = 28;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Color = ShowResults.RowColour;
            for (int c = 0; c < 5; c++)
            {
                var cell = new GameObject("Cell" + c, row.Transform);
                Rect(cell, CellX[c], 0, CellWidth, RowHeight);
                var t = cell.AddComponent<Text>();
                t.FontSize = 28;
                t.Alignment = TextAnchor.MiddleCenter;
                t.Color = c >= 3 ? ShowResults.JudgesColour : ShowResults.RowColour;
            }
        }

        var place = new GameObject("PlayerPlace", canvasObj.Transform);
        Rect(place, 0, -300, 900, 50);
        var placeText = place.AddComponent<Text>();
        placeText.FontSize = 34;
        placeText.Bold = true;
        placeText.Alignment = TextAnchor.MiddleCenter;
        placeText.Color = ShowResults.PlayerColour;

        var board = boardObj.AddComponent<ShowResults>();
        board.currentPlayerPlace = placeText;

        var prev = PageButton(canvasObj, "PrevPage", -300, "< Previous", "< Poprzednia");
        var next = PageButton(canvasObj, "NextPage", 300, "Next >", "Następna >");
        prev.OnClick += board.prevPage;
        next.OnClick += board.nextPage;
        return new Parts { Canvas = canvasObj, Board = board, NextButton = next, PrevButton = prev };
    }

    private static Button PageButton(GameObject parent, string name, float x, string en, string pl)
    {
        var obj = new GameObject(name, parent.Transform);
        Rect(obj, x, -355, 280, 56);
        var image = obj.AddComponent<Image>();
        image.Sprite = "rounded";
        image.Color = ButtonColour;
        var button = obj.AddComponent<Button>();
        Label(obj, "Text", 0, 0, 280, 56, 28, TextAnchor.MiddleCenter, Color.White, en, pl, bold: true);
        return button;
    }

    private static RectTransform Rect(GameObject obj, float x, float y, float w, float h)
    {
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A fixed label in both languages; it shows the current one at once and follows language changes.</summary>
    private static Text Label(GameObject parent, string name, float x, float y, float w, float h, int size,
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
