using System.Numerics;

namespace SkiJump.Platform;

/// <summary>Where a sound is heard from: the listener's head (its place and its right-ear axis, so yaw and roll
/// both turn the image) against the source's place. Equal-power panning on the sideways share of the direction,
/// a head-shadow floor on the far ear, the far ear's lag after Woodworth's spherical head, and an inverse-distance
/// fall-off that stops at a floor.</summary>
public static class SoundSpace
{
    /// <summary>Each channel's gain for a sound straight ahead (equal power: the two add up to one in power).</summary>
    public const float Centre = 0.70710678f;

    /// <summary>How much of the pan law a sound fully to one side uses: the far ear keeps about −19 dB of it, as
    /// the head's shadow lets through, instead of silence.</summary>
    internal const float Width = 0.85f;

    // A head of 8.75 cm radius in air at 343 m/s: about 0.66 ms between the ears for a sound at one side.
    private const float HeadRadius = 0.0875f, SpeedOfSound = 343f;

    /// <summary>The listener's head, as the sound sees it.</summary>
    public readonly record struct Listener(Vector3 Position, Vector3 Right);

    /// <summary>Writes the channel gains and delays of a sound at <paramref name="source"/> into
    /// <paramref name="s"/>. Within <paramref name="nearDistance"/> it is at full level; farther off it falls as
    /// nearDistance / distance, never below <paramref name="floor"/>.</summary>
    public static void Place(ref VoiceSettings s, in Listener ear, Vector3 source, float nearDistance, float floor)
    {
        var to = source - ear.Position;
        float d = to.Length();
        float side = d > 1e-4f ? Math.Clamp(Vector3.Dot(to, ear.Right) / d, -1f, 1f) : 0f;
        float level = Attenuation(d, nearDistance, floor);
        float angle = (1f + Width * side) * MathF.PI / 4f;
        s.Left = level * MathF.Cos(angle);
        s.Right = level * MathF.Sin(angle);
        float lateral = MathF.Asin(MathF.Abs(side));
        float lag = HeadRadius / SpeedOfSound * (lateral + MathF.Sin(lateral));
        s.DelayLeft = side > 0 ? lag : 0f;
        s.DelayRight = side < 0 ? lag : 0f;
    }

    /// <summary>A sound with no place: in the middle, at full level.</summary>
    public static void Centred(ref VoiceSettings s)
    {
        s.Left = s.Right = Centre;
        s.DelayLeft = s.DelayRight = 0f;
    }

    public static float Attenuation(float distance, float nearDistance, float floor)
        => MathF.Max(MathX.Clamp01(floor), MathF.Min(1f, MathF.Max(0.01f, nearDistance) / MathF.Max(distance, 1e-4f)));

    /// <summary>The main camera's head, or none.</summary>
    public static Listener? Find()
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var t = cam.Transform;
        return new Listener(t.RenderPosition, Vector3.Transform(Vector3.UnitX, t.RenderRotation));
    }
}
