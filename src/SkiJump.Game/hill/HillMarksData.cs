using System.Globalization;
using System.Numerics;
using System.Text;

namespace SkiJump.Game.Hill;

/// <summary>A hill's distance marks as the mark placer measured them, shipped inside the game.
/// Text: a header line, then one mark a line: "distance x y z" in metres, invariant culture.</summary>
public static class HillMarksData
{
    private const string Header = "# distance x y z (metres), written by place-marks";

    public readonly record struct Entry(float Distance, Vector3 Position);

    public static string Format(IReadOnlyList<Entry> marks)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var m in marks)
        {
            sb.Append(m.Distance.ToString("F3", CultureInfo.InvariantCulture)).Append(' ')
              .Append(m.Position.X.ToString("F3", CultureInfo.InvariantCulture)).Append(' ')
              .Append(m.Position.Y.ToString("F3", CultureInfo.InvariantCulture)).Append(' ')
              .Append(m.Position.Z.ToString("F3", CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }

    public static List<Entry> Parse(string text)
    {
        var list = new List<Entry>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length != 4) throw new FormatException($"bad mark line '{line}'");
            float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
            list.Add(new Entry(F(p[0]), new Vector3(F(p[1]), F(p[2]), F(p[3]))));
        }
        return list;
    }

    /// <summary>The marks built into the game under a resource name, or null when the build carries none.</summary>
    public static List<Entry>? Read(string resourceName)
    {
        using var s = typeof(HillMarksData).Assembly.GetManifestResourceStream(resourceName);
        if (s == null) return null;
        using var r = new StreamReader(s, Encoding.UTF8);
        return Parse(r.ReadToEnd());
    }
}
