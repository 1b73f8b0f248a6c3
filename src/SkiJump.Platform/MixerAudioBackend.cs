namespace SkiJump.Platform;

/// <summary>The backend over an <see cref="AudioMixer"/>: every source is a voice of the pool. Where the mix goes
/// (a sound device's stream, a file) is the owner's business; this only configures voices.</summary>
public sealed class MixerAudioBackend : IAudioBackend
{
    public MixerAudioBackend(AudioMixer mixer) => Mixer = mixer;
    public AudioMixer Mixer { get; }

    public float MasterVolume { get => Mixer.MasterVolume; set => Mixer.MasterVolume = value; }
    public object? CreateVoice(AudioClip clip, bool loop) => Mixer.Acquire(clip, loop);
    public void Play(object voice) => (voice as AudioMixer.Voice)?.Play();
    public void Stop(object voice) => (voice as AudioMixer.Voice)?.Stop();
    public void Configure(object voice, in VoiceSettings settings) => (voice as AudioMixer.Voice)?.Configure(settings);
    public bool IsPlaying(object voice) => voice is AudioMixer.Voice v && v.IsPlaying;
    public void ReleaseVoice(object voice) => (voice as AudioMixer.Voice)?.Release();
    public void Update() { }
}
