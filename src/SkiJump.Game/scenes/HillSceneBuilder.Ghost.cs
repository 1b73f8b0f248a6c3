using SkiJump.Game.Ghost;
using SkiJump.Game.Jump;
using SkiJump.Game.Replay;
using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

// The ghost of the player's best jump on this hill: a second stand-in like the replay's, translucent.
public sealed partial class HillSceneBuilder
{
    /// <summary>The ghost's tint; its alpha is how much of it shows.</summary>
    public static readonly Color GhostTint = new(0.8f, 0.9f, 1f, 0.38f);

    private void BuildGhost(HillSceneContext ctx)
    {
        var j = ctx.Jumper;
        var recorder = j?.GetComponent<JumpRecorder>();
        if (j == null || j.skis == null || recorder == null) return;

        var go = new GameObject("Ghost");
        var runner = go.AddComponent<GhostRunner>();
        runner.jumper = j;
        runner.recorder = recorder;
        var actor = new GameObject("GhostJumper");
        var skis = new GameObject("skis", actor.Transform);
        skis.Transform.LocalPosition = j.skis.LocalPosition;
        var skiMesh = SkiModel.Build();
        runner.actor = actor.Transform;
        runner.actorSkis = skis.Transform;
        runner.actorSkiL = MakeSki("skiL", skis.Transform, -0.115f, skiMesh);
        runner.actorSkiR = MakeSki("skiR", skis.Transform, 0.115f, skiMesh);
        runner.actorModel = JumperModel.Build(actor, skis.Transform, runner.actorSkiL, runner.actorSkiR);
        actor.Transform.Interpolated = skis.Transform.Interpolated = true;
        runner.actorSkiL.Interpolated = runner.actorSkiR.Interpolated = true;
        runner.actorModel.InterpolateSegments();
        var parts = new List<MeshRenderer>();
        actor.GetComponentsInChildren(parts, includeInactive: true);
        var look = new Material("ghost", GhostTint) { Transparent = true };
        foreach (var mr in parts)
        {
            mr.Material = look;
            mr.CastShadows = false;
        }
        actor.SetActive(false);
        if (ctx.Replay != null) ctx.Replay.ghost = runner;
    }
}
