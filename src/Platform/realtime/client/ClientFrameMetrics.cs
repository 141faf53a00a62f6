namespace Platform;

/// <summary>
/// The client frame's own phase timings (the first metrics of the host's list, in their fixed order), the shares
/// of the frame they make, and the performance overlay's report of the host's figures.
/// </summary>
internal sealed class ClientFrameMetrics
{
    readonly NativeClientRealtimeSimulation host;

    internal readonly BenchmarkingMetric dispatchMetric, updateMetric, updateStatesMetric, interpolateStatesMetric,
        sharedUpdateMetric, consumeMetric, receiveLoopMetric, receiveMetric, messengerMetric;

    internal ClientFrameMetrics(NativeClientRealtimeSimulation host)
    {
        this.host = host;
        dispatchMetric = host.addMetric("Sim dispatch");
        updateMetric = host.addMetric("Sim update");
        updateStatesMetric = host.addMetric("Sim update states");
        interpolateStatesMetric = host.addMetric("Sim interp states");
        sharedUpdateMetric = host.addMetric("Sim shared update");
        consumeMetric = host.addMetric("Sim consume");
        receiveLoopMetric = host.addMetric("Sim receive loop");
        receiveMetric = host.addMetric("Sim receive");
        messengerMetric = host.addMetric("Sim messenger");
    }

    /// <summary>The report this host built last, which it writes again while the overlay still shows it and nobody else was handed it.</summary>
    NativeClientSimulationPerformanceReport? ownPerformanceReport;

    /// <summary>
    /// This frame's figures replace the overlay's report: in a new report once a caller may keep the old one (or
    /// another host's is shown), else in this host's own, which the overlay reads anew each time it draws.
    /// </summary>
    internal void updateNativePerformanceReport()
    {
        var report = NativePerformanceOverlay.nativeClientSimulationPerformanceReport;
        if (report == null || report.handedOut || !ReferenceEquals(report, ownPerformanceReport)) report = new NativeClientSimulationPerformanceReport();
        report.averageRoundTripTime = host.averageRoundTripTime;
        report.highRoundTripTime = host.highRoundTripTime;
        report.timeSinceReceive = host.unixClock() - host.messenger.lastReceivedUnixTime;
        report.timeBetweenHeartbeatSendAndResponse = host.timeBetweenHeartbeatSendAndResponse;
        report.timeSinceHeartbeatResponse = Math.Max(0.0, host.processClock() - host.lastHeartbeatResponseReceivedProcessTime - host.heartbeatSendInterval);
        report.totalHeartbeatsSent = host.totalHeartbeatsSent;
        report.totalHeartbeatsReceived = host.totalHeartbeatsReceived;
        report.simulationTime = host.simulationTime;
        report.unscaledSimulationTime = host.unscaledSimulationTime;
        report.simulationStateCount = host.privateClientSimulationStatesByKey.Count;
        report.sentBytesCount = host.sentBytesCount;
        report.receivedBytesCount = host.receivedBytesCount;
        report.serverAverageDurationBetweenUpdates = host.serverAverageDurationBetweenUpdates;
        report.serverAverageUpdateDuration = host.serverAverageUpdateDuration;
        report.serverLuaMemoryKb = host.serverLuaMemoryKb;
        NativePerformanceOverlay.nativeClientSimulationPerformanceReport = report;
        ownPerformanceReport = report;
    }

    /// <summary>
    /// The shares of the frame spent reading the network, handling messages, updating and interpolating states; a
    /// phase that did not run this frame counts with its last earlier duration.
    /// </summary>
    internal void trackTimeSpentThisFrame()
    {
        double whole = dispatchMetric.getLastRecordedDuration();
        if (whole == 0.0) whole = 0.00001;
        host.frameBreakdownStats.update(
            (float)(consumeMetric.getLastRecordedDuration() / whole * 100.0),
            (float)(receiveLoopMetric.getLastRecordedDuration() / whole * 100.0),
            (float)(updateStatesMetric.getLastRecordedDuration() / whole * 100.0),
            (float)(interpolateStatesMetric.getLastRecordedDuration() / whole * 100.0));
    }
}
