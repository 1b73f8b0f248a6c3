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

    /// <summary>A scene with the VR toggle wired to its setting, as the menu has it.</summary>
    private static Toggle LoadVrToggle(MenuKit kit)
    {
        Toggle toggle = null!;
        kit.Load(() =>
        {
            var go = new GameObject("VR");
            toggle = go.AddComponent<Toggle>();
            var noVr = go.AddComponent<NoVR>();
            toggle.OnValueChanged += _ => noVr.vrChange();
        });
        return toggle;
    }

    [Fact]
    public void SwitchingTheVrToggleStoresItAndSwitchesTheViewAtOnce()
    {
        using var kit = new MenuKit();
        var switches = new List<bool>();
        kit.Engine.Vr.VrModeChanged += switches.Add;
        var toggle = LoadVrToggle(kit);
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

    /// <summary>On a desktop an absent setting means flat; a stored one rules; --vr overrides both for the run,
    /// until the player's own toggle, which stores as before.</summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(1, null, true)]
    [InlineData(0, null, false)]
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    [InlineData(null, true, true)]
    public void TheDesktopStartsFlatUnlessStoredOrChosenForTheRun(int? stored, bool? option, bool vr)
    {
        using var kit = WithStored(PrefKeys.IsThisVR, stored);
        NoVR.vrWhenUnset = false;
        NoVR.runOverride = option;
        var toggle = LoadVrToggle(kit);
        kit.Frames(1);
        Assert.Equal(vr, kit.Engine.Vr.VrModeEnabled);
        Assert.Equal(vr, toggle.IsOn);
        Assert.Equal(stored, kit.Prefs.HasKey(PrefKeys.IsThisVR) ? kit.Prefs.GetInt(PrefKeys.IsThisVR, -1) : null);

        toggle.IsOn = !vr;
        Assert.Null(NoVR.runOverride);
        Assert.Equal(!vr, NoVR.WantedVr());
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void TheVrOptionTakesOnOrOff(string value, bool vr)
    {
        Assert.Equal(vr, SkiJump.Desktop.RunOptions.Parse(new[] { "--vr", value }).Vr);
        Assert.Null(SkiJump.Desktop.RunOptions.Parse(Array.Empty<string>()).Vr);
        var e = Assert.Throws<ArgumentException>(() => SkiJump.Desktop.RunOptions.Parse(new[] { "--vr", "1" }));
        Assert.Contains("on", e.Message);
        Assert.Throws<ArgumentException>(() => SkiJump.Desktop.RunOptions.Parse(new[] { "--vr" }));
    }

    private static (MenuKit Kit, DesktopSettings Settings, Toggle Invert) Desktop(MemoryPreferenceStore? prefs = null)
    {
        var kit = new MenuKit(prefs: prefs);
        DesktopSettings s = null!;
        Toggle invert = null!;
        kit.Load(() =>
        {
            s = new GameObject("Settings").AddComponent<DesktopSettings>();
            invert = new GameObject("Invert").AddComponent<Toggle>();
            s.invertToggle = invert;
            invert.OnValueChanged += _ => s.invertChange();
            s.sensitivityText = new GameObject("SensitivityValue").AddComponent<Text>();
            s.volumeText = new GameObject("VolumeValue").AddComponent<Text>();
        });
        kit.Frames(1);
        return (kit, s, invert);
    }

    [Fact]
    public void SensitivityVolumeAndInvertNodStepWithinTheirRangesAndApplyAtOnce()
    {
        var (kit, s, invert) = Desktop();
        using var _ = kit;
        var look = kit.Engine.MouseLook;
        Assert.Equal(0.1f, look.DegreesPerPixel);
        Assert.Equal(1f, kit.Engine.Audio.MasterVolume);
        Assert.False(look.InvertPitch);
        Assert.Equal("0.10°", s.sensitivityText!.Value);
        Assert.Equal("100 %", s.volumeText!.Value);

        s.sensitivityUp();
        Assert.Equal(0.13f, kit.Prefs.GetFloat("mouseSensitivity", -1));
        Assert.Equal(0.13f, look.DegreesPerPixel);
        for (int i = 0; i < 12; i++) s.sensitivityUp();
        Assert.Equal(0.3f, look.DegreesPerPixel);
        for (int i = 0; i < 12; i++) s.sensitivityDown();
        Assert.Equal(0.03f, look.DegreesPerPixel);
        Assert.Equal("0.03°", s.sensitivityText.Value);

        s.volumeUp();
        Assert.Equal(1f, kit.Prefs.GetFloat("volume", -1));
        for (int i = 0; i < 3; i++) s.volumeDown();
        Assert.Equal(0.7f, kit.Engine.Audio.MasterVolume, 5);
        for (int i = 0; i < 12; i++) s.volumeDown();
        Assert.Equal(0f, kit.Prefs.GetFloat("volume", -1));
        Assert.Equal("0 %", s.volumeText.Value);

        invert.IsOn = true;
        Assert.Equal(1, kit.Prefs.GetInt("invertPitch", -1));
        Assert.True(look.InvertPitch);
        invert.IsOn = false;
        Assert.Equal(0, kit.Prefs.GetInt("invertPitch", -1));
        Assert.False(look.InvertPitch);
    }

    /// <summary>A stored value out of range (a hand-edited file, say) applies as the nearest allowed one.</summary>
    [Theory]
    [InlineData(5f, 0.3f, 7f, 1f)]
    [InlineData(0.001f, 0.03f, -2f, 0f)]
    [InlineData(0.2f, 0.2f, 0.45f, 0.45f)]
    public void StoredValuesOutOfRangeApplyAsTheNearestAllowed(float sensitivity, float applied, float volume, float heard)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(PrefKeys.MouseSensitivity, sensitivity);
        prefs.SetFloat(PrefKeys.Volume, volume);
        prefs.SetInt(PrefKeys.InvertPitch, 3);
        var (kit, _, invert) = Desktop(prefs);
        using var __ = kit;
        Assert.Equal(applied, kit.Engine.MouseLook.DegreesPerPixel);
        Assert.Equal(heard, kit.Engine.Audio.MasterVolume);
        Assert.True(kit.Engine.MouseLook.InvertPitch);
        Assert.True(invert.IsOn);
    }
}
