namespace SkiJump.Platform;

// Placeholder; the physics layer fills it in.
public abstract class Collider : Component
{
    public bool IsTrigger;
}
