using System.Globalization;
using System.Numerics;
using System.Text;
using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game.Competition;

/// <summary>The player's records kept across runs: the personal best per hill, the hill record (the longest
/// jump by anyone in this game, rivals included) and the player's last <see cref="HistoryLength"/> jumps.
/// Bests and hill records are kept per difficulty: a Beginner's window and rivals make longer jumps easier, so
/// a jump only competes with jumps made at its own difficulty.
/// Text form, one entry a line after the header, fields separated by one blank, texts percent-escaped:
///   best HILL DISTANCE POINTS DATE
///   record HILL DISTANCE DATE BY NAME        (BY is "player" or "rival")
///   jump HILL DISTANCE POINTS SPEED WINDX WINDY DATE
/// An entry of a training jump ends in one more field, "training"; one made at Beginner or Expert in one more,
/// "beginner" or "expert" (an entry without it is Normal's, as every entry of files older than difficulties).
/// Distances in metres, takeoff speed in km/h, the wind as the game holds it (side, pitch value), dates yyyy-MM-dd.</summary>
public sealed class RecordBook
{
    public const int HistoryLength = 100;
    public const string Header = "skijump-records 1";
    /// <summary>Longer than any jump or speed the game can give; a larger number in the file is damage.</summary>
    private const float MaxValue = 10_000f;
    private const string DateFormat = "yyyy-MM-dd";
    /// <summary>Characters for the text form of a full history in one piece: a builder that grew in pieces copies
    /// itself whole when it is next cleared.</summary>
    public const int TextRoom = 16 * 1024;

    // Values, not objects: a jump that adds to the history or beats a record allocates nothing.
    public readonly record struct PersonalBest(float Distance, float Points, DateTime Date, bool Training = false,
        Difficulty Difficulty = Difficulty.Normal);
    public readonly record struct HillRecord(float Distance, string Name, bool ByPlayer, DateTime Date, bool Training = false,
        Difficulty Difficulty = Difficulty.Normal);
    public readonly record struct Jump(string Hill, float Distance, float Points, float TakeoffSpeed, Vector2 Wind, DateTime Date,
        bool Training = false, Difficulty Difficulty = Difficulty.Normal);

    private const int Difficulties = 3;
    // One table a difficulty, indexed by its value.
    private readonly Dictionary<string, PersonalBest>[] _best = Tables<PersonalBest>();
    private readonly Dictionary<string, HillRecord>[] _records = Tables<HillRecord>();
    private readonly List<Jump> _history = new(HistoryLength + 1);

    private static Dictionary<string, T>[] Tables<T>()
    {
        var t = new Dictionary<string, T>[Difficulties];
        for (int i = 0; i < t.Length; i++) t[i] = new Dictionary<string, T>(StringComparer.Ordinal);
        return t;
    }

    private static int Index(Difficulty d) => Math.Clamp((int)d, 0, Difficulties - 1);

    public PersonalBest? BestOn(string hill, Difficulty d = Difficulty.Normal) => _best[Index(d)].TryGetValue(hill, out var b) ? b : null;
    public HillRecord? RecordOn(string hill, Difficulty d = Difficulty.Normal) => _records[Index(d)].TryGetValue(hill, out var r) ? r : null;

    /// <summary>The player's longest standing jump on a hill at any difficulty, or 0.</summary>
    public float LongestOn(string hill)
    {
        float longest = 0f;
        foreach (var table in _best)
            if (table.TryGetValue(hill, out var b)) longest = MathF.Max(longest, b.Distance);
        return longest;
    }

    /// <summary>The player's jumps, oldest first, at most <see cref="HistoryLength"/>.</summary>
    public IReadOnlyList<Jump> History => _history;
    /// <summary>Hills that have a best or a record at some difficulty, in name order.</summary>
    public IEnumerable<string> Hills => _best.SelectMany(t => t.Keys).Union(_records.SelectMany(t => t.Keys)).Order(StringComparer.Ordinal);

    /// <summary>One of the player's jumps. Only a jump landed standing counts for the best and the hill record
    /// (those of its difficulty), as on a real hill; every jump goes into the history. Training jumps count too,
    /// marked as such.</summary>
    public void AddPlayerJump(string hill, string name, float distance, float points, float takeoffSpeed, Vector2 wind,
        bool standing, DateTime date, bool training = false, Difficulty difficulty = Difficulty.Normal)
    {
        difficulty = (Difficulty)Index(difficulty);
        _history.Add(new Jump(hill, distance, points, takeoffSpeed, wind, date.Date, training, difficulty));
        if (_history.Count > HistoryLength) _history.RemoveRange(0, _history.Count - HistoryLength);
        if (!standing || distance <= 0f) return;
        if (BestOn(hill, difficulty) is not { } best || distance > best.Distance)
            _best[(int)difficulty][hill] = new PersonalBest(distance, points, date.Date, training, difficulty);
        Offer(hill, name, distance, true, date, training, difficulty);
    }

