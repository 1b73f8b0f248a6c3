using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>A wind arrow of the hill: turns about the world x axis to show the wind of one zone.</summary>
public sealed class Arrow : Component
{
    public int windIndex;

    protected override void Update()
    {
        var j = Jumper._this;
        if (j == null) return;
        var w = j.currentWind[windIndex];
        float angle = Angle(new Vector2(w.X, w.Y - 45));
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathX.Deg2Rad);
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
