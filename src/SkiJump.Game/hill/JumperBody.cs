using SkiJump.Platform;
using SkiJump.Game.Scenes;

namespace SkiJump.Game.Hill;

/// <summary>The jumper's physical body: one object with its rigid body and collider, kinematic at the gate.</summary>
public static class JumperBody
{
    public static GameObject Create(HillSceneContext ctx)
    {
        var go = new GameObject("Jumper");
        go.Transform.Position = ctx.GatePosition;
        go.Transform.Rotation = ctx.GateRotation;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.FreezeRotation = true;
        rb.Mass = 70;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        return go;
    }
}