    /// <summary>A rival's jump in a competition at <paramref name="difficulty"/>; true when it is the new hill record there.</summary>
    public bool OfferRivalJump(string hill, string name, float distance, DateTime date, Difficulty difficulty = Difficulty.Normal)
        => Offer(hill, name, distance, false, date, false, (Difficulty)Index(difficulty));

    // The first to reach a distance keeps the record: an equal jump does not take it.
    private bool Offer(string hill, string name, float distance, bool byPlayer, DateTime date, bool training, Difficulty difficulty)
    {
        if (distance <= 0f || (RecordOn(hill, difficulty) is { } r && distance <= r.Distance)) return false;
        _records[(int)difficulty][hill] = new HillRecord(distance, name, byPlayer, date.Date, training, difficulty);
        return true;
    }

    public string Serialize()
    {
        var sb = new StringBuilder();
        Serialize(sb);
        return sb.ToString();
    }

    private readonly List<string> _sortedHills = new();
    // Sorting with a comparer object makes a delegate of it on every sort; this one is made once.
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    /// <summary>Writes the text form into <paramref name="sb"/> (cleared first) without making strings: a save in the
    /// frame of a landing allocates nothing once the builder has grown to the book's size.</summary>
    public void Serialize(StringBuilder sb)
    {
        sb.Clear().Append(Header).Append('\n');
        // Normal's first: a book of Normal jumps alone reads as it did before difficulties.
        foreach (var d in WrittenOrder)
            foreach (var hill in SortedHills(_best[(int)d]))
            {
                var b = _best[(int)d][hill];
                TextEscape.EscapeInto(sb.Append("best "), hill);
                Marks(Day(Num(Num(sb, b.Distance), b.Points), b.Date), b.Training, d).Append('\n');
            }
        foreach (var d in WrittenOrder)
            foreach (var hill in SortedHills(_records[(int)d]))
            {
                var r = _records[(int)d][hill];
                TextEscape.EscapeInto(sb.Append("record "), hill);
                Day(Num(sb, r.Distance), r.Date).Append(r.ByPlayer ? " player " : " rival ");
                Marks(TextEscape.EscapeInto(sb, r.Name), r.Training, d).Append('\n');
            }
        foreach (var j in _history)
        {
            TextEscape.EscapeInto(sb.Append("jump "), j.Hill);
            Marks(Day(Num(Num(Num(Num(Num(sb, j.Distance), j.Points), j.TakeoffSpeed), j.Wind.X), j.Wind.Y), j.Date), j.Training, j.Difficulty)
                .Append('\n');
        }
    }

    private static readonly Difficulty[] WrittenOrder = { Difficulty.Normal, Difficulty.Beginner, Difficulty.Expert };

    // " " and the value, formatted straight into the builder (an interpolated append boxes until the JIT has tiered up).
    private static StringBuilder Num(StringBuilder sb, float v)
    {
        Span<char> text = stackalloc char[32];
        v.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
        return sb.Append(' ').Append(text[..n]);
    }

    private const string TrainingMark = "training", BeginnerMark = "beginner", ExpertMark = "expert";

    private static StringBuilder Marks(StringBuilder sb, bool training, Difficulty d)
    {
        if (training) sb.Append(' ').Append(TrainingMark);
        return d switch
        {
            Difficulty.Beginner => sb.Append(' ').Append(BeginnerMark),
            Difficulty.Expert => sb.Append(' ').Append(ExpertMark),
            _ => sb,
        };
    }

    // The marks after an entry's own fields, in the order they are written; false for anything else.
    private static bool TryMarks(ReadOnlySpan<string> extra, out bool training, out Difficulty d)
    {
        training = false;
        d = Difficulty.Normal;
        int i = 0;
        if (i < extra.Length && extra[i] == TrainingMark) { training = true; i++; }
        if (i < extra.Length && extra[i] == BeginnerMark) { d = Difficulty.Beginner; i++; }
        else if (i < extra.Length && extra[i] == ExpertMark) { d = Difficulty.Expert; i++; }
        return i == extra.Length;
    }

    private static StringBuilder Day(StringBuilder sb, DateTime d)
    {
        Span<char> text = stackalloc char[16];
        d.TryFormat(text, out int n, DateFormat, CultureInfo.InvariantCulture);
        return sb.Append(' ').Append(text[..n]);
    }

