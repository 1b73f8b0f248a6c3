using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using static SkiJump.Game.Scenes.MenuWidgets;

namespace SkiJump.Game.Scenes;

/// <summary>The menu's "Records" panel, to the right beyond the how-to-play panel, 5.2 m away: the player's name field on
/// top, then the hill record, the personal best and the last jumps with their page controls.</summary>
public static class RecordsPanelBuilder
{
    public static readonly Vector3 Position = new(5.18f, 2.15f, 0.45f);
    public const float Yaw = 85f;
    private static readonly Color Note = new(0.85f, 0.9f, 1f);

    public sealed class Parts
    {
        public required NameField Name { get; init; }
        public required Button NameButton { get; init; }
        public required RecordsPanel Records { get; init; }
    }

    public static Parts Build()
    {
        var root = Canvas("RecordsCanvas", Position, Yaw, new Vector2(1000, 1060), 0.0042f);
        var canvas = root.Transform;
        Panel(canvas, "Backdrop", Vector2.Zero, new Vector2(1000, 1060), PanelColour);

        Label(canvas, "NameLabel", new Vector2(-320, 375), new Vector2(300, 76), "Your name", "Twoje imię", 50, Color.White,
            TextAnchor.MiddleLeft);
        NameField? field = null;
        var button = GazeUi.CreateButton(canvas, "NameButton", "", new Vector2(150, 375), new Vector2(620, 90), () => field?.Click());
        field = button.GameObject.AddComponent<NameField>();
        var face = button.GetComponent<Image>()!;
        face.Color = NameField.IdleFrame;
        face.Sprite = "rounded";
        var text = button.GetComponentInChildren<Text>(true)!;
        text.Color = Ink;
        text.FontSize = 46;
        field.frame = face;
        field.label = text;
        field.hint = PlainText(canvas, "NameHint", new Vector2(150, 300), new Vector2(640, 50), 38, Note, TextAnchor.MiddleCenter);

        var records = root.AddComponent<RecordsPanel>();
        records.header = PlainText(canvas, "Header", new Vector2(0, 470), new Vector2(960, 80), 58, Color.White, TextAnchor.MiddleCenter, bold: true);
        records.hillTitle = PlainText(canvas, "HillTitle", new Vector2(0, 220), new Vector2(940, 60), 48, Color.White, TextAnchor.MiddleLeft, bold: true);
        // Two lines each, hung from the top: a record with its holder, day and marks seldom fits one line (a name
        // has up to 24 letters), and on one line's height a wrapped record ran over the best under it.
        records.hillRecord = PlainText(canvas, "HillRecord", new Vector2(0, 134), new Vector2(940, 108), 46, Color.White, TextAnchor.UpperLeft);
        records.personalBest = PlainText(canvas, "PersonalBest", new Vector2(0, 26), new Vector2(940, 108), 46, Color.White, TextAnchor.UpperLeft);
        records.historyTitle = PlainText(canvas, "HistoryTitle", new Vector2(0, -55), new Vector2(940, 58), 46, Color.White, TextAnchor.MiddleLeft, bold: true);
        for (int i = 0; i < RecordsPanel.RowsPerPage; i++)
            records.rows[i] = PlainText(canvas, "Jump" + (i + 1), new Vector2(0, -136 - 100 * i), new Vector2(940, 100), 46, Note, TextAnchor.MiddleLeft);
        FontOf(Button(canvas, "RecordsPrev", new Vector2(-300, -462), new Vector2(300, 90), "< Newer", "< Nowsze", records.prevPage), 50);
        records.pageLabel = PlainText(canvas, "RecordsPage", new Vector2(0, -462), new Vector2(240, 70), 48, Color.White, TextAnchor.MiddleCenter);
        FontOf(Button(canvas, "RecordsNext", new Vector2(300, -462), new Vector2(300, 90), "Older >", "Starsze >", records.nextPage), 50);
        return new Parts { Name = field, NameButton = button, Records = records };
    }
}
