using System.Numerics;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

/// <summary>The flat view's chase camera through a whole jump, and its switch.</summary>
public class ChaseCameraTests
{
    private sealed record Seen(JumpOutcome Outcome, int ChaseFrames, string? Fault, bool EyesAfterStop);

    /// <summary>Plays one perfect jump; with the chase camera chosen, checks every frame it draws: the jumper in the
    /// picture, a few metres off, the camera over the snow (nothing of the hill straight above it).</summary>
    private static Seen Play(int cameraView, bool stereo = false)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.CameraView, cameraView);
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input, prefs);
        var previous = GameRandom.Source;
        try
        {
            GameRandom.Source = JumpBot.CalmWind(1);
            GameScenes.Register(engine);
            Jumper.vrReady = stereo; // the hill applies it at its start
            var pilot = new BotPilot(input, Posture.Perfect, 0f, new Random(1));
            Jumper._this = null;
            engine.LoadSceneNow(GameScenes.LargeHill);
            pilot.Begin();
            JumpOutcome? o = null;
            int chaseFrames = 0;
            string? fault = null;
            while (pilot.Clock < 90)
            {
                engine.Frame(o == null ? pilot.NextFrameDelta : BotPilot.FrameTime);
                var j = Jumper._this!;
                o ??= pilot.Step(j);
                var chase = GameObject.FindObjectOfType<ChaseCamera>()!;
                if (chase.Active)
                {
                    chaseFrames++;
                    Assert.Same(chase.GetComponent<Camera>(), Camera.Main);
                    fault ??= Check(chase.Transform, j);
                }
                if (j.afterMenuObj!.ActiveSelf) break;
            }
            Assert.NotNull(o);
            var head = Jumper._this!.GetComponentInChildren<HeadTracker>()!.GetComponent<Camera>();
            return new Seen(o!, chaseFrames, fault, Camera.Main == head);
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previous;
        }
    }

    private static string? Check(Transform cam, Jumper j)
    {
        var at = j.Transform.RenderPosition + new Vector3(0, 0.6f, 0);
        var local = cam.InverseTransformPoint(at);
        float tan = MathF.Tan(30f * MathX.Deg2Rad);
        string where = $"phase {j.Phase} at z {at.Z:F1}";
        if (local.Z < 3f || local.Z > 9f) return $"jumper {local.Z:F1} m ahead of the camera, {where}";
        if (MathF.Abs(local.X) > local.Z * tan * 0.5f || MathF.Abs(local.Y) > local.Z * tan * 0.7f)
            return $"jumper out of the middle of the picture ({local.X / local.Z:F2}, {local.Y / local.Z:F2}), {where}";
        // The snow under the camera, found from high above it (a surface is hit from its snowy side only).
        var top = cam.Position + new Vector3(0, 100f, 0);
        if (Physics.Raycast(top, -Vector3.UnitY, out var snow, 300f, j.GameObject) && snow.Tag is "Slide" or "Land"
            && cam.Position.Y - snow.Point.Y < 0.8f)
            return $"camera {cam.Position.Y - snow.Point.Y:F2} m over the snow ({snow.Tag}), {where}";
        return null;
    }

    [Fact]
    public void TheChaseCameraFramesTheJumperFromGateToStopWithoutChangingTheJump()
    {
        var eyes = Play(0);
        var chase = Play(1);
        Assert.Equal(0, eyes.ChaseFrames);
        Assert.True(chase.ChaseFrames > 300, $"{chase.ChaseFrames} frames drawn by the chase camera");
        Assert.Null(chase.Fault);
        // The camera is only a picture: the jump is the same to the last figure.
        Assert.Equal(eyes.Outcome, chase.Outcome);
        // Once stopped the view is the eyes', where the results and the menu stand.
        Assert.True(chase.EyesAfterStop);
    }

    [Fact]
    public void StereoIsAlwaysTheEyes()
    {
        var stereo = Play(1, stereo: true);
        Assert.Equal(0, stereo.ChaseFrames);
    }

    [Fact]
    public void VAndTheGamepadsYSwitchTheStoredChoice()
    {
        var prefs = new MemoryPreferenceStore();
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input, prefs);
        try
        {
            GameScenes.Register(engine);
            Jumper.vrReady = false;
            engine.LoadSceneNow(GameScenes.LargeHill);
            engine.RunFrames(3, 1f / 60f);
            var chase = GameObject.FindObjectOfType<ChaseCamera>()!;
            Assert.False(chase.Active);
            foreach (var (key, expected) in new[] { (Key.V, 1), (Key.GamepadY, 0), (Key.GamepadY, 1) })
            {
                input.Tap(key);
                engine.RunFrames(1, 1f / 60f);
                Assert.Equal(expected, prefs.GetInt(PrefKeys.CameraView, -1));
                Assert.Equal(expected == 1, chase.Active);
            }
        }
        finally { engine.Shutdown(); }
    }
}

/// <summary>What the chase camera costs a frame: nothing allocated in a warm flight it draws.</summary>
[Collection(SerialTests.Name)]
public class ChaseCameraAllocationTests
{
    [Fact]
    public void AWarmFlightSeenFromTheChaseCameraAllocatesNothing()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.CameraView, 1);
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input, prefs);
        var previous = GameRandom.Source;
        try
        {
            GameRandom.Source = JumpBot.CalmWind(1);
            GameScenes.Register(engine);
            Jumper.vrReady = false;
            (long Bytes, int Frames) Jump()
            {
                Jumper._this = null;
                engine.LoadSceneNow(GameScenes.LargeHill);
                var pilot = new BotPilot(input, Posture.Noisy, 0f, new Random(2));
                pilot.Begin();
                long bytes = 0;
                int frames = 0;
                engine.Frame(pilot.NextFrameDelta);
                var j = Jumper._this!;
                var chase = GameObject.FindObjectOfType<ChaseCamera>()!;
                while (!j.Run.Stopped && pilot.Clock < 120)
                {
                    bool flight = j.Phase == JumpPhase.Flight && chase.Active;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    engine.Frame(pilot.NextFrameDelta);
                    if (flight)
                    {
                        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                        frames++;
                    }
                    pilot.Step(j);
                }
                return (bytes, frames);
            }
            Jump();
            var warm = AllocationWindow.Measure(Jump);
            Assert.True(warm.Frames > 50, $"{warm.Frames} flight frames from the chase camera");
            Assert.Equal(0, warm.Bytes);
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previous;
        }
    }
}
