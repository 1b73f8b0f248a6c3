using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>Body-movement mode: a real jump of the player takes off, a real landing jolt gives the landing command.
/// Reads the device's user acceleration along its own y axis.</summary>
public sealed class JumpChecker : Component
{
    private const int Window = 10;
    private float maxAcc;
    private float minAcc;
    private readonly List<float> mags = new(Window + 1);
    private float curAcc;
    private float jumpedTime;

    protected override void FixedUpdate()
    {
        mags.Add(curAcc);
        if (mags.Count > Window) mags.RemoveAt(0);
    }

    protected override void Update()
    {
        curAcc = MotionSensor.UserAcceleration.Y * 8;
        maxAcc = 0; minAcc = 0;
        float sum = 0;
        for (int i = 0; i < mags.Count; i++)
        {
            float v = mags[i];
            if (v > maxAcc) maxAcc = v;
            sum += v;
            if (v < minAcc) minAcc = v;
        }
        float mean = sum / mags.Count;
        var j = Jumper._this;
        if (j == null) return;
        if (j.Phase == JumpPhase.Inrun && mean > 1.4f && maxAcc > 9)
        {
            j.Jump(BodyFactor(mean, maxAcc));
        }
        else if (j.Phase == JumpPhase.Flight)
        {
            if (mean < 0 && minAcc < -4 && jumpedTime > 1.5f) j.Land();
            jumpedTime += Time.DeltaTime;
        }
    }

    /// <summary>Takeoff factor of a push: 0.92 just over both thresholds, up to 1.0 for a strong one.</summary>
    internal static float BodyFactor(float mean, float peak)
        => MathX.Lerp(1, 1.05f, (mean - 1.4f) * 1.5f) - MathX.Lerp(0.08f, 0.05f, (peak - 9) * 0.35f);

    // Tests fill the window directly.
    internal void SetWindow(IEnumerable<float> samples) { mags.Clear(); mags.AddRange(samples); }
    internal float JumpedTime { get => jumpedTime; set => jumpedTime = value; }
}
