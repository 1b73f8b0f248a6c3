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
        int sw = _target.Texture.Width, sh = _target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        // The eyes cover the window, but a software rasteriser must load every tile that was not cleared.
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        // The lens is worked out per pixel: a precomputed lens mesh fine enough to look the same (64 x 64 cells an
        // eye) cost a software rasteriser's main thread more than the maths it saves.
        Raylib.BeginShaderMode(_distort);
        float fit = 1f / (1f + LensK.X + LensK.Y);
        Raylib.SetShaderValue(_distort, _locK, LensK, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_distort, _locFit, fit, ShaderUniformDataType.Float);
        for (int eye = 0; eye < 2; eye++)
        {
            var (sx0, sew) = EyeSpan(sw, eye);
            var (x0, ew) = EyeSpan(w, eye);
            var rect = new Vector4(sx0 / (float)sw, 0, sew / (float)sw, 1);
            Raylib.SetShaderValue(_distort, _locEyeRect, rect, ShaderUniformDataType.Vec4);
            // Render textures are stored bottom-up: a negative source height flips them upright.
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(sx0, 0, sew, -sh), new Rectangle(x0, 0, ew, h),
                Vector2.Zero, 0, new RColor(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive(); // the eye rectangle uniform changes per eye
        }
        Raylib.EndShaderMode();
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
        Raylib.UnloadShader(_distort);
    }
}
