using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The rules of one run: the gate, the inrun, the flight and the landing. It takes the head pose, the
/// trigger, the contacts and the clock, and answers with the forces and the events; it knows no engine object, so
/// the whole run can be played from scripted steps. Only this class changes the phase.</summary>
public sealed partial class JumpRun
{
    public static readonly Vector3 NormalGravity = new(0, -9.81f, 0);
    /// <summary>Seconds at the gate before the start light turns green.</summary>
    public const float StartLightDelay = 3;
    /// <summary>Speed below which the outrun counts as stopped.</summary>
    public const float StoppedSpeed = 0.5f;
    /// <summary>Seconds after the takeoff command during which the inrun may still be touched.</summary>
    public const float FailedTakeoffGrace = 0.4f;
    /// <summary>Below this height the inrun's balance is frozen and the drag is the plain one.</summary>
    public const float FrozenBalanceHeight = 8.5f;
    /// <summary>The power of a press of the trigger: at or below −1, so only the timing counts.</summary>
    public const float TriggerTakeoff = -1001;
    /// <summary>Drag from the braking point on.</summary>
    public const float BrakingDrag = 0.75f;

    private readonly JumpOutput _out = new();
    private readonly IMarkLine? _marks;

    public JumpRun(IMarkLine? marks) => _marks = marks;

    public JumpPhase Phase { get; private set; }
    /// <summary>Seconds in the phase: at the gate since the load, in flight since the takeoff command (from the
    /// press's instant), from the landing command or touchdown on in the outrun.</summary>
    public float PhaseTime { get; private set; }
    public bool LightChanged { get; private set; }
    public bool InAir { get; private set; }
    public bool TouchedGround { get; private set; }
    public bool LandedGood { get; private set; }
    public bool FailedTakeoff { get; private set; }
    public bool Stopped { get; private set; }
    /// <summary>Timing factor of the takeoff; NaN before it.</summary>
    public float TimingFactor { get; private set; } = float.NaN;
    /// <summary>Speed at the takeoff command in km/h.</summary>
    public float TakeoffKmh { get; private set; }
    /// <summary>The takeoff press against the best instant (the jumper, as seen, at the edge), in milliseconds:
    /// negative early, positive late; NaN before the takeoff.</summary>
    public float TimingMs { get; private set; } = float.NaN;
    /// <summary>The takeoff press came before the table's takeoff zone.</summary>
    public bool BeforeZone { get; private set; }
    /// <summary>How wide the takeoff window is (Normal: the rules' own).</summary>
    public Difficulty Difficulty { get; set; } = Difficulty.Normal;
    public float Distance { get; private set; }
    /// <summary>Seconds (game time) from the landing command to the touchdown; NaN without a command.</summary>
    public float LandingLead { get; private set; } = float.NaN;
    public int CurrentMark { get; private set; }
    public int CurrentWindIndex { get; private set; }
    /// <summary>The flight's forces of the hill (the rules' unless the hill has its own).</summary>
    public Hill.FlightConstants Flight { get; set; } = Hill.FlightConstants.Rules;

    // Carried between steps; the jumper's scene fields mirror them and tests may set them.
    public float SlideBalance;
    public float MyBalance;
    public Vector2 JumperWind = new(0, 45);
    /// <summary>The posture error against the wind in flight: x roll, y pitch, each about −1 to 1.</summary>
    public Vector2 LiftForceVis;

    // The takeoff push lasts one step's length from the press: the step the press falls in takes its first part,
    // the step after the rest. Until the press the table carries the jumper and the inrun's drag holds; the flight
    // (its clock, forces and gravity) begins at the press. So the takeoff moves with the press instead of by whole
    // steps (20 ms, half a metre of the table), and the distance follows the press continuously.
    private Vector3 _pushRest;
    private bool _pushRestWaits;
    /// <summary>Share of the next flight step that lies after the press; 1 once that step has run.</summary>
    private float _flightShare = 1f;

    // The takeoff's steps are the rules' alone. The body leaves the table where a step happens to put it, and
    // a body still overlapping the table's lip there gets a kick from the contact (up to 1 m/s upward and
    // sideways, some metres of flight) that a body a few centimetres further on does not: luck of the step's
    // phase. So each takeoff step's outcome is worked out as the world integrates it (gravity, then the forces,
    // then the drag), and a body that comes out of the step otherwise is put back on it.
    private const int GuardedSteps = 3;
    private const float GuardTolerance = 1e-3f;
    private int _guardSteps;
    private bool _expects;
    private Vector3 _expected, _pressForce;

