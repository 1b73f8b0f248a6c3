using System.Runtime.InteropServices;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>The game's mixer playing through a PulseAudio stream (the sound server of Linux desktops, PipeWire's
/// included) with a buffer chosen for a busy machine: the server holds <see cref="BufferMs"/> ms of sound, and a
/// thread of its own (real-time where the system allows it) both renders 10 ms blocks into it and talks to the
/// server, so nothing on the way waits for a thread of normal priority. A starved game then still has some 30 ms
/// before the sound would break, while a sound asked for is heard at most about 50 ms later. Nothing is allocated once the
/// stream runs.</summary>
internal sealed unsafe class PulseAudioBackend : IAudioBackend, IDisposable
{
    private const int SampleRate = 44100;
    internal const int BufferMs = 40;
    private const int BlockFrames = SampleRate / 100;
    private const int BlockBytes = BlockFrames * AudioMixer.Channels * sizeof(float);

    private readonly MixerAudioBackend _mix;
    private readonly IntPtr _loop, _context, _stream;
    private readonly Thread _thread;
    private volatile bool _running = true;
    private volatile bool _failed;
    private bool _reported, _disposed;
    // The most the server held ahead of the speaker, sampled every few seconds: a press is heard that much (and
    // one block) later.
    private double _mostQueuedMs;

