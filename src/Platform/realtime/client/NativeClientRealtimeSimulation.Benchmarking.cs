using NLua;

namespace Platform;

public partial class NativeClientRealtimeSimulation
{
    /// <summary>The frame's phase timings first, in their fixed order, then those the game adds.</summary>
    public readonly List<BenchmarkingMetric> benchmarkingMetrics = new();
    public readonly ClientFrameBreakdownStats frameBreakdownStats = new();

    /// <summary>The frame's own phase timings, the frame's breakdown and the overlay's report.</summary>
    readonly ClientFrameMetrics frameMetrics;

    public BenchmarkingMetric addMetric(BenchmarkingMetric metric)
    {
        ArgumentNullException.ThrowIfNull(metric);
        benchmarkingMetrics.Add(metric);
        return metric;
    }

    /// <summary>A new metric of that name on the host's clock.</summary>
    public BenchmarkingMetric addMetric(string name) => addMetric(new BenchmarkingMetric(name, processClock));

    /// <summary>
    /// Every metric's figures as a Lua array in list order, each metric reset once its table is built; for the
    /// app's periodic benchmark reports.
    /// </summary>
    public LuaTable buildBenchmarkingMetricResultsAndResetForLua(int framesSinceReset)
    {
        var bridge = LuaBridge.of(lua);
        LuaTable results = bridge.newTable();
        for (int i = 0; i < benchmarkingMetrics.Count; i++)
        {
            var metric = benchmarkingMetrics[i];
            using LuaTable table = metric.buildLuaTable(bridge, framesSinceReset);
            bridge.setValue(results, i + 1, table);
            metric.reset();
        }
        return results;
    }

    /// <summary>The last report any client host built, as the performance overlay holds it.</summary>
    public NativeClientSimulationPerformanceReport? getNativePerformanceReport()
    {
        var report = NativePerformanceOverlay.nativeClientSimulationPerformanceReport;
        if (report != null) report.handedOut = true;
        return report;
    }

}
