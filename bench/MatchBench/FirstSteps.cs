using System.Globalization;
using System.Runtime;
using System.Text;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace MatchBench;

/// <summary>
/// The sub-steps of the first steps of a match that took a millisecond or more, each with the methods the JIT
/// compiled meanwhile: where the largest steps of a match's start go. Passes every sub-step on to the table, if any.
/// </summary>
public sealed class FirstSteps(int count, SubStepTable? table)
{
    const double shownMilliseconds = 1.0;
    readonly StringBuilder lines = new();
    int step;
    string? current;
    long startedTicks;
    long startedMethods;

    bool recording => step <= count;

    public void beginStep()
    {
        step++;
        current = SubStepTable.beforeFirst;
        startedTicks = Stopwatch.GetTimestamp();
        startedMethods = JitInfo.GetCompiledMethodCount();
    }

    public void observe(string subStep, int vehicleId)
    {
        table?.observe(subStep, vehicleId);
        if (!recording) return;
        close();
        current = vehicleId < 0 ? subStep : subStep + " (vehicle " + vehicleId.ToString(CultureInfo.InvariantCulture) + ")";
    }

    public void endStep()
    {
        if (!recording) return;
        close();
        current = null;
    }

    void close()
    {
        if (current == null) return;
        double milliseconds = Stopwatch.GetElapsedTime(startedTicks).TotalMilliseconds;
        long methods = JitInfo.GetCompiledMethodCount() - startedMethods;
        if (milliseconds >= shownMilliseconds)
            lines.AppendLine(string.Format(CultureInfo.InvariantCulture, "step {0,3}  {1,9:F2} ms  {2,5} methods compiled  {3}", step, milliseconds, methods, current));
        startedTicks = Stopwatch.GetTimestamp();
        startedMethods = JitInfo.GetCompiledMethodCount();
    }

    public string text() => lines.ToString();
}
