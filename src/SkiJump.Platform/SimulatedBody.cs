using System.Numerics;

namespace SkiJump.Platform;

/// <summary>The player's body on the desktop: keys make a crouch, push-off and landing jolt as user acceleration.</summary>
public sealed class SimulatedBody : IMotionSensor
{
    public bool IsAvailable => true;
    public bool GyroEnabled { get; set; }
    public Vector3 UserAcceleration { get; private set; }
    public void Update(InputFrame input, float deltaTime) { }
}
