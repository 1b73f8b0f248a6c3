using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkiJump.Desktop;

/// <summary>Keeps the sound device probe quiet: on a machine without sound, ALSA prints some forty lines of
/// its configuration search and raylib one warning, burying the game's own line that says so. While the
/// scope is open, ALSA's error handler is a no-op (when libasound is present; raylib's audio loads the same
/// library) and raylib logs errors only; disposing restores both.</summary>
internal readonly ref struct NativeAudioQuiet
{
    private readonly bool _alsa;
    private readonly TraceLogLevel _restore;

    /// <param name="restore">The raylib log level in force outside the scope (raylib cannot be asked for it).</param>
    public unsafe NativeAudioQuiet(TraceLogLevel restore)
    {
        _restore = restore;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        _alsa = SetAlsaHandler(&Ignore);
    }

    public unsafe void Dispose()
    {
        if (_alsa) SetAlsaHandler(null); // null is ALSA's own default handler again
        Raylib.SetTraceLogLevel(_restore);
    }

    private static unsafe bool SetAlsaHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return snd_lib_error_set_handler(handler) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    // The handler is variadic in C (file, line, function, err, fmt, ...); the trailing arguments go unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    [DllImport("libasound.so.2")]
    private static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);
}
