using System.Numerics;
using Raylib_cs;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using Image = SkiJump.Platform.UI.Image;
using Transform = SkiJump.Platform.Transform;

namespace SkiJump.Desktop;

/// <summary>Draws canvases as quads straight into the current view: world canvases in the 3D pass (so they are
/// sharp at any distance and in both eyes), screen-space ones over an eye's viewport. Text is laid out once per
/// change of its string, size or box (words wrap inside the box, "\n" breaks lines) and drawn from the font atlas.</summary>
internal sealed class CanvasRenderer : IDisposable
{
    public const float LineSpacing = 1.15f;

    private sealed class Layout
    {
        public int Version = -1, FontSize;
        public float BoxWidth, CutWidth;
        public bool Bold, Cut;
        public int Length;
        public readonly List<(int Start, int Length, float Width)> Lines = new(8);
    }

    private readonly UiFont _regular, _bold;
    private readonly Sprites _sprites;
    private readonly Dictionary<Text, Layout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _staleLayouts = new();
    /// <summary>Layouts of destroyed texts, for the texts of the next scene (a revisited scene's texts are new objects).</summary>
    private readonly Stack<Layout> _freeLayouts = new();
    private int _frame;

    public CanvasRenderer(UiFont regular, UiFont bold, Sprites sprites)
    {
        _regular = regular; _bold = bold; _sprites = sprites;
    }

    public UiFont Regular => _regular;

    public void BeginFrame()
    {
        if (++_frame % 600 == 0) DropStaleLayouts();
    }

    private void DropStaleLayouts()
    {
        foreach (var (t, l) in _layouts) if (t.Destroyed) { _staleLayouts.Add(t); _freeLayouts.Push(l); }
        foreach (var t in _staleLayouts) _layouts.Remove(t);
        _staleLayouts.Clear();
    }

