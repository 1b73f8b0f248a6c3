using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SkiJump.Desktop;

/// <summary>A loaded TTF with a managed glyph table, so laying out and drawing text makes no native string copies.</summary>
internal sealed unsafe class UiFont : IDisposable
{
    public const string Codepoints =
        " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~"
        + "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ–—…°•×·−→←↑↓„”“’";
    public const int BaseSize = 64;
    /// <summary>Mip level bias of the atlas, in hundredths (rlgl's unit). Small labels sit 3–4 levels down, where
    /// trilinear filtering blends in the next, blurrier level and thin strokes (the accents of Ś Ć Ę) fade into the
    /// background; leaning towards the finer level keeps them without visible shimmer.</summary>
    public const int MipBiasHundredths = -60;

    public readonly Font Font;
    private readonly bool _owned;
    private readonly int[] _glyphOf = new int[0x2200 + 0x100]; // through the arrows and the minus sign
    private readonly int _fallback;

    public UiFont(string path)
    {
        var cps = new int[Codepoints.Length];
        for (int i = 0; i < cps.Length; i++) cps[i] = Codepoints[i];
        Font f = File.Exists(path) ? Raylib.LoadFontEx(path, BaseSize, cps, cps.Length) : default;
        if (f.GlyphCount == 0 || f.Texture.Id == 0)
        {
            Console.Error.WriteLine($"skijump: font {path} could not be loaded; Polish letters will be missing");
            f = Raylib.GetFontDefault();
        }
        else
        {
            _owned = true;
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            Rlgl.TextureParameters(f.Texture.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, MipBiasHundredths);
        }
        Font = f;
        _fallback = Raylib.GetGlyphIndex(f, '?');
        for (int i = 0; i < _glyphOf.Length; i++) _glyphOf[i] = _fallback;
        for (int g = 0; g < f.GlyphCount; g++)
        {
            int cp = f.Glyphs[g].Value;
            if (cp >= 0 && cp < _glyphOf.Length) _glyphOf[cp] = g;
        }
    }

    public int Glyph(char c) => c < _glyphOf.Length ? _glyphOf[c] : _fallback;

    private HashSet<char>? _reportedMissing;

    /// <summary>Warns once per character the font lacks (drawn as '?'); called when a text's layout changes.</summary>
    public void CheckCoverage(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c == '?' || c == '\n' || c == '\r' || Glyph(c) != _fallback) continue;
            _reportedMissing ??= new HashSet<char>();
            if (_reportedMissing.Add(c)) SkiJump.Platform.Log.Warn($"font: no glyph for '{c}' (U+{(int)c:X4}); add it to the font's codepoints");
        }
    }

    /// <summary>Advance of a glyph at font size <paramref name="size"/>.</summary>
    public float Advance(char c, float size)
    {
        int g = Glyph(c);
        float s = size / Font.BaseSize;
        int adv = Font.Glyphs[g].AdvanceX;
        return (adv == 0 ? Font.Recs[g].Width : adv) * s;
    }

    public float Width(string text, int start, int length, float size)
    {
        float w = 0;
        for (int i = start; i < start + length; i++) w += Advance(text[i], size);
        return w;
    }

    public void Dispose() { if (_owned) Raylib.UnloadFont(Font); }
}

/// <summary>Immediate-mode textured quads through rlgl, each corner placed by a matrix
/// (System.Numerics row-vector convention) from its local rectangle. Nothing here allocates.</summary>
internal static unsafe class UiBatch
{
    public static RColor ToRl(SkiJump.Platform.Color c, float alpha = 1f) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * alpha * 255f + 0.5f), 0, 255));

    /// <summary>Quad over local rectangle x0..x1, y0..y1 (y up) with texture coordinates u0..u1, v0 at y1 (top) to v1 at y0.</summary>
    public static void Quad(in Matrix4x4 m, float x0, float y0, float x1, float y1,
        uint texture, float u0, float v0, float u1, float v1, RColor color)
    {
        if (color.A == 0) return;
        var a = Vector3.Transform(new Vector3(x0, y1, 0), m);
        var b = Vector3.Transform(new Vector3(x0, y0, 0), m);
        var c = Vector3.Transform(new Vector3(x1, y0, 0), m);
        var d = Vector3.Transform(new Vector3(x1, y1, 0), m);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, -1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Solid(in Matrix4x4 m, float x0, float y0, float x1, float y1, RColor color) =>
        Quad(m, x0, y0, x1, y1, Rlgl.GetTextureIdDefault(), 0, 0, 1, 1, color);

    /// <summary>One line of text whose top-left corner is (x, top), y up, at font size <paramref name="size"/>.</summary>
    public static void TextLine(in Matrix4x4 m, UiFont font, ReadOnlySpan<char> text, int start, int length,
        float x, float top, float size, RColor color)
    {
        if (color.A == 0) return;
        var f = font.Font;
        float s = size / f.BaseSize;
        float pad = f.GlyphPadding;
        float tw = f.Texture.Width, th = f.Texture.Height;
        for (int i = start; i < start + length; i++)
        {
            char ch = text[i];
            int g = font.Glyph(ch);
            if (ch != ' ' && ch != '\t')
            {
                var rec = f.Recs[g];
                var gi = f.Glyphs[g];
                float gx0 = x + (gi.OffsetX - pad) * s;
                float gy1 = top - (gi.OffsetY - pad) * s;
                float gx1 = gx0 + (rec.Width + 2 * pad) * s;
                float gy0 = gy1 - (rec.Height + 2 * pad) * s;
                Quad(m, gx0, gy0, gx1, gy1, f.Texture.Id,
                    (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th, color);
            }
            x += font.Advance(ch, size);
        }
    }
}
