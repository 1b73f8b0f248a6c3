using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>The distance marks of the landing slope, in slope order: the marks of the direct children.</summary>
public sealed class Marks : Component
{
    public Mark?[] allMarks = Array.Empty<Mark?>();

    protected override void Start() => Collect();

    /// <summary>One entry per direct child in child order; empty where a child has no mark.</summary>
    internal void Collect()
    {
        int n = Transform.ChildCount;
        allMarks = new Mark?[n];
        for (int i = 0; i < n; i++) allMarks[i] = Transform.GetChild(i).GameObject.GetComponent<Mark>();
    }
}
