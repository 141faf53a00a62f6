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
    public NativeClientSimulationPerformanceReport? getNativePerformanceReport()
    {
        var report = NativePerformanceOverlay.nativeClientSimulationPerformanceReport;
        if (report != null) report.handedOut = true;
        return report;
    }

    /// <summary>The report this host built last, which it writes again while the overlay still shows it and nobody else was handed it.</summary>
    NativeClientSimulationPerformanceReport? ownPerformanceReport;

    /// <summary>
    /// This frame's figures replace the overlay's report: in a new report once a caller may keep the old one (or
    /// another host's is shown), else in this host's own, which the overlay reads anew each time it draws.
    /// </summary>
    void updateNativePerformanceReport()
    {
        var report = NativePerformanceOverlay.nativeClientSimulationPerformanceReport;
        if (report == null || report.handedOut || !ReferenceEquals(report, ownPerformanceReport)) report = new NativeClientSimulationPerformanceReport();
        report.averageRoundTripTime = averageRoundTripTime;
        report.highRoundTripTime = highRoundTripTime;
        report.timeSinceReceive = unixClock() - messenger.lastReceivedUnixTime;
        report.timeBetweenHeartbeatSendAndResponse = timeBetweenHeartbeatSendAndResponse;
        report.timeSinceHeartbeatResponse = Math.Max(0.0, processClock() - lastHeartbeatResponseReceivedProcessTime - heartbeatSendInterval);
        report.totalHeartbeatsSent = totalHeartbeatsSent;
        report.totalHeartbeatsReceived = totalHeartbeatsReceived;
        report.simulationTime = simulationTime;
        report.unscaledSimulationTime = unscaledSimulationTime;
        report.simulationStateCount = privateClientSimulationStatesByKey.Count;
        report.sentBytesCount = sentBytesCount;
        report.receivedBytesCount = receivedBytesCount;
        report.serverAverageDurationBetweenUpdates = serverAverageDurationBetweenUpdates;
        report.serverAverageUpdateDuration = serverAverageUpdateDuration;
        report.serverLuaMemoryKb = serverLuaMemoryKb;
        NativePerformanceOverlay.nativeClientSimulationPerformanceReport = report;
        ownPerformanceReport = report;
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
