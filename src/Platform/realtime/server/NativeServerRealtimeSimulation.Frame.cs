using System.Globalization;
using System.Text;

namespace Platform;

public partial class NativeServerRealtimeSimulation
{
    /// <summary>Wall time one frame of max-speed mode may spend on fixed steps.</summary>
    public const double maxSpeedFrameBudgetSeconds = 5.0;

    /// <summary>
    /// The most wall time one frame of the combined local match's server catches up, in steps no longer than
    /// <see cref="NativeSimulationGlobals.maxSimulationDeltaTime"/>: beyond it (a stall) the rest is let go, so a slow
    /// frame never makes the next one slower still.
    /// </summary>
    public const float maxCatchUpSecondsPerFrame = 0.5f;

    /// <summary>
    /// One engine frame: receive, advance the clocks by the clamped and scaled frame time, step every state and the
    /// game, send the state updates, maintain the clients and announce a changed time scale. The server of the
    /// combined local match steps on a thread of its own in the turns the window's frames give it, so one of its
    /// frames may follow a longer wait than a step may be: it steps as often as that wall time needs (up to
    /// <see cref="maxCatchUpSecondsPerFrame"/>), so its match keeps real time at any frame rate of the window.
    /// </summary>
    public void updateIfNeeded()
    {
        using var inWorld = world.enter();
        Engine.FramePhase outer = Engine.FramePhases.enter(Engine.FramePhase.server);
        try
        {
            runFrame();
        }
        finally
        {
            Engine.FramePhases.exit(outer);
        }
    }

    void runFrame()
    {
        double now = processClock();
        if (runAtMaxSimulationSpeed)
        {
            float step = NativeSimulationGlobals.realtimeSimulationFixedDeltaTime;
            while (runAtMaxSimulationSpeed && processClock() - now < maxSpeedFrameBudgetSeconds && !Engine.Application.isStopRequested)
            {
                dispatchUpdate(step, step);
                settleHeapIfDue();
            }
            return;
        }

        float raw = (float)(now - lastUpdateProcessTime);
        lastUpdateProcessTime = now;
        consumePendingUdpMessages();

        if (averageDurationBetweenUpdates < raw) averageDurationBetweenUpdates = raw;
        else averageDurationBetweenUpdates += (raw - averageDurationBetweenUpdates) * Math.Clamp(raw * 0.5f, 0f, 1f);
        updateIntervalBuffer.add(raw);

        float scale = timeScale.resolvedTimeScale;
        simulationStateContext.resolvedTimeScale = scale;
        float clientScale = timeScale.getTimeScaleForKey(SimulationGlobals.current.clientTimeScaleKey);
        float clientPauseScale = timeScale.getTimeScaleForKey(SimulationGlobals.current.clientPauseTimeScaleKey);
        float dt = Math.Min(raw, NativeSimulationGlobals.current.maxSimulationDeltaTime);

        if (raw > NativeSimulationGlobals.current.maxSimulationDeltaTime
            || raw > NativeSimulationGlobals.realtimeSimulationFixedDeltaTime * NativeSimulationGlobals.realtimeSimulationDeltaTimeErrorAllowance)
        {
            consecutiveSlowFrameCount++;
            reportBadFrame(now, raw > NativeSimulationGlobals.current.maxSimulationDeltaTime, dt);
        }
        else
        {
            consecutiveSlowFrameCount = 0;
        }

        if (simulationContext.isCombinedClientServer && raw > NativeSimulationGlobals.current.maxSimulationDeltaTime)
        {
            float owed = Math.Min(raw, maxCatchUpSecondsPerFrame);
            int steps = (int)MathF.Ceiling(owed / NativeSimulationGlobals.current.maxSimulationDeltaTime);
            float step = owed / steps;
            for (int i = 0; i < steps; i++) dispatchUpdate(scale * step, clientScale * clientPauseScale * step);
        }
        else
        {
            dispatchUpdate(scale * dt, clientScale * clientPauseScale * dt);
        }

        double sendStart = processClock();
        sendUnreliableStateUpdates();
        lastUnreliableSendDuration = (float)(processClock() - sendStart);
        sendStart = processClock();
        sendReliableStateUpdates();
        lastReliableSendDuration = (float)(processClock() - sendStart);

        maintainClients(raw);
        notifyClientsIfTimeScaleChanged();
        settleHeapIfDue();
    }

    /// <summary>Whether the heap is collected whole once the current step is over.</summary>
    public bool hasHeapSettleDue { get; private set; }

    /// <summary>
    /// Asks for the heap to be collected whole after the current step, for a step that made objects the rest of
    /// the match keeps (the first round's spawns: rigs, member records, AI state). Left to the collector, they climb
    /// to the oldest generation through younger collections minutes apart and overrun its budget, which was sized
    /// before they existed: a blocking full collection in the middle of the round that frees nothing. Collected
    /// whole at once, they are in the oldest generation when its budget is sized again from what lives there.
    /// A dedicated host only: in a client's process the heap is the client's, and its frame would pay.
    /// </summary>
    public void requestHeapSettle()
    {
        if (!isLocalClientSimulation && !simulationContext.isCombinedClientServer) hasHeapSettleDue = true;
    }

    /// <summary>
    /// Between two steps (never inside one): collects the heap whole when a step asked for it, and says whether it
    /// did. Twice, since one collection moves the step's survivors up one generation only.
    /// </summary>
    public bool settleHeapIfDue()
    {
        if (!hasHeapSettleDue) return false;
        hasHeapSettleDue = false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect();
        GC.Collect();
        lastHeapSettleMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        heapSettleCount++;
        return true;
    }

