using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SkiJump.Desktop;

/// <summary>The viewer's stereo picture: both eyes drawn side by side into one off-screen image, then each half
/// pre-warped for the viewer's lens into its half of the window.</summary>
internal sealed class StereoView : IDisposable
{
    public const float EyeSeparation = 0.064f;
    public static readonly Vector2 LensK = new(0.22f, 0.24f);
    /// <summary>The eyes are drawn this much larger than their halves of the window. The lens pre-warp magnifies
    /// the middle of each eye by 1 + k1 + k2 (about 1.46) and then resamples it, so at window size small text
    /// there is stretched from too few pixels. 1.5 would map the middle one texel to one pixel, but fills 2.25
    /// times the pixels; 1.25 keeps most of the sharpness for 1.56 times.</summary>
    public const float EyeSupersample = 1.25f;

    private readonly Shader _distort;
    private readonly int _locEyeRect, _locK, _locFit;
    private readonly float _supersample;
    private RenderTexture2D _target;

    /// <param name="supersample">See <see cref="EyeSupersample"/>; a software rasteriser draws the eyes at window size.</param>
    public StereoView(Shader distort, float supersample)
    {
        _distort = distort;
        _supersample = supersample;
        _locEyeRect = Raylib.GetShaderLocation(distort, "eyeRect");
        _locK = Raylib.GetShaderLocation(distort, "k");
        _locFit = Raylib.GetShaderLocation(distort, "fitScale");
    }

    /// <summary>Size of the off-screen image both eyes are drawn into for a window of <paramref name="w"/> × <paramref name="h"/>.</summary>
    public static (int Width, int Height) TargetSize(int w, int h, float supersample = EyeSupersample) =>
        (Math.Max(2, (int)MathF.Round(w * supersample)), Math.Max(1, (int)MathF.Round(h * supersample)));

    /// <summary>Columns of eye 0 (left) or 1 (right) in an image <paramref name="width"/> wide; the right eye takes the odd column.</summary>
    public static (int X, int Width) EyeSpan(int width, int eye) =>
        eye == 0 ? (0, width / 2) : (width / 2, width - width / 2);

    /// <summary>The eye's offset from the head's centre along the head's right axis.</summary>
    public static float EyeOffset(int eye) => eye == 0 ? -EyeSeparation / 2 : EyeSeparation / 2;

    /// <summary>Starts drawing the eyes for a window of <paramref name="w"/> × <paramref name="h"/>: the off-screen
    /// image is bound and cleared; its size comes back (each eye's viewport is its <see cref="EyeSpan"/> of it).</summary>
    public (int Width, int Height) Begin(int w, int h)
    {
        var (sw, sh) = TargetSize(w, h, _supersample);
        EnsureTarget(sw, sh);
        Raylib.BeginTextureMode(_target);
        // One clear of the whole image rather than one per eye under a scissor: Mesa turns a scissored clear
        // into a drawn quad, while a full one is a tile flag.
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        return (sw, sh);
    }

    /// <summary>Ends the eyes and draws them through the lens into the window of <paramref name="w"/> × <paramref name="h"/>.</summary>
    public void Present(int w, int h)
    {
        int sw = _target.Texture.Width;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        // The eyes cover the window, but a software rasteriser must load every tile that was not cleared. The
        // clear is also the black the lens shows around each eye's image. Colour only: nothing drawn over the eyes
        // tests depth, and clearing the window's depth cost a software rasteriser a tenth of the stereo frame.
        Rlgl.DisableDepthMask(); // glClear leaves a write-protected depth buffer alone
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Rlgl.EnableDepthMask();
        // The lens is worked out per pixel: a precomputed lens mesh fine enough to look the same (64 x 64 cells an
        // eye) cost a software rasteriser's main thread more than the maths it saves. Each eye is drawn as a fan
        // around its lens's outline rather than a full rectangle, so the corners the lens leaves black cost nothing.
        Raylib.BeginShaderMode(_distort);
        float fit = 1f / (1f + LensK.X + LensK.Y);
        Raylib.SetShaderValue(_distort, _locK, LensK, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_distort, _locFit, fit, ShaderUniformDataType.Float);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (int eye = 0; eye < 2; eye++)
        {
            var (sx0, sew) = EyeSpan(sw, eye);
            var (x0, ew) = EyeSpan(w, eye);
            var rect = new Vector4(sx0 / (float)sw, 0, sew / (float)sw, 1);
            Raylib.SetShaderValue(_distort, _locEyeRect, rect, ShaderUniformDataType.Vec4);
            DrawEyeFan(x0, ew, h, rect);
            Rlgl.DrawRenderBatchActive(); // the eye rectangle uniform changes per eye
        }
        Raylib.EndShaderMode();
    }

    /// <summary>Corners of the lens's outline in an eye's square ([-1, 1] each way, y up), centre first.</summary>
    private static readonly Vector2[] Outline = LensOutline(OutlineSegments, LensK);
    private const int OutlineSegments = 96;

    /// <summary>The eye's image in the window at columns <paramref name="x0"/>.. (<paramref name="ew"/> wide) as a fan
    /// over <see cref="Outline"/>; each point carries the texture coordinate a full rectangle over the eye would give
    /// it (<paramref name="rect"/> in the texture, stored bottom-up), so the shader sees the same inputs.</summary>
    private void DrawEyeFan(int x0, int ew, int h, Vector4 rect)
    {
        // After Begin: a change of primitive starts a new draw with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 1; i < Outline.Length; i++)
        {
            Vertex(Outline[0]);
            Vertex(Outline[i]);
            Vertex(Outline[i + 1 < Outline.Length ? i + 1 : 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            float u = (p.X + 1) / 2, v = (p.Y + 1) / 2;
            Rlgl.TexCoord2f(rect.X + u * rect.Z, v);
            Rlgl.Vertex2f(x0 + u * ew, (1 - v) * h);
        }
    }

    /// <summary>The point of an eye's image (its square, [-1, 1] each way) the lens with radial coefficients
    /// <paramref name="k"/> shows at <paramref name="p"/> of the eye's half of the window; outside the square it
    /// shows black. Fitted so the middle of each edge shows the image's edge.</summary>
    internal static Vector2 LensMap(Vector2 p, Vector2 k)
    {
        float r2 = p.LengthSquared();
        return p * ((1 + k.X * r2 + k.Y * r2 * r2) / (1 + k.X + k.Y));
    }

    /// <summary>A polygon around everything the lens shows of an eye's half (centre, then <paramref name="segments"/>
    /// corners counter-clockwise): along each ray from the middle, where the image's edge comes to, a little further
    /// so the straight sides never cut into it, and no further than the half's own edge.</summary>
    internal static Vector2[] LensOutline(int segments, Vector2 k)
    {
        const float Margin = 1.03f;
        var pts = new Vector2[segments + 1];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The lens maps each ray onto itself and outward monotonically: bisect for where it leaves the image.
            float lo = 0, hi = 2;
            for (int n = 0; n < 40; n++)
            {
                float mid = (lo + hi) / 2;
                var d = LensMap(dir * mid, k);
                if (MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) <= 1) lo = mid; else hi = mid;
            }
            var q = dir * (hi * Margin);
            pts[i + 1] = Vector2.Clamp(q, -Vector2.One, Vector2.One);
        }
        return pts;
    }

    private void EnsureTarget(int w, int h)
    {
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // At the image's outer edges the lens samples the edge itself, not the opposite edge wrapped round (and a
        // software rasteriser samples a clamped texture faster).
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Raylib.UnloadShader(_distort);
    }
}
