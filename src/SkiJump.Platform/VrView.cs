using System.Numerics;

namespace SkiJump.Platform;

/// <summary>The head-mounted viewer's facade: VR mode, head pose, the trigger of the frame, the back button.</summary>
public interface IVrViewService
{
    /// <summary>Stereo view with head tracking (true) or one flat view (false). Applies at once.</summary>
    bool VrModeEnabled { get; set; }
    /// <summary>Head orientation relative to the body, in the engine's Euler convention.</summary>
    Quaternion HeadRotation { get; }
    /// <summary>The viewer's trigger went down in this frame (valid after <see cref="UpdateState"/>).</summary>
    bool Triggered { get; }
    /// <summary>The back button went down in this frame (valid after <see cref="UpdateState"/>).</summary>
    bool BackButtonPressed { get; }
    /// <summary>Per-frame state update: latches the trigger and back flags of this frame.</summary>
    void UpdateState();
    /// <summary>Raised when <see cref="VrModeEnabled"/> changes, so the view can switch.</summary>
    event Action<bool>? VrModeChanged;
}

/// <summary>The viewer on a desktop: the head pose and buttons come from the frame's input
/// (mouse-look, keys and gamepad in the window; a script in tests).</summary>
public sealed class VrViewService : IVrViewService
{
    private bool _vr = true;
    public event Action<bool>? VrModeChanged;

    public bool VrModeEnabled
    {
        get => _vr;
        set { if (_vr == value) return; _vr = value; VrModeChanged?.Invoke(value); }
    }

    public Quaternion HeadRotation => MathX.Euler(Engine.Current.InputFrame.HeadEuler);
    public bool Triggered { get; private set; }
    public bool BackButtonPressed { get; private set; }

    public void UpdateState()
    {
        var f = Engine.Current.InputFrame;
        Triggered = f.Down[(int)Key.ViewerTrigger];
        BackButtonPressed = f.Down[(int)Key.ViewerBack];
    }

    /// <summary>Called by the engine at the start of each frame so stale flags never leak into a new frame.</summary>
    internal void NewFrame() { Triggered = false; BackButtonPressed = false; }
}

public static class VrView
{
    public static IVrViewService Service => Engine.Current.Vr;
    public static bool VrModeEnabled { get => Service.VrModeEnabled; set => Service.VrModeEnabled = value; }
    public static Quaternion HeadRotation => Service.HeadRotation;
    public static bool Triggered => Service.Triggered;
    public static bool BackButtonPressed => Service.BackButtonPressed;
    public static void UpdateState() => Service.UpdateState();
}

/// <summary>The device's motion sensor: user acceleration (gravity removed) in g, device axes.</summary>
public interface IMotionSensor
{
    bool IsAvailable { get; }
    bool GyroEnabled { get; set; }
    Vector3 UserAcceleration { get; }
    /// <summary>Advanced once per frame by the engine, before components run.</summary>
    void Update(InputFrame input, float deltaTime);
}

/// <summary>A sensor whose samples are set directly (tests) — or none at all.</summary>
public sealed class ScriptedMotionSensor : IMotionSensor
{
    public bool IsAvailable { get; set; } = true;
    public bool GyroEnabled { get; set; }
    public Vector3 UserAcceleration { get; set; }
    public void Update(InputFrame input, float deltaTime) { }
}

public static class MotionSensor
{
    public static IMotionSensor Device => Engine.Current.Motion;
    public static bool IsAvailable => Device.IsAvailable;
    public static bool GyroEnabled { get => Device.GyroEnabled; set => Device.GyroEnabled = value; }
    public static Vector3 UserAcceleration => Device.UserAcceleration;
}
