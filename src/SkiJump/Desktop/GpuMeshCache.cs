using Raylib_cs;
using PMesh = SkiJump.Platform.Mesh;

namespace SkiJump.Desktop;

/// <summary>GPU copies of the scene's meshes: uploaded once, again when <see cref="PMesh.Version"/> changes,
/// split into parts of at most 65,535 vertices (raylib's indices are 16-bit), and freed when unused for a while.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxVertices = 65535;
    private const int EvictAfterFrames = 120;

    internal sealed class Entry
    {
        public int Version;
        public int LastUsed;
        /// <summary>Belongs to the scene as loaded (shown or hidden): kept until the next scene.</summary>
        public bool Pinned;
        public bool HasUvs;
        /// <summary>Bounding sphere in the mesh's own coordinates, for view culling.</summary>
        public System.Numerics.Vector3 Center;
        public float Radius;
        public Mesh[] Parts = Array.Empty<Mesh>();
    }

    private readonly Dictionary<PMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PMesh> _evict = new();
    /// <summary>Entries of freed meshes, for the meshes a new scene brings.</summary>
    private readonly Stack<Entry> _free = new();
    private int _frame;

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (m, e) in _entries)
            if (!e.Pinned && _frame - e.LastUsed > EvictAfterFrames) _evict.Add(m);
        Evict();
    }

    private void Evict()
    {
        foreach (var m in _evict)
        {
            var e = _entries[m];
            Free(e);
            _entries.Remove(m);
            _free.Push(e);
        }
        _evict.Clear();
    }

    /// <summary>A new scene: uploads the meshes of all its renderers, shown or hidden, and frees the ones no longer used.</summary>
    public void Prewarm(IReadOnlyList<SkiJump.Platform.Component> components)
    {
        foreach (var e in _entries.Values) e.Pinned = false;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is SkiJump.Platform.MeshRenderer { Mesh: { } mesh } mr)
            {
                if (Get(mesh) is { } e) e.Pinned = true;
                if (mr.FarMesh != null && Get(mr.FarMesh) is { } f) f.Pinned = true;
            }
        foreach (var (m, e) in _entries)
            if (!e.Pinned) _evict.Add(m);
        Evict();
    }

    /// <summary>The uploaded parts of a mesh, or null when it has nothing to draw.</summary>
    public Entry? Get(PMesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3) return null;
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = _free.TryPop(out var free) ? free : new Entry();
            e.Version = mesh.Version - 1;
            e.Pinned = false;
            _entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Free(e);
            Upload(mesh, e);
            e.Version = mesh.Version;
        }
        e.LastUsed = _frame;
        return e;
    }

    // Scratch space reused by every upload, so a mesh that changes often does not churn the heap.
    private int[] _remap = Array.Empty<int>();
    private readonly List<int> _used = new();
    private readonly List<ushort> _idx = new();
    private readonly List<Mesh> _parts = new();
    private System.Numerics.Vector3[] _normals = Array.Empty<System.Numerics.Vector3>();

    private void Upload(PMesh src, Entry e)
    {
        var v = src.Vertices;
        var n = src.Normals.Length == v.Length ? src.Normals : ComputeNormals(src);
        var c = src.Colors.Length == v.Length ? src.Colors : null;
        var uv = src.Uvs.Length == v.Length ? src.Uvs : null;
        e.HasUvs = uv != null;
        var lo = new System.Numerics.Vector3(float.MaxValue);
        var hi = new System.Numerics.Vector3(float.MinValue);
        foreach (var p in v) { lo = System.Numerics.Vector3.Min(lo, p); hi = System.Numerics.Vector3.Max(hi, p); }
        e.Center = (lo + hi) / 2;
        e.Radius = 0;
        foreach (var p in v) e.Radius = MathF.Max(e.Radius, System.Numerics.Vector3.Distance(p, e.Center));
        var tris = src.Triangles;
        var parts = _parts;
        parts.Clear();
        if (_remap.Length < v.Length) _remap = new int[v.Length];
        var remap = _remap;
        Array.Fill(remap, -1, 0, v.Length);
        var used = _used;
        var idx = _idx;
        used.Clear();
        idx.Clear();
        void Flush()
        {
            if (idx.Count == 0) return;
            var m = new Mesh { VertexCount = used.Count, TriangleCount = idx.Count / 3 };
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
            if (c != null) m.AllocColors();
            float* pv = (float*)m.Vertices, pn = (float*)m.Normals, pt = (float*)m.TexCoords;
            byte* pc = (byte*)m.Colors;
            for (int i = 0; i < used.Count; i++)
            {
                int s = used[i];
                pv[i * 3] = v[s].X; pv[i * 3 + 1] = v[s].Y; pv[i * 3 + 2] = v[s].Z;
                pn[i * 3] = n[s].X; pn[i * 3 + 1] = n[s].Y; pn[i * 3 + 2] = n[s].Z;
                pt[i * 2] = uv?[s].X ?? 0; pt[i * 2 + 1] = uv?[s].Y ?? 0;
                if (c != null)
                {
                    pc[i * 4] = ToByte(c[s].R); pc[i * 4 + 1] = ToByte(c[s].G);
                    pc[i * 4 + 2] = ToByte(c[s].B); pc[i * 4 + 3] = ToByte(c[s].A);
                }
                remap[s] = -1;
            }
            ushort* pi = (ushort*)m.Indices;
            for (int i = 0; i < idx.Count; i++) pi[i] = idx[i];
            Raylib.UploadMesh(ref m, false);
            parts.Add(m);
            used.Clear();
            idx.Clear();
        }
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int need = 0;
            for (int k = 0; k < 3; k++)
            {
                int s = tris[t + k];
                if ((uint)s >= (uint)v.Length) goto skip; // a bad index drops its triangle, not the mesh
                if (remap[s] < 0) need++;
            }
            if (used.Count + need > MaxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int s = tris[t + k];
                if (remap[s] < 0) { remap[s] = used.Count; used.Add(s); }
                idx.Add((ushort)remap[s]);
            }
            skip:;
        }
        Flush();
        if (e.Parts.Length != parts.Count) e.Parts = new Mesh[parts.Count];
        parts.CopyTo(e.Parts);
    }

    private System.Numerics.Vector3[] ComputeNormals(PMesh m)
    {
        var v = m.Vertices;
        if (_normals.Length < v.Length) _normals = new System.Numerics.Vector3[v.Length];
        var n = _normals;
        Array.Clear(n, 0, v.Length);
        var t = m.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            var fn = System.Numerics.Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < v.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? System.Numerics.Vector3.Normalize(n[i]) : System.Numerics.Vector3.UnitY;
        return n;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static void Free(Entry e)
    {
        foreach (var p in e.Parts) if (p.VaoId != 0) Raylib.UnloadMesh(p); // a freed entry's parts are cleared
        Array.Clear(e.Parts);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
