using System.Numerics;

namespace SkiJump.Platform.UI;

/// <summary>Ray-casts the graphics of a world-space canvas (on the canvas's object): the ray runs from the
/// event camera through the pointer's screen position; a graphic is hit when it is a raycast target, its
/// canvas groups block rays, it is seen from the front (its local +z points away from the camera) and the ray
/// meets its rectangle, as drawn (see <see cref="UiGeometry"/>), between the camera's clip planes.</summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    /// <summary>The camera to cast from; the main camera when null.</summary>
    public Camera? Camera;
    public bool IgnoreReversedGraphics = true;

    // One scratch list per thread for every canvas: it grows to the largest canvas once in a run, where a list
    // per canvas would grow again with every scene's new canvases.
    [ThreadStatic] private static List<Graphic>? t_graphics;
    private Canvas? _canvas;

    public override Camera? EventCamera => Camera is { IsDestroyed: false } ? Camera : Camera.Main;

    public override void Raycast(PointerEventData data, List<RaycastResult> results)
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas == null || _canvas.ScreenSpace || !_canvas.IsActiveAndEnabled) return;
        var cam = EventCamera;
        if (cam == null) return;

        UiGeometry.ScreenPointToRay(cam, data.Position, out var origin, out var dir);
        var graphics = t_graphics ??= new List<Graphic>(256);
        graphics.Clear();
        GameObject.GetComponentsInChildren(graphics);
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled || BlockedByGroup(g.GameObject)) continue;
            if (g.GetComponent<RectTransform>() == null) continue;
            if (!UiGeometry.TryGetFrame(g.Transform, out var toWorld, out var r) || !Matrix4x4.Invert(toWorld, out var toLocal)) continue;

            // In the element's own frame its rectangle lies in z = 0; the affine map keeps the ray's parameter,
            // so the parameter is the world distance along the (unit) ray.
            var o = Vector3.Transform(origin, toLocal);
            var d = Vector3.TransformNormal(dir, toLocal);
            if (MathF.Abs(d.Z) < 1e-9f || (IgnoreReversedGraphics && d.Z < 0f)) continue;
            float dist = -o.Z / d.Z;
            if (dist < cam.NearClip || dist > cam.FarClip) continue;
            var local = o + d * dist;
            if (local.X < r.X || local.X > r.XMax || local.Y < r.Y || local.Y > r.YMax) continue;
            var normal = Vector3.TransformNormal(Vector3.UnitZ, toWorld);
            var hit = origin + dir * dist;

            results.Add(new RaycastResult
            {
                GameObject = g.GameObject,
                Module = this,
                Distance = dist,
                WorldPosition = hit,
                WorldNormal = normal.LengthSquared() > 0 ? -Vector3.Normalize(normal) : Vector3.Zero,
                ScreenPosition = data.Position,
                Depth = i,
                SortingOrder = _canvas.SortingOrder,
            });
        }
        // The list outlives the scene (and, in tests, the engine) on its thread: it keeps no graphic alive.
        graphics.Clear();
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