    /// <summary>Lays out every text and makes every sprite of the scene, shown or not, so a panel that appears
    /// later costs nothing on its first frame.</summary>
    public void Prewarm(IReadOnlyList<Component> components)
    {
        DropStaleLayouts();
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image img: _sprites.Get(img.Sprite); break;
                case Text t:
                    var rt = t.GameObject.GetComponent<RectTransform>();
                    float width = rt != null ? rt.Size.X : t.GameObject.GetComponentInParent<Canvas>()?.Size.X ?? 0;
                    GetLayout(t, t.Bold ? _bold : _regular, width);
                    break;
            }
        }
    }

    /// <summary>Canvas units to world: the canvas object's transform, whose scale carries <see cref="Canvas.UnitsToMetres"/>.</summary>
    public static Matrix4x4 WorldMatrix(Canvas c) => c.Transform.RenderLocalToWorld;

    /// <summary>Canvas units to pixels of a viewport (y down), the canvas fitted and centred.</summary>
    public static Matrix4x4 ScreenMatrix(Canvas c, float width, float height)
    {
        float s = MathF.Min(width / MathF.Max(1, c.Size.X), height / MathF.Max(1, c.Size.Y));
        return Matrix4x4.CreateScale(s, -s, 1) * Matrix4x4.CreateTranslation(width / 2, height / 2, 0);
    }

    /// <summary>Draws a canvas whose units map through <paramref name="toView"/> (to world or to pixels).
    /// Elements are placed as <see cref="UiGeometry"/> places them for ray casting: each element's pivot at its
    /// transform, its rectangle its size around the pivot; elements without a rectangle fill their parent's.</summary>
    public void Draw(Canvas canvas, in Matrix4x4 toView)
    {
        var go = canvas.GameObject;
        var rt = go.GetComponent<RectTransform>();
        float alpha = 1f;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled) alpha *= group.Alpha;
        if (alpha <= 0) return;
        Vector2 min, size;
        if (rt != null) { var r = UiGeometry.LocalRect(rt); min = new Vector2(r.X, r.Y); size = new Vector2(r.Width, r.Height); }
        else { size = canvas.Size; min = -size / 2; }
        DrawGraphics(go, toView, min, size, alpha);
        DrawChildren(go.Transform, toView, min, size, alpha);
    }

    private void DrawChildren(Transform parent, in Matrix4x4 parentToView, Vector2 pMin, Vector2 pSize, float alpha)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var t = parent.GetChild(i);
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            Vector2 size, min;
            if (rt != null)
            {
                var r = UiGeometry.LocalRect(rt);
                min = new Vector2(r.X, r.Y); size = new Vector2(r.Width, r.Height);
            }
            else { size = pSize; min = pMin; }
            var toView = LocalMatrix(t) * parentToView;
            float a = alpha;
            var group = go.GetComponent<CanvasGroup>();
            if (group != null && group.IsActiveAndEnabled) a *= group.Alpha;
            if (a <= 0.001f) continue;
            DrawGraphics(go, toView, min, size, a);
            DrawChildren(t, toView, min, size, a);
        }
    }

    private static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
        * Matrix4x4.CreateTranslation(t.LocalPosition);

    private void DrawGraphics(GameObject go, in Matrix4x4 m, Vector2 min, Vector2 size, float alpha)
    {
        var img = go.GetComponent<Image>();
        if (img != null && img.IsActiveAndEnabled) DrawImage(img, m, min, size, alpha);
        var text = go.GetComponent<Text>();
        if (text != null && text.IsActiveAndEnabled) DrawText(text, m, min, size, alpha);
    }

    private void DrawImage(Image img, in Matrix4x4 m, Vector2 min, Vector2 size, float alpha)
    {
        float fill = MathX.Clamp01(img.FillAmount);
        if (fill <= 0) return;
        var col = UiBatch.ToRl(img.Color, alpha);
        if (col.A == 0) return; // a clear quad would still be blended over every pixel it covers
        uint tex = _sprites.Get(img.Sprite);
        if (img.Sprite == "rounded" && fill >= 1f) { NineSlice(m, min, size, tex, col); return; }
        UiBatch.Quad(m, min.X, min.Y, min.X + size.X * fill, min.Y + size.Y, tex, 0, 0, fill, 1, col);
    }

    /// <summary>A rounded rectangle whose corners stay round at any aspect: corners of a fixed share of the
    /// shorter side, edges and middle stretched. Outside its corners the sprite is opaque white, so the edges and
    /// the middle are drawn from the 1 × 1 white texture instead, as a cross of three quads: the same pixels, but a
    /// software rasteriser samples that far more cheaply than a trilinear-filtered sprite, and a panel is mostly
    /// middle.</summary>
    private static void NineSlice(in Matrix4x4 m, Vector2 min, Vector2 size, uint tex, Raylib_cs.Color col)
    {
        float c = Sprites.RoundedCorner * MathF.Min(size.X, size.Y);
        for (int j = 0; j < 3; j += 2)
            for (int i = 0; i < 3; i += 2)
                // v runs top (0) to bottom (1) while y runs up.
                UiBatch.Quad(m, Edge(min.X, size.X, c, i), Edge(min.Y, size.Y, c, j), Edge(min.X, size.X, c, i + 1),
                    Edge(min.Y, size.Y, c, j + 1), tex, Uv(i), Uv(3 - (j + 1)), Uv(i + 1), Uv(3 - j), col);
        float x0 = min.X, x1 = min.X + c, x2 = min.X + size.X - c, x3 = min.X + size.X;
        float y0 = min.Y, y1 = min.Y + c, y2 = min.Y + size.Y - c, y3 = min.Y + size.Y;
        UiBatch.Solid(m, x0, y1, x3, y2, col);
        UiBatch.Solid(m, x1, y0, x2, y1, col);
        UiBatch.Solid(m, x1, y2, x2, y3, col);
    }

    // The four cuts of a nine-slice along one axis, in position and in texture coordinate.
    private static float Edge(float min, float size, float corner, int k) =>
        k switch { 0 => min, 1 => min + corner, 2 => min + size - corner, _ => min + size };

    private static float Uv(int k) => k switch { 0 => 0, 1 => Sprites.RoundedCorner, 2 => 1 - Sprites.RoundedCorner, _ => 1 };

    private void DrawText(Text text, in Matrix4x4 m, Vector2 min, Vector2 size, float alpha)
    {
        var s = text.Chars;
        if (s.Length == 0) return;
        var font = text.Bold ? _bold : _regular;
        var layout = GetLayout(text, font, size.X);
        float fs = text.FontSize;
        float lineH = fs * LineSpacing;
        float total = layout.Lines.Count * lineH;
        int a = (int)text.Alignment;
        int row = a / 3, colA = a % 3;
        float top = min.Y + size.Y;
        if (row == 1) top -= (size.Y - total) / 2;
        else if (row == 2) top = min.Y + total;
        var col = UiBatch.ToRl(text.Color, alpha);
        if (col.A == 0) return;
        // Centre the glyph box in the line box.
        float lead = (lineH - fs) / 2;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var (start, len, w) = layout.Lines[i];
            float x = colA switch { 0 => min.X, 1 => min.X + (size.X - w) / 2, _ => min.X + size.X - w };
            UiBatch.TextLine(m, font, s, start, len, x, top - i * lineH - lead, fs, col);
            if (layout.Cut)
                UiBatch.TextLine(m, font, Ellipsis, 0, 1, x + w - font.Advance(Ellipsis[0], fs), top - i * lineH - lead, fs, col);
        }
    }

    private const string Ellipsis = "…";

    private Layout GetLayout(Text text, UiFont font, float boxWidth)
    {
        if (!_layouts.TryGetValue(text, out var l))
        {
            l = _freeLayouts.TryPop(out var free) ? free : new Layout();
            l.Version = -1;
            _layouts[text] = l;
        }
        if (l.Version == text.Version && l.FontSize == text.FontSize && l.Bold == text.Bold
            && MathF.Abs(l.BoxWidth - boxWidth) < 0.01f && l.Length == text.Chars.Length && l.CutWidth == text.CutWidth) return l;
        var s = text.Chars;
        l.Version = text.Version; l.FontSize = text.FontSize; l.Bold = text.Bold; l.BoxWidth = boxWidth;
        l.Length = s.Length; l.CutWidth = text.CutWidth;
        l.Lines.Clear();
        font.CheckCoverage(s);
        l.Cut = Lay(new FontAdvance(font, text.FontSize), s, boxWidth, text.CutWidth, l.Lines);
        return l;
    }

    /// <summary>The lines of a text as the window draws them: wrapped in <paramref name="width"/>, or, with a
    /// <paramref name="cutWidth"/>, one line cut to it. True when the line was cut: its width then includes the
    /// "…" drawn after its characters.</summary>
    internal static bool Lay<TAdvance>(TAdvance advance, ReadOnlySpan<char> s, float width, float cutWidth, List<(int, int, float)> lines)
        where TAdvance : struct, IAdvance
    {
        if (cutWidth <= 0) { Wrap(advance, s, width, lines); return false; }
        float whole = 0;
        foreach (char c in s) whole += advance.Of(c);
        if (whole <= cutWidth + 0.5f) { lines.Add((0, s.Length, whole)); return false; }
        float dots = advance.Of(Ellipsis[0]), w = 0;
        int n = 0;
        while (n < s.Length && w + advance.Of(s[n]) + dots <= cutWidth) w += advance.Of(s[n++]);
        while (n > 0 && s[n - 1] == ' ') w -= advance.Of(s[--n]);
        lines.Add((0, n, w + dots));
        return true;
    }

    /// <summary>Breaks at "\n" and wraps words that would pass <paramref name="width"/>; a single word longer than the
    /// box stays on its own line. Lines are (start, length, width) in <paramref name="s"/>.</summary>
    internal static void Wrap(UiFont font, ReadOnlySpan<char> s, float size, float width, List<(int, int, float)> lines) =>
        Wrap(new FontAdvance(font, size), s, width, lines);

    /// <summary>Width of one character; a struct so laying out text allocates nothing.</summary>
    internal interface IAdvance { float Of(char c); }

    private readonly struct FontAdvance(UiFont font, float size) : IAdvance
    {
        public float Of(char c) => font.Advance(c, size);
    }

    internal static void Wrap<TAdvance>(TAdvance advance, ReadOnlySpan<char> s, float width, List<(int, int, float)> lines)
        where TAdvance : struct, IAdvance
    {
        int lineStart = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            int end = i;
            if (end > lineStart && s[end - 1] == '\r') end--;
            WrapParagraph(advance, s, lineStart, end, width, lines);
            lineStart = i + 1;
        }
    }

    private static void WrapParagraph<TAdvance>(TAdvance advance, ReadOnlySpan<char> s, int start, int end, float width, List<(int, int, float)> lines)
        where TAdvance : struct, IAdvance
    {
        if (start >= end) { lines.Add((start, 0, 0)); return; }
        int ls = start;
        float lw = 0;
        int lastBreak = -1;
        float widthAtBreak = 0;
        for (int i = start; i < end; i++)
        {
            float adv = advance.Of(s[i]);
            if (s[i] == ' ') { lastBreak = i; widthAtBreak = lw; }
            if (lw + adv > width + 0.5f && i > ls && lastBreak > ls)
            {
                lines.Add((ls, lastBreak - ls, widthAtBreak));
                ls = lastBreak + 1;
                lw = 0;
                for (int j = ls; j < i; j++) lw += advance.Of(s[j]);
                lastBreak = -1;
            }
            if (i >= ls) lw += adv; // a space the line broke at belongs to neither line

        }
        lines.Add((ls, end - ls, lw));
    }

    public void Dispose() { }
}

