using System.Numerics;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>
/// Rides a bare body down the inrun: no jumper logic, only the drag the inrun applies (0.05 at full imbalance
/// above world height 8.5, 0.03 below). It records the speed where the body passes the table edge, the credibility
/// check of the hill, the body's mass and friction and the drag model together.
/// </summary>
public sealed class PlainRide : Component
{
    public const float LowerInrunHeight = 8.5f;
    public const float UpperDrag = 0.05f;
    public const float LowerDrag = 0.03f;

    public Rigidbody? Body;
    public float EdgeZ;
    /// <summary>Drag above <see cref="LowerInrunHeight"/>; the lower inrun always has <see cref="LowerDrag"/>.</summary>
    public float UpperInrunDrag = UpperDrag;

    public bool Crossed { get; private set; }
    /// <summary>Speed in m/s at the edge, interpolated between the steps either side of it.</summary>
    public float EdgeSpeed { get; private set; }
    public float EdgeTime { get; private set; }
    public int Steps { get; private set; }

    private float _lastZ, _lastSpeed;
    private bool _released;

    protected override void FixedUpdate()
    {
        if (Body == null || Crossed) return;
        if (!_released)
        {
            Body.Velocity = Vector3.Zero;
            Body.IsKinematic = false;
            _released = true;
            _lastZ = Body.Position.Z;
            Body.Drag = Body.Position.Y < LowerInrunHeight ? LowerDrag : UpperInrunDrag;
            return;
        }
        // The body's state here is the result of the previous physics step.
        Steps++;
        float z = Body.Position.Z, speed = Body.Velocity.Length();
        if (z <= EdgeZ)
        {
            float f = _lastZ > z ? (_lastZ - EdgeZ) / (_lastZ - z) : 1f;
            EdgeSpeed = _lastSpeed + (speed - _lastSpeed) * f;
            EdgeTime = (Steps - 1 + f) * Time.FixedDeltaTime;
            Crossed = true;
            return;
        }
        _lastZ = z;
        _lastSpeed = speed;
        Body.Drag = Body.Position.Y < LowerInrunHeight ? LowerDrag : UpperInrunDrag;
    }

    /// <summary>
    /// Loads a hill (the large one unless told) in a headless engine, takes the scene's body at the gate (or makes one when the
    /// scene has none), switches off any game logic on it, releases it and runs until it passes "SlideEnd".
    /// </summary>
    public static PlainRide Ride(Engine engine, HillDefinition? hill = null, float upperInrunDrag = UpperDrag, float maxSeconds = 30f)
    {
        hill ??= HillCatalog.Large;
        engine.LoadSceneNow(GameScenes.IndexOf(hill));
        var edge = GameObject.Find("SlideEnd") ?? throw new InvalidOperationException("the hill has no SlideEnd");
        var body = GameObject.Find("Jumper");
        if (body?.GetComponent<Rigidbody>() == null)
        {
            var g = hill.Geometry;
            body = JumperBody.Create(new HillSceneContext { GatePosition = HillSceneBuilder.GateStand(g, g.Profile.DefaultGate) });
        }
        var parts = new List<Component>();
        body.GetComponents(parts);
        foreach (var c in parts)
            if (c is not Rigidbody and not Collider) c.Enabled = false;
        var ride = body.AddComponent<PlainRide>();
        ride.Body = body.GetComponent<Rigidbody>();
        ride.EdgeZ = edge.Transform.Position.Z;
        ride.UpperInrunDrag = upperInrunDrag;
        engine.RunUntil(() => ride.Crossed, Time.FixedDeltaTime, (int)(maxSeconds / Time.FixedDeltaTime));
        return ride;
    }
}
