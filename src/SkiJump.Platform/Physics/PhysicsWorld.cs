using System.Numerics;

namespace SkiJump.Platform;

// Placeholder surface; the rigid-body world over Jitter2 replaces this.
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    public PhysicsWorld(Engine engine) => _engine = engine;
    public Vector3 Gravity = new(0, -9.81f, 0);
    internal void Step(float dt) { }
    internal void DispatchCallbacks() { }
    internal void OnSceneUnloaded() { }
}
