namespace SkiJump.Platform;

/// <summary>Mono PCM samples in [−1, 1]; clips are synthesized by code at start-up.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>Plays clips. Without a sound device every call is a silent no-op and never throws.</summary>
public interface IAudioBackend
{
    /// <summary>A handle for one playing voice of a source.</summary>
    object? CreateVoice(AudioClip clip, bool loop);
    void Play(object voice);
    void Stop(object voice);
    void SetVolume(object voice, float volume);
    void SetPitch(object voice, float pitch);
    bool IsPlaying(object voice);
    void ReleaseVoice(object voice);
    /// <summary>Once per frame, for streamed voices.</summary>
    void Update();
    /// <summary>The player's sound volume over every voice, 0 (silent) to 1 (full).</summary>
    float MasterVolume { get; set; }
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public object? CreateVoice(AudioClip clip, bool loop) => null;
    public void Play(object voice) { }
    public void Stop(object voice) { }
    public void SetVolume(object voice, float volume) { }
    public void SetPitch(object voice, float pitch) { }
    public bool IsPlaying(object voice) => false;
    public void ReleaseVoice(object voice) { }
    public void Update() { }
    public float MasterVolume { get; set; } = 1f;
}

/// <summary>An audio source on an object: play, stop, volume, pitch, looping.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    private float _volume = 1f;
    private float _pitch = 1f;
    private object? _voice;
    private AudioClip? _voiceClip;
    private bool _voiceLoop;
    private bool _playing;
    private double _startedAt;

    public float Volume { get => _volume; set { _volume = MathX.Clamp01(value); if (_voice != null) Engine.Current.Audio.SetVolume(_voice, _volume); } }
    public float Pitch { get => _pitch; set { _pitch = value; if (_voice != null) Engine.Current.Audio.SetPitch(_voice, _pitch); } }

    /// <summary>Playing as far as the game can tell: a looping source until stopped, a one-shot for its clip's length.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip == null) return false;
            if (_voice != null) return Engine.Current.Audio.IsPlaying(_voice) || (Loop && _playing);
            return Loop || Time.UnscaledTime - _startedAt < Clip.Length / MathF.Max(0.01f, MathF.Abs(_pitch));
        }
    }

    protected override void Awake() { if (PlayOnAwake) Play(); }

    public void Play()
    {
        if (Clip == null) return;
        var audio = Engine.Current.Audio;
        if (_voice == null || _voiceClip != Clip || _voiceLoop != Loop)
        {
            if (_voice != null) audio.ReleaseVoice(_voice);
            _voice = audio.CreateVoice(Clip, Loop);
            _voiceClip = Clip; _voiceLoop = Loop;
        }
        _playing = true;
        _startedAt = Time.UnscaledTime;
        if (_voice == null) return;
        audio.SetVolume(_voice, _volume);
        audio.SetPitch(_voice, _pitch);
        audio.Play(_voice);
    }

    public void Stop()
    {
        _playing = false;
        if (_voice != null) Engine.Current.Audio.Stop(_voice);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (_voice != null) Engine.Current.Audio.ReleaseVoice(_voice);
        _voice = null;
    }

    protected override void OnCloned() { _voice = null; _voiceClip = null; _playing = false; }
}
