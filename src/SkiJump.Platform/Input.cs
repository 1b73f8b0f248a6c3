using System.Numerics;

namespace SkiJump.Platform;

/// <summary>Keys and buttons the game and the tools can read. Gamepad buttons and the viewer's own
/// trigger and back button are keys too, so scripted input and every backend speak one vocabulary.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Space, Enter, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Mouse0, Mouse1, Mouse2,
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadLeftBumper, GamepadRightBumper,
    GamepadLeftTrigger, GamepadRightTrigger, GamepadStart, GamepadBack,
    GamepadDpadUp, GamepadDpadDown, GamepadDpadLeft, GamepadDpadRight,
    /// <summary>The head-mounted viewer's trigger.</summary>
    ViewerTrigger,
    /// <summary>The viewer's (phone's) back button.</summary>
    ViewerBack,
    Count
}

/// <summary>The state of all input for one frame. "Down" and "up" flags hold for exactly this frame.</summary>
public sealed class InputFrame
{
    internal const int KeyCount = (int)Key.Count;
    public readonly bool[] Held = new bool[KeyCount];
    public readonly bool[] Down = new bool[KeyCount];
    public readonly bool[] Up = new bool[KeyCount];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float MouseWheel;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    /// <summary>Head pose in the engine's Euler convention (x pitch down positive, y yaw, z roll left positive).</summary>
    public Vector3 HeadEuler;
    public bool Fire1Held, Fire1Down, Fire1Up, JumpHeld, JumpDown, JumpUp;
    /// <summary>Seconds of the player's clock by which this frame's press of the viewer trigger came before the poll,
    /// as its input event dates it; NaN when the backend could not date it.</summary>
    public float TriggerAge = float.NaN;
    /// <summary>Length of the interval this poll covers (the frame's delta).</summary>
    public float PolledInterval;
    /// <summary>The player's last input came from a gamepad (kept across frames; the backend sets it).</summary>
    public bool GamepadInUse;

    /// <summary>A text field has the keyboard. This is the one switch that every input path consults: while it is
    /// on, the keys of <see cref="IsTypingKey"/> go down only in <see cref="TextDown"/> (for the field) and never in
    /// <see cref="Down"/> or <see cref="Held"/>, so typing cannot take off, go back, quit or tilt the head. Set by
    /// the focused field; read by the backends at the next poll.</summary>
    public bool TextFocus;
    /// <summary>Typing keys that went down this frame while <see cref="TextFocus"/> was on (Backspace, Enter, ...).</summary>
    public readonly bool[] TextDown = new bool[KeyCount];
    /// <summary>Characters typed this frame, in order (UTF-16; the first <see cref="TypedCount"/> entries).</summary>
    public readonly char[] Typed = new char[MaxTypedPerFrame];
    public int TypedCount;
    public const int MaxTypedPerFrame = 64;

    public void BeginFrame()
    {
        Array.Clear(Down);
        Array.Clear(Up);
        Array.Clear(TextDown);
        TypedCount = 0;
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        TriggerAge = float.NaN;
    }

    /// <summary>Dates this frame's press of the trigger <paramref name="age"/> seconds before the poll (the first
    /// dated press of the frame wins).</summary>
    public void DateTrigger(float age)
    {
        if (float.IsNaN(TriggerAge) && float.IsFinite(age)) TriggerAge = Math.Clamp(age, 0f, MathF.Max(0f, PolledInterval));
    }

    /// <summary>Keys that belong to a focused text field: the keyboard's character, editing and navigation keys.
    /// Function keys, Tab and the modifiers stay with the window; mouse, gamepad and viewer buttons stay with the game.</summary>
    public static bool IsTypingKey(Key k) =>
        k is >= Key.A and <= Key.Alpha9
        || k is >= Key.Escape and <= Key.Right && k != Key.Tab
        || k is >= Key.Minus and <= Key.Grave;

    private bool Typing(Key k) => TextFocus && IsTypingKey(k);
    // Typing keys held down for the field. A key that went down while typing stays out of the game's presses until
    // it is released, so the Escape or Enter that closes the field does not also act on the next frame.
    private readonly bool[] _textHeld = new bool[KeyCount];

