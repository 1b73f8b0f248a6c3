using System.Runtime.InteropServices;
using Raylib_cs;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>Sound through raylib; silent when no device can be opened.</summary>
public static class RaylibAudio
{
    /// <summary>Call after the window exists. Without a sound device (or without the native library) this logs
    /// one line and returns the silent backend, so the game runs on unchanged.</summary>
    public static IAudioBackend Create()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("audio: no sound device; the game runs silent");
                return new SilentAudioBackend();
            }
            return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"audio: raylib audio unavailable ({e.GetType().Name}); the game runs silent");
            return new SilentAudioBackend();
        }
    }

    /// <summary>The clip as a 16-bit mono PCM WAV file image.</summary>
    internal static byte[] EncodeWav(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(b));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            s = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            w.Write((short)MathF.Round(s * 32767f));
        }
        return b;
    }
}

/// <summary>One-shot voices are aliases of a sound loaded once per clip (each alias has its own volume and
/// pitch); looping voices are music streams over the clip's WAV image, which raylib reads in place, so the
/// image lives in native memory until the backend is disposed. Streams are fed in <see cref="Update"/>.</summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public bool IsMusic;
        public Music Music;
        public Sound Sound;
    }

    private sealed class ClipData
    {
        public IntPtr Wav;
        public int WavLength;
        public Sound Sound;
        public bool HasSound;
    }

    private static readonly byte[] WavType = ".wav\0"u8.ToArray();
    private readonly Dictionary<AudioClip, ClipData> _clips = new();
    private readonly List<Voice> _streams = new();
    private readonly List<Voice> _aliases = new();
    private bool _disposed;
    private float _master = 1f;

    public float MasterVolume
    {
        get => _master;
        set { _master = Math.Clamp(value, 0f, 1f); Raylib.SetMasterVolume(_master); }
    }

    private ClipData Data(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        var wav = RaylibAudio.EncodeWav(clip);
        d = new ClipData { Wav = Marshal.AllocHGlobal(wav.Length), WavLength = wav.Length };
        Marshal.Copy(wav, 0, d.Wav, wav.Length);
        _clips[clip] = d;
        return d;
    }

    public object? CreateVoice(AudioClip clip, bool loop)
    {
        if (_disposed || clip.Samples.Length == 0) return null;
        var d = Data(clip);
        fixed (byte* type = WavType)
        {
            if (loop)
            {
                var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)d.Wav, d.WavLength);
                if (!Raylib.IsMusicValid(music) || music.FrameCount == 0) return null;
                music.Looping = true;
                var v = new Voice { IsMusic = true, Music = music };
                _streams.Add(v);
                return v;
            }
            if (!d.HasSound)
            {
                var wave = Raylib.LoadWaveFromMemory((sbyte*)type, (byte*)d.Wav, d.WavLength);
                if (!Raylib.IsWaveValid(wave)) return null;
                d.Sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                if (!Raylib.IsSoundValid(d.Sound)) return null;
                d.HasSound = true;
            }
            var alias = new Voice { Sound = Raylib.LoadSoundAlias(d.Sound) };
            _aliases.Add(alias);
            return alias;
        }
    }

    public void Play(object voice)
    {
        if (_disposed || voice is not Voice v) return;
        if (v.IsMusic) { Raylib.StopMusicStream(v.Music); Raylib.PlayMusicStream(v.Music); }
        else Raylib.PlaySound(v.Sound);
    }

    public void Stop(object voice)
    {
        if (_disposed || voice is not Voice v) return;
        if (v.IsMusic) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Sound);
    }

    public void SetVolume(object voice, float volume)
    {
        if (_disposed || voice is not Voice v) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(object voice, float pitch)
    {
        if (_disposed || voice is not Voice v) return;
        // Raylib resamples by the pitch; zero or negative would stall the stream.
        pitch = Math.Clamp(pitch, 0.05f, 4f);
        if (v.IsMusic) Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public bool IsPlaying(object voice)
    {
        if (_disposed || voice is not Voice v) return false;
        return v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    public void ReleaseVoice(object voice)
    {
        if (_disposed || voice is not Voice v) return;
        if (v.IsMusic) { if (_streams.Remove(v)) Raylib.UnloadMusicStream(v.Music); }
        else if (_aliases.Remove(v)) Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Update()
    {
        if (_disposed) return;
        for (int i = 0; i < _streams.Count; i++)
            if (Raylib.IsMusicStreamPlaying(_streams[i].Music)) Raylib.UpdateMusicStream(_streams[i].Music);
    }

    /// <summary>Before the window closes: unloads every stream and sound and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _streams) Raylib.UnloadMusicStream(v.Music);
        _streams.Clear();
        // Aliases share their base sound's buffer: they go first.
        foreach (var v in _aliases) Raylib.UnloadSoundAlias(v.Sound);
        _aliases.Clear();
        foreach (var d in _clips.Values)
        {
            if (d.HasSound) Raylib.UnloadSound(d.Sound);
            Marshal.FreeHGlobal(d.Wav);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
