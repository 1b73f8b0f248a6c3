using System.Globalization;
using System.Text;
using SkiJump.Platform;

namespace SkiJump.Game.Season;

/// <summary>The text form of a season, one entry a line after the header, fields separated by one blank:
///   hills HILL HILL … (the calendar, one hill per competition, percent-escaped)
///   skill INDEX SHIFT   (a rival's season skill: the shift of its base distance, in metres)
///   result N PLACE0 PLACE1 … PLACE49   (competition N, 1-based: the place of each jumper by number)
/// A line that cannot be read is left out and counted; the rest of the season stays.</summary>
public static class SeasonFile
{
    public const string Header = "skijump-season 1";
    private const string HeaderStart = "skijump-season ";

    public enum Reading { Read, Damaged, Unreadable }

    public static string Serialize(WorldCupSeason season)
    {
        var sb = new StringBuilder(4096).Append(Header).Append('\n').Append("hills");
        foreach (var hill in season.Calendar) TextEscape.EscapeInto(sb.Append(' '), hill);
        sb.Append('\n');
        for (int i = 1; i < WorldCupSeason.Jumpers; i++)
            sb.Append("skill ").Append(i.ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(season.SkillOf(i).ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        for (int n = 0; n < season.Competitions; n++)
        {
            if (season.PlacesOf(n) is not { } places) continue;
            sb.Append("result ").Append((n + 1).ToString(CultureInfo.InvariantCulture));
            foreach (int p in places) sb.Append(' ').Append(p.ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Reads a season from the lines of its file. <paramref name="isHill"/> tells the hills the game has; a
    /// calendar entry naming another is damage and takes <paramref name="defaultCalendar"/>'s hill. Lines that cannot
    /// be read go to <paramref name="damaged"/>. Returns null (Unreadable) for lines that are not a season of this
    /// version, so that such a file is never taken for an empty season.</summary>
    public static WorldCupSeason? Parse(IReadOnlyList<TextLine>? lines, IReadOnlyList<string> defaultCalendar, Func<string, bool> isHill,
        out Reading reading, List<TextLine> damaged)
    {
        reading = Reading.Unreadable;
        if (lines == null || lines.Count == 0 || lines[0].Text != Header) return null;

        var calendar = defaultCalendar.ToArray();
        bool haveHills = false;
        var skills = new float?[WorldCupSeason.Jumpers];
        var results = new int[]?[calendar.Length];
        int before = damaged.Count;
        for (int k = 1; k < lines.Count; k++)
        {
            var line = lines[k].Text;
            if (line is { Length: 0 }) continue;
            var f = line?.Split(' ');
            bool ok = f != null && f[0] switch
            {
                "hills" => !haveHills && ReadHills(f, calendar, isHill, out haveHills),
                "skill" => ReadSkill(f, skills),
                "result" => ReadResult(f, results),
                _ => false,
            };
            if (!ok) damaged.Add(lines[k]);
        }
        // Entries missing without a damaged line in their place are lost data too: the season goes on with what is
        // there, and the file counts as damaged (its header stands for it).
        if (damaged.Count == before && (!haveHills || skills.Skip(1).Any(s => s == null))) damaged.Add(lines[0]);

        var season = new WorldCupSeason(calendar);
        for (int i = 1; i < WorldCupSeason.Jumpers; i++) season.SetSkill(i, skills[i] ?? 0f);
        for (int n = 0; n < results.Length; n++) if (results[n] is { } r) season.Record(n, r);
        reading = damaged.Count > before ? Reading.Damaged : Reading.Read;
        return season;
    }

    /// <summary>As the other overload, from the text of a file.</summary>
    public static WorldCupSeason? Parse(string? text, IReadOnlyList<string> defaultCalendar, Func<string, bool> isHill,
        out Reading reading, out int damagedLines)
    {
        var damaged = new List<TextLine>();
        var season = Parse(text == null ? null : GameFile.SplitLines(Encoding.UTF8.GetBytes(text)), defaultCalendar, isHill, out reading, damaged);
        damagedLines = damaged.Count;
        return season;
    }

    // An unknown hill keeps the default's place in the calendar; the line counts as damaged.
    private static bool ReadHills(string[] f, string[] calendar, Func<string, bool> isHill, out bool read)
    {
        read = f.Length == calendar.Length + 1;
        if (!read) return false;
        bool allKnown = true;
        for (int n = 0; n < calendar.Length; n++)
        {
            if (TextEscape.TryUnescape(f[n + 1], out var hill) && isHill(hill)) calendar[n] = hill;
            else allKnown = false;
        }
        return allKnown;
    }

    private static bool ReadSkill(string[] f, float?[] skills)
    {
        if (f.Length != 3 || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int i)) return false;
        if (i < 1 || i >= WorldCupSeason.Jumpers || skills[i] != null) return false;
        if (!float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return false;
        if (!float.IsFinite(v) || MathF.Abs(v) > WorldCupSeason.SkillRange) return false;
        skills[i] = v;
        return true;
    }

    private static bool ReadResult(string[] f, int[]?[] results)
    {
        if (f.Length != WorldCupSeason.Jumpers + 2 || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return false;
        if (n < 1 || n > results.Length || results[n - 1] != null) return false;
        var places = new int[WorldCupSeason.Jumpers];
        for (int i = 0; i < places.Length; i++)
            if (!int.TryParse(f[i + 2], NumberStyles.None, CultureInfo.InvariantCulture, out places[i])) return false;
        if (!WorldCupSeason.IsPlaceTable(places)) return false;
        results[n - 1] = places;
        return true;
    }
}
