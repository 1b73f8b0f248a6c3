using System.Numerics;
using SkiJump.Platform;
using SkiJump.Game.Scenes;

namespace SkiJump.Game.Hill;

/// <summary>
/// The jumper's physical body: one object with its rigid body and collider, kinematic at the gate.
/// <para>
/// Mass 70 kg: a jumper of about 60 kg with skis, boots and suit. The takeoff's fixed push (15000 × t N for one
/// 0.02 s step) then changes the vertical speed by 300 × t / 70 = 4.3 m/s at t = 1, which the flight's early
/// downward force trims back toward the 2.5–3 m/s of a real takeoff; a lighter body would pop off the table.
/// </para>
/// <para>
/// Collider: one sphere at ski level (its bottom at the object's origin), so it rolls over the mesh's triangle
/// edges without catching; with rotation frozen it slides rather than rolls. Its friction is that of waxed skis
/// on a prepared track; the inrun's speed is set by it and the linear drag the game applies every step.
/// </para>
/// </summary>
public static class JumperBody
{
    public const float Mass = 70f;
    public const float Radius = 0.3f;
    public const float Friction = 0.02f;

    public static GameObject Create(HillSceneContext ctx)
    {
        var go = new GameObject("Jumper");
        go.Transform.Position = ctx.GatePosition;
        go.Transform.Rotation = ctx.GateRotation;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.FreezeRotation = true;
        rb.Mass = Mass;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = Radius;
        sphere.Center = new Vector3(0, Radius, 0);
        sphere.Friction = Friction;
        return go;
    }
}
