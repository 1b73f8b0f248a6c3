using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The distance marks along the landing slope as the run reads them: positions and hill distances.</summary>
public interface IMarkLine
{
    int Count { get; }
    /// <summary>Whether entry <paramref name="i"/> holds a mark.</summary>
    bool Has(int i);
    Vector3 Position(int i);
    float Distance(int i);
}

/// <summary>What the body and the player give the run for one physics step.</summary>
public struct JumpStepInput
{
    /// <summary>The step's length in game time.</summary>
    public float Dt;
    public Quaternion Head;
    public bool HasBody;
    public Vector3 Position, Velocity;
    public float Mass;
    /// <summary>The world's gravity before this step.</summary>
    public Vector3 Gravity;
    /// <summary>The back of the skis (the distance is measured there); NaN when the jumper has none.</summary>
    public Vector3 BackSki;
    /// <summary>Tag of the surface below the back of the skis ("" for none); read on the inrun.</summary>
    public string BackGround;
    /// <summary>The inrun disturbance the balance drifts toward.</summary>
    public float NewBalance;
    /// <summary>Wind zones in the side plane (x world z, y world y) and the wind of each.</summary>
    public Rect[] WindBoxes;
    public Vector2[] ZoneWinds;
}

/// <summary>The trigger of the takeoff as the body and the player give it.</summary>
public struct JumpPress
{
    public bool HasBody;
    public Vector3 Velocity;
    public float Mass, Drag;
    public Vector3 Gravity;
    /// <summary>World z of the jumper as the player saw it at the press, and of the table's edge.</summary>
    public float SeenZ, EdgeZ;
    /// <summary>Share of the next physics step that lies before the press.</summary>
    public float StepFraction;
    /// <summary>The body detector's factor, or at or below −1 for the trigger (timing alone counts).</summary>
    public float BodyPower;
}

/// <summary>What one call asks of the body, and what happened. Reused by every call: read it before the next.</summary>
public sealed class JumpOutput
{
    private readonly Vector3[] _forces = new Vector3[4];
    private readonly List<JumpEvent> _events = new(4);

    public int ForceCount { get; private set; }
    /// <summary>Force <paramref name="i"/> to add in continuous-force mode, in order.</summary>
    public Vector3 Force(int i) => _forces[i];
    /// <summary>The body's new linear drag, NaN to leave it.</summary>
    public float Drag { get; internal set; } = float.NaN;
    public bool SetsGravity { get; private set; }
    /// <summary>Whether the body's velocity is to be set to <see cref="Velocity"/> before the forces.</summary>
    public bool SetsVelocity { get; private set; }
    public Vector3 Velocity { get; private set; }
    public Vector3 Gravity { get; private set; }
    public IReadOnlyList<JumpEvent> Events => _events;

    internal void Clear()
    {
        ForceCount = 0;
        Drag = float.NaN;
        SetsGravity = false;
        SetsVelocity = false;
        _events.Clear();
    }

    internal void AddForce(Vector3 f) => _forces[ForceCount++] = f;

    internal void SetGravity(Vector3 g)
    {
        SetsGravity = true;
        Gravity = g;
    }

    internal void Add(in JumpEvent e) => _events.Add(e);

    internal void SetVelocity(Vector3 v)
    {
        SetsVelocity = true;
        Velocity = v;
    }
}
