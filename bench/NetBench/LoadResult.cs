using System.Diagnostics;
using System.Globalization;

namespace NetBench;

/// <summary>What one library achieved under the load: round trips, their times and the bytes allocated meanwhile.</summary>
public sealed class LoadResult
{
    private readonly long[] roundTripTicks;
    private int sampleCount;
    private long measuredAllocationStart;
    private long measuredStartTimestamp;
    public long roundTrips { get; private set; }
    public long lostPings;
    public double seconds { get; private set; }
    public long allocatedBytes { get; private set; }

    public LoadResult(int expectedRoundTrips) => roundTripTicks = new long[expectedRoundTrips];

    /// <summary>Starts the measured window: everything before it was warm-up.</summary>
    public void startMeasuring()
    {
        sampleCount = 0;
        roundTrips = 0;
        lostPings = 0;
        measuredAllocationStart = GC.GetTotalAllocatedBytes(precise: true);
        measuredStartTimestamp = Stopwatch.GetTimestamp();
    }

    public void stopMeasuring()
    {
        allocatedBytes = GC.GetTotalAllocatedBytes(precise: true) - measuredAllocationStart;
        seconds = Stopwatch.GetElapsedTime(measuredStartTimestamp).TotalSeconds;
    }

    public void recordRoundTrip(long sentTimestamp)
    {
        roundTrips++;
        if (sampleCount < roundTripTicks.Length) roundTripTicks[sampleCount++] = Stopwatch.GetTimestamp() - sentTimestamp;
    }

    /// <summary>Messages delivered per second, pings and pongs alike.</summary>
    public double messagesPerSecond => 2 * roundTrips / seconds;

    public double bytesPerMessage => roundTrips == 0 ? 0 : allocatedBytes / (2.0 * roundTrips);

    private double percentileMilliseconds(double fraction)
    {
        if (sampleCount == 0) return double.NaN;
        var sorted = roundTripTicks.AsSpan(0, sampleCount);
        sorted.Sort();
        int index = Math.Min(sampleCount - 1, (int)(fraction * sampleCount));
        return sorted[index] * 1000.0 / Stopwatch.Frequency;
    }

    public static string header => string.Format(CultureInfo.InvariantCulture, "{0,-22} {1,14} {2,12} {3,12} {4,14} {5,8}",
        "library", "messages/s", "median ms", "p99 ms", "bytes/message", "lost");

    public string row(string library) => string.Format(CultureInfo.InvariantCulture, "{0,-22} {1,14:N0} {2,12:F3} {3,12:F3} {4,14:F1} {5,8}",
        library, messagesPerSecond, percentileMilliseconds(0.5), percentileMilliseconds(0.99), bytesPerMessage, lostPings);
}
