using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Scenes;

/// <summary>Pieces of the menu and the post-jump menu: canvases, two-language labels, buttons, toggles,
/// a full-view mask, and the meshes of the menu's landscape.</summary>
internal static class MenuWidgets
{
    public static readonly Color Ink = new(0.08f, 0.12f, 0.25f);
    public static readonly Color PanelColour = new(0.04f, 0.08f, 0.18f, 0.72f);

    /// <summary>A world-space canvas that gaze rays can hit.</summary>
    public static GameObject Canvas(string name, Vector3 position, float yaw, Vector2 size, float unitsToMetres = 0.005f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        var c = go.AddComponent<Canvas>();
        c.Size = size;
        c.UnitsToMetres = unitsToMetres;
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    /// <summary>A plain rectangle behind the canvas's elements.</summary>
    public static Image Panel(Transform canvas, string name, Vector2 position, Vector2 size, Color colour)
    {
        var go = new GameObject(name, canvas);
        go.Transform.LocalPosition = new Vector3(position.X, position.Y, 1f);
        go.AddComponent<RectTransform>().SizeDelta = size;
        var img = go.AddComponent<Image>();
        img.Color = colour;
        img.Sprite = "rounded";
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A label whose words follow the language: English first, Polish second.</summary>
    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, string en, string pl,
        int fontSize, Color colour, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = PlainText(parent, name, position, size, fontSize, colour, align, bold);
        text.Value = en;
        Localize(text, en, pl);
        return text;
    }

    /// <summary>A label whose words its panel writes in the current language (no fixed translation).</summary>
    public static Text PlainText(Transform parent, string name, Vector2 position, Vector2 size, int fontSize, Color colour,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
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

    public static void Localize(Text text, string en, string pl)
        => text.GameObject.AddComponent<Localization>().locText = new[] { en, pl };

    /// <summary>A gaze button with a two-language label.</summary>
    public static Button Button(Transform canvas, string name, Vector2 position, Vector2 size, string en, string pl, Action onClick)
    {
        var b = GazeUi.CreateButton(canvas, name, en, position, size, onClick);
        var text = b.GetComponentInChildren<Text>(true);
        if (text != null) Localize(text, en, pl);
        return b;
    }

    /// <summary>A switch: a box with a check mark and a two-language label to its right. The toggle and its
    /// setting component sit on the box, which the gaze hits.</summary>
    public static Toggle Toggle(Transform canvas, string name, Vector2 position, string en, string pl, out GameObject box)
    {
        box = new GameObject(name, canvas);
        box.Transform.LocalPosition = new Vector3(position.X, position.Y, 0);
        box.AddComponent<RectTransform>().SizeDelta = new Vector2(70, 70);
        var bg = box.AddComponent<Image>();
        bg.Color = new Color(0.95f, 0.97f, 1f, 0.95f);
        bg.Sprite = "rounded";
        var toggle = box.AddComponent<Toggle>();

        var check = new GameObject("Checkmark", box.Transform);
        check.Transform.LocalPosition = new Vector3(0, 0, -0.3f);
        check.AddComponent<RectTransform>().SizeDelta = new Vector2(44, 44);
        var mark = check.AddComponent<Image>();
        mark.Color = new Color(0.1f, 0.6f, 0.25f);
        mark.RaycastTarget = false;
        toggle.Graphic = mark;

        var mo = box.AddComponent<MenuObject>();
        var trigger = box.AddComponent<EventTrigger>();
        trigger.Add(EventKind.PointerEnter, mo.OnGazeEnter);
        trigger.Add(EventKind.PointerExit, mo.OnGazeExit);

        Label(box.Transform, "Label", new Vector2(300, 0), new Vector2(490, 110), en, pl, 46, Color.White, TextAnchor.MiddleLeft);
        return toggle;
    }

    /// <summary>Sets a button's label size (a button's own default follows its height).</summary>
    public static Button FontOf(Button button, int size)
    {
        var text = button.GetComponentInChildren<Text>(true);
        if (text != null) text.FontSize = size;
        return button;
    }

    /// <summary>A white image right in front of a camera that covers the whole view; it never takes the gaze.</summary>
    public static Image ViewMask(Camera camera, string name, Color colour)
    {
        var go = new GameObject(name, camera.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        var c = go.AddComponent<Canvas>();
        c.Size = new Vector2(400, 400);
        c.UnitsToMetres = 0.01f;
        c.SortingOrder = 200;
        var img = new GameObject("Image", go.Transform);
        img.AddComponent<RectTransform>().SizeDelta = c.Size;
        var image = img.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    // ----- landscape -----

    /// <summary>A cone standing on its base at the origin.</summary>
    public static Mesh Cone(float radius, float height, int segments)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            int b = v.Count;
            v.Add(new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius));
            v.Add(new Vector3(0, height, 0));
            v.Add(new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius));
            t.Add(b); t.Add(b + 1); t.Add(b + 2);
        }
        var m = new Mesh { Name = "cone", Vertices = v.ToArray(), Triangles = t.ToArray() };
        m.RecalculateNormals();
        return m;
    }

    /// <summary>A profile (z, y) swept across a width along x, with side walls down to the ground:
    /// the body of a hill or a ramp.</summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, float width, float groundY = 0f)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        float h = width / 2;
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(c); v.Add(d);
            // Wound so the faces point up and outward.
            t.Add(i); t.Add(i + 2); t.Add(i + 1); t.Add(i); t.Add(i + 3); t.Add(i + 2);
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var p = profile[i]; var q = profile[i + 1];
            Quad(new Vector3(-h, p.Y, p.X), new Vector3(h, p.Y, p.X), new Vector3(h, q.Y, q.X), new Vector3(-h, q.Y, q.X));
            Quad(new Vector3(h, groundY, p.X), new Vector3(h, groundY, q.X), new Vector3(h, q.Y, q.X), new Vector3(h, p.Y, p.X));
            Quad(new Vector3(-h, groundY, q.X), new Vector3(-h, groundY, p.X), new Vector3(-h, p.Y, p.X), new Vector3(-h, q.Y, q.X));
        }
        var m = new Mesh { Name = "extrusion", Vertices = v.ToArray(), Triangles = t.ToArray() };
        m.RecalculateNormals();
        return m;
    }
}
