namespace SkiJump.Platform;

/// <summary>Frame and physics-step time of the current engine (its <see cref="GameState"/> holds the clock).
/// Inside physics-step work <see cref="DeltaTime"/> is the step length.</summary>
public static class Time
{
    public const float MaxFrameDelta = 1f / 3f;

    private static GameState S => GameState.Current;

    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }

    public static float DeltaTime { get { var s = S; return s.InFixedStep ? s.FixedDeltaTime : s.FrameDelta; } }
    public static float UnscaledDeltaTime => S.UnscaledFrameDelta;
    /// <summary>Scaled seconds since the engine started, at the start of this frame (or of this physics step).</summary>
    public static float CurrentTime { get { var s = S; return s.InFixedStep ? (float)s.FixedTimeD : (float)s.ScaledTimeD; } }
    public static float UnscaledTime => (float)S.UnscaledTimeD;
    public static int FrameCount => S.FrameCount;
    /// <summary>Inside physics-step work: game seconds from the start of the running step to the end of the frame
    /// (the instant this frame's input stands for), so an input event dated inside the frame can be placed in its step.</summary>
    public static float StepLead => S.StepLead;

    internal static bool InFixedStep => S.InFixedStep;
    internal static double ScaledTimeD => S.ScaledTimeD;
    internal static double UnscaledTimeD => S.UnscaledTimeD;
    internal static double FixedTimeD => S.FixedTimeD;
    /// <summary>Share of a physics step that has passed since the last step, as of this frame's steps (0 to 1):
    /// drawing shows bodies this far from their step before the last to their last.</summary>
    public static float StepFraction { get => S.StepFraction; internal set => S.StepFraction = value; }
}
