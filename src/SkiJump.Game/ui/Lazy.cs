using SkiJump.Game.Jump;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The body-movement toggle. The toggle shows "body movement on"; the stored key says "lazy",
/// so the two are inverse.</summary>
public sealed class Lazy : Component
{
    protected override void Awake()
    {
        Jumper.bPlayerRealMovement = PlayerPrefs.GetInt(PrefKeys.IsPlayerLazy, 1) == 0;
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(Jumper.bPlayerRealMovement);
    }

    public void lazyChange()
    {
        var toggle = GetComponent<Toggle>();
        if (toggle == null) { Log.Warn($"Lazy on \"{Name}\" has no toggle"); return; }
        Jumper.bPlayerRealMovement = toggle.IsOn;
        PlayerPrefs.SetInt(PrefKeys.IsPlayerLazy, Jumper.bPlayerRealMovement ? 0 : 1);
    }
}