    /// <summary>Puts the run in <paramref name="phase"/> as if it had come there, with nothing else of it played (for
    /// the listeners' tests, which need a phase and no jump).</summary>
    internal void ResumeAt(JumpPhase phase) => Phase = phase;

    /// <summary>The run is at the gate of a freshly loaded hill.</summary>
    public JumpOutput Arrive()
    {
        _out.Clear();
        _out.SetGravity(NormalGravity);
        Emit(JumpEventKind.AtGate, Phase);
        return _out;
    }

    /// <summary>One physics step, before the world moves.</summary>
    public JumpOutput Step(in JumpStepInput s)
    {
        _out.Clear();
        if (_pushRestWaits) _pushRestWaits = false; // this step takes the first part
        else if (s.HasBody && _pushRest != Vector3.Zero)
        {
            _out.AddForce(_pushRest);
            _pushRest = Vector3.Zero;
        }

        float step = s.Dt;
        switch (Phase)
        {
            case JumpPhase.Gate:
                PhaseTime += step;
                if (PhaseTime > StartLightDelay && !LightChanged)
                {
                    LightChanged = true;
                    Emit(JumpEventKind.LightGreen, Phase);
                }
                Slide(s);
                break;
            case JumpPhase.Inrun:
                Slide(s);
                if (!InAir && s.BackGround != "Slide") InAir = true;
                break;
            case JumpPhase.Flight:
            {
                float share = _flightShare;
                _flightShare = 1f;
                PhaseTime += step * share;
                Fly(s, share);
                GuardTakeoff(s);
                break;
            }
            case JumpPhase.Landing:
                PhaseTime += step;
                if (!Stopped && TouchedGround && s.HasBody && s.Velocity.Length() < StoppedSpeed)
                {
                    Stopped = true;
                    Emit(JumpEventKind.Stopped, Phase);
                }
                break;
        }
        TrackMarks(s.BackSki);
        return _out;
    }

    private void GuardTakeoff(in JumpStepInput s)
    {
        var v = s.Velocity;
        if (_expects)
        {
            _expects = false;
            if (Vector3.DistanceSquared(v, _expected) > GuardTolerance * GuardTolerance)
            {
                _out.SetVelocity(_expected);
                v = _expected;
            }
        }
        if (_guardSteps <= 0 || !s.HasBody) return;
        _guardSteps--;
        var force = _pressForce;
        _pressForce = Vector3.Zero;
        for (int i = 0; i < _out.ForceCount; i++) force += _out.Force(i);
        var g = _out.SetsGravity ? _out.Gravity : s.Gravity;
        float inv = 1f / MathF.Max(s.Mass, 1e-4f);
        // As the world's step integrates (no drag in flight).
        v += g * s.Dt;
        v += force * (s.Dt * inv);
        _expected = v;
        _expects = true;
    }

    private void Slide(in JumpStepInput s)
    {
        if (!s.HasBody) return;
        if (s.Position.Y < FrozenBalanceHeight)
        {
            _out.Drag = 0.03f;
            return;
        }
        SlideBalance = MathX.Lerp(SlideBalance, s.NewBalance, s.Dt * 0.75f);
        float a = HeadRoll(s.Head) + SlideBalance;
        MyBalance = (a >= 0 ? 1f : -1f) * MathX.Lerp(0, 15, MathF.Abs(a) / 15);
        _out.Drag = MathX.Lerp(0, 0.02f, MathF.Abs(MyBalance) / 15) + 0.03f;
    }

