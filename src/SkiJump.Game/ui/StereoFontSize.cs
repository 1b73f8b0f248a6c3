using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>A text with a larger size in the stereo view than in the flat one (the flat layout has less room for it
/// across); it follows the view as the VR switch flips it.</summary>
public sealed class StereoFontSize : Component
{
    public int flat, stereo;

    private Text? _text;
    private int _shown = -1;

    public static StereoFontSize On(Text text, int stereo)
    {
        var size = text.GameObject.AddComponent<StereoFontSize>();
        size.flat = text.FontSize;
        size.stereo = stereo;
        size._text = text;
        size.LateUpdate();
        return size;
    }

    protected override void LateUpdate()
    {
        int now = VrView.VrModeEnabled ? 1 : 0;
        if (now == _shown || _text == null) return;
        _shown = now;
        _text.FontSize = now == 1 ? stereo : flat;
    }
}
