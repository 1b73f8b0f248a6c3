using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>A soft dark patch on the snow straight below a jumper (the live one, the replay's stand-in, the ghost):
/// it shows how high the jumper is over the slope, which is what a player judges the landing by. It lies on the
/// hill's profile, tilted with the slope and stretched along the jumper's heading, and fades and spreads as the
/// jumper rises. It is lifted off the snow along the slope's normal by a little more the farther the eye, so it
/// never fights the snow for the depth buffer; it is hidden while its jumper is.</summary>
public sealed class BlobShadow : Component
{
    public Transform? target;
    public HillGeometry? hill;
    /// <summary>How dark it is under a jumper on the snow (its alpha there).</summary>
    public float strength = Strength;

    /// <summary>The live jumper's and the stand-in's <see cref="strength"/>.</summary>
    public const float Strength = 0.45f;

    /// <summary>Half its length along the heading and half its width, metres, on the snow.</summary>
    public const float HalfLength = 0.95f, HalfWidth = 0.5f;
    /// <summary>Height over the snow at which it has faded away, metres.</summary>
    public const float FadeHeight = 10f;
    /// <summary>Lift off the snow: this much near the eye (over the lines painted on it), growing with the squared distance (a 24-bit depth
    /// buffer with the live view's near plane resolves about d² / 840 000 m).</summary>
    public const float Lift = 0.05f, LiftPerSquareMetre = 3e-6f;

    private static readonly Color Shade = new(0.1f, 0.13f, 0.2f);
    private MeshRenderer? _renderer;
    private Material? _material;

    /// <summary>A shadow of <paramref name="target"/> on <paramref name="hill"/>, on its own object.</summary>
    public static BlobShadow Build(string name, Transform target, HillGeometry hill, float strength = Strength)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Disc;
        r.Material = new Material(name, Shade.WithAlpha(strength)) { Transparent = true };
        r.CastShadows = false;
        var s = go.AddComponent<BlobShadow>();
        s.target = target;
        s.hill = hill;
        s.strength = strength;
        s._renderer = r;
        s._material = r.Material;
        s.Place();
        return s;
    }

    protected override void LateUpdate() => Place();

    /// <summary>Puts it under the target as the target is drawn this frame.</summary>
    public void Place()
    {
        if (_renderer == null || _material == null || target == null || hill == null) return;
        var at = target.RenderPosition;
        float ground = SurfaceHeight(hill, at.Z, out float rise);
        float h = at.Y - ground;
        float fade = 1f - h / FadeHeight;
        bool shown = target.GameObject.ActiveInHierarchy && h > -0.5f && fade > 0f;
        _renderer.Enabled = shown;
        if (!shown) return;
        _material.Color = Shade.WithAlpha(strength * MathX.Clamp01(fade));

        var normal = Vector3.Normalize(new Vector3(0f, 1f, -rise));
        var eye = Camera.Main?.Transform.RenderPosition ?? at;
        float lift = Lift + LiftPerSquareMetre * Vector3.DistanceSquared(eye, at);
        Transform.Position = new Vector3(at.X, ground, at.Z) + normal * lift;
        // Stretched along the heading on the snow, then tilted with the slope.
        var fwd = Vector3.Transform(Vector3.UnitZ, target.RenderRotation);
        float yaw = fwd.X * fwd.X + fwd.Z * fwd.Z > 1e-6f ? MathF.Atan2(fwd.X, fwd.Z) : 0f;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(normal.Z, normal.Y))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        float spread = 1f + 0.6f * MathX.Clamp01(h / FadeHeight);
        Transform.LocalScale = new Vector3(HalfWidth * spread, 1f, HalfLength * spread);
    }

    /// <summary>Height of the snow under world z: the inrun and the table above the edge, the landing hill below it;
    /// <paramref name="rise"/> is its rise per metre toward +z (up the hill), from the same surface on both sides.</summary>
    public static float SurfaceHeight(HillGeometry g, float z, out float rise)
    {
        const float d = 0.25f;
        if (z > 0f)
        {
            float lo = MathF.Max(z - d, 0f);
            rise = (g.InrunHeightAt(z + d) - g.InrunHeightAt(lo)) / (z + d - lo);
            return g.InrunHeightAt(z);
        }
        float hi = MathF.Min(z + d, 0f);
        rise = (g.LandingHeightAt(hi) - g.LandingHeightAt(z - d)) / (hi - z + d);
        return g.LandingHeightAt(z);
    }

    /// <summary>A unit disc facing up, dark in the middle and clear at the rim.</summary>
    private static readonly Mesh Disc = BuildDisc();

    private static Mesh BuildDisc()
    {
        const int segments = 20;
        float[] radii = { 0.45f, 0.75f, 1f }, alphas = { 0.85f, 0.45f, 0f };
        var v = new Vector3[1 + segments * radii.Length];
        var c = new Color[v.Length];
        c[0] = Color.White;
        for (int r = 0; r < radii.Length; r++)
            for (int s = 0; s < segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                v[1 + r * segments + s] = new Vector3(MathF.Cos(a) * radii[r], 0f, MathF.Sin(a) * radii[r]);
                c[1 + r * segments + s] = Color.White.WithAlpha(alphas[r]);
            }
        var t = new List<int>();
        // Wound like the hill's surfaces, so the face looks up.
        for (int s = 0; s < segments; s++)
        {
            int next = (s + 1) % segments;
            t.Add(0); t.Add(1 + next); t.Add(1 + s);
            for (int r = 0; r + 1 < radii.Length; r++)
            {
                int a = 1 + r * segments + s, b = 1 + r * segments + next, a2 = a + segments, b2 = b + segments;
                t.Add(a); t.Add(b); t.Add(b2);
                t.Add(a); t.Add(b2); t.Add(a2);
            }
        }
        var mesh = new Mesh { Name = "BlobShadow", Vertices = v, Colors = c, Triangles = t.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
