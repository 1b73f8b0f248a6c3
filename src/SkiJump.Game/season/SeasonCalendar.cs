namespace SkiJump.Game.Season;

/// <summary>The competitions of a season, each named by the hill it is held on.</summary>
public static class SeasonCalendar
{
    public const int Competitions = 8;

    /// <summary>A calendar over <paramref name="hills"/> (the hills the game has, in catalogue order): the hills
    /// take turns, so with up to four hills each is visited at least twice.</summary>
    public static string[] Make(IReadOnlyList<string> hills)
    {
        if (hills.Count == 0) throw new ArgumentException("a season needs at least one hill", nameof(hills));
        var calendar = new string[Competitions];
        for (int i = 0; i < Competitions; i++) calendar[i] = hills[i % hills.Count];
        return calendar;
    }
}
