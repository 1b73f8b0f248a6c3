using System.Numerics;

namespace SkiJump.Platform;

// Public vocabulary of the physics layer. The Jitter2-backed world fills in the behaviour.

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A collider on a tagged object. Triggers report entry and never push.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public Vector3 Center;
    /// <summary>Sliding friction coefficient of this surface.</summary>
    public float Friction = 0.05f;
    public float Restitution;
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}

public sealed class BoxCollider : Collider { public Vector3 Size = Vector3.One; }
public sealed class SphereCollider : Collider { public float Radius = 0.5f; }
/// <summary>Capsule along the local y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider { public float Radius = 0.5f; public float Height = 2f; }
/// <summary>Static triangle mesh. Triangles face outward counter-clockwise seen from the front (back faces do not collide).</summary>
public sealed class MeshCollider : Collider { public Mesh? Mesh; }

/// <summary>A dynamic or kinematic body. Its object's transform follows it after every physics step.</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    /// <summary>Linear drag, set by the game every step.</summary>
    public float Drag;
    public float AngularDrag = 0.05f;
    public bool IsKinematic;
    public bool UseGravity = true;
    /// <summary>Keeps the body from rotating (the jumper stays upright; its posture is the game's).</summary>
    public bool FreezeRotation;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;

    /// <summary>Adds a force for the next physics step. Force: Δv = F × step / mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public Vector3 Position => Transform.Position;
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
}

/// <summary>World queries and settings, as the game calls them.</summary>
public static class Physics
{
    public static Vector3 Gravity
    {
        get => Engine.Current.Physics.Gravity;
        set => Engine.Current.Physics.Gravity = value;
    }

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/>; colliders under <paramref name="ignoreRoot"/> are skipped.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, GameObject? ignoreRoot = null)
    {
        hit = default;
        return false;
    }
}
