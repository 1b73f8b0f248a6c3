using System.Globalization;
using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>A keyboard-driven test jumper for trying out a hill while it is built: G releases it, J takes off,
/// R returns to the menu; the hill's "TestJump" trigger takes off too. Reports inrun time, takeoff speed and
/// flight in the development log.</summary>
public sealed class JumperPhysics : Component
{
    public static bool didJump { get => GameData.Current.TestJumped; set => GameData.Current.TestJumped = value; }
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

    /// <summary>The hill distance at the jumper's position, measured from the marks exactly as the jumper's landing
    /// does: from the last mark passed (the hill runs toward −z) and the next one; 0 without marks.</summary>
    private float MeasureDistance()
    {
        var marks = marksParent?.allMarks;
        if (marks == null || marks.Length < 2) return 0;
        float z = Transform.Position.Z;
        int k = 0;
        while (k < marks.Length - 2 && marks[k + 1] is { } next && next.Transform.Position.Z > z) k++;
        return Jump.Jumper.MeasureDistance(marks, k, Transform.Position);
    }

    private static string F3(float v) => v.ToString("F3", CultureInfo.InvariantCulture);
}
