namespace SkiJump.Game.Competition;

/// <summary>One competitor's record. Slot 1 of each array is round 1, slot 2 round 2; slot 0 belongs to no
/// round and stays 0. Records are shared by reference between the roster and whoever reads them.</summary>
public sealed class playerResult
{
    /// <summary>Fixed number: 0 is the human player, 1 to 49 the computer jumpers.</summary>
    public int index;
    public string name = "";
    /// <summary>Country code; kept on the record, nothing reads it.</summary>
    public string nationality = "";
    public float[] JumpDistance = new float[3];
    public float[] JumpJudges = new float[3];
    /// <summary>Always 0: the game awards no wind points.</summary>
    public float[] JumpWind = new float[3];
    public float[] JumpTotal = new float[3];
    /// <summary>Sum of <see cref="JumpTotal"/> over the rounds jumped.</summary>
    public float pointsTotal;
}
