using NLua;

namespace Platform;

/// <summary>
/// A named measurement of the client frame: timed phases in milliseconds, or values the game records directly,
/// counted, summed and their largest kept until the next reset.
/// </summary>
public class BenchmarkingMetric
{
    public string name;
    public int count;
    public float totalValue;
    public float highestValue;

    /// <summary>Process seconds of the start and end of the current or last timing; -1 before the first.</summary>
    public double timeValueStart = -1;
    public double timeValueEnd = -1;
    public string profilerName = "";

    readonly Func<double> processClock;

    public BenchmarkingMetric() : this("", null)
    {
    }

    public BenchmarkingMetric(string name) : this(name, null)
    {
    }

    /// <summary>A metric timed on <paramref name="processClock"/> (process seconds), or on the process clock.</summary>
    public BenchmarkingMetric(string name, Func<double>? processClock)
    {
        this.name = name;
        this.processClock = processClock ?? (static () => ProcessTime.seconds);
    }

    public void beginTimeValue(string profilerName)
    {
        this.profilerName = profilerName;
        timeValueStart = processClock();
    }

    /// <summary>Ends the timing and records its length in milliseconds.</summary>
    public void endTimeValue()
    {
        timeValueEnd = processClock();
        recordValue((float)((timeValueEnd - timeValueStart) * 1000.0));
    }

    public void recordValue(float value)
    {
        if (count == 0 || value > highestValue) highestValue = value;
        count++;
        totalValue += value;
    }

    /// <summary>Seconds from the start to the end of the last timing.</summary>
    public double getLastRecordedDuration() => timeValueEnd - timeValueStart;

    /// <summary>Forgets the values; the times of the last timing stay.</summary>
    public void reset()
    {
        highestValue = 0f;
        count = 0;
        totalValue = 0f;
        profilerName = "";
    }

    /// <summary>The figures since the last reset as a new Lua table, with the per-frame rates over <paramref name="framesSinceReset"/>.</summary>
    public LuaTable buildLuaTable(LuaBridge bridge, int framesSinceReset)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        LuaTable table = bridge.newTable();
        bridge.setValue(table, "averageValue", count < 1 ? 0f : totalValue / count);
        bridge.setValue(table, "highestValue", highestValue);
        bridge.setValue(table, "count", count);
        bridge.setValue(table, "totalValue", totalValue);
        bridge.setValue(table, "name", name);
        bridge.setValue(table, "countPerFrame", (float)count / framesSinceReset);
        bridge.setValue(table, "totalValuePerFrame", totalValue / framesSinceReset);
        return table;
    }
}
