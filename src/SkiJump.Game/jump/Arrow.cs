using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>A wind arrow of the hill: leans to show the wind of one zone.</summary>
public sealed class Arrow : Component
{
    public int windIndex;

    private readonly WindReading _reading = new();

    /// <summary>What the arrow shows: the zone's wind averaged over the last second, as the display reads it.</summary>
    public WindReading Reading => _reading;

    // It leans as the display's readout reads the wind: up the hill for a head wind, down it for a tail wind,
    // toward the side the wind blows to.
    protected override void Update()
    {
        var j = Jumper._this;
        if (j == null) return;
        _reading.Add(j.currentWind[windIndex], Time.DeltaTime);
        var target = JumperModel.FromTo(Vector3.UnitY, WindReading.ArrowDirection(_reading.Along, _reading.Side));
        Transform.Rotation = MathX.Nlerp(Transform.Rotation, target, 10 * Time.DeltaTime);
    }

    /// <summary>Angle from +y toward +x in degrees, in [0, 360).</summary>
    public static float Angle(Vector2 p_vector2)
    {
        float a = MathF.Atan2(p_vector2.X, p_vector2.Y) * 57.29578f;
        // A negative zero x with y below zero gives −180 from atan2; fold it like any negative x.
        return p_vector2.X < 0 || a < 0 ? a + 360 : a;
    }
}
