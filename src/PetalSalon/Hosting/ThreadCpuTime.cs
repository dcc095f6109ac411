using System.Runtime.InteropServices;

namespace PetalSalon.Host.Hosting;

/// <summary>
/// CPU time the calling thread has used, for the measuring mode: unlike the clock it leaves out
/// time spent waiting (for the graphics driver's own threads, say). Zero where the system has no
/// such clock.
/// </summary>
public static partial class ThreadCpuTime
{
    private const int ThreadCpuClock = 3;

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
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }
}
