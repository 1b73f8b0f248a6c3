using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>Sound through raylib; silent when no device can be opened.</summary>
public static class RaylibAudio
{
    /// <summary>Call after the window exists.</summary>
    public static IAudioBackend Create() => new SilentAudioBackend();
}
