using SkiJump.Game.Jump;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Scenes;

// The flat view's chase camera beside the jumper's eyes.
public sealed partial class HillSceneBuilder
{
    private static void BuildViews(HillSceneContext ctx)
    {
        if (ctx.Jumper == null || ctx.HeadCamera == null) return;
        var go = new GameObject("ChaseCamera");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = ctx.HeadCamera.FieldOfView;
        cam.NearClip = 0.1f;
        cam.Background = ctx.HeadCamera.Background;
        cam.Enabled = false;
        var chase = go.AddComponent<ChaseCamera>();
        chase.jumper = ctx.Jumper;
        chase.eyes = ctx.HeadCamera;
        chase.hill = ctx.Hill;
        chase.sign = ctx.Jumper.lightCanvas?.Transform;
        // The gaze is the eyes' whichever camera draws: the hill's canvases cast their rays from the head.
        var casters = new List<GraphicRaycaster>();
        GameObject.FindObjectsOfType(casters, includeInactive: true);
        foreach (var c in casters) c.Camera ??= ctx.HeadCamera;
        var prompt = UI.LookStraightPrompt.Create(ctx.HeadCamera).Transform;
        chase.carried = ctx.Hud != null ? new[] { ctx.Hud.Head.Transform, prompt } : new[] { prompt };
    }
}
