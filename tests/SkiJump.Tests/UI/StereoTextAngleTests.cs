/*
 * Measures how large chosen texts appear from the stereo view's eyes and fails when one falls
 * below its recorded angle. The single test loads the menu and checks it, then has a bot ride one
 * jump on the large hill and checks the post-jump menu once it has been up for two seconds. Both
 * checks go through the same helper, each with its own table of paths and least angles.
 */
using System.Numerics;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.UI;

/// <summary>The stereo view keeps the angles its texts always had, whatever the flat view's layout asks: the texts
/// the flat layout made smaller (the menu's title and headings, the post-jump menu) span at least their old angles
/// from the eyes there.</summary>
public class StereoTextAngleTests
{
    // Font size over distance from the eyes, milliradians, as these texts stood in the stereo view.
    private static readonly (string Path, float Least)[] Menu =
    {
        ("MenuCanvas/Title", 48.9f),
        ("DemoCanvas/Header", 41.8f),
    };
    private static readonly (string Path, float Least)[] Stopped =
    {
        ("AfterMenuAnchor/AfterMenu/Header", 51.0f),
        ("AfterMenuAnchor/AfterMenu/RestartButton/Text", 49.9f),
        ("AfterMenuAnchor/AfterMenu/ReplayButton/Text", 45.3f),
        ("AfterMenuAnchor/AfterMenu/MenuButton/Text", 44.6f),
        ("AfterMenuAnchor/AfterMenu/ResultsHint", 38.1f),
    };

    /// <summary>
    /// Font size times world scale is the height in world units; over the distance it gives
    /// radians, by the small-angle approximation. A height of 0.1 seen from 2 away gives 50 mrad.
    /// </summary>
    private static float Angle(Camera eye, Text t) =>
        t.FontSize * t.Transform.LossyScale.Y / Vector3.Distance(eye.Transform.Position, t.Transform.Position) * 1000f;

    private static void AssertAngles(Camera eye, (string Path, float Least)[] table)
    {
        foreach (var (path, least) in table)
        {
            // The part before the first slash is looked up by name, the rest relative to that
            // object: "AfterMenuAnchor" first, then "AfterMenu/Header".
            int slash = path.IndexOf('/');
            var text = GameObject.Find(path[..slash])!.Transform.Find(path[(slash + 1)..])!.GameObject.GetComponent<Text>()!;
            Assert.True(Angle(eye, text) >= least, $"{path}: {Angle(eye, text):F1} mrad, under {least}");
        }
    }

    [Fact]
    public void TheMenuAndThePostJumpMenuKeepTheirAngles()
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input, new MemoryPreferenceStore());
        var previous = GameRandom.Source;
        try
        {
            GameScenes.Register(engine);
            Jumper.vrReady = true;
            engine.LoadSceneNow(GameScenes.Menu);
            engine.RunFrames(2, 1f / 60f);
            Assert.True(VrView.VrModeEnabled);
            AssertAngles(Camera.Main!, Menu);

            GameRandom.Source = JumpBot.CalmWind(1);
            var pilot = new BotPilot(input, Posture.Perfect, 0f, new Random(1));
            // Cleared before loading, so the jumper read in the loop is one set after this point.
            Jumper._this = null;
            engine.LoadSceneNow(GameScenes.LargeHill);
            pilot.Begin();
            JumpOutcome? o = null;
            float stoppedFor = 0;
            while (pilot.Clock < 90 && stoppedFor < 2f)
            {
                engine.Frame(o == null ? pilot.NextFrameDelta : BotPilot.FrameTime);
                // Once a step returns an outcome, the pilot is stepped no more and frames take the
                // fixed length.
                o ??= pilot.Step(Jumper._this!);
                if (Jumper._this!.afterMenuObj!.ActiveSelf) stoppedFor += BotPilot.FrameTime;
            }
            Assert.True(stoppedFor >= 2f, "the jumper never stopped");
            AssertAngles(Jumper._this!.GetComponentInChildren<HeadTracker>()!.GetComponent<Camera>()!, Stopped);
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previous;
        }
    }
}
