using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Jump.Hud;

/// <summary>Small constructors for canvases, panels, images and labels. Positions and sizes of UI elements are
/// in their canvas's units; a canvas's own position is in metres (it scales itself to its units).</summary>
internal static class HudFactory
{
    public static Canvas Canvas(string name, Transform? parent, Vector3 localPosition, Quaternion localRotation,
        Vector2 size, float unitsToMetres, bool interactive)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        var canvas = go.AddComponent<Canvas>();
        canvas.Size = size;
        canvas.UnitsToMetres = unitsToMetres;
        go.AddComponent<RectTransform>().SizeDelta = size;
        if (interactive) go.AddComponent<GraphicRaycaster>();
        else
        {
            // Head-locked displays sit between the eye and the world: the gaze must pass through them.
            var group = go.AddComponent<CanvasGroup>();
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 position, Vector2 size, Color color,
        string? sprite = null, bool raycastTarget = false)
    {
        var rt = Rect(name, parent, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = raycastTarget;
        return img;
    }

    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, string text = "")
    {
        var rt = Rect(name, parent, position, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.Bold = bold;
        t.Value = text;
        return t;
    }

    /// <summary>A fixed label in English and Polish; it shows the current language's text from the start.</summary>
    public static Text LocalizedLabel(string name, Transform parent, Vector2 position, Vector2 size, int fontSize,
        Color color, string english, string polish, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var texts = new[] { english, polish };
        var t = Label(name, parent, position, size, fontSize, color, alignment, bold,
            texts[Math.Clamp(Localization.currentLanguage, 0, 1)]);
        t.GameObject.AddComponent<Localization>().locText = texts;
        return t;
    }

    /// <summary>Rotation that turns a canvas's face toward a viewer looking along <paramref name="viewDirection"/>
    /// (the canvas's +z points away from the viewer), kept upright.</summary>
    public static Quaternion FacingAlong(Vector3 viewDirection)
    {
        var d = new Vector3(viewDirection.X, 0, viewDirection.Z);
        if (d.LengthSquared() < 1e-8f) return Quaternion.Identity;
        d = Vector3.Normalize(d);
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        return MathX.Euler(0, yaw, 0);
    }
}
