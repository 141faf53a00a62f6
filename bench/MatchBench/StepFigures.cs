using System.Globalization;

namespace MatchBench;

/// <summary>What one load measured: every fixed step's wall time, the garbage collector's work and the sub-step timings.</summary>
public sealed class StepFigures
{
    public required string name;
    public required int vehicleCount;
    public required double simulatedSeconds;
    public required double wallSeconds;
    public required double[] stepMilliseconds;
    public required int gen0, gen1, gen2;
    public required double gcPauseMilliseconds;
    public required long allocatedBytes;
    public required string endedBy;

    /// <summary>Average milliseconds per step of the server's timed sub-steps.</summary>
    public required (double ai, double physics, double awareness, double locking) subSteps;

    public static string header =>
        "load                    vehicles  simulated s   wall s   x real    steps   median ms   p99 ms   max ms   GC 0/1/2    GC pause ms   B/step";

    public string row()
    {
        double[] sorted = [.. stepMilliseconds];
        Array.Sort(sorted);
        double percentile(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        return string.Format(CultureInfo.InvariantCulture,
            "{0,-22} {1,9} {2,12:F1} {3,8:F2} {4,8:F1} {5,8} {6,11:F3} {7,8:F3} {8,8:F3} {9,11} {10,13:F1} {11,8}",
            name, vehicleCount, simulatedSeconds, wallSeconds, simulatedSeconds / Math.Max(wallSeconds, 1e-9), sorted.Length, percentile(0.5),
            percentile(0.99), sorted.Length == 0 ? 0 : sorted[^1], $"{gen0}/{gen1}/{gen2}", gcPauseMilliseconds,
            sorted.Length == 0 ? 0 : allocatedBytes / sorted.Length);
    }

    public string subStepRow() => string.Format(CultureInfo.InvariantCulture,
        "{0,-22} per step: AI {1:F3} ms, physics {2:F3} ms, awareness {3:F3} ms, locking {4:F3} ms; the match ended by {5}",
        name, subSteps.ai, subSteps.physics, subSteps.awareness, subSteps.locking, endedBy);
}