    /// <summary>How often the heap was settled, and the wall time of the last settle.</summary>
    public int heapSettleCount { get; private set; }
    public double lastHeapSettleMilliseconds { get; private set; }

    /// <summary>Seconds between two bad-frame reports: a host that stays slow writes one report, then a count of bad frames per interval.</summary>
    public const double badFrameReportInterval = 5.0;

    double lastBadFrameReportTime = double.NegativeInfinity;
    int unreportedBadFrameCount;

    /// <summary>
    /// The first bad frame after a quiet interval writes the whole report; those that follow within the interval
    /// are counted, and the count is written once the interval is over, so a host under load (a flood, say) does
    /// not write a report every frame.
    /// </summary>
    void reportBadFrame(double now, bool veryBad, float dt)
    {
        if (now - lastBadFrameReportTime < badFrameReportInterval)
        {
            unreportedBadFrameCount++;
            return;
        }
        if (unreportedBadFrameCount > 0)
        {
            Engine.Debug.Log(string.Format(CultureInfo.InvariantCulture, "[Server Performance] {0} more bad frames in the last {1:F1} s, consecutive slow frame count {2}",
                unreportedBadFrameCount + 1, now - lastBadFrameReportTime, consecutiveSlowFrameCount));
        }
        else
        {
            Engine.Debug.Log(buildBadFrameReport(veryBad, dt));
        }
        unreportedBadFrameCount = 0;
        lastBadFrameReportTime = now;
    }

    string buildBadFrameReport(bool veryBad, float dt)
    {
        var invariant = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(string.Format(invariant, veryBad ? "[Server Performance] VERY bad frame time ({0})" : "[Server Performance] bad frame time ({0})", dt)).Append('\n');
        text.Append(string.Format(invariant, "Consecutive slow frame count {0}", consecutiveSlowFrameCount)).Append('\n');
        text.Append(string.Format(invariant, "Unreliable send time last frame {0}", lastUnreliableSendDuration)).Append('\n');
        text.Append(string.Format(invariant, "Reliable send time last frame {0}", lastReliableSendDuration)).Append('\n');
        text.Append(string.Format(invariant, "Reliable Resends last frame {0}", lastReliableResendCount)).Append('\n');
        text.Append(string.Format(invariant, "Max Unconfirmed Reliable Messages {0}", maxClientUnconfirmedReliableMessages)).Append('\n');
        text.Append(string.Format(invariant, "Avg Unconfirmed Reliable Messages {0}", averageUnconfirmedReliableMessageCount)).Append('\n');
        text.Append(string.Format(invariant, "UTC Time: {0}", UnixTime.utcNow)).Append('\n');
        return text.ToString();
    }

    /// <summary>One simulation step: the clocks, every state in creation order, the game's step, then scheduled logic.</summary>
    public void dispatchUpdate(float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        writePeriodicLogIfDue(unscaledDeltaTimeSeconds);
        double t0 = processClock();
        simulationTime += deltaTimeSeconds;
        unscaledSimulationTime += unscaledDeltaTimeSeconds;
        simulationStateContext.simulationTime = simulationTime;
        simulationStateContext.unscaledSimulationTime = unscaledSimulationTime;

        bool physicsByEngine = allowEnginePhysicsForSimulation();
        var holders = serverSimulationStatesByKey.Values;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var holder in holders)
        {
            if (holder.stepsItself) holder.update(deltaTimeSeconds, simulationStateContext, wantsInspectionValues, includePhysics: !physicsByEngine);
            holder.updatesSinceUnreliableStateSend++;
        }

        lastStateStepsSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;

        if (isPendingDeveloperThrowSimulationLogicError)
        {
            isPendingDeveloperThrowSimulationLogicError = false;
            throw new InvalidOperationException("Exception for pending developer simulation logic error");
        }

        update(deltaTimeSeconds, unscaledDeltaTimeSeconds);
        started = System.Diagnostics.Stopwatch.GetTimestamp();
        sharedSimulation.update(deltaTimeSeconds);

        float elapsed = (float)(processClock() - t0);
        averageUpdateDuration = averageUpdateDuration < elapsed
            ? elapsed
            : averageUpdateDuration + (elapsed - averageUpdateDuration) * Math.Clamp(unscaledDeltaTimeSeconds * 0.4f, 0f, 1f);

        runningScriptContext?.update(deltaTimeSeconds, unscaledDeltaTimeSeconds);
        lastAfterGameStepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    /// <summary>
    /// Wall seconds the last step spent stepping every replicated state (the game's flight models among them), and
    /// after the game's step on the shared simulation's scheduled logic and the running simulation script.
    /// </summary>
    public double lastStateStepsSeconds { get; private set; }

    /// <inheritdoc cref="lastStateStepsSeconds"/>
    public double lastAfterGameStepSeconds { get; private set; }

    /// <summary>Announces the resolved time scale to every client when it changed since the last announcement.</summary>
    public void notifyClientsIfTimeScaleChanged()
    {
        float scale = timeScale.resolvedTimeScale;
        if (Math.Abs(scale - previousTimeScale) <= float.Epsilon) return;
        previousTimeScale = scale;
        broadcastMessage(buildTimeScaleChangedMessage(scale), shouldRecord: true, shouldSend: true);
    }
}
