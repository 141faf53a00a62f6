using System.Diagnostics;

namespace Platform;

/// <summary>The process's real time in seconds, monotonic, counted from the first use of this class.</summary>
public static class ProcessTime
{
    private static readonly long startTimestamp = Stopwatch.GetTimestamp();

    public static double seconds => Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds;

    public static double duration => seconds;
}
