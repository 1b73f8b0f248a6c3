using SkiJump.Platform;

namespace SkiJump.Game.Competition;

/// <summary>The 50-jumper roster; survives scene loads once started.</summary>
public sealed class Scores : Component
{
    public static Scores? Instance;
    public int round;
    public void resetJumperStats() { }
    public void scoresBeforeJump() { }
    public void savePlayerScore(float distance, float jpoints, float style, float pts) { }
}
