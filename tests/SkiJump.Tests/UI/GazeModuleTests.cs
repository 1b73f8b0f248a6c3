using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.UI;

public class GazeModuleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DwellPressesAfterFourSecondsClicksAClickTimeLaterAndRepeats(bool hill)
    {
        using var f = new GazeFixture(hill);
        f.LookAt("Left");
        f.Seconds(9f);

        Assert.Equal(2, f.Clicks.Count);
        Assert.All(f.Clicks, c => Assert.Equal("Left", c.Button));
        Assert.Equal(2, f.Spy.TriggerStarts.Count);
        // Entered in the first frame; pressed when the timer passes 3 (from -1), clicked 0.1 s later.
        Assert.InRange(f.Spy.TriggerStarts[0], 4.0f, 4.1f);
        for (int i = 0; i < 2; i++)
            Assert.InRange(f.Clicks[i].Time - f.Spy.TriggerStarts[i], 0.099f, 0.121f);
        Assert.InRange(f.Clicks[1].Time - f.Clicks[0].Time, 3.95f, 4.05f);
    }

    [Fact]
    public void ClickBarStaysEmptyForASecondThenFillsToAtMost300()
    {
        using var f = new GazeFixture();
        f.LookAt("Left");
        var widths = new List<(float T, Vector2 Size)>();
        for (int i = 0; i < 500; i++)
        {
            f.Frames(1);
            widths.Add((Time.UnscaledTime, f.Bar.SizeDelta));
        }
        Assert.All(widths, w => Assert.Equal(20f, w.Size.Y));
        Assert.All(widths, w => Assert.InRange(w.Size.X, 0f, 300f));
        float At(float t) => widths.First(w => w.T >= t - 1e-4f).Size.X;
        Assert.Equal(0f, At(0.5f));
        Assert.Equal(0f, At(1.0f));
        Assert.InRange(At(2.5f), 140f, 152f); // entered one frame after the scene appeared
        Assert.InRange(At(4.0f), 290f, 300f);
        Assert.Equal(0f, At(4.2f)); // pressed at about 4.04 s: the timer starts again from -1
    }

    [Fact]
    public void MovingStraightOntoAnotherButtonKeepsTheBarOneFrameThenStartsANewDwell()
    {
        using var f = new GazeFixture();
        f.LookAt("Left");
        f.Seconds(2.5f);
        float width = f.Bar.SizeDelta.X;
        Assert.InRange(width, 140f, 152f);

        f.LookAt("Right");
        f.Spy.Calls.Clear();
        f.Frames(1);
        Assert.Equal(width, f.Bar.SizeDelta.X);
        Assert.Equal(new[] { "exit Left", "start Right True" }, f.Spy.Calls);
        Assert.Equal(-1f, f.OnGazeTime);
        f.Frames(1);
        Assert.Equal(0f, f.Bar.SizeDelta.X);

        f.Seconds(4.2f);
        Assert.Equal(new[] { "Right" }, f.Clicks.Select(c => c.Button));
    }

    [Theory]
    [InlineData("Panel")]
    [InlineData("Nothing")]
    public void NonInteractiveTargetsEmptyTheBarAndFreezeTheTimer(string target)
    {
        using var f = new GazeFixture();
        f.LookAt("Left");
        f.Seconds(2f);
        f.LookAt(target);
        f.Frames(1);
        float frozen = f.OnGazeTime;
        Assert.InRange(frozen, 0.9f, 1.01f);
        for (int i = 0; i < 100; i++)
        {
            f.Frames(1);
            Assert.Equal(0f, f.Bar.SizeDelta.X);
        }
        Assert.Equal(frozen, f.OnGazeTime);
        Assert.Equal(target == "Panel" ? "Panel" : null, f.Gazed?.Name);

        f.Spy.Calls.Clear();
        f.LookAt("Left");
        f.Frames(1);
        Assert.Contains("start Left True", f.Spy.Calls);
        Assert.Equal(-1f, f.OnGazeTime);
        Assert.Empty(f.Clicks);
    }

    [Theory]
    [InlineData(false, Key.ViewerTrigger, true)]
    [InlineData(false, Key.Mouse0, true)]
    [InlineData(false, Key.LeftControl, true)] // "Fire1"
    [InlineData(false, Key.Space, true)]       // "Jump"
    [InlineData(true, Key.ViewerTrigger, true)]
    [InlineData(true, Key.Mouse0, true)]
    [InlineData(true, Key.LeftControl, false)]
    [InlineData(true, Key.Space, true)]
    public void TriggerSourcesPressAtOnceAndClickAfterClickTime(bool hill, Key key, bool presses)
    {
        using var f = new GazeFixture(hill);
        f.LookAt("Left");
        f.Seconds(0.5f);
        f.Input.Press(key);
        f.Frames(1);
        float pressedAt = Time.UnscaledTime;
        Assert.Equal(presses, f.Spy.TriggerStarts.Count == 1);
        f.Frames(2);
        Assert.Empty(f.Clicks);
        f.Seconds(0.5f);
        if (!presses) { Assert.Empty(f.Clicks); return; }
        var click = Assert.Single(f.Clicks);
        Assert.InRange(click.Time - pressedAt, 0.099f, 0.121f);
    }

    [Fact]
    public void HeldPointerButtonClicksOnReleaseAndNeverPressesMeanwhile()
    {
        using var f = new GazeFixture();
        f.LookAt("Left");
        f.Seconds(0.5f);
        f.Input.Hold(Key.Mouse0);
        f.Seconds(4.5f); // the dwell timer passes 3 while held
        Assert.Empty(f.Clicks);
        Assert.Single(f.Spy.TriggerStarts);
        Assert.True(f.OnGazeTime > 3f);

        f.Input.Release(Key.Mouse0);
        f.Frames(1);
        Assert.Single(f.Clicks); // released as a click
        f.Frames(1);
        Assert.Equal(2, f.Spy.TriggerStarts.Count); // the overdue dwell presses on the next frame
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurningTheHeadWhileHeldDragsAndCancelsTheClickOfAnotherPressTarget(bool turnHead)
    {
        Button item = null!;
        using var f = new GazeFixture(extra: () =>
        {
            var scroll = new GameObject("Scroll", GameObject.Find("Canvas")!.Transform);
            var rt = scroll.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(300, 60);
            rt.AnchoredPosition = new Vector2(0, -70);
            scroll.AddComponent<Image>();
            scroll.AddComponent<DragLog>();
            var itemObj = new GameObject("Item", scroll.Transform);
            itemObj.AddComponent<RectTransform>().SizeDelta = new Vector2(40, 40);
            itemObj.AddComponent<Image>();
            itemObj.AddComponent<EventLog>();
            item = itemObj.AddComponent<Button>();
        });
        int clicks = 0;
        item.OnClick += () => clicks++;
        f.LookAt(new Vector3(0, -0.7f, 4));
        f.Seconds(0.5f);
        EventLog.Lines.Clear();

        f.Input.Hold(Key.Mouse0);
        f.Frames(1);
        Assert.Equal(new[] { "down Item", "init-drag Scroll" }, EventLog.Lines);
        for (int i = 0; i < 10; i++)
        {
            if (turnHead) f.LookAt(new Vector3(0.01f * i, -0.7f, 4));
            f.Frames(1);
        }
        f.Input.Release(Key.Mouse0);
        f.Frames(1);

        if (turnHead)
        {
            Assert.Equal(0, clicks);
            Assert.Equal("begin-drag Scroll", EventLog.Lines[2]);
            Assert.Equal("up Item", EventLog.Lines[3]);
            Assert.Contains("drag Scroll", EventLog.Lines);
            Assert.Equal(new[] { "drop Scroll", "end-drag Scroll" }, EventLog.Lines.TakeLast(2));
        }
        else
        {
            Assert.Equal(1, clicks);
            Assert.Equal(new[] { "down Item", "init-drag Scroll", "up Item" }, EventLog.Lines);
        }
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void VrModeOnlyKeepsTheModuleOffWhileVrIsOff(bool vrModeOnly, bool vr, bool active)
    {
        using var f = new GazeFixture(vrModeOnly: vrModeOnly, vr: vr);
        f.LookAt("Left");
        f.Seconds(4.5f);
        Assert.Equal(active ? 1 : 0, f.Clicks.Count);
        Assert.Equal(active, f.Spy.Calls.FirstOrDefault() == "enabled");
        if (!active) Assert.Empty(f.Spy.Calls);
        Assert.Equal(active, f.Left.Transform.LocalScale.X > 1.1f);
    }

    [Fact]
    public void DeactivationExitsTheGazeReleasesThePendingPressAndExitsEveryHoveredObject()
    {
        using var f = new GazeFixture(vrModeOnly: true, extra: () => GameObject.Find("Left")!.AddComponent<EventLog>());
        f.LookAt("Left");
        f.Seconds(1f);
        f.Input.Press(Key.ViewerTrigger);
        f.Frames(1);
        Assert.Empty(f.Clicks);
        f.Spy.Calls.Clear();
        EventLog.Lines.Clear();

        f.Engine.Vr.VrModeEnabled = false;
        f.Frames(1);
        Assert.Equal(new[] { "exit Left", "disabled", "trigger end" }, f.Spy.Calls);
        Assert.Single(f.Clicks);
        Assert.Equal(new[] { "up Left", "exit Left" }, EventLog.Lines);
        Assert.Null(f.Pointer);
        Assert.False(f.Module.IsPointerOverGameObject(0));

        f.Seconds(5f);
        Assert.Single(f.Clicks);
        f.Spy.Calls.Clear();
        f.Engine.Vr.VrModeEnabled = true;
        f.Frames(1);
        Assert.Equal(new[] { "enabled", "start Left True" }, f.Spy.Calls);
    }

    [Fact]
    public void WithoutAGazePointerTriggersWorkButTheDwellDoesNot()
    {
        using var f = new GazeFixture(pointer: false);
        f.LookAt("Left");
        f.Seconds(6f);
        Assert.Empty(f.Clicks);
        Assert.Equal(0f, f.Bar.SizeDelta.X);
        Assert.True(f.Left.Transform.LocalScale.X > 1.1f); // hover events still reach the button

        f.Input.Press(Key.ViewerTrigger);
        f.Seconds(0.2f);
        Assert.Single(f.Clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReticleRegistersWithTheEventSystemOfItsSceneAndLeavesWhenDisabled(bool hill)
    {
        GameObject reticle = null!;
        using var f = new GazeFixture(hill, pointer: false, extra: () => reticle = GazeUi.CreateReticle(GameObject.Find("Cam")!.Transform));
        var pointer = reticle.GetComponent<GazeReticle>();
        Assert.Same(pointer, f.Module.OwnerEventSystem!.GazePointer);
        Assert.Same(hill ? null : pointer, MenuGaze.gazePointer);
        Assert.Same(hill ? pointer : null, HillGaze.gazePointer);

        reticle.SetActive(false);
        Assert.Null(f.Module.OwnerEventSystem!.GazePointer);
        f.LookAt("Left");
        f.Seconds(6f);
        Assert.Empty(f.Clicks); // no dwell without the pointer
    }

    [Fact]
    public void AReticleBuiltBeforeTheEventSystemIsTakenWhenItIsEnabled()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GazeReticle? pointer = null;
            engine.RegisterScene(0, new SkiJump.Tests.Menu.TestScene(() =>
            {
                var cam = new GameObject("Cam") { Tag = "MainCamera" };
                cam.AddComponent<Camera>();
                pointer = GazeUi.CreateReticle(cam.Transform).GetComponent<GazeReticle>();
                GazeUi.CreateEventSystem<MenuGaze>();
            }));
            engine.LoadSceneNow(0);
            Assert.NotNull(pointer);
            Assert.Same(pointer, MenuGaze.gazePointer);
        }
        finally { engine.Shutdown(); }
    }

    [Theory]
    [InlineData(0, false, 1, 0)]
    [InlineData(3, false, 1, 3)]
    [InlineData(1, false, 0, 1)]
    [InlineData(2, false, 0, 3)] // the landing command
    [InlineData(2, true, 0, 2)]  // body-movement mode: the body lands, not the trigger
    [InlineData(1, true, 0, 1)]
    public void HillModuleSendsTheTriggerToTheJumperOnTheRun(int phase, bool bodyMovement, int uiClicks, int phaseAfter)
    {
        Jumper jumper = null!;
        using var f = new GazeFixture(hill: true, extra: () =>
        {
            var go = new GameObject("Jumper");
            go.SetActive(false); // the test needs only its phase, not its body
            jumper = go.AddComponent<Jumper>();
        });
        Jumper._this = jumper;
        jumper.Run.ResumeAt((JumpPhase)phase);
        Jumper.bPlayerRealMovement = bodyMovement;
        f.LookAt("Left");
        f.Seconds(0.5f);
        float timer = f.OnGazeTime;

        f.Input.Press(Key.ViewerTrigger);
        f.Seconds(0.5f);
        Assert.Equal(uiClicks, f.Clicks.Count);
        Assert.Equal(phaseAfter, jumper.jumpPhase);
        if (phase is 1 or 2)
        {
            if (phaseAfter == phase) Assert.Equal(timer, f.OnGazeTime);
            jumper.Run.ResumeAt((JumpPhase)phase);
            timer = f.OnGazeTime;
            f.Seconds(5f); // the dwell neither advances nor fires on the run
            Assert.Empty(f.Clicks);
            Assert.Equal(timer, f.OnGazeTime);
        }
    }

    /// <summary>Idle never acts: a control under the gaze as the scene appears, or one that slides under a resting
    /// gaze, is not pressed by the dwell; the head moving while on it starts the dwell from -1.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDwellNeedsTheHeadToMoveOntoTheControl(bool hill)
    {
        using var f = new GazeFixture(hill, startOn: "Left");
        f.Seconds(10f);
        Assert.Empty(f.Clicks);
        Assert.Equal(0f, f.Bar.SizeDelta.X);

        f.LookAt("Panel");
        f.Frames(1);
        f.Right.Transform.LocalPosition = new Vector3(0, 60, 0); // slides under the resting gaze
        f.Seconds(10f);
        Assert.Empty(f.Clicks);

        f.LookAt(new Vector3(0.02f, 0.6f, 4)); // a small turn of the head while on it
        f.Seconds(4.2f);
        Assert.Equal(new[] { "Right" }, f.Clicks.Select(c => c.Button));
    }

    /// <summary>The click bar fills inside the gazed control (grown under the gaze), never over a neighbour, and
    /// moves to the next control gazed at.</summary>
    [Fact]
    public void TheClickBarLiesInsideTheGazedControl()
    {
        using var f = new GazeFixture();
        var bar = new Vector3[4];
        var button = new Vector3[4];
        foreach (var target in new[] { f.Left, f.Right })
        {
            f.LookAt(target.Name);
            f.Seconds(3.8f);
            Assert.True(f.Bar.SizeDelta.X > 250f);
            Assert.True(UiGeometry.GetWorldCorners(f.Bar, bar));
            Assert.True(UiGeometry.GetWorldCorners(target.GetComponent<RectTransform>()!, button));
            foreach (var c in bar)
            {
                Assert.InRange(c.X, button[0].X, button[2].X);
                Assert.InRange(c.Y, button[0].Y, button[2].Y);
            }
        }
    }
}
