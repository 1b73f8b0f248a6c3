using System.Globalization;
using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Scenes;

/// <summary>A small gaze menu for trying the dwell in the window: two buttons and a label that counts clicks.
/// Its index is not the menu's, so the reticle registers with the hill module, which without a jumper
/// behaves like the menu module (without "Fire1").</summary>
public sealed class DemoMenuSceneBuilder : SceneBuilder
{
    public override string Name => "GazeDemo";

    public override void Build()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);
        sun.AddComponent<Light>();

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.7f, 0);
        var camera = cam.AddComponent<Camera>();
        cam.AddComponent<HeadTracker>();

        var ground = Primitives.Create("Ground", Primitives.Box(new Vector3(40, 0.2f, 40)), new Color(0.93f, 0.95f, 0.98f));
        ground.Transform.Position = new Vector3(0, -0.1f, 8);

        var module = GazeUi.CreateEventSystem<HillGaze>();
        GazeUi.CreateReticle(cam.Transform);
        module.clickBar = GazeUi.CreateClickBar(camera);

        var canvasObj = new GameObject("DemoCanvas");
        canvasObj.Transform.Position = new Vector3(0, 1.7f, 4f);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Size = new Vector2(800, 500);
        canvas.UnitsToMetres = 0.005f;
        canvasObj.AddComponent<GraphicRaycaster>();

        var panel = new GameObject("Panel", canvasObj.Transform);
        panel.Transform.LocalPosition = new Vector3(0, 0, 2f);
        panel.AddComponent<RectTransform>().SizeDelta = canvas.Size;
        panel.AddComponent<Image>().Color = new Color(0.05f, 0.08f, 0.15f, 0.7f);

        var status = Label(canvasObj.Transform, "Status", new Vector2(0, 150), "Look at a button for four seconds");
        int left = 0, right = 0;
        GazeUi.CreateButton(canvasObj.Transform, "LeftButton", "Left", new Vector2(-190, -60), new Vector2(300, 120), () =>
        {
            left++;
            status.Value = "Left clicked " + left.ToString(CultureInfo.InvariantCulture);
            Log.Info("gaze demo: Left clicked at " + Time.CurrentTime.ToString("F2", CultureInfo.InvariantCulture) + " s");
        });
        GazeUi.CreateButton(canvasObj.Transform, "RightButton", "Right", new Vector2(190, -60), new Vector2(300, 120), () =>
        {
            right++;
            status.Value = "Right clicked " + right.ToString(CultureInfo.InvariantCulture);
            Log.Info("gaze demo: Right clicked at " + Time.CurrentTime.ToString("F2", CultureInfo.InvariantCulture) + " s");
        });
    }

    private static Text Label(Transform parent, string name, Vector2 position, string value)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(760, 80);
        rt.AnchoredPosition = position;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }
}
