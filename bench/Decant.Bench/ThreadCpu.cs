using System.Runtime.InteropServices;

namespace Decant.Bench;

/// <summary>CPU time used by the calling thread alone (Linux: clock_gettime of the thread's CPU clock).</summary>
static partial class ThreadCpu
{
    const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTime, out var t) != 0)
            return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds; // elsewhere: the process
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