    private PulseAudioBackend(IntPtr loop, IntPtr context, IntPtr stream)
    {
        _loop = loop; _context = context; _stream = stream;
        _mix = new MixerAudioBackend(new AudioMixer(SampleRate));
        _thread = new Thread(Run) { IsBackground = true, Name = "audio", Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    /// <summary>A stream on the sound server, or none (no server, no library): the caller then tries another way.</summary>
    public static PulseAudioBackend? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        IntPtr loop = IntPtr.Zero, context = IntPtr.Zero, stream = IntPtr.Zero;
        try
        {
            loop = pa_mainloop_new();
            if (loop == IntPtr.Zero) return null;
            context = pa_context_new(pa_mainloop_get_api(loop), "Ski Jump");
            if (context == IntPtr.Zero || pa_context_connect(context, null, 0, null) < 0 || !Await(loop, () => pa_context_get_state(context), 4, 5))
                return Fail();
            var spec = new SampleSpec { Format = FormatFloat32Le, Rate = SampleRate, Channels = AudioMixer.Channels };
            stream = pa_stream_new(context, "game", &spec, null);
            if (stream == IntPtr.Zero) return Fail();
            uint bytesPerMs = SampleRate / 1000 * AudioMixer.Channels * sizeof(float);
            var attr = new BufferAttr
            {
                MaxLength = uint.MaxValue,          // the server's own most
                TLength = BufferMs * bytesPerMs,
                PreBuf = uint.MaxValue,             // start once the buffer is full
                MinReq = BlockBytes,
                FragSize = uint.MaxValue,
            };
            if (pa_stream_connect_playback(stream, null, &attr, AdjustLatency | AutoTimingUpdate | InterpolateTiming, null, IntPtr.Zero) < 0
                || !Await(loop, () => pa_stream_get_state(stream), 2, 3))
                return Fail();
            return new PulseAudioBackend(loop, context, stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }

        PulseAudioBackend? Fail()
        {
            if (stream != IntPtr.Zero) pa_stream_unref(stream);
            if (context != IntPtr.Zero) { pa_context_disconnect(context); pa_context_unref(context); }
            pa_mainloop_free(loop);
            return null;
        }
    }

    /// <summary>Runs the loop until the state is <paramref name="ready"/> (true) or <paramref name="failed"/> or
    /// beyond (false), for at most two seconds.</summary>
    private static bool Await(IntPtr loop, Func<int> state, int ready, int failed)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 2000)
        {
            int s = state();
            if (s == ready) return true;
            if (s >= failed) return false;
            if (pa_mainloop_iterate(loop, 0, null) < 0) return false;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>How the audio thread is scheduled: real-time where the system allows it, since on a loaded
    /// machine a normal thread can wait longer than any buffer for its turn; else as any other thread.</summary>
    internal string Scheduling { get; private set; } = "normal";

    private void Run()
    {
        Scheduling = RealTime() ? "real-time" : "normal";
        var block = new float[BlockFrames * AudioMixer.Channels];
        var mixer = _mix.Mixer;
        fixed (float* p = block)
        {
            for (long n = 0; _running; n++)
            {
                // Fill whatever room the server has, a block at a time, then sleep until it asks for more.
                nuint room = pa_stream_writable_size(_stream);
                if (room == nuint.MaxValue) { _failed = true; return; }
                while (room >= BlockBytes && _running)
                {
                    try { mixer.Render(block); }
                    catch (Exception)
                    {
                        // The sound stops; the game's thread says so and runs on.
                        _failed = true;
                        return;
                    }
                    if (pa_stream_write(_stream, p, BlockBytes, IntPtr.Zero, 0, 0) < 0) { _failed = true; return; }
                    room -= BlockBytes;
                }
                if (n % 500 == 499 && pa_stream_get_latency(_stream, out ulong us, out int negative) == 0 && negative == 0)
                    _mostQueuedMs = Math.Max(_mostQueuedMs, us / 1000.0);
                if (pa_mainloop_iterate(_loop, 1, null) < 0) { _failed = true; return; }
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
        pa_mainloop_wakeup(_loop);
        _thread.Join(500);
        if (_mostQueuedMs > 0) Log.Info($"audio: at most {_mostQueuedMs:F0} ms of sound was queued ahead of the speaker ({Scheduling} audio thread)");
        if (_thread.IsAlive) return;
        pa_stream_disconnect(_stream);
        pa_stream_unref(_stream);
        pa_context_disconnect(_context);
        pa_context_unref(_context);
        pa_mainloop_free(_loop);
    }

    /// <summary>Asks for round-robin real-time scheduling of the calling thread at a low real-time priority (still
    /// above every normal thread; the thread sleeps in the loop most of the time).</summary>
    private static bool RealTime()
    {
        try
        {
            var param = new SchedParam { Priority = 10 };
            return pthread_setschedparam(pthread_self(), SchedRoundRobin, &param) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private const int SchedRoundRobin = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam { public int Priority; }

    [DllImport("libc")]
    private static extern nuint pthread_self();

    [DllImport("libc")]
    private static extern int pthread_setschedparam(nuint thread, int policy, SchedParam* param);

    private const int FormatFloat32Le = 5;
    private const int InterpolateTiming = 0x2, AutoTimingUpdate = 0x8, AdjustLatency = 0x2000;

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

    private const string Lib = "libpulse.so.0";

    [DllImport(Lib)] private static extern IntPtr pa_mainloop_new();
    [DllImport(Lib)] private static extern IntPtr pa_mainloop_get_api(IntPtr loop);
    [DllImport(Lib)] private static extern int pa_mainloop_iterate(IntPtr loop, int block, int* retval);
    [DllImport(Lib)] private static extern void pa_mainloop_wakeup(IntPtr loop);
    [DllImport(Lib)] private static extern void pa_mainloop_free(IntPtr loop);
    [DllImport(Lib)] private static extern IntPtr pa_context_new(IntPtr api, string name);
    [DllImport(Lib)] private static extern int pa_context_connect(IntPtr context, string? server, int flags, void* spawn);
    [DllImport(Lib)] private static extern int pa_context_get_state(IntPtr context);
    [DllImport(Lib)] private static extern void pa_context_disconnect(IntPtr context);
    [DllImport(Lib)] private static extern void pa_context_unref(IntPtr context);
    [DllImport(Lib)] private static extern IntPtr pa_stream_new(IntPtr context, string name, SampleSpec* spec, void* map);
    [DllImport(Lib)] private static extern int pa_stream_connect_playback(IntPtr stream, string? dev, BufferAttr* attr, int flags, void* volume, IntPtr sync);
    [DllImport(Lib)] private static extern int pa_stream_get_state(IntPtr stream);
    [DllImport(Lib)] private static extern nuint pa_stream_writable_size(IntPtr stream);
    [DllImport(Lib)] private static extern int pa_stream_write(IntPtr stream, void* data, nuint bytes, IntPtr freeCallback, long offset, int seek);
    [DllImport(Lib)] private static extern int pa_stream_get_latency(IntPtr stream, out ulong usec, out int negative);
    [DllImport(Lib)] private static extern int pa_stream_disconnect(IntPtr stream);
    [DllImport(Lib)] private static extern void pa_stream_unref(IntPtr stream);
}
