using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

public enum Posture { Perfect, Noisy, Level }

/// <summary>What one played jump gave.</summary>
public sealed record JumpOutcome(float TakeoffKmh, float TimingFactor, float FlightSeconds, float Distance, string Landing);

/// <summary>Plays the player's part of one jump on a loaded hill scene: the start control at the green light,
/// the head on the inrun and in flight, the takeoff trigger at a chosen offset from the edge and the landing
/// command shortly before touchdown. It acts between frames, as the player's input of the next frame would.</summary>
public sealed class BotPilot
{
    /// <summary>Frame length the pilot expects: one physics step per frame, so it can act at every step.</summary>
    public const float FrameTime = 0.02f;
    /// <summary>The landing command comes when the flight path meets the slope within this time.</summary>
    public const float LandingLead = 0.25f;

    private readonly ScriptedInput _input;
    private readonly Random _rng;
    public Posture Posture { get; }
    public float TakeoffOffset { get; }

    // Noisy play: a posture error of about 0.3 whose direction wanders, and a takeoff up to 0.5 m early.
    private float _errAngle, _errSize, _timingJitter;
    private float _takeoffKmh = float.NaN;
    private float _flight = float.NaN;

    public BotPilot(ScriptedInput input, Posture posture, float takeoffOffset, Random rng)
    {
        _input = input; Posture = posture; TakeoffOffset = takeoffOffset; _rng = rng;
    }

    /// <summary>Resets for a new jump (a freshly loaded hill).</summary>
    public void Begin()
    {
        _takeoffKmh = float.NaN;
        _flight = float.NaN;
        _errAngle = (float)(_rng.NextDouble() * 2 * Math.PI);
        _errSize = 0.3f;
        _timingJitter = Posture == Posture.Noisy ? (float)(-0.5 * _rng.NextDouble()) : 0f;
        _input.HeadEuler = Vector3.Zero;
    }

    /// <summary>Acts on the state after a frame. Returns the outcome once the jumper has touched down.</summary>
    public JumpOutcome? Step(Jumper j)
    {
        var rb = j.Body;
        if (rb == null) return null;
        switch (j.Phase)
        {
            case JumpPhase.Gate:
                _input.HeadEuler = Vector3.Zero;
                if (j.LightChanged) j.HandleEvent();
                break;
            case JumpPhase.Inrun:
                Inrun(j, rb);
                break;
            case JumpPhase.Flight:
                Flight(j, rb);
                break;
        }
        if (j.TouchedGround)
        {
            if (float.IsNaN(_flight)) _flight = j.phaseTime;
            string landing = j.FailedTakeoff ? "failed" : j.LandedGood ? "good" : "bad";
            return new JumpOutcome(_takeoffKmh, float.IsNaN(j.lastTimingFactor) ? 0 : j.lastTimingFactor, _flight, j.distance, landing);
        }
        return null;
    }

    private void Inrun(Jumper j, Rigidbody rb)
    {
        float roll = Posture switch
        {
            Posture.Perfect => -j.slideBalance,
            Posture.Noisy => -j.slideBalance + 4f * MathF.Sin(_errAngle + j.slideBalance * 0.1f),
            _ => 0f,
        };
        _input.HeadEuler = new Vector3(0, 0, roll);
        if (j.jumpEnd == null) return;
        float a = j.jumpEnd.Position.Z - j.Transform.Position.Z;
        float next = a + MathF.Abs(rb.Velocity.Z) * Time.FixedDeltaTime;
        float target = TakeoffOffset + _timingJitter;
        // Scripted play: the last step at or before the chosen point, the next one would pass it (or, should the
        // prediction have fallen short, the first step past it). Noisy play presses somewhere in its window: the
        // first step at or past its point, or the last one before the edge, so a step of 0.5 m never carries it
        // further than its jitter from the edge.
        bool press = Posture == Posture.Noisy
            ? a >= target || next > TakeoffOffset
            : next > target;
        if (press)
        {
            _takeoffKmh = rb.Velocity.Length() * 3.6f;
            j.HandleEvent();
        }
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
