using System.Collections;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Game.Competition;

/// <summary>Shows the results panel beside the stopped jumper for builds whose <see cref="Jumper"/> has no
/// showFullResults of its own yet. Once the jumper has one, calls bind to it (an instance method wins over an
/// extension) and this file can go.</summary>
internal static class ResultsPanelFallback
{
    public static void showFullResults(this Jumper jumper) => jumper.StartCoroutine(ShowWhenStopped(jumper));

    private static IEnumerator ShowWhenStopped(Jumper jumper)
    {
        while (jumper.Body != null && jumper.Body.Velocity.Length() > 0.5f) yield return null;
        var panel = jumper.resPanel;
        if (panel == null) yield break;
        var p = jumper.Transform.Position;
        panel.Transform.Position = new System.Numerics.Vector3(panel.Transform.Position.X, p.Y + 1.5f, p.Z);
        panel.SetActive(true);
    }
}
