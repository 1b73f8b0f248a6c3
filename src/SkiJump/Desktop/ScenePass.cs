using System.Numerics;
using Raylib_cs;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using PColor = SkiJump.Platform.Color;
using RColor = Raylib_cs.Color;

namespace SkiJump.Desktop;

/// <summary>One view of the scene: walks the active components, culls meshes against the view, sorts them
/// (opaque near to far, transparent and world canvases far to near) and draws them with the lit shader, then the
/// screen-space canvases over the view.
/// <para>The world is left-handed (x right, y up, z forward, as the transforms' Euler convention implies) and GL is
/// right-handed: the view matrix mirrors z, so a face whose triangle normal points at the viewer is wound clockwise
/// on screen and culling keeps clockwise faces.</para></summary>
internal sealed unsafe class ScenePass : IDisposable
{
    private const int CullFront = 0, CullBack = 1; // rlgl's RL_CULL_FACE_FRONT / _BACK
    /// <summary>Per-vertex fog holds across triangles up to a few hundred metres; a ground plane needs it per pixel.</summary>
    private const float PixelFogRadius = 300f;
    /// <summary>Added to the sort key of ground meshes: beyond any distance in a scene, and small enough that a
    /// float still orders ground meshes to a few centimetres.</summary>
    private const float GroundKey = 1e6f;

