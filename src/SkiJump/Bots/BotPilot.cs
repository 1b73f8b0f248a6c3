using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

public enum Posture { Perfect, Noisy, Level }

/// <summary>What one played jump gave. <paramref name="FlightSeconds"/> is game time from the takeoff command to
/// the touchdown, <paramref name="FlightClockSeconds"/> the same flight on the player's (wall) clock;
/// <paramref name="TouchdownKmhSeen"/> is the speed the player sees as the skis touch (game speed × time scale);
/// <paramref name="PeakHeight"/> the greatest height above the landing slope in flight.</summary>
public sealed record JumpOutcome(float TakeoffKmh, float TimingFactor, float FlightSeconds, float Distance, string Landing,
    float FlightClockSeconds = float.NaN, float TouchdownKmhSeen = float.NaN, float PeakHeight = float.NaN,
    float TakeoffTimingMs = float.NaN);

/// <summary>Plays the player's part of one jump on a loaded hill scene: the start control at the green light,
/// the head on the inrun and in flight, the takeoff trigger at a chosen offset from the edge (or at a chosen
/// instant) and the landing command shortly before touchdown. It acts between frames, as the player's input of
/// the next frame would, and sets the length of the next frame (<see cref="NextFrameDelta"/>), which the caller
/// must play.</summary>
public sealed class BotPilot
{
    /// <summary>Usual frame length: one physics step per frame at game speed.</summary>
    public const float FrameTime = 0.02f;
    /// <summary>Frame length just before the press, so that it can fall on any millisecond.</summary>
    public const float FineFrameTime = 0.001f;
    /// <summary>The landing command comes when the flight path meets the slope within this time.</summary>
    public const float LandingLead = 0.25f;

    private readonly ScriptedInput _input;
    private readonly Random _rng;
    public Posture Posture { get; }
    public float TakeoffOffset { get; }

    /// <summary>When set, the press comes at this many seconds of the player's clock after <see cref="Begin"/>
    /// instead of at <see cref="TakeoffOffset"/>; null with <see cref="PressAtClock"/> unset presses by offset.</summary>
    public double? PressAtClock { get; set; }

    /// <summary>When set, the press comes this many seconds before the jumper (as seen) reaches the edge, at its
    /// speed then, instead of at <see cref="TakeoffOffset"/>.</summary>
    public float? PressLead { get; set; }

    /// <summary>Share of a physics step by which the start is delayed after the green light (0 to 1).</summary>
    public float StartDelay { get; set; }

    /// <summary>When set, the head holds this roll (degrees, left positive) on the inrun instead of balancing.</summary>
    public float? InrunRoll { get; set; }

    private bool _delayed;

    /// <summary>Frames per second when set (above 0): every frame lasts 1/N s and a press is delivered in the frame
    /// whose interval holds its instant, dated to that instant as the platform's input events are. 0 plays the
    /// usual frames, cut to a millisecond before the press.</summary>
    public int Fps { get; set; }

    private float Frame => Fps > 0 ? 1f / Fps : FrameTime;

    /// <summary>The length the next frame should have: <see cref="FineFrameTime"/> while the press is due within a
    /// usual frame, else <see cref="FrameTime"/>.</summary>
    public float NextFrameDelta { get; private set; } = FrameTime;

    /// <summary>Seconds of the player's clock since <see cref="Begin"/>, summed from the frames played.</summary>
    public double Clock { get; private set; }
    /// <summary>Clock of the press, NaN before it.</summary>
    public double PressClock { get; private set; } = double.NaN;

    // Noisy play: a posture error of about 0.3 whose direction wanders, and a takeoff up to 0.5 m early.
    private float _errAngle, _errSize, _timingJitter;
    private float _takeoffKmh = float.NaN;
    private float _flight = float.NaN, _flightClock = float.NaN;
    private float _seenKmh = float.NaN, _touchdownSeen = float.NaN, _peak = float.NaN;

    public BotPilot(ScriptedInput input, Posture posture, float takeoffOffset, Random rng)
    {
        _input = input; Posture = posture; TakeoffOffset = takeoffOffset; _rng = rng;
    }

    /// <summary>Resets for a new jump (a freshly loaded hill).</summary>
    public void Begin()
    {
        _takeoffKmh = _flight = _flightClock = _seenKmh = _touchdownSeen = _peak = float.NaN;
        Clock = 0;
        PressClock = double.NaN;
        NextFrameDelta = FrameTime;
        _errAngle = (float)(_rng.NextDouble() * 2 * Math.PI);
        _errSize = 0.3f;
        _timingJitter = Posture == Posture.Noisy ? (float)(-0.5 * _rng.NextDouble()) : 0f;
        _input.HeadEuler = Vector3.Zero;
        _delayed = false;
        _queued = false;
    }