/// <summary>Procedural sprites for images: "ring", "rounded", "arrow", "circle"; anything else is a solid rectangle.</summary>
internal sealed unsafe class Sprites : IDisposable
{
    /// <summary>The sprites that have a shape of their own.</summary>
    public static readonly string[] Shaped = { "ring", "rounded", "arrow", "circle" };

    /// <summary>Share of the "rounded" sprite's side taken by one corner's curve.</summary>
    public const float RoundedCorner = 0.175f;
    private readonly Dictionary<string, Texture2D> _byName = new();

    public uint Get(string? name)
    {
        if (name == null) return Rlgl.GetTextureIdDefault();
        if (!_byName.TryGetValue(name, out var tex))
        {
            tex = Make(name);
            _byName[name] = tex;
        }
        return tex.Id;
    }

    /// <summary>Coverage of a shaped sprite at (x, y) in [-1, 1], y up; null for a solid rectangle.</summary>
    internal static Func<float, float, float>? Coverage(string name) => name switch
    {
        // Values are in [0, 1], edges softened over about a texel.
        "ring" => (x, y) => Edge(0.16f - MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.8f)),
        "circle" => (x, y) => Edge(1f - MathF.Sqrt(x * x + y * y)),
        "rounded" => (x, y) =>
        {
            float r = RoundedCorner * 2;
            float qx = MathF.Max(MathF.Abs(x) - (1 - r), 0), qy = MathF.Max(MathF.Abs(y) - (1 - r), 0);
            return Edge(r - MathF.Sqrt(qx * qx + qy * qy));
        },
        // Points up (+y): a head over a shaft.
        "arrow" => (x, y) =>
        {
            float head = y > 0.05f ? Edge(MathF.Min(0.95f - y - MathF.Abs(x) * 1.1f, y - 0.05f)) : 0;
            float shaft = Edge(MathF.Min(0.28f - MathF.Abs(x), MathF.Min(0.1f - y, y + 0.95f)));
            return MathF.Max(head, shaft);
        },
        _ => null,
    };

    /// <summary>The coverage byte of texel (<paramref name="i"/>, <paramref name="j"/>) of a sprite, row 0 at the top.</summary>
    internal static byte Texel(Func<float, float, float> coverage, int i, int j) =>
        (byte)(MathX.Clamp01(coverage((i + 0.5f) / Size * 2 - 1, 1 - (j + 0.5f) / Size * 2)) * 255);

    internal const int Size = 128;

    private static Texture2D Make(string name)
    {
        var alpha = Coverage(name);
        if (alpha == null) return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
        var img = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (Raylib_cs.Color*)img.Data;
        for (int j = 0; j < Size; j++)
            for (int i = 0; i < Size; i++)
                px[j * Size + i] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, Texel(alpha, i, j));
        return ProceduralTextures.UploadMipmapped(img, TextureWrap.Clamp);
    }

    private static float Edge(float d) => MathX.Clamp01(d * Size / 2 + 0.5f);

    public void Dispose()
    {
        foreach (var t in _byName.Values) if (t.Id != Rlgl.GetTextureIdDefault()) Raylib.UnloadTexture(t);
        _byName.Clear();
    }
}
