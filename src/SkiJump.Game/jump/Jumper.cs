using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The player's jumper of the current hill scene.</summary>
public sealed partial class Jumper : Component
{
    public static Jumper? _this;
    /// <summary>Body-movement mode: takeoff and landing come from the player's own movement.</summary>
    public static bool bPlayerRealMovement;
    /// <summary>VR mode (stereo view) on or off.</summary>
    public static bool vrReady = true;

    public int jumpPhase;
    public float phaseTime;

    /// <summary>The player's trigger; acts by phase.</summary>
    public void HandleEvent() { }
    public void Jump(float realJumpPower) { }
    public void Land() { }
    public void RestartHill() { }
}
