using System.Numerics;

namespace SkiJump.Platform.UI;

/// <summary>Where UI elements are in the world. A canvas's transform carries its units (its scale is
/// <see cref="Canvas.UnitsToMetres"/>); an element's pivot sits at its transform and its rectangle spans
/// its size around the pivot in its own local x (right) and y (up). Ray casting and drawing both use this.</summary>
public static class UiGeometry
{
    /// <summary>The element's rectangle in its own local units: (min x, min y, width, height).</summary>
    public static Rect LocalRect(RectTransform rt)
    {
        var size = rt.Size;
        return new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>World corners in order bottom-left, top-left, top-right, bottom-right.</summary>
    public static void GetWorldCorners(RectTransform rt, Span<Vector3> corners)
    {
        var r = LocalRect(rt);
        var t = rt.Transform;
        corners[0] = t.TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = t.TransformPoint(new Vector3(r.X, r.Y + r.Height, 0));
        corners[2] = t.TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0));
        corners[3] = t.TransformPoint(new Vector3(r.X + r.Width, r.Y, 0));
    }

    /// <summary>The nearest canvas in the ancestry (the object included), or null.</summary>
    public static Canvas? CanvasOf(GameObject go) => go.GetComponentInParent<Canvas>();

    /// <summary>Alpha of every canvas group between the object and its canvas, multiplied.</summary>
    public static float GroupAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup { Destroyed: false } g && g.Enabled) a *= g.Alpha;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return a;
    }

    /// <summary>World ray from a camera through a screen point (pixels, origin top-left).</summary>
    public static void ScreenPointToRay(Camera cam, Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float nx = 2f * screen.X / w - 1f;
        float ny = 1f - 2f * screen.Y / h;
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        var t = cam.Transform;
        var local = new Vector3(nx * tanY * (w / h), ny * tanY, 1f);
        origin = t.Position;
        direction = Vector3.Normalize(t.Right * local.X + t.Up * local.Y + t.Forward * local.Z);
    }
}
