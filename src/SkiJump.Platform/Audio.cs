namespace SkiJump.Platform;

/// <summary>Mono PCM samples in [−1, 1]; clips are synthesized by code at start-up or read from the game's own
/// recordings.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name; Samples = samples; SampleRate = sampleRate; Frames = samples.Length;
    }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>How many of <see cref="Samples"/> the clip plays: all, unless its buffer is reused (see
    /// <see cref="Refill"/>).</summary>
    public int Frames { get; private set; }
    public float Length => Frames / (float)SampleRate;

    /// <summary>For a clip whose buffer is written again for each use (a spoken call): from its next play on, it
    /// plays the first <paramref name="frames"/> samples. Rewrite it only while it is not playing.</summary>
    public void Refill(int frames) => Frames = Math.Clamp(frames, 0, Samples.Length);
}

/// <summary>Plays clips. Without a sound device every call is a silent no-op and never throws.</summary>
public interface IAudioBackend
{
    /// <summary>A handle for one voice of a source, or none (no device, no free voice).</summary>
    object? CreateVoice(AudioClip clip, bool loop);
    void Play(object voice);
    void Stop(object voice);
    void Configure(object voice, in VoiceSettings settings);
    bool IsPlaying(object voice);
    void ReleaseVoice(object voice);
    /// <summary>The player's volume for the whole mix, 0 to 1.</summary>
    float MasterVolume { get; set; }
    /// <summary>Once per frame, after the frame's work.</summary>
    void Update();
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public object? CreateVoice(AudioClip clip, bool loop) => null;
    public void Play(object voice) { }
    public void Stop(object voice) { }
    public void Configure(object voice, in VoiceSettings settings) { }
    public bool IsPlaying(object voice) => false;
    public void ReleaseVoice(object voice) { }
    public float MasterVolume { get; set; } = 1f;
    public void Update() { }
}

/// <summary>An audio source on an object: play, stop, volume, pitch, looping; and for the mix, a gain, a filter,
/// grains and fades. Volume and pitch are the game's rules; <see cref="Gain"/> is the mix's fader on top. It is
/// heard from its object's place (or its <see cref="Anchor"/>'s), against the main camera's head, unless it is
/// not <see cref="Spatial"/>.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    /// <summary>Heard from a place in the world; otherwise in the middle of the head at full level.</summary>
    public bool Spatial = true;
    /// <summary>Where the sound comes from, when not from the source's own object.</summary>
    public Transform? Anchor;
    /// <summary>Metres within which the sound is at full level; it falls as this over the distance beyond.</summary>
    public float NearDistance = 2f;
    /// <summary>The level a far sound never falls below.</summary>
    public float DistanceFloor = 0.05f;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _gain = 1f;
    private VoiceSettings _set = VoiceSettings.Default;
    private object? _voice;
    private AudioClip? _voiceClip;
    private bool _voiceLoop;
    private bool _playing;
    private bool _listed;
    private double _startedAt;

    /// <summary>A new source on <paramref name="on"/> for <paramref name="clip"/>, at the mix level <paramref name="gain"/>.</summary>
    public static AudioSource Add(GameObject on, AudioClip clip, bool loop, float gain = 1f)
    {
        var s = on.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Gain = gain;
        return s;
    }

    public float Volume { get => _volume; set { _volume = MathX.Clamp01(value); Push(); } }
    public float Pitch { get => _pitch; set { _pitch = value; Push(); } }
    /// <summary>The mix's level for this source, multiplied into the volume.</summary>
    public float Gain { get => _gain; set { _gain = MathF.Max(0f, value); Push(); } }
    public AudioFilter Filter { get => _set.Filter; set { _set.Filter = value; Push(); } }
    public float Cutoff { get => _set.Cutoff; set { _set.Cutoff = value; Push(); } }
    public float Resonance { get => _set.Resonance; set { _set.Resonance = value; Push(); } }
    /// <summary>Grains a second; 0 plays the clip straight through.</summary>
    public float GrainRate { get => _set.GrainRate; set { _set.GrainRate = value; Push(); } }
    public float GrainLength { get => _set.GrainLength; set { _set.GrainLength = value; Push(); } }
    public float FadeIn { get => _set.FadeIn; set { _set.FadeIn = value; Push(); } }
    public float FadeOut { get => _set.FadeOut; set { _set.FadeOut = value; Push(); } }
    /// <summary>Seconds over which volume, pitch and cutoff changes glide.</summary>
    public float Smoothing { get => _set.Smoothing; set { _set.Smoothing = value; Push(); } }

    /// <summary>After the frame's work: every playing source is placed against this frame's head.</summary>
    internal static void PlaceAll(Engine engine)
    {
        var list = engine.Objects.AudioSources;
        if (list.Count == 0) return;
        var ear = SoundSpace.Find();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s._voice == null || !s._playing) continue;
            s.Place(ear);
            s.Push();
        }
    }

    private void Place(SoundSpace.Listener? ear)
    {
        if (!Spatial || ear is not { } e) SoundSpace.Centred(ref _set);
        else SoundSpace.Place(ref _set, e, (Anchor ?? Transform).RenderPosition, NearDistance, DistanceFloor);
    }

    private void Push()
    {
        if (_voice == null) return;
        _set.Volume = _volume * _gain;
        _set.Pitch = _pitch;
        Engine.Current.Audio.Configure(_voice, _set);
    }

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
        if (!_listed) { Engine.Current.Objects.AudioSources.Add(this); _listed = true; }
        // Heard from its place from the first sample, not from the middle until the frame ends.
        Place(SoundSpace.Find());
        Push();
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
        if (_listed) Engine.Current.Objects.AudioSources.Remove(this);
        _listed = false;
    }

    protected override void OnCloned() { _voice = null; _voiceClip = null; _playing = false; _listed = false; }
}

/// <summary>Seeds for the sound's own randomness (loop offsets, crowd timing). Kept apart from the game's shared
/// generator so that sound never shifts a draw of the jump; different every run unless a tool fixes it. Each
/// engine has its own (in its <see cref="GameState"/>).</summary>
public static class SoundRandom
{
    public static void UseSeed(uint seed) => GameState.Current.SoundSeed = seed | 1u;

    /// <summary>A fresh non-zero seed.</summary>
    public static uint NextSeed()
    {
        var s = GameState.Current;
        uint next = s.SoundSeed;
        next ^= next << 13; next ^= next >> 17; next ^= next << 5;
        s.SoundSeed = next;
        return next | 1u;
    }
}
