using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SkiJump.Bench;

/// <summary>CPU time used so far, by the whole process (the GL driver's worker threads included) and by the calling
/// thread, in milliseconds. On Linux from clock_gettime; elsewhere the process's total and no thread figure (NaN).</summary>
internal static class CpuClock
{
    private const int ProcessCpuTime = 2, ThreadCpuTime = 3; // CLOCK_PROCESS_CPUTIME_ID, CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    public static double ProcessMs()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ProcessCpuTime, out var t) == 0) return Ms(t);
        return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }

    public static double ThreadMs() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTime, out var t) == 0 ? Ms(t) : double.NaN;

    private static double Ms(TimeSpec t) => t.Seconds * 1e3 + t.Nanoseconds / 1e6;
}