    /// <summary>Acts on the state after a frame. Returns the outcome once the jumper has touched down.</summary>
    public JumpOutcome? Step(Jumper j)
    {
        Clock += Time.UnscaledDeltaTime;
        NextFrameDelta = Frame;
        var rb = j.Body;
        if (rb == null) return null;
        if (j.TouchedGround)
        {
            if (float.IsNaN(_flight))
            {
                _flight = j.phaseTime;
                _touchdownSeen = _seenKmh;
                if (!double.IsNaN(PressClock)) _flightClock = (float)(Clock - PressClock);
            }
            string landing = j.FailedTakeoff ? "failed" : j.LandedGood ? "good" : "bad";
            return new JumpOutcome(_takeoffKmh, float.IsNaN(j.lastTimingFactor) ? 0 : j.lastTimingFactor, _flight,
                j.distance, landing, _flightClock, _touchdownSeen, _peak, j.TakeoffTimingMs);
        }
        if (j.InAir || j.Phase >= JumpPhase.Flight) Airborne(j, rb);
        if (_queued && float.IsNaN(_takeoffKmh) && j.Phase >= JumpPhase.Flight) _takeoffKmh = j.takeoffSpeed;
        switch (j.Phase)
        {
            case JumpPhase.Gate:
                _input.HeadEuler = Vector3.Zero;
                if (!j.LightChanged) break;
                if (StartDelay > 0 && !_delayed)
                {
                    _delayed = true;
                    NextFrameDelta = StartDelay * Frame;
                }
                else j.HandleEvent();
                break;
            case JumpPhase.Inrun:
                Inrun(j, rb);
                break;
            case JumpPhase.Flight:
                Flight(j, rb);
                break;
        }
        return null;
    }

    private void Inrun(Jumper j, Rigidbody rb)
    {
        float roll = InrunRoll ?? Posture switch
        {
            Posture.Perfect => -j.slideBalance,
            Posture.Noisy => -j.slideBalance + 4f * MathF.Sin(_errAngle + j.slideBalance * 0.1f),
            _ => 0f,
        };
        _input.HeadEuler = new Vector3(0, 0, roll);
        if (Fps > 0)
        {
            Dated(j, rb);
            return;
        }
        if (PressAtClock is { } at)
        {
            // Presses on the first frame at or after its instant; the last usual frame before it is cut short.
            if (Clock >= at - FineFrameTime / 2) Press(j, rb);
            else if (Clock + FrameTime > at - FineFrameTime / 2) NextFrameDelta = FineFrameTime;
            return;
        }
        if (j.jumpEnd == null) return;
        // Timed against the jumper as the player sees it, as the takeoff itself is.
        float a = j.jumpEnd.Position.Z - j.Transform.RenderPosition.Z;
        float speed = MathF.Abs(rb.Velocity.Z);
        float aim = PressLead is { } lead ? -speed * lead : TakeoffOffset;
        float target = aim + _timingJitter;
        // Within a usual frame of the point: the next frames are cut short.
        bool close = a + speed * FrameTime > MathF.Min(target, aim);
        float next = a + speed * (close ? FineFrameTime : FrameTime);
        // Scripted play: the last frame at or before the chosen point, the next one would pass it (or, should the
        // prediction have fallen short, the first one past it). Noisy play presses somewhere in its window: the
        // first frame at or past its point, or the last one before the edge.
        bool press = Posture == Posture.Noisy
            ? a >= target || next > aim
            : next > target;
        if (press) Press(j, rb);
        else if (close) NextFrameDelta = FineFrameTime;
    }

    private void Press(Jumper j, Rigidbody rb)
    {
        _takeoffKmh = rb.Velocity.Length() * 3.6f;
        PressClock = Clock;
        j.HandleEvent();
    }

    // At a frame rate: the press whose instant falls inside the coming frame goes into that frame's input, dated
    // to its instant, as the platform's input events are (by clock, or where the seen jumper will pass its point).
    private bool _queued;

    private void Dated(Jumper j, Rigidbody rb)
    {
        if (_queued) return;
        float frame = Frame;
        double end = Clock + frame;
        double at;
        if (PressAtClock is { } clock) at = clock;
        else
        {
            if (j.jumpEnd == null) return;
            float a = j.jumpEnd.Position.Z - j.Transform.RenderPosition.Z;
            float speed = MathF.Abs(rb.Velocity.Z);
            float aim = PressLead is { } lead ? -speed * lead : TakeoffOffset;
            float target = aim + _timingJitter;
            if (speed < 0.1f) return;
            at = Clock + Math.Max(0, (target - a) / speed);
        }
        if (at > end) return;
        _queued = true;
        at = Math.Max(at, Clock);
        PressClock = at;
        _input.Press(Key.ViewerTrigger, (float)(end - at));
    }

    // In the air until the touchdown: the speed the player sees and the height above the landing slope.
    private void Airborne(Jumper j, Rigidbody rb)
    {
        _seenKmh = rb.Velocity.Length() * 3.6f * Time.TimeScale;
        var p = j.Transform.Position;
        if (Physics.Raycast(p, -Vector3.UnitY, out var ground, float.PositiveInfinity, j.GameObject) && ground.Tag == "Land")
            _peak = float.IsNaN(_peak) ? p.Y - ground.Point.Y : MathF.Max(_peak, p.Y - ground.Point.Y);
    }

    private void Flight(Jumper j, Rigidbody rb)
    {
        // Aim at the wind the jumper meets now: pitch so that the mapped pitch equals its target value, roll against its side.
        var w = j.jumperWind;
        float pitch = w.Y - 10f, roll = -w.X;
        if (Posture == Posture.Noisy)
        {
            _errAngle += (float)(_rng.NextDouble() - 0.5) * 0.3f;
            pitch += _errSize * 45f * MathF.Sin(_errAngle);
            roll += _errSize * 15f * MathF.Cos(_errAngle);
        }
        else if (Posture == Posture.Level) { pitch = 0; roll = 0; }
        _input.HeadEuler = new Vector3(MathX.Wrap360(pitch), 0, MathX.Wrap360(roll));

        var v = rb.Velocity;
        float speed = v.Length();
        if (j.bac != null && speed > 0.1f
            && Physics.Raycast(j.bac.Position, v / speed, out var hit, speed * LandingLead, j.GameObject)
            && hit.Tag == "Land")
            j.HandleEvent();
    }
}
