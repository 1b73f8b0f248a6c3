using SkiJump.Platform;

namespace SkiJump.Tests.Audio;

/// <summary>Passes everything to an inner backend (or to none) and records what the game asked: which clips were
/// started, in order, and each voice's last settings.</summary>
internal sealed class RecordingAudio(IAudioBackend? inner = null) : IAudioBackend
{
    internal sealed class Voice(AudioClip clip, object? inner)
    {
        public readonly AudioClip Clip = clip;
        public readonly object? Inner = inner;
        public VoiceSettings Settings = VoiceSettings.Default;
        /// <summary>The settings it had when it was first started.</summary>
        public VoiceSettings? AtFirstPlay;
        public bool Playing;
    }

    public readonly List<string> Played = new();
    public readonly List<Voice> Voices = new();

    public float MasterVolume { get; set; } = 1f;

    public object? CreateVoice(AudioClip clip, bool loop)
    {
        var v = new Voice(clip, inner?.CreateVoice(clip, loop));
        Voices.Add(v);
        return v;
    }

    public void Play(object voice)
    {
        var v = (Voice)voice;
        v.Playing = true;
        v.AtFirstPlay ??= v.Settings;
        Played.Add(v.Clip.Name);
        if (v.Inner != null) inner!.Play(v.Inner);
    }

    public void Stop(object voice)
    {
        var v = (Voice)voice;
        v.Playing = false;
        if (v.Inner != null) inner!.Stop(v.Inner);
    }

    public void Configure(object voice, in VoiceSettings settings)
    {
        var v = (Voice)voice;
        v.Settings = settings;
        if (v.Inner != null) inner!.Configure(v.Inner, settings);
    }

    public bool IsPlaying(object voice) => ((Voice)voice).Playing;
    public void ReleaseVoice(object voice)
    {
        var v = (Voice)voice;
        v.Playing = false;
        if (v.Inner != null) inner!.ReleaseVoice(v.Inner);
    }
    public void Update() { }

    /// <summary>The newest voice of the clip named <paramref name="name"/>.</summary>
    public Voice? Last(string name) => Voices.LastOrDefault(v => v.Clip.Name == name);
}
