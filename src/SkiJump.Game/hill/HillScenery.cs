using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Hill;

/// <summary>
/// What surrounds the sliding surfaces: the snowy valley, the inrun's tower, the table block, the start house,
/// the judges' tower, the stands, the trees, the lines and distance boards of the landing slope. The sky is the
/// cameras' background, which the renderer shades into the fog.
/// None of it collides; only the inrun and the landing hill carry colliders.
/// <para>The meshes never change, so they are built once per hill profile and shared by every load of the hill;
/// each load makes its own objects and materials. The wide scenery (valley, trees, stands, crowd) is cut into
/// square tiles, so a view test drops what an eye cannot see; trees far from the eye draw as single cones, and the
/// crowd is a textured strip per stand row.</para>
/// </summary>
public static partial class HillScenery
{
    private static readonly Color Snow = new(0.97f, 0.98f, 1f);
    private static readonly Color Steel = new(0.42f, 0.45f, 0.5f);
    private static readonly Color Concrete = new(0.68f, 0.68f, 0.66f);
    private static readonly Color Wood = new(0.5f, 0.33f, 0.22f);

    /// <summary>Height of the valley floor: a little below the landing hill along it, rising to the valley sides.</summary>
    public static float GroundHeight(HillGeometry g, float x, float z)
    {
        float ax = MathF.Abs(x), y, half;
        if (z <= 0)
        {
            float d = g.LandingDistanceAt(z);
            y = g.LandingPoint(d).Y - 0.4f;
            half = HillMeshes.LandingHalfWidth(g, d) + 1f;
            // Beyond the end of the outrun the ground climbs on with the rise.
            float past = g.LandingPoint(g.LandingLength).X - z;
            if (past > 0) y += past * MathF.Tan(g.Profile.CounterSlopeAngle * MathX.Deg2Rad);
        }
        else
        {
            // Behind the edge the hillside climbs more gently than an inrun on its tower; an inrun without one
            // lies on the hillside, which climbs with it.
            var c = g.Profile.Scenery;
            y = -g.Profile.TableHeight - 0.4f + z * MathF.Tan(c.HillsideAngle * MathX.Deg2Rad);
            if (!c.InrunTower) y = MathF.Max(y, g.InrunHeightAt(z) - 1.2f);
            half = 8f;
        }
        float over = MathF.Max(0, ax - half);
        return y + over * 0.14f + over * over * 0.0008f;
    }

    /// <summary>Side of a scenery tile, metres: small enough that an eye's view drops most of the valley, large
    /// enough that the hill stays a few dozen draws.</summary>
    public const float TileSize = 80f;
    /// <summary>Trees whose tile's middle is farther than this from the eye draw as single cones.</summary>
    public const float TreeFarDistance = 220f;
    /// <summary>Valley tiles whose middle is farther than this from the eye draw from every other grid line.</summary>
    public const float ValleyFarDistance = 250f;

    /// <summary>One drawn piece of scenery: its mesh (and far stand-in), the look it gets, and the group object it
    /// hangs under (null: directly under the scenery).</summary>
    private sealed record Piece(string? Group, string Name, Mesh Mesh, Func<Material> Material, Mesh? Far = null, float FarDistance = 0)
    {
        /// <summary>The distance band it draws in (see <see cref="MeshRenderer.BandCenter"/>); any distance by default.</summary>
        public Vector3 BandCenter { get; init; }
        public float ShownFrom { get; init; }
        public float ShownTo { get; init; } = float.PositiveInfinity;
        /// <summary>Drawn after the rest (see <see cref="MeshRenderer.Ground"/>).</summary>
        public bool Ground { get; init; }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<HillGeometry, List<Piece>> Built = new();

    /// <summary>Builds the scenery's meshes for a hill ahead of its first load (safe from any thread).</summary>
    public static void Prepare(HillGeometry g) => PiecesOf(g);

    private static List<Piece> PiecesOf(HillGeometry g)
    {
        lock (Built)
        {
            if (Built.TryGetValue(g, out var pieces)) return pieces;
            pieces = new List<Piece>();
            Terrain(g, pieces);
            Structures(g, pieces);
            Trees(g, pieces);
            Stands(g, pieces);
            SlopeMarkings(g, pieces);
            Built.Add(g, pieces);
            return pieces;
        }
    }

