using System.Globalization;
using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using static SkiJump.Game.Scenes.MenuWidgets;

namespace SkiJump.Game.Season;

/// <summary>The menu's World Cup screen: where the main panel stands, at its size and scale, shown instead of it.
/// Its letters stand as tall as the main panel's in the flat view.</summary>
public static class SeasonPanelBuilder
{
    private static readonly Color Note = new(0.85f, 0.9f, 1f);
    private const float RowHeight = 68f, FirstRowY = 150f;
    private const int RowFont = 58;
    /// <summary>The podium's steps, first to third.</summary>
    public static readonly Color[] StepColours = { new(0.85f, 0.68f, 0.2f), new(0.62f, 0.65f, 0.7f), new(0.7f, 0.45f, 0.25f) };

    public static SeasonPanel Build(GameObject mainPanel)
    {
        var root = Canvas("SeasonCanvas", new Vector3(0, 1.98f, 5.95f), 0, new Vector2(800, 1100), 0.004f);
        var canvas = root.Transform;
        var panel = root.AddComponent<SeasonPanel>();
        panel.mainPanel = mainPanel;
        Panel(canvas, "Backdrop", new Vector2(0, 32), new Vector2(780, 1030), PanelColour);
        Label(canvas, "Header", new Vector2(0, 495), new Vector2(760, 90), "World Cup", "Puchar Świata", 64, Color.White, bold: true);
        panel.status = PlainText(canvas, "Status", new Vector2(0, 395), new Vector2(760, 130), 56, new Color(1f, 0.9f, 0.55f));
        panel.yours = PlainText(canvas, "YourPlace", new Vector2(0, 265), new Vector2(760, 120), 50, Color.White);

        var table = new GameObject("Standings", canvas);
        panel.table = table;
        for (int k = 0; k < SeasonPanel.Rows; k++)
        {
            float y = FirstRowY - RowHeight * k;
            var bar = Panel(table.Transform, "Highlight" + (k + 1), new Vector2(0, y), new Vector2(740, RowHeight - 6), ShowResults.PlayerColour);
            bar.Enabled = false;
            panel.highlights[k] = bar;
            Row(table.Transform, (k + 1).ToString(CultureInfo.InvariantCulture), y, out panel.places[k], out panel.names[k], out panel.points[k]);
        }

        // The season's podium: its steps, the winner in the middle, and the three under them.
        var podium = new GameObject("Podium", canvas);
        panel.podium = podium;
        float[] x = { 0, -230, 230 }, height = { 190, 140, 100 };
        const float bottom = -40f;
        for (int k = 0; k < 3; k++)
        {
            string place = (k + 1).ToString(CultureInfo.InvariantCulture);
            Panel(podium.Transform, "Step" + place, new Vector2(x[k], bottom + height[k] / 2), new Vector2(210, height[k]), StepColours[k]);
            Label(podium.Transform, "StepPlace" + place, new Vector2(x[k], bottom + height[k] / 2), new Vector2(200, 100), place, place, 90,
                Color.White, bold: true);
            float y = bottom - 60 - RowHeight * k;
            Panel(podium.Transform, "PodiumBar" + place, new Vector2(0, y), new Vector2(740, RowHeight - 6), StepColours[k].WithAlpha(0.55f));
            Row(podium.Transform, place, y, out var p, out panel.podiumNames[k], out panel.podiumPoints[k]);
            p!.Value = place + ".";
            Localize(p, place + ".", place + ".");
        }

        // One button goes on: to the next competition, or into a new season when there is none to go on with.
        var go = FontOf(GazeUi.CreateButton(canvas, "SeasonGoOnButton", "", new Vector2(-150, -440), new Vector2(360, 100), panel.goOn), 56);
        panel.goOnLabel = go.GetComponentInChildren<Text>(true);
        FontOf(Button(canvas, "SeasonBackButton", new Vector2(240, -440), new Vector2(240, 100), "Back", "Wstecz", panel.Close), 56);
        return panel;
    }

    // A standings row: the place, the name and the points, written by the panel.
    private static void Row(Transform parent, string n, float y, out Text? place, out Text? name, out Text? points)
    {
        place = PlainText(parent, "Place" + n, new Vector2(-335, y), new Vector2(90, RowHeight), RowFont, Color.White, TextAnchor.MiddleRight);
        name = PlainText(parent, "Name" + n, new Vector2(-10, y), new Vector2(500, RowHeight), RowFont, Color.White, TextAnchor.MiddleLeft);
        points = PlainText(parent, "Points" + n, new Vector2(305, y), new Vector2(130, RowHeight), RowFont, Color.White, TextAnchor.MiddleRight, bold: true);
    }
}
