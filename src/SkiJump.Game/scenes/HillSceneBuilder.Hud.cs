using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Game.Jump.Hud;

namespace SkiJump.Game.Scenes;

public sealed partial class HillSceneBuilder
{
    partial void BuildHud(HillSceneContext ctx)
    {
        var head = ctx.HeadCamera?.Transform;
        // Until a head exists, assume a crouched jumper's eye above the gate, facing down the hill.
        Vector3 eye = head?.Position ?? ctx.GatePosition + new Vector3(0, 1.2f, 0);
        Vector3 ahead = head?.Forward ?? Vector3.Transform(Vector3.UnitZ, ctx.GateRotation);
        var hud = JumpHud.Build(head, eye, ahead);
        ctx.Hud = hud;

        if (head != null) head.GameObject.AddComponent<CameraShake>();

        var j = ctx.Jumper;
        if (j == null) return;
        j.flyAccuracy = hud.FlyAccuracy;
        j.flyAccCenter = hud.FlyAccCenter;
        j.flyAccCross = hud.FlyAccCross;
        j.jumpBarRect = hud.JumpBarRect;
        j.jumpBarImage = hud.JumpBarImage;
        j.disPanel = hud.DisPanel;
        j.disText = hud.DisText;
        j.speedText = hud.SpeedText;
        j.ptsText = hud.PtsText;
        for (int k = 0; k < hud.JudgeText.Length; k++) j.judgeText[k] = hud.JudgeText[k];
        j.resPanel = hud.ResPanel;
        j.lightOn = hud.Light.Lamp;
        j.greenMat = hud.Light.Green;
        j.lightCanvas = hud.LightCanvas;
        // The reticle belongs to the gaze pointer, which is built after this part and sets reti itself.
    }
}

public sealed partial class HillSceneContext
{
    /// <summary>The jump's display objects, set by the HUD part (the results board goes into its ResPanel).</summary>
    internal JumpHud? Hud;
}
