using System.Numerics;

namespace SkiJump.Platform;

/// <summary>RGBA colour with components in [0, 1].</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public Color WithAlpha(float a) => this with { A = a };
}

/// <summary>Triangle mesh data. Indices are 16-bit friendly: keep a mesh under 65,535 vertices.</summary>
public sealed class Mesh
{
    public string Name = "mesh";
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    /// <summary>Per-vertex colours; empty means the material colour alone.</summary>
    public Color[] Colors = Array.Empty<Color>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public int[] Triangles = Array.Empty<int>();
    /// <summary>Bumped when the data changes so a backend re-uploads it.</summary>
    public int Version;

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }
}

/// <summary>Look of a surface. The procedural texture is made by the backend from its name (e.g. "snow").</summary>
public sealed class Material
{
    public string Name = "material";
    public Color Color = Color.White;
    /// <summary>Unlit: drawn in its colour regardless of light (lamps, signs).</summary>
    public bool Emissive;
    public string? Texture;
    public Vector2 TextureScale = Vector2.One;
    public bool Transparent;
    public Material() { }
    public Material(string name, Color color, bool emissive = false) { Name = name; Color = color; Emissive = emissive; }
}

/// <summary>A component that draws something; <see cref="Component.Enabled"/> hides it.</summary>
public abstract class Renderer : Component
{
    public Material? Material;
    public bool CastShadows = true;
}

public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;
    /// <summary>A coarser stand-in for <see cref="Mesh"/> (same place, same material), drawn instead when the
    /// middle of the mesh's bounds is farther than <see cref="FarDistance"/> from the eye.</summary>
    public Mesh? FarMesh;
    public float FarDistance;
    /// <summary>Drawn only while the eye is at least <see cref="ShownFrom"/> and less than <see cref="ShownTo"/>
    /// metres from <see cref="BandCenter"/> (in the renderer's own coordinates); by default at any distance. Small
    /// renderers near and one merged stand-in for them far take the same centre, one band each side of a distance,
    /// so exactly one of the two draws.</summary>
    public Vector3 BandCenter;
    public float ShownFrom, ShownTo = float.PositiveInfinity;
    /// <summary>Ground that the rest stands on: drawn after the other opaque meshes, so what stands on it hides it
    /// before it is shaded.</summary>
    public bool Ground;
}

/// <summary>The view: the main camera is the enabled one with the lowest <see cref="Depth"/>, or the one tagged "MainCamera".</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 3000f;
    public Color Background = new(0.62f, 0.76f, 0.92f);
    public float Depth;

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            var list = Engine.Current.Objects.Cameras;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    protected override void Awake() => Engine.Current.Objects.Cameras.Add(this);
    protected override void OnDestroy() => Engine.Current.Objects.Cameras.Remove(this);
}

/// <summary>A directional light and the scene's ambient and fog, read by the renderer.</summary>
public sealed class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color Ambient = new(0.45f, 0.5f, 0.58f);
    public Color FogColor = new(0.8f, 0.85f, 0.92f);
    public float FogDensity = 0.0015f;
}

/// <summary>Draws the frame. Only the window has one.</summary>
public interface IRenderBackend
{
    void Draw(Engine engine);
}

/// <summary>Desktop services the game may call: opening addresses, quitting, the installed packages.</summary>
public interface IPlatformServices
{
    /// <summary>Opens an http or https address with the desktop's handler; false if refused.</summary>
    bool OpenUrl(string url);
    void Quit();
    /// <summary>Names of installed application packages (none on the desktop).</summary>
    IReadOnlyList<string> InstalledPackages { get; }
}

public sealed class HeadlessPlatformServices : IPlatformServices
{
    public readonly List<string> Opened = new();
    public bool QuitRequested;
    public bool OpenUrl(string url) { Opened.Add(url); return true; }
    public void Quit() => QuitRequested = true;
    public IReadOnlyList<string> InstalledPackages => Array.Empty<string>();
}

public static class Application
{
    public static IPlatformServices Services => Engine.Current.Services;
    public static void Quit() => Engine.Current.RequestQuit();
    public static bool OpenUrl(string url) => Services.OpenUrl(url);
    public static bool IsQuitting => Engine.Current.QuitRequested;
}
