using System.Numerics;

namespace SkiJump.Platform.UI;

/// <summary>Ray-casts the graphics of a world-space canvas (on the canvas's object): the ray runs from the
/// event camera through the pointer's screen position; a graphic is hit when it is a raycast target, its
/// canvas groups block rays, it faces away from the camera (so it is seen from the front) and the ray meets
/// its rectangle in front of the camera.</summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    /// <summary>The camera to cast from; the main camera when null.</summary>
    public Camera? Camera;
    public bool IgnoreReversedGraphics = true;

    private readonly List<Graphic> _graphics = new();
    private Canvas? _canvas;

    public override Camera? EventCamera => Camera is { IsDestroyed: false } ? Camera : Camera.Main;

    public override void Raycast(PointerEventData data, List<RaycastResult> results)
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas == null || _canvas.ScreenSpace || !_canvas.IsActiveAndEnabled) return;
        var cam = EventCamera;
        if (cam == null) return;

        UiGeometry.ScreenPointToRay(cam, data.Position, out var origin, out var dir);
        _graphics.Clear();
        GameObject.GetComponentsInChildren(_graphics);
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled || BlockedByGroup(g.GameObject)) continue;
            var rt = g.GetComponent<RectTransform>();
            if (rt == null) continue;

            var t = g.Transform;
            var normal = t.Forward;
            float facing = Vector3.Dot(dir, normal);
            if (MathF.Abs(facing) < 1e-6f || (IgnoreReversedGraphics && facing < 0f)) continue;
            float dist = Vector3.Dot(t.Position - origin, normal) / facing;
            if (dist < cam.NearClip || dist > cam.FarClip) continue;
            var hit = origin + dir * dist;
            var local = t.InverseTransformPoint(hit);
            var r = UiGeometry.LocalRect(rt);
            if (local.X < r.X || local.X > r.XMax || local.Y < r.Y || local.Y > r.Y + r.Height) continue;

            results.Add(new RaycastResult
            {
                GameObject = g.GameObject,
                Module = this,
                Distance = dist,
                WorldPosition = hit,
                WorldNormal = -normal,
                ScreenPosition = data.Position,
                Depth = i,
                SortingOrder = _canvas.SortingOrder,
            });
        }
    }

    private static bool BlockedByGroup(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup { Destroyed: false } cg && cg.Enabled && !cg.BlocksRaycasts) return true;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return false;
    }
}
