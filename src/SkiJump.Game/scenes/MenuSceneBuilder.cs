using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Scenes;

/// <summary>The menu scene (index 0).</summary>
public sealed class MenuSceneBuilder : SceneBuilder
{
    public override string Name => "Menu";

    public override void Build()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);
        sun.AddComponent<Light>();

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.7f, 0);
        cam.AddComponent<Camera>();

        var ground = Primitives.Create("Ground", Primitives.Box(new Vector3(40, 0.2f, 40)), new Color(0.93f, 0.95f, 0.98f));
        ground.Transform.Position = new Vector3(0, -0.1f, 8);

        var colours = new[] { new Color(0.85f, 0.2f, 0.2f), new Color(0.2f, 0.45f, 0.85f), new Color(0.95f, 0.75f, 0.2f) };
        for (int i = 0; i < 3; i++)
        {
            var box = Primitives.Create("Shape" + i, i == 1 ? Primitives.Sphere(0.6f, 24, 16) : Primitives.Box(new Vector3(1, 1, 1)), colours[i]);
            box.Transform.Position = new Vector3(-2.2f + 2.2f * i, 0.8f, 6);
            box.Transform.Rotation = MathX.Euler(0, 25 * i, 0);
        }

        var canvasObj = new GameObject("MenuCanvas");
        canvasObj.Transform.Position = new Vector3(0, 2.6f, 6);
        canvasObj.AddComponent<Canvas>().Size = new Vector2(600, 120);
        var label = new GameObject("Title", canvasObj.Transform);
        var rt = label.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(600, 120);
        var text = label.AddComponent<Text>();
        text.Value = "Skoki narciarskie — ąćęłńóśźż";
        text.FontSize = 48;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.1f, 0.15f, 0.3f);
    }
}
