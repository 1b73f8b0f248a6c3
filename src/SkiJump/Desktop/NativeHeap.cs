using System.Runtime.InteropServices;

namespace SkiJump.Desktop;

/// <summary>Start-up tuning of the C heap (glibc on Linux) that the GL driver allocates from. By default glibc
/// gives large blocks their own mappings and unmaps them on free, and hands the heap's free top back to the system;
/// a software rasteriser allocates and frees several MiB around every draw, so each frame faulted fresh pages in
/// again (about 1,600 faults a frame at the gate in stereo). With fixed, high thresholds those blocks stay in the
/// heap and are reused. A heap that never shrinks by itself keeps what a scene change frees, though, and grows with
/// each hill visit: <see cref="Trim"/> hands the free pages back then.</summary>
internal static class NativeHeap
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1, MmapThreshold = -3;
    /// <summary>Blocks up to this size come from the heap (glibc's largest allowed value on 64-bit).</summary>
    private const int MmapBytes = 32 << 20;
    /// <summary>Free space at the heap's top kept rather than returned, so a frame's peak is not faulted in again.</summary>
    private const int TrimBytes = 256 << 20;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool _tuned;

    /// <summary>Hands the heap's free pages back to the system, in every arena (the driver's threads have their
    /// own). With the high trim threshold the heap never shrinks by itself, so this is done where a lot has just
    /// been freed and a frame's time is not at stake: at a scene change.</summary>
    public static void Trim()
    {
        if (!_tuned) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _tuned = false; }
    }

    /// <summary>Call before the window (and the driver's threads) exist. Does nothing off glibc.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _tuned = MallOpt(MmapThreshold, MmapBytes) != 0 & MallOpt(TrimThreshold, TrimBytes) != 0;
            if (!_tuned) SkiJump.Platform.Log.Info("the C heap kept its default thresholds");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc (e.g. musl)
    }
}
