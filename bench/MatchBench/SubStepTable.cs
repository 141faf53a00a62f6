using System.Globalization;
using System.Text;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace MatchBench;

/// <summary>
/// Wall time and bytes allocated of every named sub-step of the server step, from the server's sub-step observer:
/// a sub-step lasts from its name to the next one (or the end of the step), so the table adds up to the step. The steps
/// that took <see cref="slowMilliseconds"/> or more get a table of their own: where the 99th percentile's time goes.
/// </summary>
public sealed class SubStepTable
{
    sealed class Totals
    {
        public long ticks, bytes, count;

        // This step's ticks, and the totals over the slow steps alone.
        public long stepTicks, slowTicks, slowCount, stepCount;
    }

    internal const double slowMilliseconds = 2.0;
    readonly List<Totals> touchedThisStep = new();
    int slowSteps, slowStepsCollecting;
    int collectionsAtStepStart;

    internal const string beforeFirst = "(the step before its first sub-step)";
    readonly Dictionary<string, Totals> totalsByName = new(StringComparer.Ordinal);
    string? current;
    long startedTicks, startedBytes;
    int steps;

    public void beginStep()
    {
        steps++;
        current = beforeFirst;
        collectionsAtStepStart = GC.CollectionCount(0);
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
        long stepTicks = 0;
        foreach (var totals in touchedThisStep) stepTicks += totals.stepTicks;
        bool slow = stepTicks * 1000.0 / Stopwatch.Frequency >= slowMilliseconds;
        if (slow)
        {
            slowSteps++;
            if (GC.CollectionCount(0) != collectionsAtStepStart) slowStepsCollecting++;
        }

        foreach (var totals in touchedThisStep)
        {
            if (slow)
            {
                totals.slowTicks += totals.stepTicks;
                totals.slowCount += totals.stepCount;
            }

            totals.stepTicks = 0;
            totals.stepCount = 0;
        }

        touchedThisStep.Clear();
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
            if (totals.stepCount == 0) touchedThisStep.Add(totals);
            totals.stepTicks += now - startedTicks;
            totals.stepCount++;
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

        if (slowSteps == 0) return text.ToString();
        text.AppendLine();
        text.AppendLine(string.Format(CultureInfo.InvariantCulture,
            "the {0} steps of {1:F0} ms or more ({2:P2} of the steps; {3} of them with a collection): each sub-step's time in them against every step's",
            slowSteps, slowMilliseconds, slowSteps / (double)Math.Max(steps, 1), slowStepsCollecting));
        text.AppendLine("sub-step                                     ms/slow step    share    ms/step  calls/slow step");
        double slowTotalTicks = Math.Max(1, totalsByName.Values.Sum(totals => totals.slowTicks));
        double perSlowStep = 1.0 / slowSteps;
        foreach (var (name, totals) in totalsByName.Where(entry => entry.Value.slowTicks > 0).OrderByDescending(entry => entry.Value.slowTicks).Take(15))
        {
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-46} {1,10:F4} {2,7:P1} {3,10:F4} {4,16:F1}", name,
                totals.slowTicks * 1000.0 / Stopwatch.Frequency * perSlowStep, totals.slowTicks / slowTotalTicks,
                totals.ticks * 1000.0 / Stopwatch.Frequency * perStep, totals.slowCount * perSlowStep));
        }

        return text.ToString();
    }
}
