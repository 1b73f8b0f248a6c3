using System.Numerics;
using SkiJump.Desktop;
using SkiJump.Platform;

namespace SkiJump.Tests.Viewer;

/// <summary>The desktop stand-in for the viewer, driven headless: a fake device layer feeds
/// <see cref="DesktopInput"/>, and the test reads what the game reads (the head rotation and the viewer's flags).</summary>
public class ViewerInputTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private sealed class FakeDevices : IRawInputSource
    {
        public readonly HashSet<Key> Held = new();
        public readonly HashSet<Key> TappedOnce = new();
        public readonly List<int> Chars = new();
        public Vector2 MouseDelta, LeftStick, RightStick;
        public bool Captured = true;

        public void Read(RawInput raw)
        {
            raw.Clear();
            foreach (var k in Held) { raw.Held[(int)k] = true; raw.PressedSinceLastPoll[(int)k] = true; }
            foreach (var k in TappedOnce) raw.PressedSinceLastPoll[(int)k] = true;
            TappedOnce.Clear();
            foreach (int c in Chars) raw.AddChar(c);
            Chars.Clear();
            raw.MouseDelta = MouseDelta;
            MouseDelta = Vector2.Zero;
            raw.LeftStick = LeftStick;
            raw.RightStick = RightStick;
            raw.CursorCaptured = Captured;
        }
    }

    private readonly FakeDevices _dev = new();
    private readonly SkiJump.Platform.Engine _engine;

    public ViewerInputTests() => _engine = new SkiJump.Platform.Engine(new DesktopInput(_dev));

    public void Dispose() => _engine.Shutdown();

    private void Frame()
    {
        _engine.Frame(Dt);
        _engine.Vr.UpdateState();
    }

    private Vector3 HeadEuler => MathX.ToEuler(_engine.Vr.HeadRotation);

    [Theory]
    // mouse dx, dy (pixels) -> pitch, yaw in the engine's convention (0.1° per pixel)
    [InlineData(0, 100, 10, 0)]     // mouse down: look down, pitch positive
    [InlineData(0, -100, 350, 0)]   // look up: pitch just below 360
    [InlineData(0, -5, 359.5, 0)]
    [InlineData(200, 0, 0, 20)]     // mouse right: turn right
    [InlineData(-200, 0, 0, 340)]
    [InlineData(0, 2000, 89, 0)]    // pitch stops short of straight down
    public void MouseLookGivesPitchAndYawInTheEngineConvention(float dx, float dy, float pitch, float yaw)
    {
        _dev.MouseDelta = new Vector2(dx, dy);
        Frame();
        var e = HeadEuler;
        Assert.Equal(pitch, e.X, 2);
        Assert.Equal(yaw, e.Y, 2);
        Assert.Equal(0, e.Z, 2);
    }

    [Fact]
    public void LookingDownAndRightTurnsTheViewThatWay()
    {
        _dev.MouseDelta = new Vector2(300, 200); // 30° right, 20° down
        Frame();
        var forward = Vector3.Transform(Vector3.UnitZ, _engine.Vr.HeadRotation);
        Assert.True(forward.Y < -0.3f, $"forward {forward} should point down");
        Assert.True(forward.X > 0.4f, $"forward {forward} should point right (+x)");
    }

    [Theory]
    // roll key held for 30 frames (0.5 s at 60°/s) -> roll in degrees
    [InlineData(Key.Q, 30)]                    // left is positive
    [InlineData(Key.E, 330)]                   // right wraps above 180
    [InlineData(Key.GamepadLeftBumper, 30)]
    [InlineData(Key.GamepadRightBumper, 330)]
    public void RollKeysTiltTheHeadLeftPositive(Key key, float roll)
    {
        _dev.Held.Add(key);
        for (int i = 0; i < 30; i++) Frame();
        Assert.Equal(roll, HeadEuler.Z, 1);
        var up = Vector3.Transform(Vector3.UnitY, _engine.Vr.HeadRotation);
        Assert.Equal(roll < 180 ? -1 : 1, MathF.Sign(up.X)); // a left tilt moves the head's up toward -x
    }

    [Theory]
    // sticks (x right, y down as pads report) held for 0.5 s -> pitch, yaw, roll
    [InlineData(1, 0, 0, 0, 0, 60, 0)]      // left stick right: turn right at 120°/s
    [InlineData(0, 1, 0, 0, 60, 0, 0)]      // left stick down: look down
    [InlineData(0, 0, 0, -1, 300, 0, 0)]    // right stick up: look up
    [InlineData(0, 0, -1, 0, 0, 0, 30)]     // right stick left: tilt left at 60°/s
    [InlineData(0, 0, 1, 0, 0, 0, 330)]
    [InlineData(0.1, 0.1, 0.1, 0.1, 0, 0, 0)] // inside the dead zone: nothing
    public void GamepadSticksTurnNodAndTiltTheHead(float lx, float ly, float rx, float ry, float pitch, float yaw, float roll)
    {
        _dev.LeftStick = new Vector2(lx, ly);
        _dev.RightStick = new Vector2(rx, ry);
        for (int i = 0; i < 30; i++) Frame();
        var e = HeadEuler;
        Assert.Equal(pitch, e.X, 1);
        Assert.Equal(yaw, e.Y, 1);
        Assert.Equal(roll, e.Z, 1);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Mouse0)]
    [InlineData(Key.GamepadA)]
    public void TriggerIsTrueForExactlyOneFramePerPress(Key key)
    {
        var seen = new List<bool>();
        for (int press = 0; press < 2; press++)
        {
            _dev.Held.Add(key);
            for (int i = 0; i < 5; i++) { Frame(); seen.Add(_engine.Vr.Triggered); }
            _dev.Held.Remove(key);
            for (int i = 0; i < 3; i++) { Frame(); seen.Add(_engine.Vr.Triggered); }
        }
        Assert.Equal(2, seen.Count(t => t));
        Assert.True(seen[0] && seen[8]);
        Assert.False(_engine.Vr.BackButtonPressed);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Mouse0)]
    [InlineData(Key.Escape)]
    public void ATapShorterThanAFrameIsSeenOnceAndNotHeld(Key key)
    {
        Frame();
        _dev.TappedOnce.Add(key); // went down and up between two polls
        Frame();
        Assert.True(Input.GetKeyDown(key));
        Assert.False(Input.GetKey(key));
        bool viewerFlag = key == Key.Escape ? _engine.Vr.BackButtonPressed : _engine.Vr.Triggered;
        Assert.True(viewerFlag);
        Frame();
        Assert.False(Input.GetKeyDown(key));
        Assert.False(_engine.Vr.Triggered || _engine.Vr.BackButtonPressed);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    [InlineData(Key.GamepadB)]
    public void BackKeysRaiseTheBackFlagOnce(Key key)
    {
        _dev.Held.Add(key);
        Frame();
        Assert.True(_engine.Vr.BackButtonPressed);
        Assert.False(_engine.Vr.Triggered);
        Frame();
        Assert.False(_engine.Vr.BackButtonPressed);
    }

    [Fact]
    public void TheBodyMovementKeyReachesTheFrame()
    {
        _dev.Held.Add(SimulatedBody.BodyKey);
        Frame();
        Assert.True(Input.GetKey(SimulatedBody.BodyKey));
        Assert.True(Input.GetKeyDown(SimulatedBody.BodyKey));
    }

    [Fact]
    public void MouseMovesTheHeadOnlyWhileTheCursorIsCaptured()
    {
        _dev.Captured = false;
        _dev.MouseDelta = new Vector2(100, 100);
        Frame();
        Assert.Equal(Vector3.Zero, HeadEuler);
    }

    private sealed class ViewModeProbe : IRenderBackend
    {
        public readonly List<bool> Stereo = new();
        public void Draw(SkiJump.Platform.Engine engine) => Stereo.Add(engine.Vr.VrModeEnabled);
    }

    private sealed class SwitchVrAtFrame : Component
    {
        public int Frame;
        private int _n;
        protected override void Update() { if (++_n == Frame) VrView.VrModeEnabled = !VrView.VrModeEnabled; }
    }

    [Fact]
    public void VrModeSwitchedAtRunTimeAppliesToTheSameFramesDraw()
    {
        var probe = new ViewModeProbe();
        _engine.Renderer = probe;
        int changes = 0;
        _engine.Vr.VrModeChanged += _ => changes++;
        new GameObject("switch").AddComponent<SwitchVrAtFrame>().Frame = 3;
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(new[] { true, true, false, false, false }, probe.Stereo);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AScriptLayersOverTheDevices()
    {
        var script = ScriptedInput.Parse("0 down space\n0 head 5 0 0\n0.05 up space\n");
        _engine.InputBackend = new DesktopInput(_dev, script);
        _dev.MouseDelta = new Vector2(0, 100); // 10° down from the mouse, 5° more from the script
        int triggers = 0;
        for (int i = 0; i < 6; i++)
        {
            Frame();
            if (_engine.Vr.Triggered) triggers++;
            if (i == 1) Assert.True(Input.GetKey(Key.Space)); // held by the script while the device holds nothing
        }
        Assert.Equal(1, triggers);
        Assert.False(Input.GetKey(Key.Space));
        Assert.Equal(15, HeadEuler.X, 2);
    }

    /// <summary>A bad line in an input script is refused with its line number; a number that is not finite
    /// counts as bad, since it would leave the head pose NaN or an event that never comes due.</summary>
    [Theory]
    [InlineData("0 head 0 NaN 0", "bad number 'NaN'")]
    [InlineData("0 head 0 0 Infinity", "bad number 'Infinity'")]
    [InlineData("NaN tap space", "expected 'TIME ACTION ...'")]
    [InlineData("-1 tap space", "expected 'TIME ACTION ...'")]
    [InlineData("0 mouse 1 -Infinity", "'mouse' takes X Y")]
    [InlineData("0 tap nokey", "unknown key 'nokey' (keys and buttons go by name, e.g. space, mouse0, leftcontrol, gamepada)")]
    [InlineData("0 wave", "unknown action 'wave'")]
    public void ABadScriptLineIsRefusedWithItsNumber(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse("# a comment\n0 tap space\n" + line + "\n"));
        Assert.Equal("input line 3: " + message, e.Message);
    }

    [Fact]
    public void WhileAFieldHasTheKeyboardKeysTypeAndNeitherTiltTheHeadNorTriggerNorGoBack()
    {
        _engine.InputFrame.TextFocus = true;
        _dev.Held.UnionWith(new[] { Key.Q, Key.Space, Key.Escape });
        _dev.Chars.AddRange(new[] { (int)'q', (int)'ż', 0x1F3BF });
        Frame();
        var f = _engine.InputFrame;
        Assert.Equal(0f, HeadEuler.Z, 3);
        Assert.False(f.Down[(int)Key.ViewerTrigger] || f.Down[(int)Key.ViewerBack] || f.Down[(int)Key.Escape] || f.JumpDown);
        Assert.False(_engine.Vr.Triggered || _engine.Vr.BackButtonPressed);
        Assert.True(f.TextDown[(int)Key.Escape] && f.TextDown[(int)Key.Q]);
        Assert.Equal("qż\U0001F3BF", new string(f.Typed, 0, f.TypedCount));
        Frame();
        Assert.False(f.TextDown[(int)Key.Escape]); // held is not typed again

        // The field lets go while the keys are still down: they do not act until pressed afresh.
        _engine.InputFrame.TextFocus = false;
        _dev.Chars.Add('x');
        Frame();
        Assert.False(f.Down[(int)Key.ViewerTrigger] || f.Down[(int)Key.ViewerBack] || f.Down[(int)Key.Escape]);
        Assert.Equal(0, f.TypedCount);
        _dev.Held.Clear();
        Frame();
        _dev.TappedOnce.Add(Key.Escape);
        Frame();
        Assert.True(f.Down[(int)Key.ViewerBack]);
    }

    [Theory]
    [InlineData(0.3f, false, 30f)]
    [InlineData(0.03f, false, 3f)]
    [InlineData(0.1f, true, 350f)] // inverted: mouse down looks up
    public void SensitivityAndInvertNodShapeTheMouseLook(float perPixel, bool invert, float pitch)
    {
        var look = ((DesktopInput)_engine.InputBackend).Look;
        look.DegreesPerPixel = perPixel;
        look.InvertPitch = invert;
        _dev.MouseDelta = new Vector2(0, 100);
        Frame();
        Assert.Equal(pitch, HeadEuler.X, 2);
    }

    [Theory]
    [InlineData(Key.R, false, true)]
    [InlineData(Key.GamepadStart, false, true)]
    [InlineData(Key.R, true, false)] // an R typed into a text field
    public void RecentringPutsTheHeadLevelAndStraight(Key key, bool typing, bool recentres)
    {
        _dev.MouseDelta = new Vector2(150, 80);
        _dev.Held.Add(Key.E);
        Frame();
        _dev.Held.Clear();
        _engine.InputFrame.TextFocus = typing;
        _dev.TappedOnce.Add(key);
        Frame();
        static float Off(float a) => MathF.Min(a, 360 - a);
        var e = HeadEuler;
        Assert.Equal(recentres, Off(e.X) < 0.01f && Off(e.Y) < 0.01f && Off(e.Z) < 0.01f);
    }
}
