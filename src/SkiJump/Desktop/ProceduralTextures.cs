using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SkiJump.Desktop;

/// <summary>The world textures by material texture name, made on first use and kept for the run.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly bool _oneMipLevel;

    public TextureCache(bool oneMipLevel) => _oneMipLevel = oneMipLevel;

    /// <summary>The named texture, or GL's default white one for no name.</summary>
    public Texture2D Get(string? name)
    {
        if (name == null) return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (!_textures.TryGetValue(name, out var t))
        {
            t = ProceduralTextures.Make(name, _oneMipLevel);
            _textures[name] = t;
        }
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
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