    /// <summary>The flight's work of a step, of which <paramref name="share"/> lies after the takeoff press (less
    /// than 1 only in the step the press falls in).</summary>
    private void Fly(in JumpStepInput s, float share)
    {
        if (!s.HasBody) return;
        float step = s.Dt * share;
        var pos = s.Position;
        var boxes = s.WindBoxes;
        if (CurrentWindIndex <= 2 && CurrentWindIndex < boxes.Length
            && boxes[CurrentWindIndex].Contains(new Vector2(pos.Z, pos.Y)))
            CurrentWindIndex++;
        JumperWind = MathX.Lerp(JumperWind, s.ZoneWinds[CurrentWindIndex], step * 2);

        float p = MappedPitch(HeadPitch(s.Head));
        LiftForceVis.Y = (p - JumperWind.Y) / 45f;
        float c = HeadRoll(s.Head) + JumperWind.X;
        if (MathF.Abs(c) > 15) c = MathF.Sign(c) * 15;
        LiftForceVis.X = c / 15f;
        float q = FlightQuality(LiftForceVis);
        _flown += step;
        if (LiftForceVis.LengthSquared() <= RingRadius * RingRadius) _inRing += step;

        var f = Flight;
        float u = PhaseTime / f.PushRampSeconds;
        _out.AddForce(-Vector3.UnitY * (MathX.Lerp(3, 0, u) * (1.9f - q) * step * f.DownPush));
        _out.AddForce(-Vector3.UnitZ * (MathX.Lerp(1, 3, u) * q * step * f.AlongPush));
        // Deceleration air drag × speed², less for a better posture; the rules' flight has none.
        if (f.AirDrag > 0) _out.AddForce(-s.Velocity * (s.Velocity.Length() * f.AirDrag * (2f - q) * s.Mass * share));
        var gravity = MathX.Lerp(new Vector3(0, f.GravityAtTakeoff, 0), new Vector3(0, f.GravityLate, 0), PhaseTime * f.GravityEasePerSecond);
        _out.SetGravity(share < 1f ? MathX.Lerp(s.Gravity, gravity, share) : gravity);
    }

    /// <summary>The posture error at which the marker reaches the display's ring.</summary>
    public const float RingRadius = 0.75f;
    private float _flown, _inRing, _commandAt = float.NaN;

    /// <summary>Share of the flight (0 to 1) with the posture inside the ring; NaN before any flight.</summary>
    public float PostureShare => _flown > 0 ? _inRing / _flown : float.NaN;

    private void TrackMarks(Vector3 back)
    {
        var marks = _marks;
        if (marks == null || marks.Count < 2 || float.IsNaN(back.X)) return;
        if (Phase != JumpPhase.Gate && !TouchedGround && CurrentMark < marks.Count - 2
            && marks.Has(CurrentMark + 1) && marks.Position(CurrentMark + 1).Z > back.Z)
            CurrentMark++;
    }

    /// <summary>Leaves the gate, whether or not the light is green. The run begins at the press's instant: the step
    /// it falls in holds off gravity for the share before it, so the ride is timed from the press, not from the
    /// step after it.</summary>
    public JumpOutput Start(in JumpPress press)
    {
        _out.Clear();
        if (!press.HasBody || Phase != JumpPhase.Gate) return _out;
        if (press.StepFraction > 0) _out.AddForce(-press.Gravity * (press.Mass * press.StepFraction));
        Phase = JumpPhase.Inrun;
        PhaseTime = 0;
        Emit(JumpEventKind.Started, JumpPhase.Gate);
        return _out;
    }

    /// <summary>The player's trigger: starts the run at the green light, takes off on the inrun, gives the landing
    /// command in flight; nothing at other times.</summary>
    public JumpOutput Trigger(in JumpPress press) => Phase switch
    {
        JumpPhase.Gate when LightChanged => Start(press),
        JumpPhase.Gate => Early(),
        JumpPhase.Inrun => TakeOff(press),
        JumpPhase.Flight => LandingCommand(),
        _ => Cleared(),
    };

    // A trigger at the gate before the green light starts nothing; the display says why.
    private JumpOutput Early()
    {
        _out.Clear();
        Emit(JumpEventKind.BeforeGreen, Phase);
        return _out;
    }

    private JumpOutput Cleared()
    {
        _out.Clear();
        return _out;
    }

    /// <summary>Timing factor of a takeoff <paramref name="a"/> metres past the table edge (negative before it).</summary>
    public static float TakeoffTiming(float a)
    {
        if (a <= 0) return MathX.Lerp(1.1f, 0.8f, -a * 0.5f);
        if (a <= 0.5f) return MathX.Lerp(1.1f, 0f, a * 2f);
        return 0f;
    }

