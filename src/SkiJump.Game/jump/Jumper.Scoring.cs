using System.Collections;

namespace SkiJump.Game.Jump;

public sealed partial class Jumper
{
    /// <summary>Judges' marks and points of the landed jump; hands the result to the roster.</summary>
    public IEnumerator finalScore(bool isGood, float distance)
    {
        yield break;
    }
}
