using SkiJump.Game.Season;
using SkiJump.Platform;

namespace SkiJump.Tests.Season;

/// <summary>A season played to its end, as the store holds it, so the World Cup screen shows its standings and its
/// podium. Competition n places the field in order shifted by <paramref name="shift"/> × n.</summary>
internal static class FinishedSeason
{
    public static MemoryRecordStore Store(int shift)
    {
        var season = new WorldCupSeason(SeasonCalendar.Make(SeasonHills.Names));
        for (int n = 0; n < season.Competitions; n++)
            season.Record(n, Enumerable.Range(0, 50).Select(k => (k + shift * n) % 50 + 1).ToArray());
        return new MemoryRecordStore(SeasonFile.Serialize(season));
    }
}