    /// <summary>A key goes down this frame (a tap that also ends this frame still counts once).</summary>
    public void Press(Key k)
    {
        int i = (int)k;
        if (Typing(k))
        {
            // Already held for the game when the field took the keyboard: not a key typed into it.
            if (!_textHeld[i] && !Held[i]) TextDown[i] = true;
            Release(k);
            _textHeld[i] = true;
            return;
        }
        if (_textHeld[i]) { _textHeld[i] = false; Held[i] = true; return; }
        if (!Held[i]) Down[i] = true;
        Held[i] = true;
    }
    public void Release(Key k) { _textHeld[(int)k] = false; if (Held[(int)k]) Up[(int)k] = true; Held[(int)k] = false; }
    /// <summary>Down and up inside one frame: seen as pressed this frame, not held afterwards.</summary>
    public void Tap(Key k)
    {
        if (Typing(k)) { TextDown[(int)k] = true; Release(k); return; }
        Down[(int)k] = true; Up[(int)k] = true; Held[(int)k] = false;
    }

    /// <summary>A character typed this frame; kept only while a text field has the keyboard.</summary>
    public void Type(char c)
    {
        if (TextFocus && TypedCount < Typed.Length) Typed[TypedCount++] = c;
    }

    /// <summary>Virtual buttons: "Fire1" is left control, pointer button 0 or gamepad A; "Jump" is space (the gamepad's Y
    /// switches the camera, so it is no trigger).</summary>
    public void ResolveVirtualButtons()
    {
        Fire1Held = Held[(int)Key.LeftControl] || Held[(int)Key.Mouse0] || Held[(int)Key.GamepadA];
        Fire1Down = Down[(int)Key.LeftControl] || Down[(int)Key.Mouse0] || Down[(int)Key.GamepadA];
        Fire1Up = Up[(int)Key.LeftControl] || Up[(int)Key.Mouse0] || Up[(int)Key.GamepadA];
        JumpHeld = Held[(int)Key.Space];
        JumpDown = Down[(int)Key.Space];
        JumpUp = Up[(int)Key.Space];
    }
}

/// <summary>Fills the frame's input once per frame, before any component runs.</summary>
public interface IInputBackend
{
    void Poll(InputFrame frame, float deltaTime);
}

/// <summary>Input as the game reads it; polled once per frame.</summary>
public static class Input
{
    private static InputFrame F => Engine.Current.InputFrame;

    public static bool GetKey(Key k) => F.Held[(int)k];
    public static bool GetKeyDown(Key k) => F.Down[(int)k];
    public static bool GetKeyUp(Key k) => F.Up[(int)k];

    public static bool GetMouseButton(int button) => F.Held[(int)Key.Mouse0 + button];
    public static bool GetMouseButtonDown(int button) => F.Down[(int)Key.Mouse0 + button];
    public static bool GetMouseButtonUp(int button) => F.Up[(int)Key.Mouse0 + button];

    /// <summary>Virtual buttons "Fire1" and "Jump".</summary>
    public static bool GetButton(string name) => name switch
    {
        "Fire1" => F.Fire1Held, "Jump" => F.JumpHeld, _ => false
    };

    public static bool GetButtonDown(string name) => name switch
    {
        "Fire1" => F.Fire1Down, "Jump" => F.JumpDown, _ => false
    };

    public static bool GetButtonUp(string name) => name switch
    {
        "Fire1" => F.Fire1Up, "Jump" => F.JumpUp, _ => false
    };

    public static Vector2 MousePosition => F.MousePosition;
    /// <summary>Seconds by which this frame's press of the trigger came before the frame's input was polled: as the
    /// input event dates it, or, undated, the middle of the polled interval.</summary>
    public static float TriggerAge => float.IsNaN(F.TriggerAge) ? F.PolledInterval / 2 : F.TriggerAge;
    /// <summary>Whether the player is on a gamepad rather than keyboard and mouse (the prompts name its keys).</summary>
    public static bool GamepadInUse => F.GamepadInUse;
    public static Vector2 MouseDelta => F.MouseDelta;
    public static float MouseWheel => F.MouseWheel;
    /// <summary>Whether a text field has the keyboard (see <see cref="InputFrame.TextFocus"/>); the field sets it.</summary>
    public static bool TextFocus { get => F.TextFocus; set => F.TextFocus = value; }
    /// <summary>A typing key pressed this frame while a text field has the keyboard.</summary>
    public static bool GetTextKeyDown(Key k) => F.TextDown[(int)k];
    /// <summary>Characters typed this frame while a text field has the keyboard.</summary>
    public static ReadOnlySpan<char> TypedText => F.Typed.AsSpan(0, F.TypedCount);

    public static bool AnyKeyDown
    {
        get { var d = F.Down; for (int i = 1; i < d.Length; i++) if (d[i]) return true; return false; }
    }
}
