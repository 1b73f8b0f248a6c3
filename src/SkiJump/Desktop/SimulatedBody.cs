using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>The player's body on the desktop, for body-movement mode. Hold <see cref="BodyKey"/> (C, or gamepad X)
/// to crouch and release it to push off; press it in flight for the landing dip (a crouch). It reports user acceleration
/// along the device's y axis (up) in g, shaped like a real body: a crouch dips below zero and stops; the push-off
/// is a half-sine whose height grows with how long the crouch was held (a crouch of about 0.3 s
/// or more pushes hard enough to count as a jump, a quick tap does not), followed by the short free fall
/// and landing of the hop.</summary>
public sealed class SimulatedBody : IMotionSensor
{
    public const Key BodyKey = Key.C;
    public const Key BodyButton = Key.GamepadX;

    // Crouch: a dip of CrouchDepth g over CrouchTime, then a gentler stop of half its height.
    internal const float CrouchDepth = 0.7f, CrouchTime = 0.2f;
    // Push-off: a half-sine of PushTime; its peak grows from MinPush to MaxPush with the crouch held up to FullCrouch.
    internal const float PushTime = 0.3f, MinPush = 0.3f, MaxPush = 1.5f, FullCrouch = 0.4f;
    // The hop: free fall (−1 g) for a time that grows with the push, then a landing spike as high as the hop.
    internal const float MaxHop = 0.25f, HopLandTime = 0.08f, HopLandPeak = 2f;

    private enum Phase { Still, Crouch, Push, Hop, HopLand }
    private Phase _phase;
    private float _t;
    private float _held;
    private float _push, _hop;

    public bool IsAvailable => true;
    public bool GyroEnabled { get; set; }
    public Vector3 UserAcceleration { get; private set; }

    public void Update(InputFrame input, float deltaTime)
    {
        bool down = input.Down[(int)BodyKey] || input.Down[(int)BodyButton];
        bool held = input.Held[(int)BodyKey] || input.Held[(int)BodyButton];
        if (down) { _phase = Phase.Crouch; _t = 0; _held = 0; }
        else
        {
            _t += deltaTime;
            if (_phase == Phase.Crouch && held) _held += deltaTime;
        }
        // A body pushes off only after it has gone down: a released crouch finishes its dip first.
        if (_phase == Phase.Crouch && !held && _t >= CrouchTime)
        {
            float u = MathX.Clamp01(_held / FullCrouch);
            _push = MinPush + (MaxPush - MinPush) * u;
            _hop = MaxHop * u;
            _phase = Phase.Push;
            _t = 0;
        }
        UserAcceleration = new Vector3(0, Sample(), 0);
    }

    private float Sample()
    {
        switch (_phase)
        {
            case Phase.Crouch:
                if (_t < CrouchTime) return -CrouchDepth * MathF.Sin(MathF.PI * _t / CrouchTime);
                if (_t < 2 * CrouchTime) return 0.5f * CrouchDepth * MathF.Sin(MathF.PI * (_t - CrouchTime) / CrouchTime);
                return 0f;
            case Phase.Push:
                if (_t < PushTime) return _push * MathF.Sin(MathF.PI * _t / PushTime);
                _phase = Phase.Hop; _t -= PushTime;
                goto case Phase.Hop;
            case Phase.Hop:
                if (_t < _hop) return -1f;
                _phase = Phase.HopLand; _t -= _hop;
                goto case Phase.HopLand;
            case Phase.HopLand:
                if (_t < HopLandTime) return HopLandPeak * (_hop / MaxHop) * MathF.Sin(MathF.PI * _t / HopLandTime);
                _phase = Phase.Still;
                return 0f;
            default:
                return 0f;
        }
    }
}
