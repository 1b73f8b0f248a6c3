namespace SkiJump.Game.Jump;

/// <summary>What a listener knows of a run from its events alone: the phase, the green light and the touchdown.</summary>
internal struct HeardRun
{
    public JumpPhase Phase;
    public bool LightGreen, TouchedDown;

    public void Hear(in JumpEvent e)
    {
        switch (e.Kind)
        {
            case JumpEventKind.LightGreen: LightGreen = true; break;
            case JumpEventKind.Started: Phase = JumpPhase.Inrun; break;
            case JumpEventKind.TookOff: Phase = JumpPhase.Flight; break;
            case JumpEventKind.LandingCommand: Phase = JumpPhase.Landing; break;
            case JumpEventKind.Landed or JumpEventKind.Fell: Phase = JumpPhase.Landing; TouchedDown = true; break;
        }
    }
}
