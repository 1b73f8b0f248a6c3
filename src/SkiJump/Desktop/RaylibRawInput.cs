using System.Numerics;
using Raylib_cs;
using SkiJump.Platform;
using RKey = Raylib_cs.KeyboardKey;

namespace SkiJump.Desktop;

/// <summary>Keyboard, mouse and the first gamepad through raylib. Key taps are drained from raylib's
/// pressed-key queue every poll, so a key that goes down and up between two frames is still reported.</summary>
public sealed class RaylibRawInput : IRawInputSource, IDisposable
{
    private static readonly (Key Key, RKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Key[] FromRaylib = BuildReverse();
    private static readonly (Key Key, MouseButton Button)[] MouseMap =
        { (Key.Mouse0, MouseButton.Left), (Key.Mouse1, MouseButton.Right), (Key.Mouse2, MouseButton.Middle) };
    private static readonly (Key Key, GamepadButton Button)[] PadMap =
    {
        (Key.GamepadA, GamepadButton.RightFaceDown), (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadX, GamepadButton.RightFaceLeft), (Key.GamepadY, GamepadButton.RightFaceUp),
        (Key.GamepadLeftBumper, GamepadButton.LeftTrigger1), (Key.GamepadRightBumper, GamepadButton.RightTrigger1),
        (Key.GamepadLeftTrigger, GamepadButton.LeftTrigger2), (Key.GamepadRightTrigger, GamepadButton.RightTrigger2),
        (Key.GamepadStart, GamepadButton.MiddleRight), (Key.GamepadBack, GamepadButton.MiddleLeft),
        (Key.GamepadDpadUp, GamepadButton.LeftFaceUp), (Key.GamepadDpadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadDpadLeft, GamepadButton.LeftFaceLeft), (Key.GamepadDpadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>Polls whose mouse movement is dropped after a capture or a return of focus: the cursor is warped to
    /// the window's centre then, and a window manager may deliver that jump a few frames later.</summary>
    private const int SettlePolls = 6;

    private bool _captured;
    private int _settle = SettlePolls;
    private bool _wasFocused = true;
    private readonly X11ClickWatcher? _clicks = X11ClickWatcher.TryCreate();
    private readonly bool[] _activityLastFrame = new bool[3];
    private readonly bool[] _pendingClick = new bool[3];

    public bool Captured => _captured;

    /// <summary>Hides and locks the cursor for mouse-look; the next few deltas are dropped (they jump on capture).</summary>
    public void SetCaptured(bool on)
    {
        if (on == _captured) return;
        _captured = on;
        if (on) Raylib.DisableCursor(); else Raylib.EnableCursor();
        _settle = SettlePolls;
    }

    public void Read(RawInput raw)
    {
        raw.Clear();
        for (int i = 0; i < KeyMap.Length; i++)
            raw.Held[(int)KeyMap[i].Key] = Raylib.IsKeyDown(KeyMap[i].Raylib);
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (code > 0 && code < FromRaylib.Length && FromRaylib[code] != Key.None)
                raw.PressedSinceLastPoll[(int)FromRaylib[code]] = true;
        }
        // Drained every frame, focused field or not, so nothing typed earlier turns up when a field takes focus.
        while ((code = Raylib.GetCharPressed()) != 0) raw.AddChar(code);
        _clicks?.Poll();
        bool inWindow = _captured || InsideWindow(Raylib.GetMousePosition());
        for (int i = 0; i < MouseMap.Length; i++)
        {
            var (k, b) = MouseMap[i];
            bool down = Raylib.IsMouseButtonDown(b), pressed = Raylib.IsMouseButtonPressed(b);
            bool activity = down || pressed || Raylib.IsMouseButtonReleased(b);
            raw.Held[(int)k] = down;
            raw.PressedSinceLastPoll[(int)k] = pressed;
            if (_clicks == null) continue;
            // A press the server reported but raylib never saw went down and up inside one frame. raylib's own
            // poll runs just before this one, so a press can land between the two and reach raylib a frame later:
            // wait one frame for raylib before counting it as such a click, and never count one raylib saw.
            if (_pendingClick[i] && !activity) raw.PressedSinceLastPoll[(int)k] = true;
            _pendingClick[i] = _clicks.Presses(i) > 0 && !activity && !_activityLastFrame[i] && !_pendingClick[i]
                && inWindow && Raylib.IsWindowFocused();
            _activityLastFrame[i] = activity;
        }
        if (Raylib.IsGamepadAvailable(0))
        {
            for (int i = 0; i < PadMap.Length; i++)
            {
                var (k, b) = PadMap[i];
                raw.Held[(int)k] = Raylib.IsGamepadButtonDown(0, b);
                raw.PressedSinceLastPoll[(int)k] = Raylib.IsGamepadButtonPressed(0, b);
            }
            raw.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            raw.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        }
        var delta = Raylib.GetMouseDelta();
        bool focused = Raylib.IsWindowFocused();
        if (focused && !_wasFocused) _settle = SettlePolls; // the cursor is warped back on regaining focus
        _wasFocused = focused;
        // Wherever the pointer was, the head keeps its pose: no movement while unfocused or settling.
        if (!focused || _settle > 0) delta = Vector2.Zero;
        if (_settle > 0) _settle--;
        raw.MouseDelta = delta;
        raw.MousePosition = Raylib.GetMousePosition();
        raw.Wheel = Raylib.GetMouseWheelMove();
        raw.CursorCaptured = _captured;
    }

    private static bool InsideWindow(System.Numerics.Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();

    public void Dispose() => _clicks?.Dispose();

    private static (Key, RKey)[] BuildKeyMap()
    {
        var list = new List<(Key, RKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, RKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RKey.F1 + i));
        list.AddRange(new (Key, RKey)[]
        {
            (Key.Escape, RKey.Escape), (Key.Space, RKey.Space), (Key.Enter, RKey.Enter), (Key.Tab, RKey.Tab),
            (Key.Backspace, RKey.Backspace), (Key.Delete, RKey.Delete), (Key.Insert, RKey.Insert),
            (Key.Home, RKey.Home), (Key.End, RKey.End), (Key.PageUp, RKey.PageUp), (Key.PageDown, RKey.PageDown),
            (Key.Up, RKey.Up), (Key.Down, RKey.Down), (Key.Left, RKey.Left), (Key.Right, RKey.Right),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift),
            (Key.LeftControl, RKey.LeftControl), (Key.RightControl, RKey.RightControl),
            (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
            (Key.Minus, RKey.Minus), (Key.Equals, RKey.Equal), (Key.Comma, RKey.Comma), (Key.Period, RKey.Period),
            (Key.Slash, RKey.Slash), (Key.Semicolon, RKey.Semicolon), (Key.Apostrophe, RKey.Apostrophe),
            (Key.LeftBracket, RKey.LeftBracket), (Key.RightBracket, RKey.RightBracket),
            (Key.Backslash, RKey.Backslash), (Key.Grave, RKey.Grave),
        });
        return list.ToArray();
    }

    private static Key[] BuildReverse()
    {
        var r = new Key[512];
        foreach (var (k, rk) in KeyMap) r[(int)rk] = k;
        return r;
    }
}
