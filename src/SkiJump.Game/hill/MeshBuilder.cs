using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>Collects many small coloured shapes into one mesh, so the scenery costs a few draw calls.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();
    /// <summary>Texture coordinates, kept once a textured shape is added (untextured vertices get zeros).</summary>
    private List<Vector2>? _uv;
    private static readonly Mesh UnitBox = Primitives.Box(Vector3.One);

    public int VertexCount => _v.Count;
    public bool IsEmpty => _t.Count == 0;

    /// <summary>Faces of a box (in its own axes), to leave out those nothing can see.</summary>
    [Flags]
    public enum Faces { PosX = 1, NegX = 2, PosY = 4, NegY = 8, PosZ = 16, NegZ = 32, All = 63 }

    /// <summary>A box of the given size, rotated about its centre, with the chosen faces.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color, Faces faces = Faces.All)
    {
        // The unit box holds its faces in the order of the flags, four corners and two triangles each.
        for (int f = 0; f < 6; f++)
        {
            if (((int)faces & (1 << f)) == 0) continue;
            int b = _v.Count;
            for (int k = 0; k < 4; k++) { _v.Add(center + Vector3.Transform(UnitBox.Vertices[f * 4 + k] * size, rotation)); _c.Add(color); }
            for (int k = 0; k < 6; k++) _t.Add(b + UnitBox.Triangles[f * 6 + k] - f * 4);
        }
    }

    public void Box(Vector3 center, Vector3 size, Color color, Faces faces = Faces.All) => Box(center, size, Quaternion.Identity, color, faces);

    /// <summary>A copy of <paramref name="mesh"/> placed by <paramref name="transform"/> (a uniform scale, a turn and
    /// a move), in one colour.</summary>
    public void Add(Mesh mesh, in Matrix4x4 transform, Color color)
    {
        int b = _v.Count;
        foreach (var p in mesh.Vertices) { _v.Add(Vector3.Transform(p, transform)); _c.Add(color); }
        foreach (int i in mesh.Triangles) _t.Add(b + i);
    }

    /// <summary>A box standing between two heights (bottom and top y), centred on (x, z). Its foot is in the ground,
    /// so it has no bottom face unless <paramref name="faces"/> asks for one.</summary>
    public void Column(float x, float z, float bottom, float top, float width, float depth, Color color, Faces faces = Faces.All & ~Faces.NegY)
    {
        if (top <= bottom) return;
        Box(new Vector3(x, (bottom + top) / 2, z), new Vector3(width, top - bottom, depth), color, faces);
    }

    /// <summary>An upright cone, open at the base.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int segments, Color side, Color tip)
    {
        int b = _v.Count;
        _v.Add(baseCenter + new Vector3(0, height, 0)); _c.Add(tip);
        for (int s = 0; s < segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            _v.Add(baseCenter + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius)); _c.Add(side);
        }
        for (int s = 0; s < segments; s++)
        {
            int p = b + 1 + s, q = b + 1 + (s + 1) % segments;
            // Counter-clockwise seen from outside: apex, next, this (angles grow from +x toward +z).
            _t.Add(b); _t.Add(q); _t.Add(p);
        }
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int k = 0; k < 4; k++) _c.Add(color);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
    }

    /// <summary>A textured quad a-b-c-d (counter-clockwise from its front), its texture from <paramref name="uvMin"/> at
    /// a to <paramref name="uvMax"/> at c.</summary>
    public void TexturedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        _uv ??= new List<Vector2>(_v.Count + 4);
        while (_uv.Count < _v.Count) _uv.Add(Vector2.Zero);
        Quad(a, b, c, d, color);
        _uv.Add(uvMin); _uv.Add(new Vector2(uvMax.X, uvMin.Y)); _uv.Add(uvMax); _uv.Add(new Vector2(uvMin.X, uvMax.Y));
    }

    public Mesh ToMesh(string name)
    {
        if (_v.Count > 65535) throw new InvalidOperationException($"{name}: {_v.Count} vertices do not fit a 16-bit index");
        if (_uv != null) while (_uv.Count < _v.Count) _uv.Add(Vector2.Zero);
        var m = new Mesh { Name = name, Vertices = _v.ToArray(), Colors = _c.ToArray(), Triangles = _t.ToArray(),
            Uvs = _uv?.ToArray() ?? Array.Empty<Vector2>() };
        m.RecalculateNormals();
        return m;
    }
}
