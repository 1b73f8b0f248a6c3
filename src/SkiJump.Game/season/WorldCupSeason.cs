using SkiJump.Platform;

namespace SkiJump.Game.Season;

/// <summary>A World Cup season: the calendar, each rival's skill for the whole season and the places of every
/// competition played so far. The standings are always the sum of the points of those places, so they cannot
/// drift from the results they come from.</summary>
public sealed class WorldCupSeason
{
    public const int Jumpers = 50;
    public const int PlayerIndex = 0;
    /// <summary>How far a rival's season skill moves the centre of its base distance, at most, either way (m).</summary>
    public const float SkillRange = 10f;
    /// <summary>How far the day's form moves it further, at most, either way (m).</summary>
    public const float FormRange = 3f;

    private readonly string[] _calendar;
    private readonly float[] _skill = new float[Jumpers];
    private readonly int[]?[] _places;

    public WorldCupSeason(IReadOnlyList<string> calendar)
    {
        if (calendar.Count != SeasonCalendar.Competitions)
            throw new ArgumentException($"a season has {SeasonCalendar.Competitions} competitions", nameof(calendar));
        _calendar = calendar.ToArray();
        _places = new int[]?[_calendar.Length];
    }

    /// <summary>A new season on <paramref name="calendar"/>; the rivals' skills are drawn from the game's generator.</summary>
    public static WorldCupSeason New(IReadOnlyList<string> calendar)
    {
        var s = new WorldCupSeason(calendar);
        for (int i = 1; i < Jumpers; i++) s._skill[i] = GameRandom.Range(-SkillRange, SkillRange);
        return s;
    }

    public IReadOnlyList<string> Calendar => _calendar;
    public int Competitions => _calendar.Length;

    /// <summary>The shift of a rival's base distance for the whole season (m); 0 for the player.</summary>
    public float SkillOf(int index) => index > PlayerIndex && index < Jumpers ? _skill[index] : 0f;

    public void SetSkill(int index, float skill)
    {
        if (index <= PlayerIndex || index >= Jumpers) throw new ArgumentOutOfRangeException(nameof(index));
        if (!float.IsFinite(skill) || MathF.Abs(skill) > SkillRange) throw new ArgumentOutOfRangeException(nameof(skill));
        _skill[index] = skill;
    }

    /// <summary>The places (1 best) by jumper number of competition <paramref name="n"/> (0-based), or null before it
    /// is played.</summary>
    public IReadOnlyList<int>? PlacesOf(int n) => _places[n];

    public bool IsPlayed(int n) => _places[n] != null;

    public int Played => _places.Count(p => p != null);

    /// <summary>The first competition not yet played (0-based), or -1 when the season is over.</summary>
    public int Next => Array.FindIndex(_places, p => p == null);

    public bool IsOver => Next < 0;

    /// <summary>Records competition <paramref name="n"/>: <paramref name="placesByIndex"/>[i] is the place of jumper i,
    /// the places 1 to 50 each exactly once.</summary>
    public void Record(int n, IReadOnlyList<int> placesByIndex)
    {
        if ((uint)n >= (uint)_places.Length) throw new ArgumentOutOfRangeException(nameof(n));
        if (!IsPlaceTable(placesByIndex)) throw new ArgumentException("not one place 1 to 50 for each jumper", nameof(placesByIndex));
        _places[n] = placesByIndex.ToArray();
    }

    public static bool IsPlaceTable(IReadOnlyList<int> places)
    {
        if (places.Count != Jumpers) return false;
        Span<bool> seen = stackalloc bool[Jumpers + 1];
        foreach (int p in places)
        {
            if (p < 1 || p > Jumpers || seen[p]) return false;
            seen[p] = true;
        }
        return true;
    }

    /// <summary>World Cup points of jumper <paramref name="index"/> so far.</summary>
    public int Points(int index)
    {
        int sum = 0;
        foreach (var places in _places)
            if (places != null) sum += WorldCupPoints.ForPlace(places[index]);
        return sum;
    }

    /// <summary>The winner (jumper number) of competition <paramref name="n"/>, or -1 before it is played.</summary>
    public int WinnerOf(int n)
    {
        var places = _places[n];
        return places == null ? -1 : Array.IndexOf(places, 1);
    }

    public readonly record struct Standing(int Index, int Points, int Rank);

    /// <summary>Every jumper by points, most first; equal points share a rank and keep jumper-number order.</summary>
    public List<Standing> Standings()
    {
        var points = new int[Jumpers];
        for (int i = 0; i < Jumpers; i++) points[i] = Points(i);
        var order = Enumerable.Range(0, Jumpers).OrderByDescending(i => points[i]).ThenBy(i => i).ToList();
        var list = new List<Standing>(Jumpers);
        for (int k = 0; k < order.Count; k++)
        {
            int rank = k > 0 && points[order[k]] == points[order[k - 1]] ? list[k - 1].Rank : k + 1;
            list.Add(new Standing(order[k], points[order[k]], rank));
        }
        return list;
    }

    /// <summary>The rank of jumper <paramref name="index"/>: one more than the number of jumpers with more points.</summary>
    public int RankOf(int index)
    {
        int mine = Points(index), better = 0;
        for (int i = 0; i < Jumpers; i++) if (Points(i) > mine) better++;
        return better + 1;
    }

    /// <summary>The base-distance shifts of one competition by jumper number: each rival's skill and a form of the
    /// day drawn from the game's generator; the player's is 0.</summary>
    public float[] DrawForm()
    {
        var shift = new float[Jumpers];
        for (int i = 1; i < Jumpers; i++) shift[i] = _skill[i] + GameRandom.Range(-FormRange, FormRange);
        return shift;
    }
}
