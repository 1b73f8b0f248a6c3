using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Hill;

// The valley's snow: a height field around the hill, cut into tiles, with what lies under the landing hill left out.
public static partial class HillScenery
{
    /// <summary>How far inside the landing hill's edges the valley under it is left out, metres: the valley lies
    /// 0.4 m under the snow there, so only a view from the ground right at the edge could see that far under it.</summary>
    public const float HiddenMargin = 4f;

    private static Material SnowMaterial(string name) => new(name, Color.White) { Texture = "snow", TextureScale = new Vector2(1, 1) };

    private static void Terrain(HillGeometry g, List<Piece> pieces)
    {
        const float step = 10f;
        float x1 = g.Profile.Scenery.ValleyHalfWidth, x0 = -x1;
        float z0 = g.LandingPoint(g.LandingLength).X - 140f, z1 = g.InrunPoint(g.Profile.InrunLength).X + 160f;
        int nx = (int)((x1 - x0) / step) + 1, nz = (int)((z1 - z0) / step) + 1;
        var v = new Vector3[nx * nz];
        var uv = new Vector2[v.Length];
        for (int i = 0; i < nz; i++)
            for (int j = 0; j < nx; j++)
            {
                float x = x0 + j * step, z = z1 - i * step;
                v[i * nx + j] = new Vector3(x, GroundHeight(g, x, z), z);
                uv[i * nx + j] = new Vector2(x, z) * 0.25f;
            }
        var t = new List<int>((nx - 1) * (nz - 1) * 6);
        for (int i = 0; i + 1 < nz; i++)
            for (int j = 0; j + 1 < nx; j++)
            {
                // Rows run toward −z, columns toward +x: a-b-c counter-clockwise from above.
                int a = i * nx + j, b = a + 1, d = a + nx, c = d + 1;
                t.Add(a); t.Add(b); t.Add(c); t.Add(a); t.Add(c); t.Add(d);
            }
        // Normals from the whole grid, so the tiles' shared edges light alike and show no seam.
        var whole = new Mesh { Name = "Valley", Vertices = v, Triangles = t.ToArray() };
        whole.RecalculateNormals();
        // Untouched snow a shade bluer than the prepared hill, so the hill stands out against it.
        static Material Look()
        {
            var m = SnowMaterial("valley snow");
            m.Color = new Color(0.86f, 0.9f, 0.97f);
            return m;
        }
        int cells = (int)(TileSize / step);
        var tiles = new List<Tile>();
        for (int i0 = 0; i0 + 1 < nz; i0 += cells)
            for (int j0 = 0; j0 + 1 < nx; j0 += cells)
            {
                int ni = Math.Min(cells, nz - 1 - i0), nj = Math.Min(cells, nx - 1 - j0);
                string name = $"Valley {i0 / cells},{j0 / cells}";
                // Far away a cell of twice the size is still a few pixels: a quarter of the triangles. Its edges
                // miss the fine tiles' middle points by centimetres, far below a pixel at that distance.
                tiles.Add(new Tile(j0 / cells, i0 / cells, name, Patch(name, i0, j0, ni, nj, 1), Patch(name + " far", i0, j0, ni, nj, 2)));
            }
        AddTiles(pieces, "Valley", tiles, Look, ValleyFarDistance, ground: true);

        Mesh Patch(string name, int i0, int j0, int ni, int nj, int stride)
        {
            // Rows and columns every stride grid lines, and always the tile's last one, so tiles still meet.
            int ri = (ni + stride - 1) / stride + 1, rj = (nj + stride - 1) / stride + 1;
            int Row(int i) => i0 + Math.Min(i * stride, ni);
            int Col(int j) => j0 + Math.Min(j * stride, nj);
            var tv = new Vector3[ri * rj];
            var tn = new Vector3[tv.Length];
            var tuv = new Vector2[tv.Length];
            for (int i = 0; i < ri; i++)
                for (int j = 0; j < rj; j++)
                {
                    int src = Row(i) * nx + Col(j);
                    tv[i * rj + j] = v[src]; tn[i * rj + j] = whole.Normals[src]; tuv[i * rj + j] = uv[src];
                }
            var tt = new int[(ri - 1) * (rj - 1) * 6];
            int k = 0;
            for (int i = 0; i + 1 < ri; i++)
                for (int j = 0; j + 1 < rj; j++)
                {
                    int a = i * rj + j, b = a + 1, d = a + rj, c = d + 1;
                    tt[k++] = a; tt[k++] = b; tt[k++] = c; tt[k++] = a; tt[k++] = c; tt[k++] = d;
                }
            return CutUnderLanding(g, new Mesh { Name = name, Vertices = tv, Normals = tn, Uvs = tuv, Triangles = tt });
        }
    }

