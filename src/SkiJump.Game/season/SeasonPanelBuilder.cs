using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using static SkiJump.Game.Scenes.MenuWidgets;

namespace SkiJump.Game.Season;

/// <summary>The menu's World Cup screen: where the main panel stands, a little nearer, shown instead of it.</summary>
public static class SeasonPanelBuilder
{
    private static readonly Color Note = new(0.85f, 0.9f, 1f);
    private const float RowHeight = 46f, FirstRowY = 175f;

    public static SeasonPanel Build(GameObject mainPanel)
    {
        var root = Canvas("SeasonCanvas", new Vector3(0, 1.85f, 5.95f), 0, new Vector2(1000, 900), 0.004f);
        var canvas = root.Transform;
        var panel = root.AddComponent<SeasonPanel>();
        panel.mainPanel = mainPanel;
        Panel(canvas, "Backdrop", Vector2.Zero, new Vector2(1000, 900), PanelColour);
        Label(canvas, "Header", new Vector2(0, 385), new Vector2(960, 80), "World Cup", "Puchar Świata", 56, Color.White, bold: true);
        panel.status = PlainText(canvas, "Status", new Vector2(0, 318), new Vector2(960, 50), 34, new Color(1f, 0.9f, 0.55f));
        panel.yours = PlainText(canvas, "YourPlace", new Vector2(0, 268), new Vector2(960, 46), 32, Color.White);

        var table = new GameObject("Standings", canvas);
        panel.table = table;
        var rows = table.Transform;
        float headY = FirstRowY + RowHeight;
        Label(rows, "PlaceHeading", new Vector2(-385, headY), new Vector2(140, 40), "Place", "Miejsce", 26, Note, TextAnchor.MiddleRight);
        Label(rows, "NameHeading", new Vector2(-20, headY), new Vector2(580, 40), "Name", "Zawodnik", 26, Note, TextAnchor.MiddleLeft);
        Label(rows, "PointsHeading", new Vector2(355, headY), new Vector2(160, 40), "Points", "Punkty", 26, Note, TextAnchor.MiddleRight);
        for (int k = 0; k < SeasonPanel.Rows; k++)
        {
            float y = FirstRowY - RowHeight * k;
            var bar = Panel(rows, "Highlight" + (k + 1), new Vector2(0, y), new Vector2(900, RowHeight - 4), ShowResults.PlayerColour);
            bar.Enabled = false;
            panel.highlights[k] = bar;
            panel.places[k] = PlainText(rows, "Place" + (k + 1), new Vector2(-385, y), new Vector2(110, RowHeight), 32, Color.White, TextAnchor.MiddleRight);
            panel.names[k] = PlainText(rows, "Name" + (k + 1), new Vector2(-20, y), new Vector2(580, RowHeight), 32, Color.White, TextAnchor.MiddleLeft);
            panel.points[k] = PlainText(rows, "Points" + (k + 1), new Vector2(355, y), new Vector2(160, RowHeight), 32, Color.White, TextAnchor.MiddleRight, bold: true);
        }

        // The season's podium: the winner in the middle on the highest step.
        var podium = new GameObject("Podium", canvas);
        panel.podium = podium;
        float[] x = { 0, -300, 300 }, height = { 300, 220, 160 };
        var steps = new[] { new Color(0.85f, 0.68f, 0.2f), new Color(0.7f, 0.72f, 0.76f), new Color(0.7f, 0.45f, 0.25f) };
        for (int k = 0; k < 3; k++)
        {
            float bottom = -210, top = bottom + height[k];
            Panel(podium.Transform, "Step" + (k + 1), new Vector2(x[k], bottom + height[k] / 2), new Vector2(280, height[k]), steps[k]);
            string place = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Label(podium.Transform, "StepPlace" + place, new Vector2(x[k], bottom + height[k] / 2), new Vector2(260, 100), place, place, 72, Color.White, bold: true);
            panel.podiumNames[k] = PlainText(podium.Transform, "PodiumName" + (k + 1), new Vector2(x[k], top + 62), new Vector2(300, 44), 32, Color.White, bold: true);
            panel.podiumPoints[k] = PlainText(podium.Transform, "PodiumPoints" + (k + 1), new Vector2(x[k], top + 22), new Vector2(300, 40), 28, Note);
        }

        // One button goes on: to the next competition, or into a new season when there is none to go on with.
        var go = GazeUi.CreateButton(canvas, "SeasonGoOnButton", "", new Vector2(-190, -335), new Vector2(400, 100), panel.goOn);
        panel.goOnLabel = go.GetComponentInChildren<Text>(true);
        Button(canvas, "SeasonBackButton", new Vector2(250, -335), new Vector2(260, 100), "Back", "Wstecz", panel.Close);
        return panel;
    }
}
