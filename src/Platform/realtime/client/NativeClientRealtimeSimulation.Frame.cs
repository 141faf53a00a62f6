namespace Platform;

public partial class NativeClientRealtimeSimulation
{
    /// <summary>
    /// One client frame: the time scale and clocks, the network (receive, time-out, heartbeat, upkeep), the game's
    /// step, the shared simulation's scheduled logic, then the flush of what the frame queued.
    /// </summary>
    public void dispatchUpdate(float rawDeltaTimeSeconds)
    {
        Engine.FramePhase outer = Engine.FramePhases.enter(Engine.FramePhase.clientUpdate);
        try
        {
            runFrame(rawDeltaTimeSeconds);
        }
        finally
        {
            Engine.FramePhases.exit(outer);
        }
    }

    void runFrame(float rawDeltaTimeSeconds)
    {
        frameMetrics.dispatchMetric.beginTimeValue("Sim dispatch");
        double t0 = processClock();
        sentOutOfSyncReliableStateKeysThisFrame.Clear();
        bool replaying = isReplay;
        ReplayState? replay = replayState;

        resolvedTimeScale = timeScale.resolvedTimeScale;
        simulationStateContext.resolvedTimeScale = resolvedTimeScale;
        float clientFactors = readClientTimeScaleFactor(SimulationGlobals.current.clientTimeScaleKey)
            * readClientTimeScaleFactor(SimulationGlobals.current.clientPauseTimeScaleKey)
            * readClientTimeScaleFactor(SimulationGlobals.current.replayTimelineWindowPauseTimeScaleKey)
            * readClientTimeScaleFactor(SimulationGlobals.current.replayOptionsPopupPauseTimeScaleKey);

        unclampedDeltaTimeForUdpMessageFiltering = rawDeltaTimeSeconds;
        float dt = Math.Min(rawDeltaTimeSeconds, NativeSimulationGlobals.current.maxSimulationDeltaTime);
        float scaledDelta = resolvedTimeScale * dt;
        float unscaledDelta = dt * clientFactors;

        // Beside the in-process server, which keeps real time in long frames, the clocks keep real time with it.
        float clockDelta = simulationContext.isCombinedClientServer && !replaying
            ? Math.Min(rawDeltaTimeSeconds, NativeServerRealtimeSimulation.maxCatchUpSecondsPerFrame)
            : dt;
        advanceClocks(dt, resolvedTimeScale * clockDelta, clockDelta * clientFactors);

        if (replay != null) processReplay(replay);
        else if (!replaying && udpSocket != null)
        {
            if (!heartbeat.checkReceiveTimeout(unscaledDelta))
            {
                receivePendingDatagrams();
                if (!hasDisconnected)
                {
                    heartbeat.sendHeartbeatIfNeeded();
                    frameMetrics.messengerMetric.beginTimeValue("Sim messenger");
                    messenger.update(shouldSendPendingEnvelopes: false);
                    frameMetrics.messengerMetric.endTimeValue();
                }
            }
        }

        // The game's own frame work sees this frame's states: they are advanced and interpolated first.
        if (!isHalted)
        {
            frameMetrics.updateStatesMetric.beginTimeValue("Sim update states");
            updateStates(scaledDelta);
            frameMetrics.updateStatesMetric.endTimeValue();
            frameMetrics.interpolateStatesMetric.beginTimeValue("Sim interp states");
            interpolateStates(scaledDelta);
            frameMetrics.interpolateStatesMetric.endTimeValue();
        }
        frameMetrics.updateMetric.beginTimeValue("Sim update");
        update(scaledDelta, unscaledDelta, dt);
        frameMetrics.updateMetric.endTimeValue();
        frameMetrics.sharedUpdateMetric.beginTimeValue("Sim shared update");
        sharedSimulation.update(scaledDelta);
        frameMetrics.sharedUpdateMetric.endTimeValue();

        previousNativeUpdateTime = (float)(processClock() - t0);
        nativeUpdateTimeBuffer.add(previousNativeUpdateTime);
        averageNativeUpdateTime = nativeUpdateTimeBuffer.getAverage();
        frameMetrics.updateNativePerformanceReport();
        heartbeat.pingGameServerAgent();
        frameMetrics.dispatchMetric.endTimeValue();

        if (replay == null && udpSocket != null) messenger.sendPendingEnvelopes(forceSendAll: false);
        if (!replaying) frameMetrics.trackTimeSpentThisFrame();
    }

    /// <summary>A factor of the time-scale registry; an unset key reads as 1.</summary>
    float readClientTimeScaleFactor(string? key) => string.IsNullOrEmpty(key) ? 1f : timeScale.getTimeScaleForKey(key);

    /// <summary>
    /// The received times glide towards the last reported (corrected) ones, both advanced by the frame; the client
    /// clocks are the received ones plus an offset that itself glides towards its target.
    /// </summary>
    void advanceClocks(float dt, float scaledDelta, float unscaledDelta)
    {
        float glide = 2f * dt;
        interpolatedClientSimulationTimeOffset = UtilExtensions.lerp(interpolatedClientSimulationTimeOffset, getTargetClientSimulationTimeOffset(), glide);
        if (!didFinishReplayForNative)
        {
            receivedServerSimulationTime += scaledDelta;
            correctedServerReceivedSimulationTime += scaledDelta;
            receivedServerUnscaledSimulationTime += unscaledDelta;
            correctedServerReceivedUnscaledSimulationTime += unscaledDelta;
        }
        receivedServerSimulationTime = UtilExtensions.lerp(receivedServerSimulationTime, correctedServerReceivedSimulationTime, glide);
        simulationTime = receivedServerSimulationTime + interpolatedClientSimulationTimeOffset;
        receivedServerUnscaledSimulationTime = UtilExtensions.lerp(receivedServerUnscaledSimulationTime, correctedServerReceivedUnscaledSimulationTime, glide);
        unscaledSimulationTime = receivedServerUnscaledSimulationTime + interpolatedClientSimulationTimeOffset;
        simulationStateContext.simulationTime = simulationTime;
        simulationStateContext.unscaledSimulationTime = unscaledSimulationTime;
    }

    /// <summary>
    /// How far the client runs ahead: the smoothed round trip (at least the configured minimum, at most 1 s) plus
    /// one interval between unreliable sends, stretched by the bandwidth reduction, all scaled by the time scale;
    /// 0 in a replay.
    /// </summary>
    public float getTargetClientSimulationTimeOffset()
    {
        if (isReplay) return 0f;
        float roundTrip = Math.Max(ClientSettings.current.minClientSimulationTimeOffset, Math.Min(smoothedRoundTripTimeForClientSimulationTimeOffset, 1f));
        float sendInterval = SimulationGlobals.current.realtimeSimulationFixedDeltaTime * SimulationGlobals.current.baseUpdatesPerUnreliableStateSend
            * (ClientSettings.current.bandwidthReduction + 1);
        return resolvedTimeScale * (roundTrip + sendInterval);
    }
}
