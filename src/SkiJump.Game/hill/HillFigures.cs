using System.Globalization;

namespace SkiJump.Game.Hill;

/// <summary>
/// The figures of one hill as its data file gives them: one "key value" a line, "#" starts a comment, blank lines
/// are ignored. Numbers use the invariant culture. Every key must be read by the builder: a key it does not know,
/// a key given twice, a missing key or a bad number fails with the file's name and line, so a typo in a data file
/// stops the build of that hill instead of quietly leaving a figure at some default.
/// </summary>
public sealed class HillFigures
{
    private readonly Dictionary<string, (string Value, int Line)> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public string Source { get; }

    private HillFigures(string source) => Source = source;

    public static HillFigures Parse(string text, string source)
    {
        var f = new HillFigures(source);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int space = line.IndexOfAny([' ', '\t']);
            if (space < 0) throw f.Error(i + 1, $"'{line}' has no value");
            string key = line[..space], value = line[(space + 1)..].Trim();
            if (!f._values.TryAdd(key, (value, i + 1)))
                throw f.Error(i + 1, $"'{key}' is given twice (first on line {f._values[key].Line})");
        }
        return f;
    }

    private FormatException Error(int line, string what) => new($"{Source}:{line}: {what}");

    public bool Has(string key) => _values.ContainsKey(key);

    public string Text(string key)
    {
        if (!_values.TryGetValue(key, out var v)) throw new FormatException($"{Source}: '{key}' is missing");
        _read.Add(key);
        return v.Value;
    }

    /// <summary>A number as written, in double precision, so that a ratio of two figures is exact before it is
    /// rounded once to single precision.</summary>
    public double Exact(string key)
    {
        string s = Text(key);
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw Error(_values[key].Line, $"'{key}' takes a number, not '{s}'");
        return v;
    }

    public float Number(string key) => (float)Exact(key);

    public float Number(string key, float min, float max)
    {
        float v = Number(key);
        if (v < min || v > max) throw Error(_values[key].Line, $"'{key}' {v.ToString(CultureInfo.InvariantCulture)} lies outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public int Whole(string key, int min, int max)
    {
        string s = Text(key);
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw Error(_values[key].Line, $"'{key}' takes a whole number in {min}..{max}, not '{s}'");
        return v;
    }

    public bool Flag(string key) => Text(key) switch
    {
        "yes" => true,
        "no" => false,
        var s => throw Error(_values[key].Line, $"'{key}' takes yes or no, not '{s}'"),
    };

    /// <summary>Fails on the first key that no reader asked for.</summary>
    public void EnsureAllRead()
    {
        foreach (var (key, v) in _values)
            if (!_read.Contains(key)) throw Error(v.Line, $"unknown figure '{key}'");
    }
}
