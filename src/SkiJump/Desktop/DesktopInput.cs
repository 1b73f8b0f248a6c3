using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>What the window's devices reported since the last poll. Filled by a raw source (raylib in the
/// window, a fake in tests) into one reused instance, so polling allocates nothing.</summary>
public sealed class RawInput
{
    /// <summary>Keys held at the time of the poll.</summary>
    public readonly bool[] Held = new bool[(int)Key.Count];
    /// <summary>Keys that went down since the last poll, even if already released again (a tap inside a frame).</summary>
    public readonly bool[] PressedSinceLastPoll = new bool[(int)Key.Count];
    /// <summary>Mouse movement in window pixels since the last poll (only meaningful while captured).</summary>
    public Vector2 MouseDelta;
    public Vector2 MousePosition;
    public float Wheel;
    /// <summary>Gamepad sticks, x right and y down as the pad reports them, each in [-1, 1].</summary>
    public Vector2 LeftStick, RightStick;
    public bool CursorCaptured;
    /// <summary>Characters typed since the last poll (the first <see cref="CharCount"/>), as the keyboard layout gives them.</summary>
    public readonly int[] Chars = new int[InputFrame.MaxTypedPerFrame];
    public int CharCount;

    public void AddChar(int codepoint) { if (CharCount < Chars.Length) Chars[CharCount++] = codepoint; }

    public void Clear()
    {
        CharCount = 0;
        Array.Clear(Held);
        Array.Clear(PressedSinceLastPoll);
        MouseDelta = Vector2.Zero;
        Wheel = 0;
        LeftStick = RightStick = Vector2.Zero;
    }
}

/// <summary>A device layer that fills <see cref="RawInput"/> once per frame.</summary>
public interface IRawInputSource
{
    void Read(RawInput raw);
}

/// <summary>Turns mouse, keys and gamepad into the viewer's head pose. Angles are kept signed here and
/// reported in the engine's Euler convention: pitch down positive, yaw right positive, roll left positive,
/// each wrapped to [0, 360) (so a look up reads just below 360).</summary>
public sealed class HeadPose
{
    /// <summary>Stick or key rates at full deflection.</summary>
    public const float StickDegreesPerSecond = 120f;
    public const float RollDegreesPerSecond = 60f;
    /// <summary>One wheel notch rolls the head this much.</summary>
    public const float RollDegreesPerWheelStep = 3f;
    public const float PitchLimit = 89f;
    public const float RollLimit = 80f;
    private const float StickDeadZone = 0.15f;

    public float Pitch, Yaw, Roll;

    public Vector3 Euler => new(MathX.Wrap360(Pitch), MathX.Wrap360(Yaw), MathX.Wrap360(Roll));

    public void Reset() { Pitch = Yaw = Roll = 0; }

    /// <summary>Advances the pose by one frame of device input, mouse-look as the player set it. While
    /// <paramref name="typing"/> (a text field has the keyboard) the roll keys are letters for the field.</summary>
    public void Apply(RawInput raw, float dt, MouseLook look, bool typing = false)
    {
        if (raw.CursorCaptured)
        {
            Yaw += raw.MouseDelta.X * look.DegreesPerPixel;
            // Mouse down looks down, unless the player inverted the nod.
            Pitch += raw.MouseDelta.Y * look.DegreesPerPixel * (look.InvertPitch ? -1 : 1);
        }
        // Left stick looks around; the right stick nods (y) and tilts (x, pushed left = tilt left).
        var left = DeadZone(raw.LeftStick);
        var right = DeadZone(raw.RightStick);
        Yaw += left.X * StickDegreesPerSecond * dt;
        Pitch += (left.Y + right.Y) * StickDegreesPerSecond * dt;

        float roll = -right.X;
        if ((!typing && raw.Held[(int)Key.Q]) || raw.Held[(int)Key.GamepadLeftBumper]) roll += 1;
        if ((!typing && raw.Held[(int)Key.E]) || raw.Held[(int)Key.GamepadRightBumper]) roll -= 1;
        Roll += roll * RollDegreesPerSecond * dt + raw.Wheel * RollDegreesPerWheelStep;

        Pitch = Math.Clamp(Pitch, -PitchLimit, PitchLimit);
        Roll = Math.Clamp(Roll, -RollLimit, RollLimit);
        Yaw = MathX.Wrap180(Yaw);
    }

    private static Vector2 DeadZone(Vector2 v) =>
        new(MathF.Abs(v.X) < StickDeadZone ? 0 : v.X, MathF.Abs(v.Y) < StickDeadZone ? 0 : v.Y);
}

/// <summary>The window's input backend: device keys into the frame, the viewer's trigger and back button derived
/// from them, the head pose from mouse-look; an optional script layered on top (its head pose adds to the real one).</summary>
public sealed class DesktopInput : IInputBackend
{
    // Viewer trigger: Space, left mouse button, gamepad A. Back: Escape, Backspace, gamepad B.
    internal static readonly Key[] TriggerKeys = { Key.Space, Key.Mouse0, Key.GamepadA };
    internal static readonly Key[] BackKeys = { Key.Escape, Key.Backspace, Key.GamepadB };

