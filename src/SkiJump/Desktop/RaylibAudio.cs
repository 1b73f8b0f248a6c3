using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>Sound through the desktop's sound server where there is one (a buffer sized for a busy machine), else
/// through raylib; silent when no device can be opened.</summary>
public static class RaylibAudio
{
    /// <summary>Call after the window exists. Without a sound device (or without the native library) this logs
    /// one line and returns the silent backend, so the game runs on unchanged. SKIJUMP_AUDIO=raylib skips the
    /// sound server (for comparing the two).</summary>
    public static IAudioBackend Create()
    {
        if (Environment.GetEnvironmentVariable("SKIJUMP_AUDIO") != "raylib" && PulseAudioBackend.TryCreate() is { } server)
        {
            Log.Info($"audio: sound server stream, {PulseAudioBackend.BufferMs} ms buffer");
            return server;
        }
        try
        {
            using (new NativeAudioQuiet(TraceLogLevel.Warning)) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("audio: no sound device; the game runs silent");
                return new SilentAudioBackend();
            }
            var backend = new RaylibAudioBackend();
            if (backend.StreamValid) return backend;
            backend.Dispose();
            Log.Info("audio: the sound device gave no stream; the game runs silent");
            return new SilentAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"audio: raylib audio unavailable ({e.GetType().Name}); the game runs silent");
            return new SilentAudioBackend();
        }
    }
}

/// <summary>The game's mixer feeding one raylib audio stream. raylib asks for samples from its own audio thread
/// through the stream callback, which renders the mix right there: loops never wait on the game's frame, so a
/// slow frame can no longer starve them. Nothing is allocated once the stream runs.</summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int SampleRate = 44100;
    // About 23 ms a buffer (raylib keeps two): short enough to feel immediate, long enough for a busy machine.
    private const int BufferFrames = 1024;

    // The callback is a plain native function: it finds the mixer here. There is one sound device at a time.
    private static volatile AudioMixer? _active;
    private static volatile bool _failed;
    private bool _reported;
    private readonly MixerAudioBackend _mix;
    private readonly AudioStream _stream;
    private bool _disposed;

    public RaylibAudioBackend()
    {
        _mix = new MixerAudioBackend(new AudioMixer(SampleRate));
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, AudioMixer.Channels);
        _active = _mix.Mixer;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    public bool StreamValid => Raylib.IsAudioStreamValid(_stream);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        var mixer = _active;
        if (mixer == null) { output.Clear(); return; }
        // An exception must not leave through raylib's audio thread: that would end the program. The sound
        // stops instead, and the game's thread says so.
        try { mixer.Render(output); }
        catch (Exception)
        {
            output.Clear();
            _active = null;
            _failed = true;
        }
    }

    public float MasterVolume { get => _mix.MasterVolume; set => _mix.MasterVolume = value; }
    public object? CreateVoice(AudioClip clip, bool loop) => _disposed ? null : _mix.CreateVoice(clip, loop);
    public void Play(object voice) => _mix.Play(voice);
    public void Stop(object voice) => _mix.Stop(voice);
    public void Configure(object voice, in VoiceSettings settings) => _mix.Configure(voice, settings);
    public bool IsPlaying(object voice) => _mix.IsPlaying(voice);
    public void ReleaseVoice(object voice) => _mix.ReleaseVoice(voice);
    public void Update()
    {
        if (!_failed || _reported) return;
        _reported = true;
        Log.Warn("audio: the mixer failed; the game runs silent");
    }

    /// <summary>Before the window closes: stops the stream and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _active = null;
        Raylib.CloseAudioDevice();
    }
}
