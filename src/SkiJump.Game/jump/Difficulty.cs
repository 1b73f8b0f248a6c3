using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>How forgiving the takeoff is and how far the rivals jump. Normal is the rules exactly.</summary>
public enum Difficulty
{
    Beginner = 0,
    Normal = 1,
    Expert = 2,
}

public static class DifficultyRules
{
    /// <summary>Preference key: 0 Beginner, 1 Normal (default), 2 Expert.</summary>
    public const string PrefKey = "difficulty";

    /// <summary>The stored difficulty; anything out of range reads as Normal.</summary>
    public static Difficulty Stored
    {
        get
        {
            int v = PlayerPrefs.GetInt(PrefKey, (int)Difficulty.Normal);
            return v is >= 0 and <= 2 ? (Difficulty)v : Difficulty.Normal;
        }
    }

    /// <summary>The timing factor reads the distance to the edge times this. A Beginner's is a fifth: a press far
    /// from the edge also loses distance through the ride itself, so reading it at half gave a window for a long
    /// jump only 1.5 times Normal's; a fifth gives more than twice (on the large hill 129 ms against 57 reach
    /// 120 m). An Expert's is 1.5, which narrows it (42 ms).</summary>
    public static float WindowScale(Difficulty d) => d switch
    {
        Difficulty.Beginner => 0.2f,
        Difficulty.Expert => 1.5f,
        _ => 1f,
    };

    /// <summary>The rivals' distances are scaled by this: lower for a Beginner (a fair jump makes the final round),
    /// higher for an Expert.</summary>
    public static float RivalScale(Difficulty d) => d switch
    {
        Difficulty.Beginner => 0.8f,
        Difficulty.Expert => 1.06f,
        _ => 1f,
    };

    private static readonly string[] Captions =
        { "Difficulty: Beginner", "Trudność: Początkujący", "Difficulty: Normal", "Trudność: Normalny", "Difficulty: Expert", "Trudność: Ekspert" };

    /// <summary>"Difficulty: …" in the language (0 English, 1 Polish), as the results board shows it.</summary>
    public static string Caption(Difficulty d, int language) => Captions[2 * Math.Clamp((int)d, 0, 2) + (language == 1 ? 1 : 0)];

    public static string Name(Difficulty d, int language) => (d, language == 1) switch
    {
        (Difficulty.Beginner, false) => "Beginner",
        (Difficulty.Beginner, true) => "Początkujący",
        (Difficulty.Expert, false) => "Expert",
        (Difficulty.Expert, true) => "Ekspert",
        (_, false) => "Normal",
        (_, true) => "Normalny",
    };
}