    private List<string> SortedHills<T>(Dictionary<string, T> table)
    {
        _sortedHills.Clear();
        foreach (var hill in table.Keys) _sortedHills.Add(hill);
        _sortedHills.Sort(Ordinal);
        return _sortedHills;
    }

    /// <summary>Reads the text form (see <see cref="Parse(IReadOnlyList{TextLine}, List{TextLine})"/>); the
    /// count of lines that could not be read in <paramref name="damagedLines"/>.</summary>
    public static RecordBook Parse(string text, out int damagedLines)
    {
        var damaged = new List<TextLine>();
        var book = Parse(GameFile.SplitLines(Encoding.UTF8.GetBytes(text)), damaged);
        damagedLines = damaged.Count;
        return book;
    }

    /// <summary>Reads the text form line by line: a line that cannot be read (not UTF-8, unknown, malformed, a
    /// missing header) goes to <paramref name="damaged"/> and the rest is kept. A place named twice keeps the longer
    /// jump, and of two equal ones the earlier day; of a history longer than <see cref="HistoryLength"/> the newest
    /// jumps stay; a holder's name is composed (NFC) and cut to the name field's length.</summary>
    public static RecordBook Parse(IReadOnlyList<TextLine> lines, List<TextLine> damaged)
    {
        var book = new RecordBook();
        var jumps = new List<Jump>();
        foreach (var line in lines)
        {
            if (line.Text == null) { damaged.Add(line); continue; }
            if (line.Text.Length == 0) continue;
            if (line.Number == 1 && (line.Text == Header || IsNewerHeader(line.Text))) continue;
            if (!book.TryAdd(line.Text.Split(' '), jumps)) damaged.Add(line);
        }
        book._history.AddRange(jumps.Count > HistoryLength ? jumps.GetRange(jumps.Count - HistoryLength, HistoryLength) : jumps);
        return book;
    }

    /// <summary>True for a header this version cannot read: the file is from a newer version.</summary>
    public static bool IsNewerHeader(string? firstLine) =>
        firstLine != null && firstLine != Header && firstLine.StartsWith("skijump-records ", StringComparison.Ordinal)
        && int.TryParse(firstLine.AsSpan("skijump-records ".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 1;

    // Of two entries for one place, the longer jump; of two equal, the earlier day (the first to reach it).
    private static bool Beats(float distance, DateTime date, float otherDistance, DateTime otherDate) =>
        distance > otherDistance || (distance == otherDistance && date < otherDate);

    private static string CleanName(string name)
    {
        name = name.IsNormalized(NormalizationForm.FormC) ? name : name.Normalize(NormalizationForm.FormC);
        if (name.Length <= PlayerName.MaxLength) return name;
        int cut = PlayerName.MaxLength;
        if (char.IsHighSurrogate(name[cut - 1])) cut--; // never half a character
        return name[..cut];
    }

    private bool TryAdd(string[] f, List<Jump> jumps)
    {
        // Marks (training, difficulty) follow an entry's own fields: counted, so a name that reads like one is a name.
        int fields = f[0] switch { "best" => 5, "record" => 6, "jump" => 8, _ => 0 };
        if (fields == 0 || f.Length < fields || !TryMarks(f.AsSpan(fields), out bool training, out var level)) return false;
        switch (f[0])
        {
            case "best"
                when TryText(f[1], out var hill) && TryNum(f[2], out float d) && TryNum(f[3], out float pts) && TryDay(f[4], out var date):
                if (BestOn(hill, level) is not { } b || Beats(d, date, b.Distance, b.Date))
                    _best[(int)level][hill] = new PersonalBest(d, pts, date, training, level);
                return true;
            case "record" when f[4] is "player" or "rival"
                && TryText(f[1], out var hill) && TryNum(f[2], out float d) && TryDay(f[3], out var date) && TryText(f[5], out var name):
                if (RecordOn(hill, level) is not { } r || Beats(d, date, r.Distance, r.Date))
                    _records[(int)level][hill] = new HillRecord(d, CleanName(name), f[4] == "player", date, training, level);
                return true;
            case "jump"
                when TryText(f[1], out var hill) && TryNum(f[2], out float d) && TryNum(f[3], out float pts)
                && TryNum(f[4], out float speed) && TryNum(f[5], out float wx) && TryNum(f[6], out float wy) && TryDay(f[7], out var date):
                jumps.Add(new Jump(hill, d, pts, speed, new Vector2(wx, wy), date, training, level));
                return true;
            default:
                return false;
        }
    }

    private static bool TryNum(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && MathF.Abs(v) <= MaxValue;

    private static bool TryDay(string s, out DateTime d) =>
        DateTime.TryParseExact(s, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out d);

    private static bool TryText(string s, out string result) => TextEscape.TryUnescape(s, out result);
}
