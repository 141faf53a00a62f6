using System.Globalization;
using System.Text;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace MatchBench;

/// <summary>
/// Wall time and bytes allocated of every named sub-step of the server step, from the server's sub-step observer:
/// a sub-step lasts from its name to the next one (or the end of the step), so the table adds up to the step.
/// </summary>
public sealed class SubStepTable
{
    sealed class Totals
    {
        public long ticks, bytes, count;
    }

    internal const string beforeFirst = "(the step before its first sub-step)";
    readonly Dictionary<string, Totals> totalsByName = new(StringComparer.Ordinal);
    string? current;
    long startedTicks, startedBytes;
    int steps;

    public void beginStep()
    {
        steps++;
        current = beforeFirst;
        startedTicks = Stopwatch.GetTimestamp();
        startedBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void observe(string subStep, int vehicleId)
    {
        close();
        current = subStep;
    }

    public void endStep()
    {
        close();
        current = null;
    }

    void close()
    {
        long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        if (current != null)
        {
            if (!totalsByName.TryGetValue(current, out var totals)) totalsByName[current] = totals = new Totals();
            totals.ticks += now - startedTicks;
            totals.bytes += bytes - startedBytes;
            totals.count++;
        }

        // What this bookkeeping costs is left out of the next sub-step.
        startedTicks = Stopwatch.GetTimestamp();
        startedBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The sub-steps by time, each with its milliseconds and bytes per step and its calls per step.</summary>
    public string table()
    {
        var text = new StringBuilder();
        text.AppendLine("sub-step                                          ms/step    share    B/step  calls/step");
        double totalTicks = Math.Max(1, totalsByName.Values.Sum(totals => totals.ticks));
        double perStep = 1.0 / Math.Max(steps, 1);
        foreach (var (name, totals) in totalsByName.OrderByDescending(entry => entry.Value.ticks))
        {
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-46} {1,10:F4} {2,7:P1} {3,9:F0} {4,11:F1}", name,
                totals.ticks * 1000.0 / Stopwatch.Frequency * perStep, totals.ticks / totalTicks, totals.bytes * perStep, totals.count * perStep));
        }

        return text.ToString();
    }
}
