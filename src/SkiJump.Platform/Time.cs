namespace SkiJump.Platform;

/// <summary>Frame and physics-step time. Inside physics-step work <see cref="DeltaTime"/> is the step length.</summary>
public static class Time
{
    public const float MaxFrameDelta = 1f / 3f;
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static float TimeScale { get; set; } = 1f;

    internal static float FrameDelta;
    internal static float UnscaledFrameDelta;
    internal static bool InFixedStep;
    internal static double ScaledTimeD;
    internal static double UnscaledTimeD;
    internal static double FixedTimeD;

    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;
    public static float UnscaledDeltaTime => UnscaledFrameDelta;
    /// <summary>Scaled seconds since the engine started, at the start of this frame (or of this physics step).</summary>
    public static float CurrentTime => InFixedStep ? (float)FixedTimeD : (float)ScaledTimeD;
    public static float UnscaledTime => (float)UnscaledTimeD;
    public static int FrameCount { get; internal set; }
    /// <summary>Share of a physics step that has passed since the last step, as of this frame's steps (0 to 1):
    /// drawing shows bodies this far from their step before the last to their last.</summary>
    public static float StepFraction { get; internal set; }

    internal static void Reset()
    {
        FixedDeltaTime = 0.02f; TimeScale = 1f; FrameDelta = 0f; UnscaledFrameDelta = 0f;
        InFixedStep = false; StepFraction = 0; ScaledTimeD = 0; UnscaledTimeD = 0; FixedTimeD = 0; FrameCount = 0;
    }
}
