using SkiJump.Platform;

namespace SkiJump.Game.Ghost;

/// <summary>Keeps the ghosts of the player's best jumps for the run: each hill's read from the platform's ghost
/// folder on first use, replaced there by a new personal best. A ghost file that cannot be read is ignored with one
/// line in the development log. It lives on an object that survives scene loads; <see cref="Get"/> finds or makes it.</summary>
public sealed class GhostKeeper : Component
{
    public const string ObjectName = "Ghosts";
    private readonly Dictionary<string, JumpGhost?> _byHill = new(StringComparer.Ordinal);

    public static GhostKeeper Get()
    {
        var found = GameObject.FindObjectOfType<GhostKeeper>(includeInactive: true);
        if (found != null && !found.IsDestroyed) return found;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<GhostKeeper>();
    }

    /// <summary>The ghost of <paramref name="hill"/>, or null when there is none (or it could not be read).</summary>
    public JumpGhost? For(string hill)
    {
        if (_byHill.TryGetValue(hill, out var known)) return known;
        JumpGhost? ghost = null;
        var lines = Engine.Current.Ghosts.Load(hill);
        if (lines != null)
        {
            ghost = JumpGhost.Parse(lines, out string why);
            if (ghost == null) Log.Warn($"ghost of {hill} ignored: {why}");
            else if (ghost.Hill != hill) { Log.Warn($"ghost of {hill} ignored: it is the ghost of {ghost.Hill}"); ghost = null; }
        }
        _byHill[hill] = ghost;
        return ghost;
    }

    /// <summary>A new personal best becomes the hill's ghost, saved off the frame by <paramref name="render"/> (the
    /// ghost's <see cref="JumpGhost.Serialize"/>, made ahead by the caller).</summary>
    public void Replace(JumpGhost ghost, Func<byte[]> render)
    {
        _byHill[ghost.Hill] = ghost;
        Engine.Current.Ghosts.Save(ghost.Hill, render);
    }
}
