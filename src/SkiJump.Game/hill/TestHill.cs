using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>A smaller hill for trying out the test jumper: the same shape rules, other numbers.</summary>
public static class TestHill
{
    public static readonly HillProfile Profile = new(
        K: 60f, HS: 68f,
        InrunLength: 62f, InrunAngle: 34f, TableAngle: 10.5f, TableLength: 4.5f, TransitionRadius: 70f,
        TableHeight: 1.7f, KnollAngle: 5f, AngleP: 36f, AngleK: 34.5f, AngleL: 31.5f, HeightRatio: 0.5f,
        OutrunRadius: 70f, OutrunLength: 70f, CounterSlopeAngle: 8f, CounterSlopeLength: 20f,
        InrunWidth: 2.4f, LandingWidth: 22f, OutrunWidth: 30f,
        InrunFriction: 0.03f, LandingFriction: 0.05f, BrakingFriction: 0.05f,
        Gates: Enumerable.Range(0, 10).Select(i => 62f - 0.7f * i).ToArray(), DefaultGate: 3);
}

/// <summary>Keeps the camera behind and above its target, looking down the hill with it.</summary>
public sealed class FollowCamera : Component
{
    public Transform? target;
    public System.Numerics.Vector3 offset = new(6f, 3f, 8f);

    protected override void LateUpdate()
    {
        if (target == null) return;
        var at = target.Position;
        Transform.Position = at + offset;
        var look = at - Transform.Position;
        float yaw = MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Atan2(look.Y, MathF.Sqrt(look.X * look.X + look.Z * look.Z)) * MathX.Rad2Deg;
        Transform.Rotation = MathX.Euler(pitch, yaw, 0);
    }
}
