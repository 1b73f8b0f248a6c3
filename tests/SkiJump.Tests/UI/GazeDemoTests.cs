using System.Numerics;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using Xunit.Abstractions;

namespace SkiJump.Tests.UI;

[Collection(SerialTests.Name)]
public class GazeDemoTests(ITestOutputHelper output)
{
    private static void Look(ScriptedInput input, Vector3 fromEye, Vector3 target)
    {
        var d = target - fromEye;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        input.HeadEuler = new Vector3(pitch, yaw, 0);
    }

    [Fact]
    public void DemoButtonIsClickedByDwellWithTheRealReticleWhichGrowsOverIt()
    {
        var engine = new SkiJump.Platform.Engine();
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        Log.AddSink(sink);
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(3);
            var input = (ScriptedInput)engine.InputBackend;
            var reticle = GameObject.FindObjectOfType<GazeReticle>()!;
            var button = GameObject.Find("LeftButton")!;
            var eye = new Vector3(0, 1.7f, 0);

            Look(input, eye, new Vector3(0, 3.6f, 4f)); // above the panel
            engine.RunFrames(30, 0.02f);
            float rest = reticle.DiameterDegrees;
            Assert.Same(reticle, HillGaze.gazePointer);

            Look(input, eye, button.Transform.Position);
            engine.RunFrames(100, 0.02f);
            Assert.True(reticle.DiameterDegrees > 2f * rest);
            Assert.True(button.Transform.LocalScale.X > 1.15f);
            Assert.InRange(Vector3.Distance(reticle.Transform.Position, button.Transform.Position), 0f, 0.3f);
            Assert.DoesNotContain(lines, l => l.StartsWith("gaze demo"));

            engine.RunFrames(120, 0.02f);
            Assert.Single(lines, l => l.StartsWith("gaze demo: Left clicked"));
            Assert.Equal("Left clicked 1", GameObject.Find("Status")!.GetComponent<Text>()!.Value);
        }
        finally
        {
            Log.RemoveSink(sink);
            engine.Shutdown();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GazeFramesAllocateNothingAfterTheFirst(bool hill)
    {
        var (dwellAndClick, onNothing, clicks) = AllocationWindow.Measure(() =>
        {
            // The real reticle, which registers itself with the module of the scene.
            using var f = new GazeFixture(hill, pointer: false, extra: () => GazeUi.CreateReticle(GameObject.Find("Cam")!.Transform));
            f.Clicks.Capacity = 16;
            long Measure(float seconds)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.Seconds(seconds);
                return GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // One whole cycle first, so lazily made runtime and engine state (first click, first exit) is warm
            // whatever other tests ran before in this process.
            f.LookAt("Left");
            f.Seconds(5f);
            f.LookAt("Nothing");
            f.Seconds(1f);
            f.LookAt("Left");
            f.Seconds(1f);
            long dwell = Measure(4f); // stay, click bar, dwell press and click
            f.LookAt("Nothing");
            f.Seconds(0.5f);
            return (dwell, Measure(2f), f.Clicks.Count);
        });
        output.WriteLine($"{(hill ? "HillGaze" : "MenuGaze")}: {dwellAndClick} B over 200 frames on a button (press and click included), {onNothing} B over 100 frames on nothing");
        Assert.Equal(2, clicks);
        Assert.Equal(0, dwellAndClick);
        Assert.Equal(0, onNothing);
    }

    [Fact]
    public void HillSceneGetsTheGazeModuleTheReticleOnTheJumperAndTheClickBar()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.LargeHill);
            engine.RunFrames(5, 0.02f);
            var module = GameObject.FindObjectOfType<HillGaze>();
            Assert.NotNull(module);
            Assert.NotNull(module!.OwnerEventSystem);
            var jumper = SkiJump.Game.Jump.Jumper._this;
            var reticle = GameObject.FindObjectOfType<GazeReticle>();
            Assert.NotNull(jumper);
            Assert.NotNull(reticle);
            Assert.Same(reticle!.GameObject, jumper!.reti);
            Assert.Same(reticle, HillGaze.gazePointer);
            Assert.NotNull(module.clickBar);
        }
        finally
        {
            engine.Shutdown();
        }
    }
}