    public static void Build(HillGeometry g, Transform parent)
    {
        var groups = new Dictionary<string, Transform>();
        foreach (var piece in PiecesOf(g))
        {
            var under = parent;
            if (piece.Group != null && !groups.TryGetValue(piece.Group, out under!))
                groups[piece.Group] = under = new GameObject(piece.Group, parent).Transform;
            var go = new GameObject(piece.Name, under);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = piece.Mesh;
            r.Material = piece.Material();
            r.FarMesh = piece.Far;
            r.FarDistance = piece.FarDistance;
            r.BandCenter = piece.BandCenter;
            r.ShownFrom = piece.ShownFrom;
            r.ShownTo = piece.ShownTo;
            r.Ground = piece.Ground;
        }
        BoardLabels(g, parent);
    }

    /// <summary>Collects shapes into the tile of the valley they stand in.</summary>
    private sealed class Tiles(float size = TileSize)
    {
        private readonly SortedDictionary<(int X, int Z), (MeshBuilder Near, MeshBuilder Far)> _tiles = new();

        private (MeshBuilder Near, MeshBuilder Far) At(float x, float z)
        {
            var key = ((int)MathF.Floor(x / size), (int)MathF.Floor(z / size));
            if (!_tiles.TryGetValue(key, out var t)) _tiles[key] = t = (new MeshBuilder(), new MeshBuilder());
            return t;
        }

        public MeshBuilder Near(float x, float z) => At(x, z).Near;
        public MeshBuilder Far(float x, float z) => At(x, z).Far;

        public void AddTo(List<Piece> pieces, string group, Func<Material> material, float farDistance = 0)
        {
            var tiles = new List<Tile>();
            foreach (var ((tx, tz), (near, far)) in _tiles)
            {
                if (near.IsEmpty) continue;
                string name = $"{group} {tx},{tz}";
                tiles.Add(new Tile(tx, tz, name, near.ToMesh(name), far.IsEmpty ? null : far.ToMesh(name + " far")));
            }
            AddTiles(pieces, group, tiles, material, farDistance);
        }
    }

    /// <summary>A tile of scenery at its place on a grid, with its far stand-in (or none).</summary>
    private sealed record Tile(int X, int Z, string Name, Mesh Near, Mesh? Far);

    /// <summary>Tiles per side of a block whose tiles, when all of them are far, draw as one merged mesh.</summary>
    public const int FarBlock = 2;

    /// <summary>The tiles as pieces, each drawing its far stand-in when its middle is farther than
    /// <paramref name="farDistance"/>; in blocks of <see cref="FarBlock"/> × <see cref="FarBlock"/> tiles, from where
    /// every tile of a block is far its stand-ins draw as one: what shows is the same, in a quarter of the draws.</summary>
    private static void AddTiles(List<Piece> pieces, string group, List<Tile> tiles, Func<Material> material, float farDistance,
        bool ground = false)
    {
        var blocks = new SortedDictionary<(int X, int Z), List<Tile>>();
        foreach (var t in tiles)
        {
            var key = ((int)MathF.Floor(t.X / (float)FarBlock), (int)MathF.Floor(t.Z / (float)FarBlock));
            if (!blocks.TryGetValue(key, out var list)) blocks[key] = list = new List<Tile>();
            list.Add(t);
        }
        foreach (var ((bx, bz), members) in blocks)
        {
            if (members.Count < 2 || members.Exists(t => t.Far == null))
            {
                foreach (var t in members)
                    pieces.Add(new Piece(group, t.Name, t.Near, material, t.Far, t.Far == null ? 0 : farDistance) { Ground = ground });
                continue;
            }
            // The renderer decides near or far by the middle of a mesh's bounds: the block is far where the eye
            // is farther than farDistance from every member's middle.
            var center = Vector3.Zero;
            foreach (var t in members) center += BoundsMiddle(t.Near);
            center /= members.Count;
            float reach = 0;
            foreach (var t in members) reach = MathF.Max(reach, Vector3.Distance(center, BoundsMiddle(t.Near)));
            float split = farDistance + reach + 1f;
            foreach (var t in members)
                pieces.Add(new Piece(group, t.Name, t.Near, material, t.Far, farDistance) { BandCenter = center, ShownTo = split, Ground = ground });
            string name = $"{group} far {bx},{bz}";
            pieces.Add(new Piece(group, name, Merged(name, members.ConvertAll(t => t.Far!)), material)
                { BandCenter = center, ShownFrom = split, Ground = ground });
        }
    }

    private static Vector3 BoundsMiddle(Mesh m)
    {
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var p in m.Vertices) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        return (lo + hi) / 2;
    }

