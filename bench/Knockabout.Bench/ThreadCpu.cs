/*
 * Asks libc's clock_gettime for the CPU time of the calling thread, so subtract only readings
 * taken on the same thread.
 */
using System.Runtime.InteropServices;

namespace Knockabout.Bench;

/// <summary>The calling thread's processor time (Linux; 0 elsewhere).</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTime, out var t) != 0)
            return 0;
        // Both parts become milliseconds: 2 s and 500,000 ns give 2000.5.
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