    /// <summary>The half width of the strip of valley that the landing hill covers over the whole z span, or a
    /// negative number where the span leaves the landing hill.</summary>
    private static float HiddenHalfWidth(HillGeometry g, float z0, float z1)
    {
        float end = g.LandingPoint(g.LandingLength).X, c = float.MaxValue;
        if (z1 > 0 || z0 < end) return -1;
        for (int i = 0; i <= 8; i++)
            c = MathF.Min(c, HillMeshes.LandingHalfWidth(g, g.LandingDistanceAt(z0 + (z1 - z0) * i / 8f)) - HiddenMargin);
        return c;
    }

    /// <summary>The valley mesh without the strip under the landing hill, which no view sees but every view would
    /// rasterise and reject: each triangle keeps its parts beside the strip, on the same plane, so the valley that
    /// shows is drawn exactly as before.</summary>
    private static Mesh CutUnderLanding(HillGeometry g, Mesh m)
    {
        var v = new List<Vector3>(m.Vertices);
        var n = new List<Vector3>(m.Normals);
        var uv = new List<Vector2>(m.Uvs);
        var t = new List<int>(m.Triangles.Length);
        // Where an edge crosses a cut, one new vertex for both triangles that share the edge.
        var crossings = new Dictionary<(int, int, float), int>();
        var poly = new List<int>(4);
        for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
        {
            int i0 = m.Triangles[i], i1 = m.Triangles[i + 1], i2 = m.Triangles[i + 2];
            float z0 = MathF.Min(v[i0].Z, MathF.Min(v[i1].Z, v[i2].Z)), z1 = MathF.Max(v[i0].Z, MathF.Max(v[i1].Z, v[i2].Z));
            float c = HiddenHalfWidth(g, z0, z1);
            if (c <= 0)
            {
                t.Add(i0); t.Add(i1); t.Add(i2);
                continue;
            }
            // The parts right of x = c and left of x = −c, each a convex polygon drawn as a fan in the same winding.
            for (int side = -1; side <= 1; side += 2)
            {
                poly.Clear();
                for (int k = 0; k < 3; k++)
                {
                    int a = m.Triangles[i + k], b = m.Triangles[i + (k + 1) % 3];
                    bool ina = side * v[a].X >= c, inb = side * v[b].X >= c;
                    if (ina) poly.Add(a);
                    if (ina != inb) poly.Add(Crossing(a, b, side * c));
                }
                for (int k = 1; k + 1 < poly.Count; k++) { t.Add(poly[0]); t.Add(poly[k]); t.Add(poly[k + 1]); }
            }
        }
        return new Mesh { Name = m.Name, Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Triangles = t.ToArray() };

        int Crossing(int a, int b, float x)
        {
            if (a > b) (a, b) = (b, a);
            if (crossings.TryGetValue((a, b, x), out int at)) return at;
            float f = (x - v[a].X) / (v[b].X - v[a].X);
            v.Add(Vector3.Lerp(v[a], v[b], f));
            n.Add(Vector3.Normalize(Vector3.Lerp(n[a], n[b], f)));
            uv.Add(Vector2.Lerp(uv[a], uv[b], f));
            return crossings[(a, b, x)] = v.Count - 1;
        }
    }
}
