using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>
/// Meshes of a hill built from its <see cref="HillGeometry"/>. A sliding surface is one continuous mesh swept
/// along the profile, so a body never meets a seam between separate pieces on its way down.
/// The surfaces never change: each is built once per hill and shared by every load (and its colliders).
/// </summary>
public static class HillMeshes
{
    /// <summary>A hill's surfaces: the sliding ones as the colliders meet them (a row every <see cref="RowStep"/>) and
    /// as they are drawn (only the rows that the eye can tell apart, see <see cref="Thinned"/>).</summary>
    private sealed class Surfaces
    {
        public readonly Lazy<Mesh> Inrun, InrunDeck, Landing, DrawnInrun, DrawnLanding;

        public Surfaces(HillGeometry g)
        {
            Inrun = new(() => BuildInrun(g));
            Landing = new(() => BuildLanding(g));
            InrunDeck = new(() => Thinned(BuildInrunDeck(g), 6));
            DrawnInrun = new(() => Thinned(Inrun.Value, InrunSection.Length));
            DrawnLanding = new(() => Thinned(Landing.Value, LandingColumns));
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<HillGeometry, Surfaces> Built = new();

    private static Surfaces Of(HillGeometry g) => Built.GetValue(g, k => new Surfaces(k));

    /// <summary>Row spacing of the swept surfaces along the profile, in metres.</summary>
    public const float RowStep = 0.5f;

    // Inrun cross-section (x, height over the surface): rails, the flat middle and two ski grooves.
    private static readonly Vector2[] InrunSection =
    {
        new(-1.4f, 0.55f), new(-1.3f, 0f), new(-0.23f, 0f), new(-0.21f, -0.025f), new(-0.09f, -0.025f),
        new(-0.07f, 0f), new(0.07f, 0f), new(0.09f, -0.025f), new(0.21f, -0.025f), new(0.23f, 0f),
        new(1.3f, 0f), new(1.4f, 0.55f),
    };

    private static readonly Color RailColor = new(0.55f, 0.6f, 0.68f);
    private static readonly Color TrackColor = new(0.78f, 0.86f, 0.95f);

    /// <summary>One row of a swept surface: a profile point, its up normal (both in (z, y)) and the half width.</summary>
    private readonly record struct Row(Vector2 Point, Vector2 Normal, float HalfWidth);

    private static Vector2 NormalOf(float slopeDeg)
    {
        float a = slopeDeg * MathX.Deg2Rad;
        return new Vector2(-MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>
    /// Sweeps a cross-section along rows ordered down the hill. Section points run in increasing x across the
    /// surface for an upward face; each point is (x in units of the half width or metres, height along the normal).
    /// </summary>
    private static Mesh Sweep(string name, IReadOnlyList<Row> rows, IReadOnlyList<Vector2> section, bool scaleX,
        Func<int, Color>? sectionColor, float uvScale)
    {
        int cols = section.Count;
        var v = new Vector3[rows.Count * cols];
        var uv = new Vector2[v.Length];
        var colors = sectionColor == null ? Array.Empty<Color>() : new Color[v.Length];
        float along = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (i > 0) along += Vector2.Distance(rows[i - 1].Point, r.Point);
            for (int j = 0; j < cols; j++)
            {
                var s = section[j];
                float x = scaleX ? s.X * r.HalfWidth : s.X;
                v[i * cols + j] = new Vector3(x, r.Point.Y + s.Y * r.Normal.Y, r.Point.X + s.Y * r.Normal.X);
                uv[i * cols + j] = new Vector2(x * uvScale, along * uvScale);
                if (sectionColor != null) colors[i * cols + j] = sectionColor(j);
            }
        }
        var t = new int[(rows.Count - 1) * (cols - 1) * 6];
        int k = 0;
        for (int i = 0; i + 1 < rows.Count; i++)
            for (int j = 0; j + 1 < cols; j++)
            {
                // a (up the hill, left), b (up, right), c (down, right), d (down, left): counter-clockwise from above.
                int a = i * cols + j, b = a + 1, d = a + cols, c = d + 1;
                t[k++] = a; t[k++] = b; t[k++] = c;
                t[k++] = a; t[k++] = c; t[k++] = d;
            }
        var mesh = new Mesh { Name = name, Vertices = v, Uvs = uv, Colors = colors, Triangles = t };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>How far a drawn surface may stray from its fine mesh between two kept rows: metres of position (well
    /// under the lift of the paint on the snow), a colour channel (half a step of eight bits), uv and normal.</summary>
    private const float ThinPosition = 0.002f, ThinColor = 0.5f / 255f, ThinUv = 0.002f, ThinNormal = 0.002f;
    /// <summary>Most fine rows one drawn row may stand for, so per-vertex fog and culling keep a fine grain.</summary>
    private const int ThinSpan = 40;

    /// <summary>A swept surface of <paramref name="cols"/> section points for drawing: only the rows of
    /// <paramref name="fine"/> between which every row left out lies, with its colour, uv and normal, where the kept
    /// rows' straight blend puts it (within the Thin… tolerances). A straight inrun or a wide curve keeps few rows;
    /// the picture stays the same while the eye's work drops to a fraction.</summary>
    private static Mesh Thinned(Mesh fine, int cols)
    {
        int rows = fine.Vertices.Length / cols;
        var keep = new List<int> { 0 };
        for (int i = 0; i < rows - 1;)
        {
            int j = i + 1;
            while (j + 1 < rows && j + 1 - i <= ThinSpan && Fits(fine, cols, i, j + 1)) j++;
            keep.Add(j);
            i = j;
        }
        var v = new Vector3[keep.Count * cols];
        var n = new Vector3[v.Length];
        var uv = new Vector2[fine.Uvs.Length == 0 ? 0 : v.Length];
        var c = new Color[fine.Colors.Length == 0 ? 0 : v.Length];
        for (int r = 0; r < keep.Count; r++)
            for (int j = 0; j < cols; j++)
            {
                int from = keep[r] * cols + j, to = r * cols + j;
                v[to] = fine.Vertices[from];
                n[to] = fine.Normals[from];
                if (uv.Length > 0) uv[to] = fine.Uvs[from];
                if (c.Length > 0) c[to] = fine.Colors[from];
            }
        var t = new int[(keep.Count - 1) * (cols - 1) * 6];
        int k = 0;
        for (int i = 0; i + 1 < keep.Count; i++)
            for (int j = 0; j + 1 < cols; j++)
            {
                int a = i * cols + j, b = a + 1, d = a + cols, e = d + 1;
                t[k++] = a; t[k++] = b; t[k++] = e;
                t[k++] = a; t[k++] = e; t[k++] = d;
            }
        return new Mesh { Name = fine.Name, Vertices = v, Normals = n, Uvs = uv, Colors = c, Triangles = t };
    }

    /// <summary>Whether every row strictly between rows <paramref name="i"/> and <paramref name="j"/> is their blend.</summary>
    private static bool Fits(Mesh m, int cols, int i, int j)
    {
        for (int r = i + 1; r < j; r++)
        {
            float f = (r - i) / (float)(j - i);
            for (int col = 0; col < cols; col++)
            {
                int a = i * cols + col, b = j * cols + col, x = r * cols + col;
                if (Vector3.Distance(Vector3.Lerp(m.Vertices[a], m.Vertices[b], f), m.Vertices[x]) > ThinPosition) return false;
                if (Vector3.Distance(Vector3.Lerp(m.Normals[a], m.Normals[b], f), m.Normals[x]) > ThinNormal) return false;
                if (m.Uvs.Length > 0 && Vector2.Distance(Vector2.Lerp(m.Uvs[a], m.Uvs[b], f), m.Uvs[x]) > ThinUv) return false;
                if (m.Colors.Length > 0)
                {
                    var blend = Color.Lerp(m.Colors[a], m.Colors[b], f);
                    var real = m.Colors[x];
                    if (MathF.Abs(blend.R - real.R) > ThinColor || MathF.Abs(blend.G - real.G) > ThinColor
                        || MathF.Abs(blend.B - real.B) > ThinColor || MathF.Abs(blend.A - real.A) > ThinColor) return false;
                }
            }
        }
        return true;
    }

    private static List<Row> InrunRows(HillGeometry g, float extraAtTop)
    {
        var rows = new List<Row>();
        float top = g.Profile.InrunLength + extraAtTop;
        int n = (int)MathF.Ceiling(top / RowStep);
        for (int i = n; i >= 0; i--)
        {
            float u = i * RowStep;
            rows.Add(new Row(g.InrunPoint(u), NormalOf(g.InrunAngle(u)), g.Profile.InrunWidth / 2));
        }
        return rows;
    }

    /// <summary>The inrun and the table as one surface, from just above the highest gate to the edge.</summary>
    public static Mesh Inrun(HillGeometry g) => Of(g).Inrun.Value;

    /// <summary>The inrun as drawn: the same surface with the rows the eye cannot tell apart left out.</summary>
    public static Mesh DrawnInrun(HillGeometry g) => Of(g).DrawnInrun.Value;

    private static Mesh BuildInrun(HillGeometry g)
    {
        float half = g.Profile.InrunWidth / 2;
        var section = new Vector2[InrunSection.Length];
        for (int i = 0; i < section.Length; i++)
        {
            var s = InrunSection[i];
            // The outer points are the rails; everything between them scales to the inrun's width.
            float x = MathF.Abs(s.X) > 1.25f ? MathF.Sign(s.X) * (half + (MathF.Abs(s.X) - 1.3f)) :
                MathF.Abs(s.X) > 0.5f ? MathF.Sign(s.X) * half : s.X;
            section[i] = new Vector2(x, s.Y);
        }
        return Sweep("Inrun", InrunRows(g, 1f), section, false, j =>
            j == 0 || j == section.Length - 1 ? RailColor :
            (j >= 3 && j <= 4) || (j >= 7 && j <= 8) ? TrackColor : Color.White, 0.25f);
    }

    /// <summary>The underside and outer walls of the inrun (not part of the sliding path).</summary>
    public static Mesh InrunDeck(HillGeometry g) => Of(g).InrunDeck.Value;

    private static Mesh BuildInrunDeck(HillGeometry g)
    {
        float h = g.Profile.InrunWidth / 2 + 0.1f, w = h + 0.12f;
        var section = new Vector2[] { new(h, 0.55f), new(w, 0.55f), new(w, -0.7f), new(-w, -0.7f), new(-w, 0.55f), new(-h, 0.55f) };
        return Sweep("InrunDeck", InrunRows(g, 1f), section, false, null, 0.25f);
    }

    /// <summary>Half width of the landing hill at a hill distance: it widens over the knoll and into the outrun.</summary>
    public static float LandingHalfWidth(HillGeometry g, float d)
    {
        var p = g.Profile;
        if (d <= g.P) return 0.5f * MathX.Lerp(12f, p.LandingWidth, MathF.Pow(MathX.Clamp01(d / g.P), 0.6f));
        if (d <= p.HS) return 0.5f * p.LandingWidth;
        return 0.5f * MathX.Lerp(p.LandingWidth, p.OutrunWidth, (d - p.HS) / (g.OutrunStart - p.HS));
    }

    /// <summary>The landing hill and the outrun as one surface, from the foot of the table to the end.</summary>
    private const int LandingColumns = 7;

    public static Mesh Landing(HillGeometry g) => Of(g).Landing.Value;

    /// <summary>The landing hill as drawn: the same surface with the rows the eye cannot tell apart left out.</summary>
    public static Mesh DrawnLanding(HillGeometry g) => Of(g).DrawnLanding.Value;

    private static Mesh BuildLanding(HillGeometry g)
    {
        var rows = new List<Row>();
        int n = (int)MathF.Floor(g.LandingLength / RowStep);
        for (int i = 0; i <= n; i++)
        {
            float d = i * RowStep;
            rows.Add(new Row(g.LandingPoint(d), NormalOf(g.LandingAngle(d)), LandingHalfWidth(g, d)));
        }
        // Few columns: across the slope the surface is straight, so they cost triangles and add nothing.
        var section = new Vector2[LandingColumns];
        for (int j = 0; j < section.Length; j++) section[j] = new Vector2(-1f + 2f * j / (section.Length - 1), 0f);
        var mesh = Sweep("Landing", rows, section, true, null, 0.25f);
        mesh.Colors = LandingShades(g, rows.Count, section.Length);
        return mesh;
    }

    /// <summary>The landing snow's colour by row and column: a shade bluer the steeper the slope and toward its
    /// edges, so from the side and from below the slope shows its shape instead of one flat white.</summary>
    private static Color[] LandingShades(HillGeometry g, int rows, int cols)
    {
        var steep = new Color(0.86f, 0.9f, 0.97f);
        float steepest = MathF.Max(g.Profile.AngleP, 1f);
        var c = new Color[rows * cols];
        for (int i = 0; i < rows; i++)
        {
            float k = MathX.Clamp01(g.LandingAngle(i * RowStep) / steepest);
            for (int j = 0; j < cols; j++)
            {
                float across = MathF.Abs(2f * j / (cols - 1) - 1f);
                c[i * cols + j] = Color.Lerp(Color.White, steep, 0.75f * k * k + 0.35f * across * across);
            }
        }
        return c;
    }

    /// <summary>Index of the first triangle of <see cref="Landing"/> below a hill distance (rounded down to a row).</summary>
    public static int LandingFirstTriangle(float distance)
        => (int)MathF.Floor(MathF.Max(distance, 0) / RowStep) * (LandingColumns - 1) * 2;

    /// <summary>Height of painted lines over the snow, metres.</summary>
    public const float PaintLift = 0.03f;

    /// <summary>The landing-profile point at a hill distance, <paramref name="x"/> across and
    /// <paramref name="lift"/> over the snow.</summary>
    public static Vector3 OnLanding(HillGeometry g, float distance, float x, float lift)
    {
        var q = g.LandingPoint(distance);
        var n = NormalOf(g.LandingAngle(distance));
        return new Vector3(x, q.Y + n.Y * lift, q.X + n.X * lift);
    }

    /// <summary>A line painted across the landing slope at a hill distance, lying just above the snow.</summary>
    public static Mesh SlopeLine(HillGeometry g, float distance, float width, string name)
    {
        var rows = new List<Row>();
        for (int i = 0; i <= 2; i++)
        {
            float d = distance + (i - 1) * width / 2;
            rows.Add(new Row(g.LandingPoint(d), NormalOf(g.LandingAngle(d)), LandingHalfWidth(g, d)));
        }
        var section = new Vector2[] { new(-1f, PaintLift), new(1f, PaintLift) };
        return Sweep(name, rows, section, true, null, 1f);
    }
}
