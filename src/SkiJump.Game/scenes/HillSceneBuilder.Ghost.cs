using System.Numerics;
using SkiJump.Game.Replay;
using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

// The ghost of the player's best jump on this hill, beside the jumper and beside the replay's stand-in.
public sealed partial class HillSceneBuilder
{
    private void BuildGhost(HillSceneContext ctx)
    {
        var j = ctx.Jumper;
        var replay = ctx.Replay;
        if (j == null || j.skis == null || replay == null) return;
        var visual = new GameObject("Ghost");
        visual.Transform.Position = new Vector3(Ghost.InrunOffset, 0, 0);
        // Its offset changes with the steps: drawn between them like the stand-in under it.
        visual.Transform.Interpolated = true;
        var standIn = BuildStandIn("GhostJumper", visual.Transform, j);
        Ghost.Dress(visual);
        // The ghost's rules live apart from its look, which is hidden without a ghost to fly.
        var ghost = new GameObject("GhostRunner").AddComponent<Ghost>();
        ghost.jumper = j;
        ghost.recorder = replay.recorder;
        ghost.replay = replay;
        ghost.standIn = standIn;
        ghost.visual = visual;
        ghost.hill = Definition.Id;
        replay.ghost = ghost;
    }
}
