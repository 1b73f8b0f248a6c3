using System.Runtime.InteropServices;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>The game's mixer playing through a PulseAudio stream (the sound server of Linux desktops, PipeWire's
/// included) with a buffer chosen for a busy machine: the server holds <see cref="BufferMs"/> ms of sound, and a
/// thread of its own renders 10 ms blocks into it, each write waiting until there is room. A starved thread
/// then has some 35 ms to come back before the sound breaks, while a press is heard at most about 55 ms later.
/// Nothing is allocated once the stream runs.</summary>
internal sealed unsafe class PulseAudioBackend : IAudioBackend, IDisposable
{
    private const int SampleRate = 44100;
    internal const int BufferMs = 45;
    private const int BlockFrames = SampleRate / 100;

    private readonly MixerAudioBackend _mix;
    private readonly IntPtr _stream;
    private readonly Thread _thread;
    private volatile bool _running = true;
    private volatile bool _failed;
    private bool _reported, _disposed;
    // The most the server held ahead of the speaker, sampled every few seconds: a press is heard that much (and
    // one block) later.
    private double _mostQueuedMs;

    private PulseAudioBackend(IntPtr stream)
    {
        _stream = stream;
        _mix = new MixerAudioBackend(new AudioMixer(SampleRate));
        _thread = new Thread(Run) { IsBackground = true, Name = "audio", Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    /// <summary>A stream on the sound server, or none (no server, no library): the caller then tries another way.</summary>
    public static PulseAudioBackend? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var spec = new SampleSpec { Format = FormatFloat32Le, Rate = SampleRate, Channels = AudioMixer.Channels };
            uint bytesPerMs = SampleRate / 1000 * AudioMixer.Channels * sizeof(float);
            var attr = new BufferAttr
            {
                MaxLength = uint.MaxValue, // the server's own most
                TLength = BufferMs * bytesPerMs,
                PreBuf = uint.MaxValue,    // start once the buffer is full
                MinReq = 10 * bytesPerMs,
                FragSize = uint.MaxValue,
            };
            int error;
            var s = pa_simple_new(null, "Ski Jump", StreamPlayback, null, "game", &spec, null, &attr, &error);
            return s == IntPtr.Zero ? null : new PulseAudioBackend(s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>What the server says is queued ahead of the speaker now, in milliseconds.</summary>
    private double LatencyMs()
    {
        int error;
        ulong us = pa_simple_get_latency(_stream, &error);
        return us == ulong.MaxValue ? double.NaN : us / 1000.0;
    }

    private void Run()
    {
        var block = new float[BlockFrames * AudioMixer.Channels];
        var mixer = _mix.Mixer;
        fixed (float* p = block)
        {
            for (long n = 0; _running; n++)
            {
                if (n % 300 == 299) _mostQueuedMs = Math.Max(_mostQueuedMs, LatencyMs());
                try { mixer.Render(block); }
                catch (Exception)
                {
                    // The sound stops; the game's thread says so and runs on.
                    _failed = true;
                    return;
                }
                int error;
                if (pa_simple_write(_stream, p, (nuint)(block.Length * sizeof(float)), &error) < 0)
                {
                    _failed = true;
                    return;
                }
            }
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
        Log.Warn("audio: the sound stream failed; the game runs silent");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _running = false;
        // A write waits at most one block for room.
        _thread.Join(500);
        if (_mostQueuedMs > 0) Log.Info($"audio: at most {_mostQueuedMs:F0} ms of sound was queued ahead of the speaker");
        if (!_thread.IsAlive) pa_simple_free(_stream);
    }

    private const int StreamPlayback = 1, FormatFloat32Le = 5;

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleSpec
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttr
    {
        public uint MaxLength, TLength, PreBuf, MinReq, FragSize;
    }

    private const string Lib = "libpulse-simple.so.0";

    [DllImport(Lib)]
    private static extern IntPtr pa_simple_new(string? server, string name, int dir, string? dev, string streamName,
        SampleSpec* ss, void* map, BufferAttr* attr, int* error);

    [DllImport(Lib)]
    private static extern int pa_simple_write(IntPtr s, void* data, nuint bytes, int* error);

    [DllImport(Lib)]
    private static extern ulong pa_simple_get_latency(IntPtr s, int* error);

    [DllImport(Lib)]
    private static extern void pa_simple_free(IntPtr s);
}
