using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SkiJump.Desktop;

/// <summary>The viewer's stereo picture: both eyes drawn side by side into one off-screen image, then each half
/// pre-warped for the viewer's lens into its half of the window through a precomputed lens mesh.</summary>
internal sealed unsafe class StereoView : IDisposable
{
    public const float EyeSeparation = 0.064f;
    public static readonly Vector2 LensK = new(0.22f, 0.24f);
    /// <summary>The eyes are drawn this much larger than their halves of the window. The lens pre-warp magnifies
    /// the middle of each eye by 1 + k1 + k2 (about 1.46) and then resamples it, so at window size small text
    /// there is stretched from too few pixels. 1.5 would map the middle one texel to one pixel, but fills 2.25
    /// times the pixels; 1.25 keeps most of the sharpness for 1.56 times.</summary>
    public const float EyeSupersample = 1.25f;
    /// <summary>Cells of the lens mesh across each eye. The mapping is linear within a cell; at 64 it strays at most
    /// about half a texel of the eye image from the lens (in the outer corners, where the lens shrinks the image
    /// twofold, so a quarter of a window pixel), at 48 almost a texel.</summary>
    internal const int LensCells = 64;

    private readonly Shader _lens;
    private readonly float _supersample;
    private RenderTexture2D _target;
    private Raylib_cs.Material _material;
    private Mesh _mesh;
    private (int W, int H, int Sw, int Sh) _meshFor;

    /// <param name="supersample">See <see cref="EyeSupersample"/>; a software rasteriser draws the eyes at window size.</param>
    public StereoView(Shader lens, float supersample)
    {
        _lens = lens;
        _supersample = supersample;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = lens;
    }

    /// <summary>Size of the off-screen image both eyes are drawn into for a window of <paramref name="w"/> × <paramref name="h"/>.</summary>
    public static (int Width, int Height) TargetSize(int w, int h, float supersample = EyeSupersample) =>
        (Math.Max(2, (int)MathF.Round(w * supersample)), Math.Max(1, (int)MathF.Round(h * supersample)));

    /// <summary>Columns of eye 0 (left) or 1 (right) in an image <paramref name="width"/> wide; the right eye takes the odd column.</summary>
    public static (int X, int Width) EyeSpan(int width, int eye) =>
        eye == 0 ? (0, width / 2) : (width / 2, width - width / 2);

    /// <summary>The eye's offset from the head's centre along the head's right axis.</summary>
    public static float EyeOffset(int eye) => eye == 0 ? -EyeSeparation / 2 : EyeSeparation / 2;

    /// <summary>The point of the eye image that the lens pre-warp shows at point <paramref name="p"/> of the eye's
    /// half of the window, both in the eye's [-1, 1] square: barrel distortion, scaled so the horizontal edge stays
    /// in view. Where the point falls outside the square the window shows black.</summary>
    public static Vector2 LensSource(Vector2 p)
    {
        float r2 = p.LengthSquared();
        return p * ((1f + LensK.X * r2 + LensK.Y * r2 * r2) / (1f + LensK.X + LensK.Y));
    }

    /// <summary>Starts drawing the eyes for a window of <paramref name="w"/> × <paramref name="h"/>: the off-screen
    /// image is bound and cleared; its size comes back (each eye's viewport is its <see cref="EyeSpan"/> of it).</summary>
    public (int Width, int Height) Begin(int w, int h)
    {
        var (sw, sh) = TargetSize(w, h, _supersample);
        EnsureTarget(sw, sh);
        Raylib.BeginTextureMode(_target);
        // One clear of the whole image: a software rasteriser clears whole tiles for free, where a clear cut by
        // a scissor or no clear at all (the sky covers every pixel) would make it draw or load them.
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        return (sw, sh);
    }

    /// <summary>Ends the eyes and draws them through the lens into the window of <paramref name="w"/> × <paramref name="h"/>.</summary>
    public void Present(int w, int h)
    {
        int sw = _target.Texture.Width, sh = _target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        // The lens mesh covers the whole window, but a cleared tile is one a software rasteriser need not load first.
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        if (_meshFor != (w, h, sw, sh)) BuildMesh(w, h, sw, sh);
        Rlgl.Viewport(0, 0, w, h);
        RaylibRenderer.SetScreenMatrices(w, h);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _target.Texture;
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The two eyes' grids: window pixels (y down), the eye image's texture coordinates (stored
    /// bottom-up, so the top of the window is v = 1), and the source point in the eye's square for the black edge.</summary>
    private void BuildMesh(int w, int h, int sw, int sh)
    {
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        const int n = LensCells, side = n + 1;
        var m = new Mesh { VertexCount = 2 * side * side, TriangleCount = 2 * n * n * 2 };
        m.AllocVertices(); m.AllocTexCoords(); m.AllocTexCoords2(); m.AllocIndices();
        float* pv = (float*)m.Vertices, pt = (float*)m.TexCoords, pd = (float*)m.TexCoords2;
        ushort* pi = (ushort*)m.Indices;
        int vi = 0, ii = 0;
        for (int eye = 0; eye < 2; eye++)
        {
            var (x0, ew) = EyeSpan(w, eye);
            var (sx0, sew) = EyeSpan(sw, eye);
            int first = vi;
            for (int j = 0; j < side; j++)
                for (int i = 0; i < side; i++, vi++)
                {
                    var p = new Vector2(-1 + 2f * i / n, -1 + 2f * j / n);
                    var d = LensSource(p);
                    pv[vi * 3] = x0 + (p.X * 0.5f + 0.5f) * ew;
                    pv[vi * 3 + 1] = (0.5f - p.Y * 0.5f) * h;
                    pv[vi * 3 + 2] = 0;
                    pt[vi * 2] = (sx0 + (d.X * 0.5f + 0.5f) * sew) / sw;
                    pt[vi * 2 + 1] = d.Y * 0.5f + 0.5f;
                    pd[vi * 2] = d.X; pd[vi * 2 + 1] = d.Y;
                }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int a = first + j * side + i, b = a + 1, c = a + side, e = c + 1;
                    pi[ii++] = (ushort)a; pi[ii++] = (ushort)b; pi[ii++] = (ushort)e;
                    pi[ii++] = (ushort)a; pi[ii++] = (ushort)e; pi[ii++] = (ushort)c;
                }
        }
        Raylib.UploadMesh(ref m, false);
        _mesh = m;
        _meshFor = (w, h, sw, sh);
    }

    private void EnsureTarget(int w, int h)
    {
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
        // The material's maps are its own; the texture in them was the target's.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
        Raylib.UnloadShader(_lens);
    }
}
