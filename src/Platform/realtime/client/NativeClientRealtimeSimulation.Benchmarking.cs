using NLua;

namespace Platform;

public partial class NativeClientRealtimeSimulation
{
    /// <summary>The frame's phase timings first, in their fixed order, then those the game adds.</summary>
    public readonly List<BenchmarkingMetric> benchmarkingMetrics = new();
    public readonly ClientFrameBreakdownStats frameBreakdownStats = new();

    BenchmarkingMetric dispatchMetric = null!, updateMetric = null!, updateStatesMetric = null!, interpolateStatesMetric = null!,
        sharedUpdateMetric = null!, consumeMetric = null!, receiveLoopMetric = null!, receiveMetric = null!, messengerMetric = null!;

    void createFrameMetrics()
    {
        dispatchMetric = addMetric("Sim dispatch");
        updateMetric = addMetric("Sim update");
        updateStatesMetric = addMetric("Sim update states");
        interpolateStatesMetric = addMetric("Sim interp states");
        sharedUpdateMetric = addMetric("Sim shared update");
        consumeMetric = addMetric("Sim consume");
        receiveLoopMetric = addMetric("Sim receive loop");
        receiveMetric = addMetric("Sim receive");
        messengerMetric = addMetric("Sim messenger");
    }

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
    public NativeClientSimulationPerformanceReport? getNativePerformanceReport() => NativePerformanceOverlay.nativeClientSimulationPerformanceReport;

    /// <summary>A fresh report of this frame's figures replaces the overlay's.</summary>
    void updateNativePerformanceReport()
    {
        NativePerformanceOverlay.nativeClientSimulationPerformanceReport = new NativeClientSimulationPerformanceReport
        {
            averageRoundTripTime = averageRoundTripTime,
            highRoundTripTime = highRoundTripTime,
            timeSinceReceive = unixClock() - messenger.lastReceivedUnixTime,
            timeBetweenHeartbeatSendAndResponse = timeBetweenHeartbeatSendAndResponse,
            timeSinceHeartbeatResponse = Math.Max(0.0, processClock() - lastHeartbeatResponseReceivedProcessTime - heartbeatSendInterval),
            totalHeartbeatsSent = totalHeartbeatsSent,
            totalHeartbeatsReceived = totalHeartbeatsReceived,
            simulationTime = simulationTime,
            unscaledSimulationTime = unscaledSimulationTime,
            simulationStateCount = privateClientSimulationStatesByKey.Count,
            sentBytesCount = sentBytesCount,
            receivedBytesCount = receivedBytesCount,
            serverAverageDurationBetweenUpdates = serverAverageDurationBetweenUpdates,
            serverAverageUpdateDuration = serverAverageUpdateDuration,
            serverLuaMemoryKb = serverLuaMemoryKb,
        };
    }

    /// <summary>
    /// The shares of the frame spent reading the network, handling messages, updating and interpolating states; a
    /// phase that did not run this frame counts with its last earlier duration.
    /// </summary>
    void trackTimeSpentThisFrame()
    {
        double whole = dispatchMetric.getLastRecordedDuration();
        if (whole == 0.0) whole = 0.00001;
        frameBreakdownStats.update(
            (float)(consumeMetric.getLastRecordedDuration() / whole * 100.0),
            (float)(receiveLoopMetric.getLastRecordedDuration() / whole * 100.0),
            (float)(updateStatesMetric.getLastRecordedDuration() / whole * 100.0),
            (float)(interpolateStatesMetric.getLastRecordedDuration() / whole * 100.0));
    }
}
