using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Hill;

// The stands and crowd along the outrun, the fence, the lines and branches on the landing slope and the distance
// boards.
public static partial class HillScenery
{
    /// <summary>Spectators in the crowd texture's repeat, each 1/<see cref="CrowdSlots"/> of its width.</summary>
    public const int CrowdSlots = 32;
    private const float SpectatorPitch = 1.3f, SpectatorHeight = 0.9f;

    /// <summary>Hill distances of the first and last stand column along the outrun.</summary>
    private static (float From, float To) StandSpan(HillGeometry g) => (g.OutrunStart + 10f, g.CounterSlopeStart - 5f);

    /// <summary>The middle of the stand on one side (−1 or +1) from its first column to its last, at the height
    /// of its middle rows: where its spectators' voices come from.</summary>
    public static (Vector3 From, Vector3 To) StandLine(HillGeometry g, int side)
    {
        var (d0, d1) = StandSpan(g);
        float middle = g.Profile.Scenery.StandRows * 0.6f;
        Vector3 At(float d)
        {
            var q = g.LandingPoint(d);
            return new Vector3(side * (HillMeshes.LandingHalfWidth(g, d) + 6f + middle), q.Y + 2f, q.X);
        }
        return (At(d0 + 6f), At(d1 - 6f));
    }

    private const float StandTileSize = 1000f;

    private static void Stands(HillGeometry g, List<Piece> pieces)
    {
        // The stands stand close together along the outrun and are seen whole or not at all: a tile per side.
        var stands = new Tiles(StandTileSize);
        var crowd = new Tiles(StandTileSize);
        var rng = new SceneryRandom(g.Profile.Scenery.StandSeed);
        var p = g.Profile;
        var seats = new[] { new Color(0.2f, 0.32f, 0.6f), new Color(0.55f, 0.57f, 0.6f) };
        var (d0, d1) = StandSpan(g);
        for (int side = -1; side <= 1; side += 2)
        {
            for (float d = d0; d < d1; d += 12f)
            {
                var q = g.LandingPoint(d + 6f);
                float inner = HillMeshes.LandingHalfWidth(g, d) + 6f;
                for (int row = 0; row < p.Scenery.StandRows; row++)
                {
                    float x = side * (inner + row * 1.2f + 0.6f);
                    float y = q.Y + 0.45f * (row + 1);
                    // A row's back is against the next, higher row: only the last row shows its back.
                    var faces = MeshBuilder.Faces.All & ~MeshBuilder.Faces.NegY;
                    if (row + 1 < p.Scenery.StandRows) faces &= side < 0 ? ~MeshBuilder.Faces.NegX : ~MeshBuilder.Faces.PosX;
                    stands.Near(x, q.X).Column(x, q.X, GroundHeight(g, x, q.X) - 0.5f, y, 1.2f, 11.6f, seats[row % 2], faces);
                    // The row's spectators: a strip of the crowd texture from a random place in its repeat, seen
                    // from the slope and from behind.
                    float u0 = (int)(rng.Next() * CrowdSlots) / (float)CrowdSlots;
                    float u1 = u0 + 11.6f / SpectatorPitch / CrowdSlots;
                    var strip = crowd.Near(x, q.X);
                    for (int face = -1; face <= 1; face += 2)
                    {
                        // Front (face −1) toward the slope's middle; the corner order keeps each face's normal outward.
                        float fx = x + face * side * 0.2f;
                        float za = face * side < 0 ? q.X - 5.8f : q.X + 5.8f, zb = q.X + (q.X - za);
                        strip.TexturedQuad(new Vector3(fx, y, za), new Vector3(fx, y, zb),
                            new Vector3(fx, y + SpectatorHeight, zb), new Vector3(fx, y + SpectatorHeight, za),
                            new Vector2(u0, 1), new Vector2(u1, 0), Color.White);
                    }
                }
            }
        }
        // Banners along the outrun fence.
        var fence = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
            for (float d = p.HS - 20f; d < d1; d += 6f)
            {
                var q = g.LandingPoint(d);
                float x = side * (HillMeshes.LandingHalfWidth(g, d) + 0.8f);
                fence.Box(new Vector3(x, q.Y + 0.6f, q.X), new Vector3(0.08f, 1.0f, 5.8f), ((int)(d / 6) & 1) == 0 ? new Color(0.1f, 0.3f, 0.75f) : new Color(0.85f, 0.15f, 0.15f));
            }
        stands.AddTo(pieces, "Stands", () => new Material("stands", Color.White));
        crowd.AddTo(pieces, "Crowd", () => new Material("crowd", Color.White) { Texture = "crowd" });
        pieces.Add(new Piece(null, "Fence", fence.ToMesh("Fence"), () => new Material("fence", Color.White)));
    }

