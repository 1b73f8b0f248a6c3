using System.Numerics;
using Raylib_cs;
using SkiJump.Platform;
using Mesh = Raylib_cs.Mesh;
using PColor = SkiJump.Platform.Color;

namespace SkiJump.Desktop;

/// <summary>The sky: a gradient from the ground's haze through the horizon to the zenith by the height of the ray
/// through each pixel, so it has no seams and follows any head roll. It is a dome of rings around the eye whose
/// corners carry the gradient's colour: a pixel only interpolates, where working the gradient out per pixel cost a
/// software rasteriser about two thirds of the sky's time. The rings crowd towards the horizon, where the gradient
/// bends most, so the interpolated colour stays within a fraction of one level of the exact one.</summary>
internal sealed unsafe class SkyPass : IDisposable
{
    /// <summary>Segments of each ring around the vertical.</summary>
    private const int Segments = 48;
    /// <summary>Rings from the horizon up to the zenith (elevation growing with the cube of the ring's number).</summary>
    internal const int RingsUp = 24;
    /// <summary>Rings from the horizon down to where the ground's haze is full (below it the colour is constant).</summary>
    internal const int RingsDown = 6;

    private readonly Shader _shader;
    private readonly int _locHorizon, _locZenith, _locGround;
    private Raylib_cs.Material _material;
    private Mesh _dome;

    public SkyPass(Shader shader)
    {
        _shader = shader;
        _locHorizon = Raylib.GetShaderLocation(shader, "horizon");
        _locZenith = Raylib.GetShaderLocation(shader, "zenith");
        _locGround = Raylib.GetShaderLocation(shader, "ground");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _dome = BuildDome();
    }

    /// <summary>Fills what the opaque meshes left of the current viewport (depth still holding them) for an eye at
    /// <paramref name="eye"/>, with the view and projection the meshes were drawn with still current; the colours
    /// come from the fog and the camera's background.</summary>
    public void Draw(Vector3 eye, PColor fog, PColor background)
    {
        // On the far plane: the depth test (less or equal) passes only where nothing was drawn.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        SetVec3(_locHorizon, Vector3.Lerp(ToVec(fog), ToVec(background), 0.25f));
        SetVec3(_locZenith, new Vector3(background.R * 0.55f, background.G * 0.68f, background.B * 0.95f));
        SetVec3(_locGround, new Vector3(fog.R * 0.9f, fog.G * 0.9f, fog.B * 0.9f));
        Raylib.DrawMesh(_dome, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableDepthMask();
    }

    /// <summary>Elevations (radians) of the dome's rings, from the lowest that needs one up to the zenith; the
    /// horizon is one of them.</summary>
    internal static float[] RingElevations()
    {
        var e = new float[RingsDown + 1 + RingsUp];
        // The haze is linear in the ray's height down to a sixth below the horizon; a few rings keep the flat
        // triangles close to the sphere.
        float full = MathF.Asin(1f / 6f);
        for (int i = 0; i < RingsDown; i++) e[i] = -full * (RingsDown - i) / RingsDown;
        // Upward the gradient follows the height to the power 0.55, steepest at the horizon.
        for (int k = 0; k <= RingsUp; k++) e[RingsDown + k] = MathF.PI / 2 * MathF.Pow(k / (float)RingsUp, 3);
        return e;
    }

    /// <summary>Unit directions around the origin: a cap below the lowest ring, the rings, the zenith last.</summary>
    private static Mesh BuildDome()
    {
        var rings = RingElevations();
        // The nadir, each ring but the zenith as a circle of Segments + 1 points (the seam repeats), the zenith.
        int ringCount = rings.Length - 1;
        int vertices = 1 + ringCount * (Segments + 1) + 1;
        int triangles = Segments * 2 + (ringCount - 1) * Segments * 2;
        var m = new Mesh { VertexCount = vertices, TriangleCount = triangles };
        m.AllocVertices(); m.AllocIndices();
        float* pv = (float*)m.Vertices;
        ushort* pi = (ushort*)m.Indices;
        int v = 0, t = 0;
        Put(new Vector3(0, -1, 0));
        for (int r = 0; r < ringCount; r++)
            for (int s = 0; s <= Segments; s++)
            {
                float a = MathF.Tau * s / Segments;
                float c = MathF.Cos(rings[r]);
                Put(new Vector3(c * MathF.Cos(a), MathF.Sin(rings[r]), c * MathF.Sin(a)));
            }
        Put(new Vector3(0, 1, 0));
        int zenith = vertices - 1;
        for (int s = 0; s < Segments; s++)
        {
            Tri(0, Ring(0, s), Ring(0, s + 1));
            Tri(Ring(ringCount - 1, s), zenith, Ring(ringCount - 1, s + 1));
        }
        for (int r = 0; r + 1 < ringCount; r++)
            for (int s = 0; s < Segments; s++)
            {
                Tri(Ring(r, s), Ring(r + 1, s), Ring(r + 1, s + 1));
                Tri(Ring(r, s), Ring(r + 1, s + 1), Ring(r, s + 1));
            }
        Raylib.UploadMesh(ref m, false);
        return m;

        int Ring(int r, int s) => 1 + r * (Segments + 1) + s;
        void Put(Vector3 p) { pv[v * 3] = p.X; pv[v * 3 + 1] = p.Y; pv[v * 3 + 2] = p.Z; v++; }
        void Tri(int a, int b, int c) { pi[t++] = (ushort)a; pi[t++] = (ushort)b; pi[t++] = (ushort)c; }
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    private static Vector3 ToVec(PColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        Raylib.UnloadMesh(_dome);
        _dome = default;
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
        Raylib.UnloadShader(_shader);
    }
}
