using System.Numerics;

namespace SkiJump.Platform;

// Public vocabulary of the physics layer. PhysicsWorld (over Jitter2) gives it its behaviour.

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A collider on a tagged object. It belongs to the nearest <see cref="Rigidbody"/> in its parents,
/// otherwise it is static (a static box, sphere or capsule follows its transform if the game moves it; a mesh stays
/// where it was baked). Its shape and size are read when it joins the world. Triggers report entry and never push.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public Vector3 Center;
    /// <summary>Sliding friction coefficient of this surface. A contact uses the larger of the two bodies'
    /// values (a body with several colliders takes the largest of them).</summary>
    public float Friction = 0.05f;
    /// <summary>Bounce; combined like friction (the larger wins). The hill keeps 0.</summary>
    public float Restitution;
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    internal ColliderState? State;

    protected override void OnEnable() => Engine.Current.Physics.Register(this);
    protected override void OnDisable() => Engine.Current.Physics.Unregister(this);
    protected override void OnCloned() => State = null;
}

public sealed class BoxCollider : Collider { public Vector3 Size = Vector3.One; }
public sealed class SphereCollider : Collider { public float Radius = 0.5f; }
/// <summary>Capsule along the local y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider { public float Radius = 0.5f; public float Height = 2f; }

/// <summary>Static triangle mesh, baked with its object's world transform when it joins the world.
/// Front faces are counter-clockwise seen from the front (the face normal is (b − a) × (c − a), the same
/// convention as <see cref="Mesh.RecalculateNormals"/>); back faces neither collide nor stop rays.
/// Several colliders may share one <see cref="Mesh"/> (same instance, same world transform) and each take a range
/// of its triangles: they form one continuous surface whose shared edges do not snag, yet each part keeps its
/// own object and tag.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;
    /// <summary>First triangle (index into <c>Mesh.Triangles / 3</c>) of this collider's part.</summary>
    public int FirstTriangle;
    /// <summary>Number of triangles of this part; negative means all from <see cref="FirstTriangle"/> on.</summary>
    public int TriangleCount = -1;
}

/// <summary>A dynamic or kinematic body. Its object's transform follows it after every physics step; a kinematic
/// body follows its transform instead. Fields written by the game take effect at the next physics step.</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    /// <summary>Linear drag, set by the game every step. Each step: v ← v × max(0, 1 − Drag × step), applied after
    /// gravity and forces.</summary>
    public float Drag;
    /// <summary>Angular drag, same formula on the angular velocity.</summary>
    public float AngularDrag = 0.05f;
    public bool IsKinematic;
    public bool UseGravity = true;
    /// <summary>Keeps the body from rotating (the jumper stays upright; its posture is the game's).</summary>
    public bool FreezeRotation;
    /// <summary>Continuous collision detection: for fast flight, where a step's travel can exceed the collider.
    /// Leave it off while sliding (contacts flicker with it on).</summary>
    public bool ContinuousCollision;
    /// <summary>Lets the body fall asleep when it rests. Off by default: the game's bodies must answer every step.</summary>
    public bool AllowSleep;
    /// <summary>World velocity. Reading gives the body's velocity after the last step; writing sets it for the next.</summary>
    public Vector3 Velocity;
    public Vector3 AngularVelocity;

    internal BodyState? State;
    internal Vector3 PendingForce, PendingAcceleration, PendingImpulse, PendingVelocityChange;

    /// <summary>Adds a force for the next physics step only. Force: Δv = F × step / mass; Impulse: Δv = F / mass;
    /// VelocityChange: Δv = F; Acceleration: Δv = F × step. Ignored while kinematic.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
        }
    }

    public Vector3 Position => Transform.Position;

    protected override void OnEnable()
    {
        Engine.Current.Physics.Register(this);
        // Drawn between its last two steps.
        Transform.Interpolated = true;
    }

    protected override void OnDisable() => Engine.Current.Physics.Unregister(this);
    protected override void OnCloned()
    {
        State = null;
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
    }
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
    /// <summary>World gravity; a change takes effect at the next physics step.</summary>
    public static Vector3 Gravity
    {
        get => Engine.Current.Physics.Gravity;
        set => Engine.Current.Physics.Gravity = value;
    }

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> (front faces only; triggers are not
    /// hit); colliders on <paramref name="ignoreRoot"/> and its children are skipped. A ray exactly through a shared
    /// triangle edge or vertex hits.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, GameObject? ignoreRoot = null)
        => Engine.Current.Physics.Raycast(origin, direction, out hit, maxDistance, ignoreRoot);
}