    private static void SlopeMarkings(HillGeometry g, List<Piece> pieces)
    {
        var p = g.Profile;
        pieces.Add(new Piece(null, "K-line", HillMeshes.SlopeLine(g, p.K, 0.5f, "K-line"), () => new Material("K-line", new Color(0.85f, 0.08f, 0.08f))));
        pieces.Add(new Piece(null, "HS-line", HillMeshes.SlopeLine(g, p.HS, 0.5f, "HS-line"), () => new Material("HS-line", new Color(0.1f, 0.25f, 0.8f))));

        pieces.Add(new Piece(null, "LandingLines", LandingLines(g), () => new Material("landing lines", Color.White)));

        var posts = new MeshBuilder();
        var panels = new MeshBuilder();
        for (int m = 10; m <= LastBoard(p); m += 10)
            for (int side = -1; side <= 1; side += 2)
            {
                var (center, rot, facing) = Board(g, m, side);
                var q = g.LandingPoint(m);
                panels.Box(center - facing * 0.06f, new Vector3(3.2f, 1.7f, 0.08f), rot, new Color(0.93f, 0.94f, 0.95f));
                posts.Column(center.X, q.X, q.Y - 0.5f, q.Y + 1.3f, 0.12f, 0.12f, new Color(0.25f, 0.25f, 0.28f));
            }
        pieces.Add(new Piece(null, "Boards", posts.ToMesh("Boards"), () => new Material("boards", Color.White)));
        // Sign faces stay readable whichever way the sun falls on them.
        pieces.Add(new Piece(null, "BoardPanels", panels.ToMesh("BoardPanels"), () => new Material("board panels", Color.White, emissive: true)));
    }

    private static readonly Color DistanceLine = new(0.55f, 0.66f, 0.84f);
    private static readonly Color Branches = new(0.16f, 0.3f, 0.2f);

    /// <summary>What shows the landing slope's shape from every camera, in one mesh: a faint line across it every
    /// 10 m between the boards (K and HS keep their own colours), and the rows of fir branches that edge it from the
    /// foot of the table to the stop in the outrun.</summary>
    internal static Mesh LandingLines(HillGeometry g)
    {
        var p = g.Profile;
        var b = new MeshBuilder();
        const float lift = HillMeshes.PaintLift, line = 0.2f, branch = 0.6f;
        for (int m = 20; m <= LastBoard(p); m += 10)
        {
            if (MathF.Abs(m - p.K) < 1f || MathF.Abs(m - p.HS) < 1f) continue;
            float up = m - line / 2, down = m + line / 2;
            float hu = HillMeshes.LandingHalfWidth(g, up) - branch, hd = HillMeshes.LandingHalfWidth(g, down) - branch;
            b.Quad(HillMeshes.OnLanding(g, up, -hu, lift), HillMeshes.OnLanding(g, up, hu, lift),
                HillMeshes.OnLanding(g, down, hd, lift), HillMeshes.OnLanding(g, down, -hd, lift), DistanceLine);
        }
        // The branches a metre a piece down the profile (straight pieces follow its curve within millimetres), to
        // where the jumper stops.
        float end = g.OutrunStart + 15f;
        for (float d = 0; d < end; d += 1f)
        {
            float e = MathF.Min(d + 1f, end);
            float ou = HillMeshes.LandingHalfWidth(g, d), od = HillMeshes.LandingHalfWidth(g, e);
            for (int side = -1; side <= 1; side += 2)
            {
                // Left to right across the slope, whichever side it is on.
                float au = side < 0 ? -ou : ou - branch, bu = side < 0 ? -ou + branch : ou;
                float ad = side < 0 ? -od : od - branch, bd = side < 0 ? -od + branch : od;
                b.Quad(HillMeshes.OnLanding(g, d, au, lift), HillMeshes.OnLanding(g, d, bu, lift),
                    HillMeshes.OnLanding(g, e, bd, lift), HillMeshes.OnLanding(g, e, ad, lift), Branches);
            }
        }
        return b.ToMesh("LandingLines");
    }

    private static int LastBoard(HillProfile p) => (int)(p.HS / 10f) * 10 + 10;

    /// <summary>Distance boards stand on both sides every 10 m, facing the slope and a little up the hill, where
    /// jumpers see them: the middle of a board's face, its turn, and the way its readable side looks.</summary>
    private static (Vector3 Center, Quaternion Rotation, Vector3 Facing) Board(HillGeometry g, int m, int side)
    {
        var q = g.LandingPoint(m);
        float x = side * (HillMeshes.LandingHalfWidth(g, m) + 2.2f);
        // Face normal toward the slope's middle and up the hill; the readable side looks along −forward.
        var facing = Vector3.Normalize(new Vector3(-side, 0, 0.55f));
        float yaw = MathF.Atan2(-facing.X, -facing.Z);
        return (new Vector3(x, q.Y + 2.1f, q.X), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), facing);
    }

    /// <summary>The boards' numbers, as canvases on the boards' faces.</summary>
    private static void BoardLabels(HillGeometry g, Transform parent)
    {
        var p = g.Profile;
        for (int m = 10; m <= LastBoard(p); m += 10)
            for (int side = -1; side <= 1; side += 2)
            {
                var (center, rot, _) = Board(g, m, side);
                var board = new GameObject($"Board {m}{(side < 0 ? "L" : "R")}", parent);
                board.Transform.Position = center;
                board.Transform.Rotation = rot;
                var canvas = board.AddComponent<Canvas>();
                canvas.Size = new Vector2(300, 160);
                canvas.UnitsToMetres = 0.01f;
                var label = new GameObject("Distance", board.Transform);
                label.AddComponent<RectTransform>().SizeDelta = canvas.Size;
                var text = label.AddComponent<Text>();
                text.Value = m.ToString(System.Globalization.CultureInfo.InvariantCulture);
                text.FontSize = 120;
                text.Bold = true;
                text.Alignment = TextAnchor.MiddleCenter;
                // K is the one board in red, like its line; hill size has its own line, not a board.
                text.Color = m == (int)p.K ? new Color(0.85f, 0.08f, 0.08f) : new Color(0.1f, 0.1f, 0.12f);
            }
    }
}
