using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>The distance marks of the landing slope, in slope order: the marks of the direct children.</summary>
public sealed class Marks : Component
{
    public Mark?[] allMarks = Array.Empty<Mark?>();

    /// <summary>When set and the marks have no children yet, they are made at start by walking the "Land" surface
    /// down from this edge: one mark per metre of slope from <see cref="walkFirst"/> to <see cref="walkLast"/>.</summary>
    public Transform? walkFrom;
    public int walkFirst = 20;
    public int walkLast = 170;

    // Built marks are collected with the scene; Start collects again (into the same array) for marks walked
    // there or children added since.
    protected override void Awake() => Collect();

    protected override void Start()
    {
        if (walkFrom != null && Transform.ChildCount == 0) WalkSlope(walkFrom.Position, walkFirst, walkLast);
        Collect();
    }

    /// <summary>One entry per direct child in child order; empty where a child has no mark.</summary>
    internal void Collect()
    {
        int n = Transform.ChildCount;
        if (allMarks.Length != n) allMarks = new Mark?[n];
        for (int i = 0; i < n; i++) allMarks[i] = Transform.GetChild(i).GameObject.GetComponent<Mark>();
    }

    /// <summary>Hill distance is the length along the landing slope from the point below the edge. Walks toward −z
    /// in short steps with downward rays, adding the chord lengths between hits, and puts a mark at each whole metre.</summary>
    internal int WalkSlope(Vector3 edge, int first, int last)
    {
        const float dz = 0.05f;
        // Start just past the lip so the first ray finds the landing slope, not the table.
        if (!SlopeBelow(edge - new Vector3(0, 0, 0.02f), out var prev)) return 0;
        float along = 0;
        int next = Math.Max(first, 0);
        int made = 0;
        for (int i = 1; i < 40000 && next <= last; i++)
        {
            var probe = new Vector3(edge.X, edge.Y, edge.Z - i * dz);
            if (!SlopeBelow(probe, out var p)) break;
            float seg = Vector3.Distance(prev, p);
            while (next <= last && along + seg >= next)
            {
                float u = seg > 0 ? (next - along) / seg : 0;
                var at = Vector3.Lerp(prev, p, u);
                var go = new GameObject($"Mark{next}", Transform) { Tag = "Mark" };
                go.Transform.Position = at;
                go.AddComponent<Mark>().distance = next;
                next++;
                made++;
            }
            along += seg;
            prev = p;
        }
        return made;
    }

    private static bool SlopeBelow(Vector3 from, out Vector3 point)
    {
        point = default;
        if (!Physics.Raycast(from + new Vector3(0, 1f, 0), -Vector3.UnitY, out var hit) || hit.Tag != "Land") return false;
        point = hit.Point;
        return true;
    }
}
