using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using static SkiJump.Game.Scenes.MenuWidgets;

namespace SkiJump.Game.Scenes;

/// <summary>The menu's "Records" panel, to the right beyond the how-to-play panel: the player's name field on
/// top, then the hill record, the personal best and the last jumps with their page controls.</summary>
public static class RecordsPanelBuilder
{
    public static readonly Vector3 Position = new(6.2f, 1.75f, 1.6f);
    public const float Yaw = 78f;
    private static readonly Color Note = new(0.85f, 0.9f, 1f);

    public sealed class Parts
    {
        public required NameField Name { get; init; }
        public required Button NameButton { get; init; }
        public required RecordsPanel Records { get; init; }
    }

    public static Parts Build()
    {
        var root = Canvas("RecordsCanvas", Position, Yaw, new Vector2(900, 860), 0.0055f);
        var canvas = root.Transform;
        Panel(canvas, "Backdrop", Vector2.Zero, new Vector2(900, 860), PanelColour);
        Label(canvas, "Header", new Vector2(0, 370), new Vector2(860, 80), "Records", "Rekordy", 50, Color.White, bold: true);

        Label(canvas, "NameLabel", new Vector2(-300, 285), new Vector2(240, 70), "Your name", "Twoje imię", 32, Color.White,
            TextAnchor.MiddleLeft);
        NameField? field = null;
        var button = GazeUi.CreateButton(canvas, "NameButton", "", new Vector2(110, 285), new Vector2(560, 76), () => field?.Click());
        field = button.GameObject.AddComponent<NameField>();
        var face = button.GetComponent<Image>()!;
        face.Color = NameField.IdleFrame;
        face.Sprite = "rounded";
        var text = button.GetComponentInChildren<Text>(true)!;
        text.Color = Ink;
        text.FontSize = 34;
        field.frame = face;
        field.label = text;
        field.hint = Text(canvas, "NameHint", new Vector2(110, 225), new Vector2(560, 40), 24, Note, TextAnchor.MiddleCenter);

        var records = root.AddComponent<RecordsPanel>();
        records.hillTitle = Text(canvas, "HillTitle", new Vector2(0, 150), new Vector2(840, 56), 36, Color.White, TextAnchor.MiddleLeft, bold: true);
        records.hillRecord = Text(canvas, "HillRecord", new Vector2(0, 100), new Vector2(840, 44), 28, Color.White, TextAnchor.MiddleLeft);
        records.personalBest = Text(canvas, "PersonalBest", new Vector2(0, 58), new Vector2(840, 44), 28, Color.White, TextAnchor.MiddleLeft);
        records.historyTitle = Text(canvas, "HistoryTitle", new Vector2(0, -2), new Vector2(840, 50), 30, Color.White, TextAnchor.MiddleLeft, bold: true);
        for (int i = 0; i < RecordsPanel.RowsPerPage; i++)
            records.rows[i] = Text(canvas, "Jump" + (i + 1), new Vector2(0, -48 - 38 * i), new Vector2(840, 36), 24, Note, TextAnchor.MiddleLeft);
        Button(canvas, "RecordsPrev", new Vector2(-250, -375), new Vector2(240, 70), "< Newer", "< Nowsze", records.prevPage);
        records.pageLabel = Text(canvas, "RecordsPage", new Vector2(0, -375), new Vector2(200, 60), 28, Color.White, TextAnchor.MiddleCenter);
        Button(canvas, "RecordsNext", new Vector2(250, -375), new Vector2(240, 70), "Older >", "Starsze >", records.nextPage);
        return new Parts { Name = field, NameButton = button, Records = records };
    }

    /// <summary>A label whose words the panel writes (no fixed translation).</summary>
    private static Text Text(Transform parent, string name, Vector2 position, Vector2 size, int fontSize, Color colour,
        TextAnchor align, bool bold = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position.X, position.Y, -0.5f);
        go.AddComponent<RectTransform>().SizeDelta = size;
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = align;
        text.Color = colour;
        text.Bold = bold;
        return text;
    }
}
