using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>A label that names the player's own keys: the keyboard's and the mouse's, or the gamepad's once a
/// gamepad was used last. It hands its label's <see cref="Localization"/> the device's texts (English, Polish), which
/// shows them in the language.</summary>
public sealed class DeviceText : Component
{
    public string[] keys = Array.Empty<string>(), pad = Array.Empty<string>();

    private Localization? _words;
    private bool _padShown;

    /// <summary>Gives <paramref name="label"/> the texts for each device, the keyboard's shown first.</summary>
    public static DeviceText On(Text label, string[] keys, string[] pad)
    {
        var words = label.GetComponent<Localization>() ?? label.GameObject.AddComponent<Localization>();
        words.locText = keys;
        words.changeText();
        var device = label.GameObject.AddComponent<DeviceText>();
        device.keys = keys;
        device.pad = pad;
        device._words = words;
        return device;
    }

    // A label shown again names the device at once.
    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        bool onPad = Input.GamepadInUse;
        if (onPad == _padShown || _words == null) return;
        _padShown = onPad;
        _words.locText = onPad ? pad : keys;
        _words.changeText();
    }
}