    /// <summary>Takes off from the inrun (only there): the timing against the edge, as the player saw the jumper at
    /// the press, sets the push; a body factor above −1 scales it.</summary>
    public JumpOutput TakeOff(in JumpPress press)
    {
        _out.Clear();
        if (!press.HasBody || Phase != JumpPhase.Inrun) return _out;
        TakeoffKmh = press.Velocity.Length() * 3.6f;
        bool onTable = !InAir;
        InAir = true;
        _out.Drag = 0;
        float a = press.EdgeZ - press.SeenZ;
        float along = MathF.Abs(press.Velocity.Z);
        TimingMs = along > 0.1f ? a / along * 1000f : float.NaN;
        BeforeZone = TakeoffFeedback.BeforeZone(a, Difficulty);
        float scale = DifficultyRules.WindowScale(Difficulty);
        float t = TakeoffTiming(scale == 1f ? a : a * scale);
        if (press.BodyPower > -1) t *= press.BodyPower;
        TimingFactor = t;
        _pressForce = Vector3.Zero;
        if (t > 0) Push(press, 10000f * 1.5f * t, onTable);
        _guardSteps = GuardedSteps;
        _expects = false;
        Phase = JumpPhase.Flight;
        PhaseTime = 0;
        _flightShare = 1f - press.StepFraction;
        Emit(JumpEventKind.TookOff, JumpPhase.Inrun);
        return _out;
    }

    private void Push(in JumpPress press, float push, bool onTable)
    {
        float before = press.StepFraction;
        var first = Vector3.UnitY * (push * (1f - before));
        var v = press.Velocity;
        // The inrun's drag until the press.
        first -= v * (press.Drag * press.Mass * before);
        if (onTable && v.LengthSquared() > 1e-6f)
        {
            // The table's normal lies across the direction of the ride; it holds off gravity's share along it.
            var along = Vector3.Normalize(v);
            var normal = Vector3.UnitY - along * along.Y;
            if (normal.LengthSquared() > 1e-6f)
            {
                normal = Vector3.Normalize(normal);
                first += normal * (-Vector3.Dot(press.Gravity, normal) * press.Mass * before);
            }
        }
        _out.AddForce(first);
        _pressForce = first;
        _pushRest = Vector3.UnitY * (push * before);
        _pushRestWaits = true;
    }

    /// <summary>The landing command: from the flight (before the touchdown) the landing counts as good.</summary>
    public JumpOutput LandingCommand()
    {
        _out.Clear();
        if (Phase != JumpPhase.Flight) return _out;
        Phase = JumpPhase.Landing;
        _commandAt = PhaseTime;
        Emit(JumpEventKind.LandingCommand, JumpPhase.Flight);
        return _out;
    }

    /// <summary>A contact begins (<paramref name="enter"/>) or lasts with a surface of the given tag.</summary>
    public JumpOutput Contact(string tag, bool enter, Vector3 backSki)
    {
        _out.Clear();
        if (enter && tag == "Land" && !TouchedGround) EndJump(good: Phase == JumpPhase.Landing, failedTakeoff: false, backSki);
        else if (tag == "Slide" && !TouchedGround && PhaseTime > FailedTakeoffGrace && Phase == JumpPhase.Flight)
            EndJump(good: false, failedTakeoff: true, backSki);
        return _out;
    }

    /// <summary>The body entered the braking point's volume.</summary>
    public JumpOutput Brake()
    {
        _out.Clear();
        _out.Drag = BrakingDrag;
        Emit(JumpEventKind.Braking, Phase);
        return _out;
    }

    // The end of the jump, once per scene: normal gravity, phase 3, the distance (0 after a failed takeoff).
    private void EndJump(bool good, bool failedTakeoff, Vector3 backSki)
    {
        var before = Phase;
        _out.SetGravity(NormalGravity);
        TouchedGround = true;
        LandedGood = good;
        FailedTakeoff = failedTakeoff;
        InAir = false;
        Phase = JumpPhase.Landing;
        Distance = !failedTakeoff && !float.IsNaN(backSki.X) ? MeasureDistance(_marks, CurrentMark, backSki) : 0f;
        LandingLead = good ? PhaseTime - _commandAt : float.NaN;
        Emit(good ? JumpEventKind.Landed : JumpEventKind.Fell, before);
    }

    private void Emit(JumpEventKind kind, JumpPhase before) => _out.Add(new JumpEvent
    {
        Kind = kind, PhaseBefore = before, TakeoffKmh = TakeoffKmh, TimingFactor = TimingFactor, TimingMs = TimingMs,
        Distance = Distance, LandingLead = LandingLead, PostureShare = PostureShare, BeforeZone = BeforeZone,
        FailedTakeoff = FailedTakeoff,
    });
}
