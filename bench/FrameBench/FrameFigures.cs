using System.Globalization;
using System.Text;
using Engine;

namespace FrameBench;

/// <summary>What one pass measured: each frame's wall time, the bytes it allocated and the collector's work.</summary>
public sealed class FrameFigures
{
    public required string name;
    public required double[] frameMilliseconds;
    public required long allocatedBytes;
    public required int gen0, gen1, gen2;

    /// <summary>
    /// The main thread's processor time in each frame (none for a pass that does not clock it): unlike the wall time it
    /// holds on a loaded machine, so its median and p99 are the floor of a quiet machine's frame.
    /// </summary>
    public double[] mainThreadMilliseconds = [];

    /// <summary>The median and p99 of the main thread's processor time a frame.</summary>
    public (double median, double p99) mainThreadPercentiles
    {
        get
        {
            double[] values = [.. mainThreadMilliseconds];
            Array.Sort(values);
            return (percentile(values, 0.5), percentile(values, 0.99));
        }
    }

    /// <summary>The main thread's figures by phase over the whole pass (none for a pass that does not split its frame).</summary>
    public FramePhaseTotals[] phases = [];

    public static string header => "pass      frames   median ms   p99 ms   max ms   B/frame   GC 0/1/2";

    static double percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    public double median => percentile(sorted(), 0.5);

    double[] sorted()
    {
        double[] values = [.. frameMilliseconds];
        Array.Sort(values);
        return values;
    }

    /// <summary>The frame by phase: each phase's wall and main-thread processor time and bytes, a frame on average.</summary>
    public string phaseTable()
    {
        int frames = Math.Max(1, frameMilliseconds.Length);
        var table = new StringBuilder("the full frame by phase (a frame on average; the main thread's wall and processor time, and its bytes)\n");
        table.AppendLine("phase             wall ms    cpu ms    B/frame");
        FramePhaseTotals sum = default;
        for (int i = 0; i < phases.Length; i++)
        {
            FramePhaseTotals p = phases[i];
            sum = new(sum.wallMilliseconds + p.wallMilliseconds, sum.cpuMilliseconds + p.cpuMilliseconds, sum.allocatedBytes + p.allocatedBytes);
            table.AppendLine(phaseRow(((FramePhase)i).ToString(), p, frames));
        }

        table.Append(phaseRow("frame", sum, frames));
        return table.ToString();
    }

    static string phaseRow(string name, FramePhaseTotals totals, int frames) =>
        string.Format(CultureInfo.InvariantCulture, "{0,-14} {1,10:F3} {2,9:F3} {3,10}", name, totals.wallMilliseconds / frames,
            totals.cpuMilliseconds / frames, totals.allocatedBytes / frames);

    public string row()
    {
        double[] values = sorted();
        return string.Format(CultureInfo.InvariantCulture, "{0,-8} {1,7} {2,11:F3} {3,8:F3} {4,8:F3} {5,9} {6,10}", name, values.Length,
            percentile(values, 0.5), percentile(values, 0.99), values.Length == 0 ? 0 : values[^1],
            values.Length == 0 ? 0 : allocatedBytes / values.Length, $"{gen0}/{gen1}/{gen2}");
    }
}
