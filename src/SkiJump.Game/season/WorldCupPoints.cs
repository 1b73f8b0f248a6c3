namespace SkiJump.Game.Season;

/// <summary>World Cup points for the places of one competition: places 1 to 30 score, the rest nothing.</summary>
public static class WorldCupPoints
{
    private static readonly int[] ByPlace =
    {
        100, 80, 60, 50, 45, 40, 36, 32, 29, 26, 24, 22, 20, 18, 16, 15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1,
    };

    /// <summary>Places that score.</summary>
    public static int ScoringPlaces => ByPlace.Length;

    /// <summary>Points for <paramref name="place"/> (1 best); 0 outside 1 to 30.</summary>
    public static int ForPlace(int place) => place >= 1 && place <= ByPlace.Length ? ByPlace[place - 1] : 0;
}
