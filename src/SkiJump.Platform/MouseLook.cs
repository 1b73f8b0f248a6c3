namespace SkiJump.Platform;

/// <summary>How a desktop's mouse turns the head: the player's settings write it, the desktop input reads it.</summary>
public sealed class MouseLook
{
    public const float DefaultDegreesPerPixel = 0.1f;
    public const float MinDegreesPerPixel = 0.03f;
    public const float MaxDegreesPerPixel = 0.3f;

    private float _degreesPerPixel = DefaultDegreesPerPixel;

    /// <summary>Head degrees per pixel of mouse movement, both axes, kept within the allowed range.</summary>
    public float DegreesPerPixel
    {
        get => _degreesPerPixel;
        set => _degreesPerPixel = float.IsFinite(value) ? Math.Clamp(value, MinDegreesPerPixel, MaxDegreesPerPixel) : DefaultDegreesPerPixel;
    }

    /// <summary>Mouse up nods the head down.</summary>
    public bool InvertPitch;
}
