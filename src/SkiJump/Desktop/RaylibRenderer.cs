using System.Numerics;
using Raylib_cs;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using PColor = SkiJump.Platform.Color;
using RColor = Raylib_cs.Color;

namespace SkiJump.Desktop;

/// <summary>Draws the engine's scenes into the raylib window: sky, lit meshes with fog, transparent meshes,
/// world canvases, screen canvases; one flat view, or two eyes with lens distortion in VR mode.
/// <para>The world is left-handed (x right, y up, z forward, as the transforms' Euler convention implies) and GL is
/// right-handed: the view matrix mirrors z, so a face whose triangle normal points at the viewer is wound clockwise
/// on screen and culling keeps clockwise faces.</para></summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    public const float EyeSeparation = 0.064f;
    public static readonly Vector2 LensK = new(0.22f, 0.24f);
    private const int CullFront = 0, CullBack = 1; // rlgl's RL_CULL_FACE_FRONT / _BACK

    private readonly Shader _lit, _sky, _distort;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locFogColor, _locFogDensity, _locViewPos,
        _locEmissive, _locTexParams, _locPixelFog;
    private readonly int _locSkyFwd, _locSkyRight, _locSkyUp, _locSkyHorizon, _locSkyZenith, _locSkyGround;
    private readonly int _locEyeRect, _locK, _locFit;
    private Raylib_cs.Material _material;
    private readonly GpuMeshCache _meshes = new();
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly UiFont _font, _fontBold;
    private readonly Sprites _sprites = new();
    private readonly CanvasRenderer _canvases;
    private RenderTexture2D _stereo;
    /// <summary>The eyes are drawn this much larger than their halves of the window. The lens pre-warp magnifies
    /// the middle of each eye by 1 + k1 + k2 (about 1.46) and then resamples it, so at window size small text
    /// there is stretched from too few pixels. 1.5 would map the middle one texel to one pixel, but fills 2.25
    /// times the pixels; 1.25 keeps most of the sharpness for 1.56 times.</summary>
    internal const float EyeSupersample = 1.25f;
    /// <summary>A software rasteriser (no GPU) pays per pixel for everything: there the eyes are drawn at window
    /// size, lighting and fog are worked out per vertex, and world textures are filtered from one mip level.</summary>
    public bool SoftwareGl { get; }
    private readonly float _eyeSupersample;
    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<float> _opaqueKey = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<float> _transparentKey = new();
    private readonly List<Canvas> _worldCanvases = new();
    private readonly List<float> _canvasKey = new();
    private readonly List<Canvas> _screenCanvases = new();
    private readonly Vector4[] _frustum = new Vector4[6];
    private Vector3 _eye;

    /// <summary>The F1 panel.</summary>
    public bool ShowControls;
    /// <summary>When set, the next frame is written there as a PNG before it is shown; the result lands in
    /// <see cref="ScreenshotSaved"/>.</summary>
    public string? ScreenshotPath;
    private ScriptedInput? _script;
    private readonly Dictionary<string, string> _shotFolders = new();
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
    public int LastDrawnMeshes { get; private set; }
    public int LastCulledMeshes { get; private set; }
    public bool LastFrameStereo { get; private set; }

    private RaylibRenderer(Shader lit, Shader sky, Shader distort, string fontDir, bool softwareGl)
    {
        _lit = lit; _sky = sky; _distort = distort;
        SoftwareGl = softwareGl;
        _eyeSupersample = softwareGl ? 1f : EyeSupersample;
        _locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        _locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        _locFogDensity = Raylib.GetShaderLocation(lit, "fogDensity");
        _locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        _locEmissive = Raylib.GetShaderLocation(lit, "emissive");
        _locTexParams = Raylib.GetShaderLocation(lit, "texParams");
        _locPixelFog = Raylib.GetShaderLocation(lit, "pixelFog");
        _locSkyFwd = Raylib.GetShaderLocation(sky, "camForward");
        _locSkyRight = Raylib.GetShaderLocation(sky, "camRight");
        _locSkyUp = Raylib.GetShaderLocation(sky, "camUp");
        _locSkyHorizon = Raylib.GetShaderLocation(sky, "horizon");
        _locSkyZenith = Raylib.GetShaderLocation(sky, "zenith");
        _locSkyGround = Raylib.GetShaderLocation(sky, "ground");
        _locEyeRect = Raylib.GetShaderLocation(distort, "eyeRect");
        _locK = Raylib.GetShaderLocation(distort, "k");
        _locFit = Raylib.GetShaderLocation(distort, "fitScale");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = lit;
        _font = new UiFont(Path.Combine(fontDir, "DejaVuSans.ttf"));
        _fontBold = new UiFont(Path.Combine(fontDir, "DejaVuSans-Bold.ttf"));
        _canvases = new CanvasRenderer(_font, _fontBold, _sprites);
    }

    /// <summary>Compiles the shaders; null (with the reason in <paramref name="error"/>) if the driver refused one.
    /// <paramref name="softwareGl"/> picks the cheaper path for a software rasteriser (see <see cref="SoftwareGl"/>).</summary>
    public static RaylibRenderer? Create(string fontDir, out string? error, bool softwareGl = false)
    {
        error = null;
        var lit = softwareGl ? Raylib.LoadShaderFromMemory(Shaders.LitVertexPerVertex, Shaders.LitFragmentPerVertex)
            : Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        var distort = Raylib.LoadShaderFromMemory(null, Shaders.DistortionFragment);
        uint def = Rlgl.GetShaderIdDefault();
        // raylib falls back to its default shader when compiling fails, and still calls it valid.
        if (lit.Id == def || sky.Id == def || distort.Id == def || lit.Id == 0 || sky.Id == 0 || distort.Id == 0)
        {
            error = "the graphics driver could not compile the game's shaders (OpenGL 3.3 is needed)";
            return null;
        }
        return new RaylibRenderer(lit, sky, distort, fontDir, softwareGl);
    }

    /// <summary>Makes the textures and sprites every scene uses before a scene needs them: time a program would
    /// otherwise spend waiting (for its first scene's preparation) instead of on the first frame.</summary>
    public void PrewarmAssets()
    {
        Texture("snow");
        Texture("crowd");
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
        ReserveDrawLists(engine.AllComponents);
    }

    private void DrawFrame(Engine engine)
    {
        _meshes.BeginFrame();
        _canvases.BeginFrame();
        PrewarmScene(engine);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        var cam = Camera.Main;
        var light = FindLight(engine);
        bool stereo = engine.Vr.VrModeEnabled;
        LastFrameStereo = stereo;
        LastDrawnMeshes = 0;
        LastCulledMeshes = 0;
        if (stereo)
        {
            var (sw, sh) = StereoTargetSize(w, h, _eyeSupersample);
            EnsureStereoTarget(sw, sh);
            Raylib.BeginTextureMode(_stereo);
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            for (int eye = 0; eye < 2; eye++)
            {
                var (ex, ew) = EyeSpan(sw, eye);
                DrawView(engine, cam, light, ex, 0, ew, sh, eye == 0 ? -EyeSeparation / 2 : EyeSeparation / 2);
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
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
                Raylib.DrawTexturePro(_stereo.Texture, new Rectangle(sx0, 0, sew, -sh), new Rectangle(x0, 0, ew, h),
                    Vector2.Zero, 0, new RColor(255, 255, 255, 255));
                Rlgl.DrawRenderBatchActive(); // the eye rectangle uniform changes per eye
            }
            Raylib.EndShaderMode();
        }
        else
        {
            Raylib.ClearBackground(ToRl(cam?.Background ?? new PColor(0.62f, 0.76f, 0.92f)));
            DrawView(engine, cam, light, 0, 0, w, h, 0);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        SetScreenMatrices(w, h);
        if (ShowControls) ControlsOverlay.Draw(_font, _fontBold, w, h, SkiJump.Game.UI.Localization.currentLanguage);
        Rlgl.DrawRenderBatchActive();

        if (ScreenshotPath != null)
        {
            ScreenshotSaved = SaveScreenshot(ScreenshotPath);
            ScreenshotPath = null;
        }
        // Screenshots the input timeline asks for ("TIME shot PATH").
        while (Script != null && Script.PendingScreenshots.TryDequeue(out var shot))
            if (!SaveScreenshot(shot)) ScriptShotsFailed++;
        Raylib.EndDrawing();
    }

    /// <summary>Resolves a screenshot path's folder now: resolving makes strings, which the frame that takes the
    /// shot then need not. A bad path is left to that frame, which reports it.</summary>
    public void PrepareShot(string path)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is string dir) _shotFolders.TryAdd(path, dir);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException) { }
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var dir = _shotFolders.TryGetValue(path, out var known) ? known : Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"skijump: cannot write {path}: {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (!ok) Console.Error.WriteLine($"skijump: could not write the screenshot to {path}");
        return ok;
    }

    /// <summary>Size of the off-screen image both eyes are drawn into for a window of <paramref name="w"/> × <paramref name="h"/>.</summary>
    internal static (int Width, int Height) StereoTargetSize(int w, int h, float supersample = EyeSupersample) =>
        (Math.Max(2, (int)MathF.Round(w * supersample)), Math.Max(1, (int)MathF.Round(h * supersample)));

    /// <summary>Columns of eye 0 (left) or 1 (right) in an image <paramref name="width"/> wide; the right eye takes the odd column.</summary>
    internal static (int X, int Width) EyeSpan(int width, int eye) =>
        eye == 0 ? (0, width / 2) : (width / 2, width - width / 2);

    private void EnsureStereoTarget(int w, int h)
    {
        if (_stereo.Id != 0 && _stereo.Texture.Width == w && _stereo.Texture.Height == h) return;
        if (_stereo.Id != 0) Raylib.UnloadRenderTexture(_stereo);
        _stereo = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_stereo.Texture, TextureFilter.Bilinear);
    }

    private static Light? FindLight(Engine engine)
    {
        var comps = engine.AllComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Light l && l.IsActiveAndEnabled) return l;
        return null;
    }

    /// <summary>Room in the per-frame lists for every renderer and canvas of the scene, hidden ones included,
    /// so they never grow mid-run.</summary>
    private void ReserveDrawLists(IReadOnlyList<Component> comps)
    {
        int meshes = 0, canvases = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshRenderer) meshes++;
            else if (comps[i] is Canvas) canvases++;
        }
        // Headroom for renderers and canvases that scene objects make after the first frame: a list that grows
        // mid-run (a float[] of twice the size) is exactly the one-off allocation the window must not make.
        meshes = meshes * 2 + 64;
        canvases = canvases * 2 + 16;
        _transparent.EnsureCapacity(meshes); _transparentKey.EnsureCapacity(meshes);
        _opaque.EnsureCapacity(meshes); _opaqueKey.EnsureCapacity(meshes);
        _worldCanvases.EnsureCapacity(canvases); _canvasKey.EnsureCapacity(canvases);
        _screenCanvases.EnsureCapacity(canvases);
    }

    /// <summary>GL perspective in System.Numerics' row-vector form (depth to [-1, 1], looking down -z).</summary>
    internal static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathX.Deg2Rad / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>World to GL eye space: the inverse of the camera pose, then z mirrored (left-handed world, right-handed GL).</summary>
    internal static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(pose, out var inv);
        return inv * Matrix4x4.CreateScale(1, 1, -1);
    }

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
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        PColor fog = light?.FogColor ?? new PColor(0.8f, 0.85f, 0.92f);

        // Sky: a clip-space quad, no depth.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky);
        float ty = MathF.Tan(fov * MathX.Deg2Rad / 2), tx = ty * aspect;
        SetVec3(_sky, _locSkyFwd, fwd);
        SetVec3(_sky, _locSkyRight, right * tx);
        SetVec3(_sky, _locSkyUp, up * ty);
        SetVec3(_sky, _locSkyHorizon, Lerp(fog, background, 0.25f));
        SetVec3(_sky, _locSkyZenith, new Vector3(background.R * 0.55f, background.G * 0.68f, background.B * 0.95f));
        SetVec3(_sky, _locSkyGround, new Vector3(fog.R * 0.9f, fog.G * 0.9f, fog.B * 0.9f));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex2f(-1, 1); Rlgl.Vertex2f(-1, -1); Rlgl.Vertex2f(1, -1); Rlgl.Vertex2f(1, 1);
        Rlgl.End();
        Raylib.EndShaderMode();

        // 3D.
        var proj = Perspective(fov, aspect, near, far);
        var view = View(eye, camRot);
        FrustumPlanes(view * proj, _frustum);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        var lightDir = light != null ? Vector3.Normalize(light.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        SetVec3(_lit, _locLightDir, lightDir);
        var lc = light?.Color ?? PColor.White;
        float li = light?.Intensity ?? 1f;
        SetVec3(_lit, _locLightColor, new Vector3(lc.R * li, lc.G * li, lc.B * li));
        SetVec3(_lit, _locAmbient, ToVec(light?.Ambient ?? new PColor(0.45f, 0.5f, 0.58f)));
        SetVec3(_lit, _locFogColor, ToVec(fog));
        Raylib.SetShaderValue(_lit, _locFogDensity, light?.FogDensity ?? 0.0015f, ShaderUniformDataType.Float);
        SetVec3(_lit, _locViewPos, eye);
        _eye = eye;

        _opaque.Clear(); _opaqueKey.Clear();
        _transparent.Clear(); _transparentKey.Clear();
        _worldCanvases.Clear(); _canvasKey.Clear();
        _screenCanvases.Clear();
        var comps = engine.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is MeshRenderer mr)
            {
                if (mr.Mesh == null || !mr.IsActiveAndEnabled) continue;
                if (mr.Material is { Transparent: true })
                {
                    InsertSorted(_transparent, _transparentKey, mr, -Vector3.DistanceSquared(mr.Transform.Position, eye));
                    continue;
                }
                // Near to far, by the nearest point of the bounds: what is in front hides what is behind before
                // it is shaded (a software rasteriser shades only what passes the depth test).
                var entry = _meshes.Get(mr.Mesh);
                if (entry == null) continue;
                var world = mr.Transform.RenderLocalToWorld;
                if (!InFrustum(_frustum, world, entry.Center, entry.Radius, out float r)) { LastCulledMeshes++; continue; }
                InsertSorted(_opaque, _opaqueKey, mr, MathF.Max(0, Vector3.Distance(Vector3.Transform(entry.Center, world), eye) - r));
            }
            else if (c is Canvas cv && cv.IsActiveAndEnabled)
            {
                if (cv.ScreenSpace) InsertSorted(_screenCanvases, null, cv, cv.SortingOrder);
                // A canvas's elements stay near its rectangle: a sphere as wide as the rectangle's longer side holds them.
                else if (InFrustum(_frustum, CanvasRenderer.WorldMatrix(cv), Vector3.Zero, MathF.Max(cv.Size.X, cv.Size.Y)))
                    InsertSorted(_worldCanvases, _canvasKey, cv, -Vector3.DistanceSquared(cv.Transform.Position, eye));
            }
        }
        for (int i = 0; i < _opaque.Count; i++) DrawMeshRenderer(_opaque[i]);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++) DrawMeshRenderer(_transparent[i]);

        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _worldCanvases.Count; i++)
        {
            var cv = _worldCanvases[i];
            _canvases.Draw(cv, CanvasRenderer.WorldMatrix(cv));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);

        // Screen-space canvases over this eye.
        Rlgl.DisableDepthTest();
        SetScreenMatrices(vw, vh);
        for (int i = 0; i < _screenCanvases.Count; i++)
        {
            var cv = _screenCanvases[i];
            _canvases.Draw(cv, CanvasRenderer.ScreenMatrix(cv, vw, vh));
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void SetScreenMatrices(int w, int h)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, -1, 1)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Ordered insert (ascending key); stable for equal keys, so creation order breaks ties.</summary>
    private static void InsertSorted<T>(List<T> list, List<float>? keys, T item, float key)
    {
        if (keys == null)
        {
            // Sorting order is an int on the canvas; compare it through the items themselves.
            int j = list.Count;
            while (j > 0 && list[j - 1] is Canvas prev && prev.SortingOrder > key) j--;
            list.Insert(j, item);
            return;
        }
        // World canvases of a higher sorting order (the reticle, the click bar) draw after, so over, the rest.
        int order = OrderOf(item);
        int i = keys.Count;
        while (i > 0 && (OrderOf(list[i - 1]) > order || (OrderOf(list[i - 1]) == order && keys[i - 1] > key))) i--;
        keys.Insert(i, key);
        list.Insert(i, item);

        static int OrderOf(T x) => x is Canvas c ? c.SortingOrder : 0;
    }

    private void DrawMeshRenderer(MeshRenderer mr)
    {
        var entry = _meshes.Get(mr.Mesh!);
        if (entry == null) return;
        var world = mr.Transform.RenderLocalToWorld;
        if (!InFrustum(_frustum, world, entry.Center, entry.Radius, out float radius)) { LastCulledMeshes++; return; }
        // Per-vertex fog holds across triangles up to a few hundred metres; a ground plane needs it per pixel.
        if (_locPixelFog >= 0) Raylib.SetShaderValue(_lit, _locPixelFog, radius > PixelFogRadius ? 1f : 0f, ShaderUniformDataType.Float);
        if (mr.FarMesh != null && Vector3.DistanceSquared(Vector3.Transform(entry.Center, world), _eye) > mr.FarDistance * mr.FarDistance)
            entry = _meshes.Get(mr.FarMesh) ?? entry;
        var mat = mr.Material;
        var color = mat?.Color ?? PColor.White;
        var tex = Texture(mat?.Texture);
        var scale = mat?.TextureScale ?? Vector2.One;
        var tp = entry.HasUvs ? new Vector3(scale.X, scale.Y, 0) : new Vector3(scale.X / 8f, scale.Y / 8f, 1);
        SetVec3(_lit, _locTexParams, tp);
        Raylib.SetShaderValue(_lit, _locEmissive, mat is { Emissive: true } ? 1f : 0f, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        var model = Matrix4x4.Transpose(world);
        var parts = entry.Parts;
        for (int p = 0; p < parts.Length; p++) Raylib.DrawMesh(parts[p], _material, model);
        LastDrawnMeshes++;
    }

    /// <summary>The six planes (xyz normal pointing inside, w offset) of a GL view-projection in row-vector form.</summary>
    internal static void FrustumPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    /// <summary>Whether a mesh's bounding sphere, placed by <paramref name="world"/>, reaches into the view.</summary>
    internal static bool InFrustum(Vector4[] planes, in Matrix4x4 world, Vector3 center, float radius) =>
        InFrustum(planes, world, center, radius, out _);

    private const float PixelFogRadius = 300f;

    /// <summary>As <see cref="InFrustum(Vector4[], in Matrix4x4, Vector3, float)"/>, with the sphere's radius in the world.</summary>
    private static bool InFrustum(Vector4[] planes, in Matrix4x4 world, Vector3 center, float radius, out float worldRadius)
    {
        var c = Vector3.Transform(center, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float r = radius * scale;
        worldRadius = r;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    private Texture2D Texture(string? name)
    {
        if (name == null) return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (!_textures.TryGetValue(name, out var t))
        {
            t = ProceduralTextures.Make(name, SoftwareGl);
            _textures[name] = t;
        }
        return t;
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    private static Vector3 ToVec(PColor c) => new(c.R, c.G, c.B);
    private static Vector3 Lerp(PColor a, PColor b, float t) => Vector3.Lerp(ToVec(a), ToVec(b), t);
    private static RColor ToRl(PColor c) => UiBatch.ToRl(c);

    public void Dispose()
    {
        _meshes.Dispose();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _sprites.Dispose();
        _font.Dispose();
        _fontBold.Dispose();
        if (_stereo.Id != 0) Raylib.UnloadRenderTexture(_stereo);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_distort);
    }
}

/// <summary>Textures made in code from a material's texture name.</summary>
internal static unsafe class ProceduralTextures
{
    private const int Size = 256;

    public static Texture2D Make(string name, bool oneMipLevel = false)
    {
        if (name == "crowd") return UploadMipmapped(Crowd(), TextureWrap.Repeat, oneMipLevel);
        var img = Raylib.GenImageColor(Size, Size, new RColor(255, 255, 255, 255));
        var px = (RColor*)img.Data;
        // "snow": faint drifts and sparkle around white; any other name: a neutral grain to tint with the colour.
        bool snow = name == "snow";
        uint seed = 2166136261;
        foreach (char ch in name) seed = (seed ^ ch) * 16777619;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float n = 0.55f * Noise(x / 64f, y / 64f, Size / 64, seed) + 0.3f * Noise(x / 16f, y / 16f, Size / 16, seed + 1)
                        + 0.15f * Noise(x / 4f, y / 4f, Size / 4, seed + 2);
                float v = snow ? 0.9f + 0.1f * n : 0.8f + 0.2f * n;
                if (snow && Hash(x, y, seed + 3) > 0.997f) v = 1f;
                byte b = (byte)Math.Clamp((int)(v * 255), 0, 255);
                px[y * Size + x] = snow ? new RColor(b, b, (byte)Math.Min(255, b + 4), (byte)255) : new RColor(b, b, b, (byte)255);
            }
        return UploadMipmapped(img, TextureWrap.Repeat, oneMipLevel);
    }

    private const int GlTextureMinFilter = 0x2801, GlLinearMipmapNearest = 0x2701;

    /// <summary>Turns a generated image into a mipmapped, trilinear-filtered texture and frees the image. With
    /// <paramref name="oneMipLevel"/> the filter is bilinear within the nearest mip level: half the texel reads, and
    /// far surfaces still do not shimmer.</summary>
    internal static Texture2D UploadMipmapped(Raylib_cs.Image img, TextureWrap wrap, bool oneMipLevel = false)
    {
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        if (oneMipLevel) Rlgl.TextureParameters(tex.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        Raylib.SetTextureWrap(tex, wrap);
        return tex;
    }

    /// <summary>One repeat of a stand row's spectators, seen from the front: <see cref="CrowdSlots"/> places side by
    /// side, about two in three taken by someone in a bright coat and a hat or bare head.</summary>
    private const int CrowdSlots = SkiJump.Game.Hill.HillScenery.CrowdSlots, SlotPixels = 16, CrowdHeight = 32;

    private static Raylib_cs.Image Crowd()
    {
        // Between the spectators the seats show: halfway between the rows' blue and grey.
        var behind = new RColor(95, 112, 150, 255);
        var img = Raylib.GenImageColor(CrowdSlots * SlotPixels, CrowdHeight, behind);
        var px = (RColor*)img.Data;
        RColor[] coats = { new(204, 38, 31, 255), new(31, 77, 178, 255), new(230, 191, 26, 255), new(38, 38, 46, 255),
            new(51, 140, 64, 255), new(230, 230, 230, 255) };
        RColor skin = new(222, 180, 150, 255);
        int width = CrowdSlots * SlotPixels;
        void Fill(int x0, int y0, int x1, int y1, RColor c)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(CrowdHeight, y1); y++)
                for (int x = x0; x < x1; x++) px[y * width + x] = c;
        }
        for (int s = 0; s < CrowdSlots; s++)
        {
            if (Hash(s, 0, 77) > 0.65f) continue;
            int x = s * SlotPixels;
            var coat = coats[(int)(Hash(s, 1, 77) * coats.Length) % coats.Length];
            // Body from the seat up, about half the place wide, then the head.
            Fill(x + 4, 9, x + 12, CrowdHeight, coat);
            Fill(x + 6, 2, x + 10, 9, skin);
            if (Hash(s, 2, 77) < 0.5f) Fill(x + 6, 1, x + 10, 4, coats[(int)(Hash(s, 3, 77) * coats.Length) % coats.Length]);
        }
        return img;
    }

    private static float Hash(int x, int y, uint seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth value noise with <paramref name="period"/> lattice cells across the texture, so it tiles.</summary>
    private static float Noise(float x, float y, int period, uint seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        int x0 = xi % period, y0 = yi % period, x1 = (xi + 1) % period, y1 = (yi + 1) % period;
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }
}
