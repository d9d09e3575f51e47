using System.Runtime.InteropServices;

namespace Tilecourt.Bench;

/// <summary>
/// The CPU time another process has used, all its threads together (those that ended too), to the nanosecond: the
/// kernel's CPU-time clock of that process. /proc's utime and stime count in 10 ms ticks, which over the idle span
/// of 8 s is 0.125 points of a core, a quarter of the idle goal's margin.
/// </summary>
internal static partial class ProcessClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>CPU seconds of the process so far; none when the kernel gives no clock for it.</summary>
    public static double? CpuSeconds(int pid)
    {
        if (clock_getcpuclockid(pid, out int clock) != 0) return null;
        if (clock_gettime(clock, out var t) != 0) return null;
        return t.Seconds + t.Nanoseconds / 1e9;
    }

    [LibraryImport("libc")]
    private static partial int clock_getcpuclockid(int pid, out int clockId);

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clockId, out TimeSpec time);
}
