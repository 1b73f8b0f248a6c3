namespace SkiJump.Platform;

/// <summary>How a voice shapes its clip's spectrum (a state-variable filter whose cutoff can move while it plays).</summary>
public enum AudioFilter { None, LowPass, BandPass, HighPass }

/// <summary>Everything a source asks of its voice besides play and stop. Gains and cutoffs are targets: the
/// mixer glides to them over <see cref="Smoothing"/> seconds, so no change is ever a step.</summary>
public struct VoiceSettings
{
    public float Volume;
    public float Pitch;
    public AudioFilter Filter;
    public float Cutoff;
    public float Resonance;
    /// <summary>Above 0: the clip is played as grains (this many a second) from random places of it, until stopped
    /// (for loops).</summary>
    public float GrainRate;
    public float GrainLength;
    public float FadeIn;
    public float FadeOut;
    public float Smoothing;
    /// <summary>Gains into the left and right channel (the source's place, worked out by <see cref="SoundSpace"/>);
    /// they glide over a few milliseconds of their own, whatever <see cref="Smoothing"/> says.</summary>
    public float Left, Right;
    /// <summary>Seconds the left and right channel lag behind the sound (the ear farther from the source hears
    /// it later).</summary>
    public float DelayLeft, DelayRight;

    public static VoiceSettings Default => new()
    {
        Volume = 1f, Pitch = 1f, Cutoff = 1000f, Resonance = 0.7f, GrainLength = 0.05f,
        FadeIn = 0.003f, FadeOut = 0.01f, Smoothing = 0.005f, Left = SoundSpace.Centre, Right = SoundSpace.Centre,
    };
}
