using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The calling thread's own processor clock (Linux's per-thread CPU time), for benchmarks that tell the main
/// thread's work from the time it waited. Elsewhere it reads 0.
/// </summary>
public static partial class ThreadCpuClock
{
    public static bool isAvailable => OperatingSystem.IsLinux();

    /// <summary>The processor time the calling thread has used, in nanoseconds; 0 where there is no such clock.</summary>
    public static long nanoseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return clock_gettime(threadCpuClock, out TimeSpec time) == 0 ? time.seconds * 1_000_000_000 + time.nanoseconds : 0;
    }

    const int threadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