    /// <summary>A lit shader, its uniforms' places, and the per-draw values it was last given (uniforms keep their
    /// values in the program, so a draw sets only what differs from the one before).</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int LightDir, LightColor, Ambient, FogColor, FogDensity, ViewPos, Emissive, TexParams;
        /// <summary>The program for meshes too large for fog per vertex (itself where fog is always per pixel).</summary>
        public readonly LitProgram PixelFog;
        private readonly int _mvp, _model, _normal, _diffuse;
        private RColor _color;
        private bool _colorSet;
        private float _emissive = float.NaN;
        private Vector3 _texParams = new(float.NaN);
        private Matrix4x4 _world = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), _view, _proj;

        public LitProgram(Shader shader, Shader pixelFog)
        {
            Shader = shader;
            PixelFog = pixelFog.Id == shader.Id ? this : new LitProgram(pixelFog, pixelFog);
            LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambient");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            Emissive = Raylib.GetShaderLocation(shader, "emissive");
            TexParams = Raylib.GetShaderLocation(shader, "texParams");
            _mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            _model = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            _normal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
            _diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        }

        public void SetView(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, float fogDensity, Vector3 eye)
        {
            Set(LightDir, lightDir);
            Set(LightColor, lightColor);
            Set(Ambient, ambient);
            Set(FogColor, fogColor);
            Set(FogDensity, fogDensity);
            Set(ViewPos, eye);
            if (PixelFog != this) PixelFog.SetView(lightDir, lightColor, ambient, fogColor, fogDensity, eye);
        }

        public void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
        public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }

        /// <summary>One draw's uniforms, with this program bound; the matrices as raylib's own mesh drawing makes them.</summary>
        public void Draw(PColor color, Vector3 texParams, float emissive, in Matrix4x4 world, in Matrix4x4 view, in Matrix4x4 proj)
        {
            var c = UiBatch.ToRl(color);
            if (!_colorSet || c.R != _color.R || c.G != _color.G || c.B != _color.B || c.A != _color.A)
            {
                _color = c;
                _colorSet = true;
                var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
                if (_diffuse >= 0) Rlgl.SetUniform(_diffuse, &v, (int)ShaderUniformDataType.Vec4, 1);
            }
            if (emissive != _emissive) { _emissive = emissive; Uniform(Emissive, emissive); }
            if (texParams != _texParams)
            {
                _texParams = texParams;
                if (TexParams >= 0) Rlgl.SetUniform(TexParams, &texParams, (int)ShaderUniformDataType.Vec3, 1);
            }
            bool moved = world != _world;
            if (moved)
            {
                _world = world;
                if (_model >= 0) Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(world));
                if (_normal >= 0) Rlgl.SetUniformMatrix(_normal, Matrix4x4.Invert(world, out var inverse) ? inverse : default);
            }
            if (moved || view != _view || proj != _proj)
            {
                _view = view; _proj = proj;
                if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * view * proj));
            }
        }

        private static void Uniform(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    }

    /// <summary>For materials with a texture, and for those without (which then sample nothing).</summary>
    private readonly LitProgram _textured, _plain;
    private LitProgram? _bound;
    private uint _boundTexture;
    private Matrix4x4 _view, _proj;
    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly CanvasRenderer _canvases;
    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<float> _opaqueKey = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<float> _transparentKey = new();
    private readonly List<Canvas> _worldCanvases = new();
    private readonly List<float> _canvasKey = new();
    private readonly List<Canvas> _screenCanvases = new();
    private readonly Vector4[] _frustum = new Vector4[6];
    private Vector3 _eye;

    public int DrawnMeshes, CulledMeshes;

    /// <param name="litTexturedPixelFog">The textured program with fog per pixel (see <see cref="PixelFogRadius"/>), and
    /// <paramref name="litPlainPixelFog"/> the plain one; the same shaders where fog is always per pixel.</param>
    public ScenePass(Shader litTextured, Shader litPlain, Shader litTexturedPixelFog, Shader litPlainPixelFog,
        GpuMeshCache meshes, TextureCache textures, CanvasRenderer canvases)
    {
        _textured = new LitProgram(litTextured, litTexturedPixelFog);
        _plain = new LitProgram(litPlain, litPlainPixelFog);
        _meshes = meshes; _textures = textures; _canvases = canvases;
    }

    public static Light? FindLight(Engine engine)
    {
        var comps = engine.AllComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Light l && l.IsActiveAndEnabled) return l;
        return null;
    }

    /// <summary>Room in the per-frame lists for every renderer and canvas of the scene, hidden ones included,
    /// so they never grow mid-run.</summary>
    public void Reserve(IReadOnlyList<Component> comps)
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

    /// <summary>Sorts what the view sees and draws its opaque meshes into the current viewport, from
    /// <paramref name="eye"/> through <paramref name="view"/> and <paramref name="proj"/>; the sky comes next, then
    /// <see cref="DrawTransparent"/>.</summary>
    public void DrawOpaque(Engine engine, Light? light, PColor fog, Vector3 eye, in Matrix4x4 view, in Matrix4x4 proj)
    {
        ViewMath.FrustumPlanes(view * proj, _frustum);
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
        var lc = light?.Color ?? PColor.White;
        float li = light?.Intensity ?? 1f;
        var lightColor = new Vector3(lc.R * li, lc.G * li, lc.B * li);
        var ambient = ToVec(light?.Ambient ?? new PColor(0.45f, 0.5f, 0.58f));
        float fogDensity = light?.FogDensity ?? 0.0015f;
        _textured.SetView(lightDir, lightColor, ambient, ToVec(fog), fogDensity, eye);
        _plain.SetView(lightDir, lightColor, ambient, ToVec(fog), fogDensity, eye);
        _eye = eye;
        _view = view; _proj = proj;

        Collect(engine.AllComponents, eye);
        BeginMeshes();
        for (int i = 0; i < _opaque.Count; i++) DrawMeshRenderer(_opaque[i]);
        EndMeshes();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>After the sky: the transparent meshes and world canvases far to near, then the screen-space canvases
    /// over the viewport of <paramref name="vw"/> × <paramref name="vh"/> pixels.</summary>
    public void DrawTransparent(int vw, int vh)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableDepthMask();
        BeginMeshes();
        for (int i = 0; i < _transparent.Count; i++) DrawMeshRenderer(_transparent[i]);
        EndMeshes();

        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _worldCanvases.Count; i++)
        {
            var cv = _worldCanvases[i];
            _canvases.Draw(cv, CanvasRenderer.WorldMatrix(cv));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);

        // Screen-space canvases over this view.
        Rlgl.DisableDepthTest();
        RaylibRenderer.SetScreenMatrices(vw, vh);
        for (int i = 0; i < _screenCanvases.Count; i++)
        {
            var cv = _screenCanvases[i];
            _canvases.Draw(cv, CanvasRenderer.ScreenMatrix(cv, vw, vh));
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Fills the draw lists: what is visible from <paramref name="eye"/>, in drawing order.</summary>
    private void Collect(IReadOnlyList<Component> comps, Vector3 eye)
    {
        _opaque.Clear(); _opaqueKey.Clear();
        _transparent.Clear(); _transparentKey.Clear();
        _worldCanvases.Clear(); _canvasKey.Clear();
        _screenCanvases.Clear();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is MeshRenderer mr)
            {
                if (mr.Mesh == null || !mr.IsActiveAndEnabled || !InBand(mr, eye)) continue;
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
                if (!ViewMath.InFrustum(_frustum, world, entry.Center, entry.Radius, out float r)) { CulledMeshes++; continue; }
                float key = MathF.Max(0, Vector3.Distance(Vector3.Transform(entry.Center, world), eye) - r);
                InsertSorted(_opaque, _opaqueKey, mr, mr.Ground ? GroundKey + key : key);
            }
            else if (c is Canvas cv && cv.IsActiveAndEnabled)
            {
                if (cv.ScreenSpace) InsertSorted(_screenCanvases, null, cv, cv.SortingOrder);
                // A canvas's elements stay near its rectangle: a sphere as wide as the rectangle's longer side holds them.
                else if (ViewMath.InFrustum(_frustum, CanvasRenderer.WorldMatrix(cv), Vector3.Zero, MathF.Max(cv.Size.X, cv.Size.Y)))
                    InsertSorted(_worldCanvases, _canvasKey, cv, -Vector3.DistanceSquared(cv.Transform.Position, eye));
            }
        }
    }

    /// <summary>Whether the eye is inside the renderer's distance band (see <see cref="MeshRenderer.BandCenter"/>).</summary>
    private static bool InBand(MeshRenderer mr, Vector3 eye)
    {
        if (mr.ShownFrom <= 0 && float.IsPositiveInfinity(mr.ShownTo)) return true;
        float d2 = Vector3.DistanceSquared(Vector3.Transform(mr.BandCenter, mr.Transform.RenderLocalToWorld), eye);
        return d2 >= mr.ShownFrom * mr.ShownFrom && d2 < mr.ShownTo * mr.ShownTo;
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
        if (!ViewMath.InFrustum(_frustum, world, entry.Center, entry.Radius, out float radius)) { CulledMeshes++; return; }
        if (mr.FarMesh != null && Vector3.DistanceSquared(Vector3.Transform(entry.Center, world), _eye) > mr.FarDistance * mr.FarDistance)
            entry = _meshes.Get(mr.FarMesh) ?? entry;
        var mat = mr.Material;
        bool textured = mat?.Texture != null;
        var prog = textured ? _textured : _plain;
        if (radius > PixelFogRadius) prog = prog.PixelFog;
        if (!ReferenceEquals(prog, _bound))
        {
            Rlgl.EnableShader(prog.Shader.Id);
            _bound = prog;
        }
        if (textured)
        {
            uint tex = _textures.Get(mat!.Texture).Id;
            if (tex != _boundTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(tex);
                _boundTexture = tex;
            }
        }
        var scale = mat?.TextureScale ?? Vector2.One;
        prog.Draw(mat?.Color ?? PColor.White,
            entry.HasUvs ? new Vector3(scale.X, scale.Y, 0) : new Vector3(scale.X / 8f, scale.Y / 8f, 1),
            mat is { Emissive: true } ? 1f : 0f, world, _view, _proj);
        var parts = entry.Parts;
        for (int p = 0; p < parts.Length; p++)
        {
            Rlgl.EnableVertexArray(parts[p].VaoId);
            Rlgl.DrawVertexArrayElements(0, parts[p].TriangleCount * 3, null);
        }
        DrawnMeshes++;
    }

    /// <summary>Starts a run of mesh draws: GL state is kept from one draw to the next and only what changes is
    /// set again (a software rasteriser validates every change anew at the next draw).</summary>
    private void BeginMeshes()
    {
        _bound = null;
        _boundTexture = 0;
    }

    /// <summary>Ends a run of mesh draws, leaving GL as raylib's own drawing expects it.</summary>
    private void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        if (_boundTexture != 0) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); }
        Rlgl.DisableShader();
        _bound = null;
        _boundTexture = 0;
    }

    private static Vector3 ToVec(PColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (var p in new[] { _textured, _plain })
        {
            if (p.PixelFog != p) Raylib.UnloadShader(p.PixelFog.Shader);
            Raylib.UnloadShader(p.Shader);
        }
    }
}
