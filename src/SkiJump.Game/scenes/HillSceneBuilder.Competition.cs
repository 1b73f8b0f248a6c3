using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

public sealed partial class HillSceneBuilder
{
    /// <summary>Sideways offset of the results panel from the outrun's centre line, in metres.</summary>
    public const float ResultsPanelOffsetX = 4.5f;

    private void BuildCompetition(HillSceneContext ctx)
    {
        // The roster is made by the first hill that needs it and then outlives every scene, so any way into a
        // hill (the menu, a direct start, a test) finds it before the jumper's start-up counts the round.
        if (Scores.Instance == null) Scores.CreateRoster();

        var panel = ctx.Jumper?.resPanel;
        if (panel == null)
        {
            panel = new GameObject("ResultsPanel");
            // Beside the outrun, facing the jumper; the jumper's stop sets its height and z.
            panel.Transform.Position = new Vector3(ctx.GatePosition.X + ResultsPanelOffsetX, ctx.GatePosition.Y, ctx.GatePosition.Z);
            panel.Transform.Rotation = MathX.Euler(0, 90, 0);
            if (ctx.Jumper != null) ctx.Jumper.resPanel = panel;
        }
        // The board must start to register itself; it hides the panel before the first frame.
        panel.SetActive(true);
        ResultsBoardBuilder.Build(panel);
        FinalResultsBuilder.Build(panel);
    }
}
