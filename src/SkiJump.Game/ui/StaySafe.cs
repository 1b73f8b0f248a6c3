using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class StaySafe : Component
{
    private readonly List<StaySafe> _others = new();

    protected override void Start()
    {
        // The menu scene is built again on every return to it: keep the first survivor of this name
        // instead of piling up one more copy per visit.
        _others.Clear();
        GameObject.FindObjectsOfType(_others);
        for (int i = 0; i < _others.Count; i++)
        {
            var o = _others[i];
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
