using System.Buffers.Binary;
using SkiJump.Desktop;

namespace SkiJump.Tests.UI;

/// <summary>Glyph advances of a bundled font as the window lays text out, read from the TTF itself (no window
/// needed): raylib loads it at <see cref="UiFont.BaseSize"/> pixels for ascent + descent and keeps each advance as
/// whole pixels, scaled to a text's size when drawn.</summary>
internal sealed class FontAdvances
{
    public static readonly FontAdvances Regular = new("DejaVuSans.ttf"), Bold = new("DejaVuSans-Bold.ttf");

    public static FontAdvances Of(bool bold) => bold ? Bold : Regular;

    private readonly Dictionary<char, int> _baseAdvance = new();

    private FontAdvances(string file)
    {
        var d = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file));
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
        short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at));
        var tables = new Dictionary<string, int>();
        for (int i = 0, n = U16(4); i < n; i++)
            tables[System.Text.Encoding.ASCII.GetString(d, 12 + 16 * i, 4)] = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(12 + 16 * i + 8));
        int hhea = tables["hhea"], hmtx = tables["hmtx"], cmap = tables["cmap"];
        float scale = (float)UiFont.BaseSize / (S16(hhea + 4) - S16(hhea + 6));
        int metrics = U16(hhea + 34);
        int Advance(int glyph) => U16(hmtx + 4 * Math.Min(glyph, metrics - 1));
        // The Windows Unicode BMP subtable (format 4).
        int sub = -1;
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int off = cmap + BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(rec + 4));
            if (U16(rec) == 3 && U16(rec + 2) == 1 && U16(off) == 4) sub = off;
        }
        int segs = U16(sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        foreach (char c in UiFont.Codepoints)
        {
            int glyph = 0;
            for (int s = 0; s < segs; s++)
            {
                if (c > U16(ends + 2 * s)) continue;
                if (c < U16(starts + 2 * s)) break;
                int range = U16(ranges + 2 * s);
                if (range == 0) glyph = (c + S16(deltas + 2 * s)) & 0xFFFF;
                else
                {
                    int g = U16(ranges + 2 * s + range + 2 * (c - U16(starts + 2 * s)));
                    glyph = g == 0 ? 0 : (g + S16(deltas + 2 * s)) & 0xFFFF;
                }
                break;
            }
            _baseAdvance[c] = (int)(Advance(glyph) * scale);
        }
    }

    public float Of(char c, float size) => (_baseAdvance.TryGetValue(c, out var a) ? a : _baseAdvance['?']) * size / UiFont.BaseSize;

    public readonly struct At(FontAdvances font, float size) : CanvasRenderer.IAdvance
    {
        public float Of(char c) => font.Of(c, size);
    }

    /// <summary>The lines the window breaks <paramref name="s"/> into in a box <paramref name="width"/> wide.</summary>
    public List<(int Start, int Length, float Width)> Lines(ReadOnlySpan<char> s, float size, float width, float cutWidth = 0)
    {
        var lines = new List<(int, int, float)>();
        CanvasRenderer.Lay(new At(this, size), s, width, cutWidth, lines);
        return lines;
    }

    public float Width(ReadOnlySpan<char> s, float size)
    {
        float w = 0;
        foreach (char c in s) w += Of(c, size);
        return w;
    }
}
