using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Tests.PhysicsLayer;

/// <summary>A fresh headless engine with a scene that the test fills in; a small synthetic slope to ride.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public readonly SkiJump.Platform.Engine Engine;
    private readonly Action _build;

    public PhysicsFixture(Action build)
    {
        _build = build;
        Engine = new SkiJump.Platform.Engine();
        Engine.RegisterScene(0, new Builder(this));
        Engine.LoadSceneNow(0);
    }

    /// <summary>Runs exactly <paramref name="steps"/> physics steps (one per frame).</summary>
    public void Steps(int steps) => Engine.RunFrames(steps, Time.FixedDeltaTime);

    public void Dispose() => Engine.Shutdown();

    private sealed class Builder(PhysicsFixture f) : SceneBuilder
    {
        public override string Name => "physics test";
        public override void Build() => f._build();
    }

    /// <summary>A grid that falls toward −z at <paramref name="angleDeg"/>, <paramref name="cols"/> × <paramref name="rows"/>
    /// cells of <paramref name="cell"/> metres, starting at z = 0, y = 0 and centred on x = 0. Front faces up.</summary>
    public static Mesh Slope(float angleDeg, int cols = 4, int rows = 20, float cell = 1f)
    {
        float a = angleDeg * MathF.PI / 180f;
        var verts = new Vector3[(cols + 1) * (rows + 1)];
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                float along = r * cell;
                verts[r * (cols + 1) + c] = new Vector3((c - cols / 2f) * cell, -along * MathF.Sin(a), -along * MathF.Cos(a));
            }
        var tris = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int i0 = r * (cols + 1) + c, i1 = i0 + 1, i2 = i0 + cols + 1, i3 = i2 + 1;
                // Seen from above: i0 (up-hill, left), i1 (right), i2 (down-hill, left), i3.
                tris.AddRange(new[] { i0, i1, i2, i1, i3, i2 });
            }
        var m = new Mesh { Name = "slope", Vertices = verts, Triangles = tris.ToArray() };
        m.RecalculateNormals();
        return m;
    }

    public static GameObject Surface(string name, string tag, Mesh mesh, int first = 0, int count = -1, float friction = 0.05f)
    {
        var go = new GameObject(name) { Tag = tag };
        var mc = go.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        mc.FirstTriangle = first;
        mc.TriangleCount = count;
        mc.Friction = friction;
        return go;
    }

    public static Rigidbody Ball(string name, Vector3 at, float mass = 70f, float radius = 0.3f, bool kinematic = false)
    {
        var go = new GameObject(name) { Tag = "Player" };
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.FreezeRotation = true;
        go.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }
}

/// <summary>Counts and records the contact and trigger callbacks of its object.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(int Step, string Kind, string Other, string Tag)> Events = new();
    public readonly List<Vector3> LastPoints = new();
    public Vector3 LastNormal;
    private int _step;

    protected override void FixedUpdate() => _step++;

    protected override void OnCollisionEnter(Collision c) => Note("enter", c);
    protected override void OnCollisionStay(Collision c) => Note("stay", c);
    protected override void OnTriggerEnter(Collider other) => Events.Add((_step, "trigger", other.Name, other.Tag));

    private void Note(string kind, Collision c)
    {
        Events.Add((_step, kind, c.GameObject.Name, c.Tag));
        LastPoints.Clear();
        LastPoints.AddRange(c.Contacts);
        LastNormal = c.Normal;
    }

    public int Count(string kind, string other) => Events.Count(e => e.Kind == kind && e.Other == other);
}
