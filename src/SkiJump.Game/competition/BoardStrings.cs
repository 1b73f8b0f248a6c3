using System.Globalization;

namespace SkiJump.Game.Competition;

/// <summary>The results board's texts, each made once per program run: a board that writes a row a frame then
/// allocates nothing. Numbers are tenths (distances, judges' points, totals); labels are "place. name". Shared by
/// every engine of the process (tests run side by side): the tables are published whole, the names under a lock.</summary>
internal static class BoardStrings
{
    private const int MaxTenths = 5000;
    private static string[]? _tenths;
    private static Dictionary<string, string>? _metres;
    private static string[]? _points, _pointsPl;
    private static readonly Dictionary<string, string[]> Places = new();

    private static string[] Tenths()
    {
        if (Volatile.Read(ref _tenths) is { } ready) return ready;
        var t = new string[MaxTenths + 1];
        var metres = new Dictionary<string, string>(t.Length);
        var points = new string[t.Length];
        var pointsPl = new string[t.Length];
        for (int k = 0; k < t.Length; k++)
        {
            t[k] = (k / 10.0).ToString("F1", CultureInfo.InvariantCulture);
            metres[t[k]] = t[k] + "m";
            points[k] = t[k] + " pts";
            pointsPl[k] = t[k] + " pkt";
        }
        // Both at once: whoever reads the tenths finds the units made for them.
        lock (Places)
        {
            if (_tenths != null) return _tenths;
            _metres = metres;
            _points = points;
            _pointsPl = pointsPl;
            Volatile.Write(ref _tenths, t);
        }
        return t;
    }

    /// <summary>One decimal, always with a dot: as <c>ToString("F1")</c>, from the table when the value is clearly a
    /// whole number of tenths (not within a hair of a rounding boundary).</summary>
    public static string F1(float v)
    {
        int k = Tenth(v);
        return k >= 0 ? _tenths![k] : v.ToString("F1", CultureInfo.InvariantCulture);
    }

    /// <summary>The table index of a value that is clearly a whole number of tenths, else −1 (the tables are made).</summary>
    private static int Tenth(float v)
    {
        Tenths();
        float x = v * 10f;
        int k = (int)MathF.Round(x);
        return k >= 0 && k <= MaxTenths && MathF.Abs(x - k) < 0.01f ? k : -1;
    }

    /// <summary>Points with their unit, as the jump's panel shows them: <see cref="F1"/> and " pts".</summary>
    public static string Points(float v)
    {
        int k = Tenth(v);
        return k >= 0 ? _points![k] : v.ToString("F1", CultureInfo.InvariantCulture) + " pts";
    }

    /// <summary>Points with the unit of the language (English " pts", Polish " pkt").</summary>
    public static string Points(float v, int language)
    {
        if (language != 1) return Points(v);
        int k = Tenth(v);
        return k >= 0 ? _pointsPl![k] : v.ToString("F1", CultureInfo.InvariantCulture) + " pkt";
    }

    /// <summary>A distance with its unit.</summary>
    public static string Metres(string distance)
    {
        Tenths();
        return _metres!.TryGetValue(distance, out var m) ? m : distance + "m";
    }

    /// <summary>"place. name", made for every place of a name the first time the name is shown.</summary>
    public static string Place(int place, string name)
    {
        string[]? byPlace;
        lock (Places)
        {
            if (!Places.TryGetValue(name, out byPlace))
            {
                byPlace = new string[Scores.JumperCount + 1];
                for (int p = 1; p < byPlace.Length; p++) byPlace[p] = p.ToString(CultureInfo.InvariantCulture) + ". " + name;
                Places[name] = byPlace;
            }
        }
        return place >= 1 && place < byPlace.Length ? byPlace[place] : place.ToString(CultureInfo.InvariantCulture) + ". " + name;
    }
}
