using System.Globalization;
using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>A keyboard-driven test jumper for trying out a hill while it is built: G releases it, J takes off,
/// R returns to the menu; the hill's "TestJump" trigger takes off too. Reports inrun time, takeoff speed and
/// flight in the development log.</summary>
public sealed class JumperPhysics : Component
{
    public static bool didJump;
    private bool landed;
    public float jumpValue = 1;
    public float flyValue = 1;
    public float hillJumpTime = 4;
    public float jumpMultiplier = 1;
    public float additionalRunSpeed;
    public Vector3 gravityMaxValue = new(0, -9.81f, 0);
    public Vector3 gravityMinValue = new(0, -2, 0);
    private float jumpTime;
    /// <summary>Distance of the landing line, measured from the hill's marks when the scene has them.</summary>
    private float distance;

    private Rigidbody? _rb;
    /// <summary>The hill's marks, if any: the landing line measures the distance from them.</summary>
    public Marks? marksParent;

    public bool Landed => landed;
    public float JumpTime => jumpTime;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        didJump = false;
        landed = false;
    }

    private void TakeoffPush()
    {
        if (_rb == null) return;
        _rb.Drag = 0;
        _rb.AddForce(Vector3.UnitY * 10000 * jumpMultiplier * jumpValue);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.G) && _rb != null) _rb.IsKinematic = false;
        if (Input.GetKeyDown(Key.R)) SceneManager.LoadScene(0);
        if (Input.GetKeyDown(Key.J))
        {
            TakeoffPush();
            didJump = true;
            Log.Info("Zjazd: " + F3(jumpTime));
            jumpTime = 0;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "TestJump" || didJump) return;
        Log.Info("Zjazd: " + F3(jumpTime) + " | Prędkość: " + F3(_rb?.Velocity.Length() ?? 0));
        TakeoffPush();
        didJump = true;
        jumpTime = 0;
    }

    protected override void FixedUpdate()
    {
        if (_rb == null) return;
        float dt = Time.DeltaTime;
        float a = MathX.Lerp(1, 3, jumpTime / 3);
        float b = MathX.Lerp(3, 0, jumpTime / 3);
        if (!didJump)
        {
            if (_rb.IsKinematic) return;
            jumpTime += dt;
            if (additionalRunSpeed > 0) _rb.AddForce(new Vector3(0, 0, -1) * additionalRunSpeed * jumpValue * dt);
        }
        else if (!landed)
        {
            _rb.AddForce(new Vector3(0, -1, 0) * b * dt * 4000 * (1.9f - flyValue));
            _rb.AddForce(new Vector3(0, 0, -1) * a * dt * 5000 * flyValue);
            Physics.Gravity = MathX.Lerp(gravityMaxValue, gravityMinValue, jumpTime / hillJumpTime);
            jumpTime += dt;
        }
        else if (_rb.Velocity.Length() > 0.5f)
        {
            _rb.AddForce(new Vector3(0, 0, 1) * 50 * dt);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != "Land" || landed) return;
        distance = MeasureDistance();
        Log.Info("Lot: " + F3(jumpTime) + " | Odległość: " + F3(distance));
        if (_rb != null) _rb.Drag = 0.1f;
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        landed = true;
    }

    /// <summary>The hill distance at the jumper's position, interpolated between the two marks around it along
    /// the depth axis (the hill runs toward −z); 0 without marks.</summary>
    private float MeasureDistance()
    {
        var marks = marksParent?.allMarks;
        if (marks == null || marks.Length == 0) return 0;
        float z = Transform.Position.Z;
        Mark? prev = null;
        for (int i = 0; i < marks.Length; i++)
        {
            var m = marks[i];
            if (m == null) continue;
            float mz = m.Transform.Position.Z;
            if (mz <= z)
            {
                if (prev == null) return m.distance;
                float pz = prev.Transform.Position.Z;
                float t = pz == mz ? 0 : (pz - z) / (pz - mz);
                return MathX.Lerp(prev.distance, m.distance, t);
            }
            prev = m;
        }
        return prev?.distance ?? 0;
    }

    private static string F3(float v) => v.ToString("F3", CultureInfo.InvariantCulture);
}
