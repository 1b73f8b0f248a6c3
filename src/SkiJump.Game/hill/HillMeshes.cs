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
    private sealed class Surfaces(HillGeometry g)
    {
        public readonly Lazy<Mesh> Inrun = new(() => BuildInrun(g)), InrunDeck = new(() => BuildInrunDeck(g)),
            Landing = new(() => BuildLanding(g));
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
