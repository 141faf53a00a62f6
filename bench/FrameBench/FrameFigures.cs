using System.Globalization;

namespace FrameBench;

/// <summary>What one pass measured: each frame's wall time, the bytes it allocated and the collector's work.</summary>
public sealed class FrameFigures
{
    public required string name;
    public required double[] frameMilliseconds;
    public required long allocatedBytes;
    public required int gen0, gen1, gen2;

    public static string header => "pass      frames   median ms   p99 ms   max ms   B/frame   GC 0/1/2";

    static double percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    public double median => percentile(sorted(), 0.5);

    double[] sorted()
    {
        double[] values = [.. frameMilliseconds];
        Array.Sort(values);
        return values;
    }

    public string row()
    {
        double[] values = sorted();
        return string.Format(CultureInfo.InvariantCulture, "{0,-8} {1,7} {2,11:F3} {3,8:F3} {4,8:F3} {5,9} {6,10}", name, values.Length,
            percentile(values, 0.5), percentile(values, 0.99), values.Length == 0 ? 0 : values[^1],
            values.Length == 0 ? 0 : allocatedBytes / values.Length, $"{gen0}/{gen1}/{gen2}");
    }
}
