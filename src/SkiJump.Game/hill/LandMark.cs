using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>A marker object that outlives scene loads.</summary>
public sealed class LandMark : Component
{
    private readonly List<LandMark> _others = new();

    protected override void Start()
    {
        // The hill is built again for every jump: keep the first survivor of this name instead of adding one
        // more persistent copy per jump.
        _others.Clear();
        GameObject.FindObjectsOfType(_others);
        foreach (var o in _others)
        {
            if (o != this && o.GameObject.Scene.IsPersistent && o.Name == Name)
            {
                _others.Clear();
                GameObject.Destroy(GameObject);
                return;
            }
        }
        _others.Clear();
        GameObject.DontDestroyOnLoad(GameObject);
    }
}
