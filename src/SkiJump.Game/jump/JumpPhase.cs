namespace SkiJump.Game.Jump;

/// <summary>The phase of one jump; the values are those of <see cref="Jumper.jumpPhase"/> (logs and tests read the
/// number).</summary>
public enum JumpPhase
{
    /// <summary>Waiting at the gate for the start light and the trigger.</summary>
    Gate = 0,
    /// <summary>Riding the inrun, from <see cref="Jumper.StartRun"/>.</summary>
    Inrun = 1,
    /// <summary>From the takeoff command, even while the skis are still on the table.</summary>
    Flight = 2,
    /// <summary>From the landing command or the first ground contact, even while still in the air; final for the scene.</summary>
    Landing = 3,
}