    /// <summary>One mesh of several, each keeping its vertices' normals, colours and uvs.</summary>
    private static Mesh Merged(string name, List<Mesh> meshes)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Color>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        bool colors = meshes.TrueForAll(m => m.Colors.Length > 0), uvs = meshes.TrueForAll(m => m.Uvs.Length > 0);
        foreach (var m in meshes)
        {
            int b = v.Count;
            v.AddRange(m.Vertices);
            n.AddRange(m.Normals);
            if (colors) c.AddRange(m.Colors);
            if (uvs) uv.AddRange(m.Uvs);
            foreach (int i in m.Triangles) t.Add(b + i);
        }
        return new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), Colors = c.ToArray(), Uvs = uv.ToArray(), Triangles = t.ToArray() };
    }

    private static void Structures(HillGeometry g, List<Piece> pieces)
    {
        var p = g.Profile;
        var b = new MeshBuilder();
        float half = p.InrunWidth / 2 + 0.22f;

        // The inrun's tower: pairs of steel columns with cross beams, from the valley up to the deck.
        for (float u = 9f; p.Scenery.InrunTower && u < p.InrunLength; u += 7f)
        {
            var q = g.InrunPoint(u);
            float top = q.Y - 0.75f;
            for (int s = -1; s <= 1; s += 2)
            {
                float x = s * half;
                float ground = GroundHeight(g, x, q.X);
                b.Column(x, q.X, ground - 0.5f, top, 0.35f, 0.35f, Steel);
            }
            float low = GroundHeight(g, 0, q.X);
            for (float y = top - 5f; y > low + 1f; y -= 5f)
                b.Box(new Vector3(0, y, q.X), new Vector3(half * 2, 0.22f, 0.22f), Steel);
            b.Box(new Vector3(0, top, q.X), new Vector3(half * 2 + 0.3f, 0.3f, 0.5f), Steel);
        }

        // The table stands on a concrete block whose front is the drop to the knoll.
        float ta = p.TableAngle * MathX.Deg2Rad;
        var n = new Vector2(-MathF.Sin(ta), MathF.Cos(ta));
        var mid = g.InrunPoint(p.TableLength / 2 + 0.5f);
        float thick = 5f;
        var c = mid - n * (0.72f + thick / 2);
        b.Box(new Vector3(0, c.Y, c.X), new Vector3(p.InrunWidth + 0.6f, thick, p.TableLength + 1f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -ta), Concrete);
        // Cap over the open end of the deck at the edge, facing down the hill.
        float w = p.InrunWidth / 2 + 0.22f;
        Vector3 At(float x, float h) => new(x, h * n.Y, h * n.X);
        b.Quad(At(w, -0.7f), At(-w, -0.7f), At(-w, 0.55f), At(w, 0.55f), Wood);

        // Start house behind the highest gate, and the gate bench.
        var top0 = g.InrunPoint(p.InrunLength + 3f);
        b.Box(new Vector3(0, top0.Y + 1.6f, top0.X), new Vector3(5.5f, 4.2f, 5f), new Color(0.62f, 0.16f, 0.14f));
        b.Box(new Vector3(0, top0.Y + 3.9f, top0.X), new Vector3(6.2f, 0.4f, 5.8f), new Color(0.3f, 0.3f, 0.32f));
        b.Column(0, top0.X, GroundHeight(g, 0, top0.X) - 0.5f, top0.Y - 0.4f, 4.5f, 4.5f, Concrete);
        var gate = g.GatePoint(p.DefaultGate);
        var gateBack = g.InrunPoint(p.GateDistance + 0.6f);
        b.Box(new Vector3(0, gateBack.Y + 0.45f, gateBack.X), new Vector3(p.InrunWidth, 0.08f, 0.1f), new Color(0.95f, 0.8f, 0.1f));
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(s * (p.InrunWidth / 2 + 0.05f), gate.Y + 0.55f, gate.X), new Vector3(0.12f, 1.1f, 0.12f), new Color(0.2f, 0.2f, 0.22f));

        // Judges' tower beside the landing slope, level with the landing area, its windows toward the hill.
        var k = g.LandingPoint(p.K - p.Scenery.JudgesBeforeK);
        float jx = -(HillMeshes.LandingHalfWidth(g, p.K) + 16f);
        float jg = GroundHeight(g, jx, k.X), jh = p.Scenery.JudgesHeight;
        b.Column(jx, k.X, jg - 1f, jg + jh, 7f, 9f, new Color(0.82f, 0.8f, 0.74f));
        b.Box(new Vector3(jx + 3.55f, jg + jh - 2.5f, k.X), new Vector3(0.2f, 2.2f, 8f), new Color(0.15f, 0.25f, 0.38f));
        b.Box(new Vector3(jx, jg + jh + 0.3f, k.X), new Vector3(8f, 0.6f, 10f), new Color(0.3f, 0.3f, 0.32f));
        // Coaches' and camera stand opposite.
        var ks = g.LandingPoint(p.K - 35f);
        float cx = HillMeshes.LandingHalfWidth(g, p.K - 35f) + 12f;
        float cg = GroundHeight(g, cx, ks.X);
        b.Column(cx, ks.X, cg - 1f, cg + 6f, 5f, 12f, Wood);

        pieces.Add(new Piece(null, "Structures", b.ToMesh("Structures"), () => new Material("structures", Color.White)));
        pieces.Add(new Piece(null, "InrunDeck", HillMeshes.InrunDeck(g), () => new Material("inrun deck", Wood)));
    }

    private static void Trees(HillGeometry g, List<Piece> pieces)
    {
        var tiles = new Tiles();
        var choices = g.Profile.Scenery;
        var rng = new SceneryRandom(choices.TreeSeed);
        var trunk = new Color(0.3f, 0.2f, 0.13f);
        float zMin = g.LandingPoint(g.LandingLength).X - 120f, zMax = g.InrunPoint(g.Profile.InrunLength).X + 140f;
        int placed = 0;
        var trees = new List<(float X, float Z, float Y, float H, float R, Color Green, Color Tip)>();
        for (int tries = 0; tries < choices.Trees * 18 && placed < choices.Trees; tries++)
        {
            float z, x;
            if (tries % 3 == 0)
            {
                // A third of them line the landing hill, so its white strip stands out against the forest.
                float d = rng.Next() * g.OutrunStart;
                z = g.LandingPoint(d).X;
                x = (rng.Next() < 0.5f ? -1 : 1) * (HillMeshes.LandingHalfWidth(g, d) + 8f + rng.Next() * 14f);
            }
            else
            {
                z = zMin + rng.Next() * (zMax - zMin);
                x = (rng.Next() * 2 - 1) * choices.ValleyHalfWidth / 2;
            }
            float clear = z <= 0 ? HillMeshes.LandingHalfWidth(g, g.LandingDistanceAt(z)) + 7f : 9f;
            if (MathF.Abs(x) < clear) continue;
            // Keep the stands and the judges' tower free.
            if (z < g.LandingPoint(g.OutrunStart).X && MathF.Abs(x) < 70) continue;
            if (MathF.Abs(z - g.LandingPoint(g.Profile.K - choices.JudgesBeforeK).X) < 12 && x < 0 && x > -60) continue;
            if (MathF.Abs(z - g.LandingPoint(g.Profile.K - 35f).X) < 11 && x > 0 && x < 50) continue;
            float y = GroundHeight(g, x, z);
            float h = 7f + rng.Next() * 9f, r = h * (0.26f + rng.Next() * 0.06f);
            var green = Color.Lerp(new Color(0.1f, 0.26f, 0.16f), new Color(0.16f, 0.34f, 0.2f), rng.Next());
            trees.Add((x, z, y, h, r, green, Color.Lerp(green, Snow, 0.55f)));
            placed++;
        }
        // Drawn in the order the eyes on the hill meet them, nearest the landing hill first and each tree from its
        // top tier to its trunk, so what hides the rest is drawn first and the hidden parts are not shaded.
        foreach (var (x, z, y, h, r, green, tip) in trees.OrderBy(t => MathF.Abs(t.X)))
        {
            var b = tiles.Near(x, z);
            b.Cone(new Vector3(x, y + h * 0.45f, z), r * 0.7f, h * 0.55f, 6, green, Snow);
            b.Cone(new Vector3(x, y + h * 0.15f, z), r, h * 0.6f, 6, green, tip);
            b.Column(x, z, y - 0.3f, y + h * 0.2f, 0.35f, 0.35f, trunk);
            // Far away the two tiers and the trunk are a few pixels: one cone of the same outline.
            tiles.Far(x, z).Cone(new Vector3(x, y + h * 0.15f, z), r, h * 0.85f, 5, green, tip);
        }
        tiles.AddTo(pieces, "Trees", () => new Material("trees", Color.White), TreeFarDistance);
    }

    /// <summary>Scenery placement draws from its own fixed sequence, so the game's shared generator is untouched.</summary>
    private struct SceneryRandom
    {
        private uint _s;
        public SceneryRandom(uint seed) => _s = seed;
        public float Next()
        {
            _s = _s * 1664525u + 1013904223u;
            return (_s >> 8) * (1f / 16777216f);
        }
    }
}
