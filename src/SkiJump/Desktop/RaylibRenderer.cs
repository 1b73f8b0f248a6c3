using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiJump.Platform;
using PColor = SkiJump.Platform.Color;
using RColor = Raylib_cs.Color;

namespace SkiJump.Desktop;

/// <summary>Draws the engine's scenes into the raylib window: one flat view, or two eyes with lens distortion in
/// VR mode (<see cref="StereoView"/>); each view is the scene's opaque meshes, the sky where they leave the view
/// open (<see cref="SkyPass"/>), then the scene's transparent things (<see cref="ScenePass"/>); over it all the F1
/// panel (<see cref="ControlsOverlay"/>), then the screenshots asked for.</summary>
public sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly UiFont _font, _fontBold;
    private readonly Sprites _sprites = new();
    private readonly CanvasRenderer _canvases;
    private readonly ScenePass _scene;
    private readonly SkyPass _sky;
    private readonly StereoView _stereo;
    private readonly Screenshots _shots = new();
    /// <summary>A software rasteriser (no GPU) pays per pixel for everything: there the eyes are drawn at window
    /// size, lighting and fog are worked out per vertex, and world textures are filtered from one mip level.</summary>
    public bool SoftwareGl { get; }

    /// <summary>The F1 panel.</summary>
    public bool ShowControls;
    /// <summary>When set, the next frame is written there as a PNG before it is shown; the result lands in
    /// <see cref="ScreenshotSaved"/>.</summary>
    public string? ScreenshotPath;
    private ScriptedInput? _script;
    /// <summary>The scripted timeline, whose "shot" events are written after drawing their frame.</summary>
    public ScriptedInput? Script
    {
        get => _script;
        set
        {
            _script = value;
            if (value == null) return;
            foreach (var path in value.ShotPaths) PrepareShot(path);
        }
    }
    public bool? ScreenshotSaved;
    /// <summary>Timeline screenshots that could not be written (each reported as it failed).</summary>
    public int ScriptShotsFailed;
    public int LastDrawnMeshes => _scene.DrawnMeshes;
    public int LastCulledMeshes => _scene.CulledMeshes;
    public bool LastFrameStereo { get; private set; }

    private RaylibRenderer(Shader[] lit, Shader sky, Shader distort, string fontDir, bool softwareGl)
    {
        SoftwareGl = softwareGl;
        _textures = new TextureCache(softwareGl);
        _font = new UiFont(Path.Combine(fontDir, "DejaVuSans.ttf"));
        _fontBold = new UiFont(Path.Combine(fontDir, "DejaVuSans-Bold.ttf"));
        _canvases = new CanvasRenderer(_font, _fontBold, _sprites);
        _scene = new ScenePass(lit[0], lit[1], lit[2], lit[3], _meshes, _textures, _canvases);
        _sky = new SkyPass(sky);
        _stereo = new StereoView(distort, softwareGl ? 1f : StereoView.EyeSupersample);
    }

    /// <summary>Compiles the shaders; null (with the reason in <paramref name="error"/>) if the driver refused one.
    /// <paramref name="softwareGl"/> picks the cheaper path for a software rasteriser (see <see cref="SoftwareGl"/>).</summary>
    public static RaylibRenderer? Create(string fontDir, out string? error, bool softwareGl = false)
    {
        error = null;
        var (litVertex, litFragment) = softwareGl ? (Shaders.LitVertexPerVertex, Shaders.LitFragmentPerVertex)
            : (Shaders.LitVertex, Shaders.LitFragment);
        var lit = Raylib.LoadShaderFromMemory(litVertex, Shaders.Textured(litFragment));
        var litPlain = Raylib.LoadShaderFromMemory(litVertex, litFragment);
        // Textured and plain, each with fog per vertex and per pixel; on a GPU fog is always per pixel.
        var lits = softwareGl
            ? new[] { lit, litPlain, Raylib.LoadShaderFromMemory(litVertex, Shaders.Textured(Shaders.PixelFog(litFragment))),
                Raylib.LoadShaderFromMemory(litVertex, Shaders.PixelFog(litFragment)) }
            : new[] { lit, litPlain, lit, litPlain };
        var sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        var distort = Raylib.LoadShaderFromMemory(null, Shaders.DistortionFragment);
        uint def = Rlgl.GetShaderIdDefault();
        // raylib falls back to its default shader when compiling fails, and still calls it valid.
        if (lits.Append(sky).Append(distort).Any(s => s.Id == def || s.Id == 0))
        {
            error = "the graphics driver could not compile the game's shaders (OpenGL 3.3 is needed)";
            return null;
        }
        return new RaylibRenderer(lits, sky, distort, fontDir, softwareGl);
    }

    /// <summary>Makes the textures and sprites every scene uses before a scene needs them: time a program would
    /// otherwise spend waiting (for its first scene's preparation) instead of on the first frame.</summary>
    public void PrewarmAssets()
    {
        _textures.Get("snow");
        _textures.Get("crowd");
        foreach (var name in Sprites.Shaped) _sprites.Get(name);
    }

    /// <summary>Managed bytes allocated inside <see cref="Draw"/> since start (steady state should add none).</summary>
    public long AllocatedBytes { get; private set; }

    public void Draw(Engine engine)
    {
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        try { DrawFrame(engine); }
        finally { AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocStart; }
    }

    private Scene? _prewarmed;

    /// <summary>Makes the new scene's draw caches and lists; called when a scene has loaded, so the work belongs to the
    /// load and not to the scene's first frame (the first draw of a scene does it if no one did).</summary>
    public void PrewarmScene(Engine engine)
    {
        if (ReferenceEquals(_prewarmed, engine.ActiveScene)) return;
        _prewarmed = engine.ActiveScene;
        _canvases.Prewarm(engine.AllComponents);
        _meshes.Prewarm(engine.AllComponents);
        _scene.Reserve(engine.AllComponents);
        // The last scene's meshes have just been freed (in the driver too): give their pages back.
        NativeHeap.Trim();
    }

    private void DrawFrame(Engine engine)
    {
        _meshes.BeginFrame();
        _canvases.BeginFrame();
        PrewarmScene(engine);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        var cam = Camera.Main;
        var light = ScenePass.FindLight(engine);
        bool stereo = engine.Vr.VrModeEnabled;
        LastFrameStereo = stereo;
        _scene.DrawnMeshes = 0;
        _scene.CulledMeshes = 0;
        if (stereo)
        {
            var (sw, sh) = _stereo.Begin(w, h);
            for (int eye = 0; eye < 2; eye++)
            {
                var (ex, ew) = StereoView.EyeSpan(sw, eye);
                DrawView(engine, cam, light, ex, 0, ew, sh, StereoView.EyeOffset(eye));
            }
            _stereo.Present(w, h);
        }
        else
        {
            GlClear.All(UiBatch.ToRl(cam?.Background ?? new PColor(0.62f, 0.76f, 0.92f)));
            DrawView(engine, cam, light, 0, 0, w, h, 0);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        SetScreenMatrices(w, h);
        if (ShowControls) ControlsOverlay.Draw(_font, _fontBold, w, h, SkiJump.Game.UI.Localization.currentLanguage);
        Rlgl.DrawRenderBatchActive();

        if (ScreenshotPath != null)
        {
            ScreenshotSaved = _shots.Save(ScreenshotPath);
            ScreenshotPath = null;
        }
        // Screenshots the input timeline asks for ("TIME shot PATH").
        while (Script != null && Script.PendingScreenshots.TryDequeue(out var shot))
            if (!_shots.Save(shot)) ScriptShotsFailed++;
        Raylib.EndDrawing();
    }

    /// <summary>Resolves a screenshot path's folder ahead of the frame that takes the shot.</summary>
    public void PrepareShot(string path) => _shots.Prepare(path);

    /// <summary>One camera's view into the viewport at (<paramref name="vx"/>, <paramref name="vy"/>), the camera moved
    /// <paramref name="eyeOffset"/> metres along its right axis (an eye of the stereo pair).</summary>
    private void DrawView(Engine engine, Camera? cam, Light? light, int vx, int vy, int vw, int vh, float eyeOffset)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        float aspect = vw / (float)Math.Max(1, vh);
        Vector3 camPos = Vector3.Zero;
        Quaternion camRot = Quaternion.Identity;
        float fov = 60, near = 0.05f, far = 3000;
        PColor background = new(0.62f, 0.76f, 0.92f);
        if (cam != null)
        {
            camRot = cam.Transform.RenderRotation;
            camPos = cam.Transform.RenderPosition;
            fov = cam.FieldOfView; near = cam.NearClip; far = cam.FarClip; background = cam.Background;
        }
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var eye = camPos + right * eyeOffset;
        PColor fog = light?.FogColor ?? new PColor(0.8f, 0.85f, 0.92f);

        // The sky after the opaque meshes: it is shaded only where they left the view open.
        _scene.DrawOpaque(engine, light, fog, eye, ViewMath.View(eye, camRot), ViewMath.Perspective(fov, aspect, near, far));
        _sky.Draw(eye, fog, background);
        _scene.DrawTransparent(vw, vh);
    }

    /// <summary>Pixel coordinates of a <paramref name="w"/> × <paramref name="h"/> viewport, y down, for 2D drawing.</summary>
    internal static void SetScreenMatrices(int w, int h)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, -1, 1)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _sprites.Dispose();
        _font.Dispose();
        _fontBold.Dispose();
        _stereo.Dispose();
        _scene.Dispose();
        _sky.Dispose();
    }
}

/// <summary>A clear of the whole frame buffer, stencil included. raylib clears colour and depth only, and the
/// window's depth buffer shares its words with the stencil: a software rasteriser then clears depth word by word
/// around the stencil bits instead of filling the buffer (about a tenth of a flat frame).</summary>
internal static class GlClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    private static bool _native = OperatingSystem.IsLinux();

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void Clear(uint mask);

    public static void All(RColor color)
    {
        if (_native)
        {
            try
            {
                Rlgl.ClearColor(color.R, color.G, color.B, color.A);
                Clear(ColorBit | DepthBit | StencilBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _native = false; }
        }
        Raylib.ClearBackground(color);
    }
}
