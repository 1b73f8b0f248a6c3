using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.UI;

/// <summary>The "look straight ahead" prompt: after 3 s of a gaze that meets no panel with the head turned away,
/// in the menu and on the hill, never while riding.</summary>
public class LookStraightPromptTests
{
    private static GameObject Plate() => GameObject.FindObjectOfType<LookStraightPrompt>(true)!.plate!;

    [Theory]
    [InlineData(-70f, 0f, 3.5f, true)]   // the sky
    [InlineData(60f, 180f, 3.5f, true)]  // the snow behind
    [InlineData(-70f, 0f, 2.5f, false)]  // not yet 3 s
    [InlineData(0f, 0f, 5f, false)]      // straight ahead at the main panel
    [InlineData(0f, -31f, 5f, false)]    // a side panel
    public void InTheMenu(float pitch, float yaw, float seconds, bool shown)
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input, new MemoryPreferenceStore());
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.Menu);
            input.HeadEuler = new Vector3(MathX.Wrap360(pitch), MathX.Wrap360(yaw), 0);
            engine.RunFrames((int)(seconds * 60), 1f / 60f);
            Assert.Equal(shown, Plate().ActiveInHierarchy);
            if (shown) Assert.Equal("R: look straight ahead", Plate().GetComponentInChildren<Text>()!.Value);
            // Looking back at a panel takes it away at once.
            input.HeadEuler = Vector3.Zero;
            engine.RunFrames(2, 1f / 60f);
            Assert.False(Plate().ActiveInHierarchy);
        }
        finally { engine.Shutdown(); }
    }

    [Fact]
    public void OnTheHillAtTheGateButNotOnTheInrun()
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input, new MemoryPreferenceStore());
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.LargeHill);
            input.HeadEuler = new Vector3(MathX.Wrap360(-60f), 0, 0);
            engine.RunFrames(4 * 50, 0.02f);
            Assert.True(Plate().ActiveInHierarchy);
            Jumper._this!.HandleEvent(); // the start, the light being green
            Assert.Equal(JumpPhase.Inrun, Jumper._this.Phase);
            engine.RunFrames(4 * 50, 0.02f);
            Assert.False(Plate().ActiveInHierarchy);
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>Turned down and back at the gate, where the inrun's snow rises behind the seated jumper, the prompt
    /// still stands in front of the snow: no surface between the eye and any corner of its plate.</summary>
    [Fact]
    public void TheSnowBehindTheGateDoesNotCoverIt()
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input, new MemoryPreferenceStore());
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.LargeHill);
            input.HeadEuler = new Vector3(60f, 150f, 0);
            engine.RunFrames(4 * 50, 0.02f);
            Assert.True(Plate().ActiveInHierarchy);
            var eye = GameObject.FindObjectOfType<LookStraightPrompt>(true)!.eyes!.Transform.Position;
            var rect = Plate().GetComponent<RectTransform>()!;
            var plate = Plate().Transform;
            foreach (var (x, y) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f) })
            {
                var corner = plate.TransformPoint(new Vector3(rect.SizeDelta.X * x, rect.SizeDelta.Y * y, 0));
                var toward = corner - eye;
                Assert.False(Physics.Raycast(eye, Vector3.Normalize(toward), out var hit, toward.Length(), Jumper._this!.GameObject),
                    $"{hit.Collider?.Name} covers the prompt's corner ({x}, {y})");
            }
        }
        finally { engine.Shutdown(); }
    }
}
