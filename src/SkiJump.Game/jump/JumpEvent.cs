namespace SkiJump.Game.Jump;

/// <summary>What happened in one run, in the order it happens.</summary>
public enum JumpEventKind
{
    /// <summary>The jumper stands at the gate of a freshly loaded hill (the competition's cue for the round).</summary>
    AtGate,
    /// <summary>The trigger at the gate before the green light (it starts nothing).</summary>
    BeforeGreen,
    /// <summary>The start light turned green: the trigger may start the run.</summary>
    LightGreen,
    /// <summary>The run left the gate.</summary>
    Started,
    /// <summary>The takeoff command: <see cref="JumpEvent.TakeoffKmh"/>, <see cref="JumpEvent.TimingFactor"/>.</summary>
    TookOff,
    /// <summary>The landing command before the touchdown.</summary>
    LandingCommand,
    /// <summary>First touch of the landing slope after the landing command: <see cref="JumpEvent.Distance"/>.</summary>
    Landed,
    /// <summary>A touchdown without the landing command, or back on the inrun after the takeoff
    /// (<see cref="JumpEvent.FailedTakeoff"/>, distance 0).</summary>
    Fell,
    /// <summary>The braking point of the outrun is reached.</summary>
    Braking,
    /// <summary>Slower than the stopped speed after the touchdown.</summary>
    Stopped,
}

/// <summary>One event of a run with its figures; a value, so delivering it allocates nothing.</summary>
public readonly struct JumpEvent
{
    public JumpEventKind Kind { get; init; }
    /// <summary>Speed at the takeoff command (km/h); set from <see cref="JumpEventKind.TookOff"/> on.</summary>
    public float TakeoffKmh { get; init; }
    /// <summary>Timing factor of the takeoff (0 for a press past the table's end); from the takeoff on.</summary>
    public float TimingFactor { get; init; }
    /// <summary>The takeoff press against the best instant in milliseconds (negative early); from the takeoff on.</summary>
    public float TimingMs { get; init; }
    /// <summary>Seconds from the landing command to the touchdown, NaN without one (touchdown events).</summary>
    public float LandingLead { get; init; }
    /// <summary>Share of the flight with the posture inside the ring, 0 to 1 (touchdown events).</summary>
    public float PostureShare { get; init; }
    /// <summary>Measured distance in metres (touchdown events).</summary>
    public float Distance { get; init; }
    /// <summary>The phase the run was in just before this event.</summary>
    public JumpPhase PhaseBefore { get; init; }
    public bool FailedTakeoff { get; init; }
    /// <summary>The takeoff press came before the table's takeoff zone.</summary>
    public bool BeforeZone { get; init; }

    public bool IsTouchdown => Kind is JumpEventKind.Landed or JumpEventKind.Fell;
}

/// <summary>Hears the events of the current hill's run (see <see cref="JumpEvents"/>).</summary>
public interface IJumpListener
{
    void OnJumpEvent(Jumper jumper, in JumpEvent e);
}
