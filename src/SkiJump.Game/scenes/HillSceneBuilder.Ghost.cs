using SkiJump.Game.Ghost;
using SkiJump.Game.Hill;
using SkiJump.Game.Jump;
using SkiJump.Game.Replay;
using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

// The ghost of the player's best jump on this hill: a second stand-in like the replay's, translucent.
public sealed partial class HillSceneBuilder
{
    /// <summary>The ghost's material: its alpha is how much of it shows.</summary>
    public static readonly Color GhostTint = new(1f, 1f, 1f, 0.5f);
    /// <summary>The colour the body's and skis' own colours turn to, by their brightness: a pale blue that reads
    /// as a ghost over snow and sky, not as a rival in a red suit.</summary>
    public static readonly Color GhostColour = new(0.35f, 0.8f, 1f);

    // Weak: a hill's ski meshes are made with each visit and go with it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Mesh> GhostMeshes = new();

    private static Mesh GhostMesh(Mesh m) => GhostMeshes.GetValue(m, static m =>
    {
        var colours = new Color[m.Vertices.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var c = i < m.Colors.Length ? m.Colors[i] : Color.White;
            float k = 0.55f + 0.45f * (0.3f * c.R + 0.59f * c.G + 0.11f * c.B);
            colours[i] = new Color(GhostColour.R * k, GhostColour.G * k, GhostColour.B * k);
        }
        return new Mesh { Name = m.Name + " ghost", Vertices = m.Vertices, Normals = m.Normals, Uvs = m.Uvs, Triangles = m.Triangles, Colors = colours };
    });

    private void BuildGhost(HillSceneContext ctx)
    {
        var j = ctx.Jumper;
        var recorder = j?.GetComponent<JumpRecorder>();
        if (j == null || j.skis == null || recorder == null) return;

        var go = new GameObject("Ghost");
        var runner = go.AddComponent<GhostRunner>();
        runner.jumper = j;
        runner.recorder = recorder;
        var stand = BuildStandIn("GhostJumper", j.skis);
        var actor = stand.Actor;
        (runner.actor, runner.actorSkis, runner.actorSkiL, runner.actorSkiR, runner.actorModel) =
            (actor.Transform, stand.Skis, stand.SkiL, stand.SkiR, stand.Model);
        var parts = new List<MeshRenderer>();
        actor.GetComponentsInChildren(parts, includeInactive: true);
        var look = new Material("ghost", GhostTint) { Transparent = true };
        foreach (var mr in parts)
        {
            if (mr.Mesh != null) mr.Mesh = GhostMesh(mr.Mesh);
            mr.Material = look;
            mr.CastShadows = false;
        }
        actor.SetActive(false);
        // As faint as the ghost itself.
        if (ctx.Hill != null) BlobShadow.Build("GhostShadow", actor.Transform, ctx.Hill, BlobShadow.Strength * GhostTint.A);
        if (ctx.Replay != null) ctx.Replay.ghost = runner;
    }
}
