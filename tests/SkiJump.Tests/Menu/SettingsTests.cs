using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Menu;

public class SettingsTests
{
    private static MenuKit WithStored(string key, int? value)
    {
        var prefs = new MemoryPreferenceStore();
        if (value is int v) prefs.SetInt(key, v);
        return new MenuKit(prefs: prefs);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void VrToggleLoadsAnyNonZeroAsVrAndAppliesItAtTheFirstFrame(int? stored, bool vr)
    {
        using var kit = WithStored(PrefKeys.IsThisVR, stored);
        kit.Engine.Vr.VrModeEnabled = !vr;
        Toggle toggle = null!;
        kit.Load(() => { var go = new GameObject("VR"); toggle = go.AddComponent<Toggle>(); go.AddComponent<NoVR>(); });
        Assert.Equal(vr, Jumper.vrReady);
        Assert.Equal(vr, toggle.IsOn);
        kit.Frames(1);
        Assert.Equal(vr, kit.Engine.Vr.VrModeEnabled);
        Assert.Equal(stored, kit.Prefs.HasKey(PrefKeys.IsThisVR) ? kit.Prefs.GetInt(PrefKeys.IsThisVR, -1) : null);
    }

    [Fact]
    public void SwitchingTheVrToggleStoresItAndSwitchesTheViewAtOnce()
    {
        using var kit = new MenuKit();
        var switches = new List<bool>();
        kit.Engine.Vr.VrModeChanged += switches.Add;
        Toggle toggle = null!;
        kit.Load(() =>
        {
            var go = new GameObject("VR");
            toggle = go.AddComponent<Toggle>();
            var noVr = go.AddComponent<NoVR>();
            toggle.OnValueChanged += _ => noVr.vrChange();
        });
        kit.Frames(1);
        toggle.IsOn = false;
        Assert.False(Jumper.vrReady);
        Assert.False(kit.Engine.Vr.VrModeEnabled);
        Assert.Equal(0, kit.Prefs.GetInt(PrefKeys.IsThisVR, -1));
        toggle.IsOn = true;
        Assert.Equal(1, kit.Prefs.GetInt(PrefKeys.IsThisVR, -1));
        Assert.Equal(new[] { false, true }, switches);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(5, false)]
    public void BodyMovementIsOnOnlyForAStoredZero(int? stored, bool on)
    {
        using var kit = WithStored(PrefKeys.IsPlayerLazy, stored);
        Toggle toggle = null!;
        kit.Load(() => { var go = new GameObject("Body"); toggle = go.AddComponent<Toggle>(); go.AddComponent<Lazy>(); });
        Assert.Equal(on, Jumper.bPlayerRealMovement);
        Assert.Equal(on, toggle.IsOn);
    }

    [Fact]
    public void TheBodyMovementToggleStoresTheInverse()
    {
        using var kit = new MenuKit();
        Toggle toggle = null!;
        kit.Load(() =>
        {
            var go = new GameObject("Body");
            toggle = go.AddComponent<Toggle>();
            var lazy = go.AddComponent<Lazy>();
            toggle.OnValueChanged += _ => lazy.lazyChange();
        });
        toggle.IsOn = true;
        Assert.True(Jumper.bPlayerRealMovement);
        Assert.Equal(0, kit.Prefs.GetInt(PrefKeys.IsPlayerLazy, -1));
        toggle.IsOn = false;
        Assert.False(Jumper.bPlayerRealMovement);
        Assert.Equal(1, kit.Prefs.GetInt(PrefKeys.IsPlayerLazy, -1));
    }
}
