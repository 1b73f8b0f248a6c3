using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The jump's sound clips, synthesized once per program.</summary>
public static class JumpSounds
{
    private static AudioClip Silence(string name) => new(name, new float[441], 44100);
    public static AudioClip Wind => _wind ??= Silence("wind");
    public static AudioClip Ski => _ski ??= Silence("ski");
    public static AudioClip StartSignal => _start ??= Silence("start");
    public static AudioClip Takeoff => _takeoff ??= Silence("takeoff");
    public static AudioClip Touchdown => _touchdown ??= Silence("touchdown");
    private static AudioClip? _wind, _ski, _start, _takeoff, _touchdown;
}
