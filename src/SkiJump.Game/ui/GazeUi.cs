using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>Builders for the gaze pieces the scenes share: the event system with its module, the reticle,
/// the click bar and a gaze button.</summary>
public static class GazeUi
{
    public static readonly Color ButtonColor = new(0.13f, 0.33f, 0.62f, 0.92f);
    public static readonly Color BarColor = new(1f, 0.82f, 0.2f, 0.95f);
    /// <summary>Orange, so the ring shows on white labels and on snow alike.</summary>
    public static readonly Color ReticleColor = new(1f, 0.5f, 0.1f);

    /// <summary>An "EventSystem" object with the event system and the given gaze module.</summary>
    public static T CreateEventSystem<T>() where T : BaseInputModule, new()
    {
        var go = new GameObject("EventSystem");
        go.AddComponent<EventSystem>();
        // Every scene with gaze menus gets their sounds.
        UiSounds.Create();
        return go.AddComponent<T>();
    }

    /// <summary>The reticle: a small world-space canvas with a "ring" image, placed each frame by its
    /// <see cref="GazeReticle"/>. It registers itself with the gaze module of the current scene.</summary>
    public static GameObject CreateReticle(Transform? parent = null)
    {
        var go = new GameObject("GvrReticle", parent);
        go.AddComponent<Canvas>().UnitsToMetres = 0.001f;
        go.GetComponent<Canvas>()!.Size = new Vector2(100, 100);
        go.GetComponent<Canvas>()!.SortingOrder = 100;
        var ring = new GameObject("Ring", go.Transform);
        var rt = ring.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(20, 20);
        var img = ring.AddComponent<Image>();
        img.Sprite = "ring";
        img.RaycastTarget = false;
        img.Color = ReticleColor;
        var reticle = go.AddComponent<GazeReticle>();
        reticle.Ring = rt;
        reticle.RingImage = img;
        return go;
    }

    /// <summary>The dwell click bar: a bar centred a little below the gaze, two metres ahead of the camera,
    /// that the gaze module widens from 0 to 300 canvas units.</summary>
    public static RectTransform CreateClickBar(Camera camera)
    {
        var canvasObj = new GameObject("ClickBarCanvas", camera.Transform);
        canvasObj.Transform.LocalPosition = new Vector3(0, -0.16f, 2f);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.UnitsToMetres = 0.002f;
        canvas.Size = new Vector2(320, 40);
        canvas.SortingOrder = 90;
        var bar = new GameObject("ClickBar", canvasObj.Transform);
        var rt = bar.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(0, 20);
        var img = bar.AddComponent<Image>();
        img.Color = BarColor;
        img.RaycastTarget = false;
        return rt;
    }

    /// <summary>A button that grows under the gaze and calls <paramref name="onClick"/> when clicked, with a
    /// centred label. Its pointer enter and exit are bound to the button's gaze responder.</summary>
    public static Button CreateButton(Transform canvas, string name, string label, Vector2 position, Vector2 size, Action onClick)
    {
        var go = new GameObject(name, canvas);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        go.AddComponent<Image>().Color = ButtonColor;
        var button = go.AddComponent<Button>();
        button.OnClick += onClick;
        var mo = go.AddComponent<MenuObject>();
        var trigger = go.AddComponent<EventTrigger>();
        trigger.Add(EventKind.PointerEnter, mo.OnGazeEnter);
        trigger.Add(EventKind.PointerExit, mo.OnGazeExit);

        var textObj = new GameObject("Text", go.Transform);
        textObj.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        textObj.AddComponent<RectTransform>().SizeDelta = size;
        var text = textObj.AddComponent<Text>();
        text.Value = label;
        text.FontSize = (int)(size.Y * 0.4f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        return button;
    }
}
