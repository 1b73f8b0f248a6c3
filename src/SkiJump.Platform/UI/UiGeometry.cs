using System.Numerics;

namespace SkiJump.Platform.UI;

/// <summary>Where UI elements are, as they are drawn. A canvas's transform carries its units (its scale is
/// <see cref="Canvas.UnitsToMetres"/>), so an element's world position is its transform's. Inside a canvas an
/// element's frame is its parent's frame moved to the anchor reference point (the anchors' corners in the parent's
/// rectangle, blended by the pivot) plus its local x, y, then rotated and scaled by its own transform; its
/// rectangle spans its size (the anchors' span plus the size delta) around the pivot. The local z of elements is
/// flat: an element lies in its canvas's plane. Ray casting and the window's drawing share these rules.</summary>
public static class UiGeometry
{
    /// <summary>The element's frame: local-to-world matrix (row vectors) and its rectangle in local units.
    /// False when the object is not inside a canvas.</summary>
    public static bool TryGetFrame(Transform t, out Matrix4x4 toWorld, out Rect rect)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            var size = canvas.Size;
            var pivot = t.GameObject.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
            toWorld = t.LocalToWorld;
            rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            return true;
        }
        if (t.Parent == null || !TryGetFrame(t.Parent, out var parentToWorld, out var parentRect))
        {
            toWorld = Matrix4x4.Identity;
            rect = default;
            return false;
        }
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                    * Matrix4x4.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y, 0);
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            toWorld = local * parentToWorld;
            rect = parentRect;
            return true;
        }
        var pMin = new Vector2(parentRect.X, parentRect.Y);
        var pSize = new Vector2(parentRect.Width, parentRect.Height);
        var aMin = pMin + rt.AnchorMin * pSize;
        var aMax = pMin + rt.AnchorMax * pSize;
        var sz = aMax - aMin + rt.SizeDelta;
        var anchorRef = Vector2.Lerp(aMin, aMax, rt.Pivot);
        toWorld = local * Matrix4x4.CreateTranslation(anchorRef.X, anchorRef.Y, 0) * parentToWorld;
        rect = new Rect(-rt.Pivot.X * sz.X, -rt.Pivot.Y * sz.Y, sz.X, sz.Y);
        return true;
    }

    /// <summary>The element's rectangle in its own local units (its size around its pivot).</summary>
    public static Rect LocalRect(RectTransform rt)
    {
        if (TryGetFrame(rt.Transform, out _, out var r)) return r;
        var size = rt.SizeDelta;
        return new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>World corners in order bottom-left, top-left, top-right, bottom-right; false outside a canvas.</summary>
    public static bool GetWorldCorners(RectTransform rt, Span<Vector3> corners)
    {
        if (!TryGetFrame(rt.Transform, out var m, out var r)) return false;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        return true;
    }

    /// <summary>World ray from a camera through a screen point (pixels, origin top-left).</summary>
    public static void ScreenPointToRay(Camera cam, Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float nx = 2f * screen.X / w - 1f;
        float ny = 1f - 2f * screen.Y / h;
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        var t = cam.Transform;
        origin = t.Position;
        direction = Vector3.Normalize(t.Right * (nx * tanY * (w / h)) + t.Up * (ny * tanY) + t.Forward);
    }
}