    private readonly IRawInputSource _source;
    private readonly ScriptedInput? _script;
    private readonly RawInput _raw = new();
    public readonly HeadPose Head = new();
    /// <summary>The player's mouse settings (the engine's, once the window runs one).</summary>
    public MouseLook Look = new();

    private readonly X11PressClock? _pressClock;

    public DesktopInput(IRawInputSource source, ScriptedInput? script = null, X11PressClock? pressClock = null)
    {
        _source = source;
        _script = script;
        _pressClock = pressClock;
    }

    public RawInput LastRaw => _raw;

    public void Poll(InputFrame frame, float deltaTime)
    {
        _source.Read(_raw);
        // Recentring for a head that drifted: R (unless a text field takes the keys) or the gamepad's start.
        if ((_raw.PressedSinceLastPoll[(int)Key.R] && !frame.TextFocus) || _raw.PressedSinceLastPoll[(int)Key.GamepadStart])
            Head.Reset();
        else Head.Apply(_raw, deltaTime, Look, frame.TextFocus);
        var sf = _scriptFrame;
        if (_script != null)
        {
            sf.BeginFrame();
            sf.TextFocus = frame.TextFocus;
            sf.PolledInterval = deltaTime;
            _script.Poll(sf, deltaTime);
            if (!float.IsNaN(sf.TriggerAge)) frame.DateTrigger(sf.TriggerAge);
        }
        for (int i = 1; i < (int)Key.Count; i++)
        {
            if (i == (int)Key.ViewerTrigger || i == (int)Key.ViewerBack) continue;
            Merge(frame, (Key)i, _raw.Held[i] || sf.Held[i], _raw.PressedSinceLastPoll[i] || sf.Down[i] || sf.TextDown[i]);
        }
        Derive(frame, sf, Key.ViewerTrigger, TriggerKeys);
        // A real press of Space or the left button is dated by its X event; a gamepad's, undated, keeps the middle
        // of the frame.
        float age = _pressClock?.Poll() ?? float.NaN;
        if (_raw.PressedSinceLastPoll[(int)Key.Space] || _raw.PressedSinceLastPoll[(int)Key.Mouse0]) frame.DateTrigger(age);
        Derive(frame, sf, Key.ViewerBack, BackKeys);
        for (int i = 0; i < _raw.CharCount; i++) TypeCodepoint(frame, _raw.Chars[i]);
        for (int i = 0; i < sf.TypedCount; i++) frame.Type(sf.Typed[i]);

        frame.MouseDelta = _raw.MouseDelta;
        frame.MouseWheel = _raw.Wheel;
        frame.LeftStick = _raw.LeftStick;
        frame.RightStick = _raw.RightStick;
        var head = Head.Euler;
        frame.MousePosition = _raw.MousePosition;
        if (_script != null)
        {
            var s = _script.HeadEuler;
            head = new Vector3(MathX.Wrap360(head.X + s.X), MathX.Wrap360(head.Y + s.Y), MathX.Wrap360(head.Z + s.Z));
            if (_script.MousePosition != Vector2.Zero) frame.MousePosition = _script.MousePosition;
        }
        frame.HeadEuler = head;
        NoteDevice(frame);
    }

    private readonly InputFrame _scriptFrame = new();

    /// <summary>A gamepad key or a stick pushed well out puts the player on the gamepad; a key or mouse button
    /// back on the keyboard.</summary>
    private static void NoteDevice(InputFrame f)
    {
        bool pad = f.LeftStick.LengthSquared() > 0.25f || f.RightStick.LengthSquared() > 0.25f, keys = false;
        for (int i = 1; i < (int)Key.Count; i++)
        {
            if (!f.Down[i]) continue;
            if (i >= (int)Key.GamepadA && i <= (int)Key.GamepadDpadRight) pad = true;
            else if (i < (int)Key.GamepadA) keys = true;
        }
        if (keys) f.GamepadInUse = false;
        else if (pad) f.GamepadInUse = true;
    }

    /// <summary>A typed character into the frame; one outside the basic plane as its two UTF-16 halves.</summary>
    private static void TypeCodepoint(InputFrame f, int cp)
    {
        if (cp < 0 || cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF) return;
        if (cp < 0x10000) { f.Type((char)cp); return; }
        cp -= 0x10000;
        f.Type((char)(0xD800 + (cp >> 10)));
        f.Type((char)(0xDC00 + (cp & 0x3FF)));
    }

    /// <summary>Held keys stay held; a key that went down and up since the last poll is a tap of this frame.</summary>
    private static void Merge(InputFrame f, Key k, bool held, bool wentDown)
    {
        if (held) f.Press(k);
        else if (wentDown) f.Tap(k);
        else f.Release(k);
    }

    /// <summary>The viewer key follows its device keys (and the script's own presses of it).</summary>
    private static void Derive(InputFrame f, InputFrame script, Key viewer, Key[] from)
    {
        bool held = script.Held[(int)viewer], down = script.Down[(int)viewer];
        foreach (var k in from) { held |= f.Held[(int)k]; down |= f.Down[(int)k]; }
        // It goes down only with a press of its own: a key still held from typing into a field is no press.
        if (held && !down && !f.Held[(int)viewer]) held = false;
        Merge(f, viewer, held, down);
    }
}
