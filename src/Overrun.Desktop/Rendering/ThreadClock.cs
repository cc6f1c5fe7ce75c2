using System.Runtime.InteropServices;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// The CPU time the calling thread has used, which, unlike the time on the wall, leaves out the
/// time it waited or stood preempted by other processes: on a busy machine it still shows the work.
/// NaN where the system offers no such clock here.
/// </summary>
internal static partial class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly int Clock = OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsMacOS() ? 16 : -1;

    public static double Seconds()
    {
        if (Clock < 0 || ClockGetTime(Clock, out var t) != 0) return double.NaN;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }
}
