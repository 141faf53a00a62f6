using System.Globalization;

namespace Platform;

public partial class NativeClientRealtimeSimulation
{
    /// <summary>The longest a received state is brought forward to the client clock on arrival and per frame.</summary>
    public const float maxStreamedStateCatchUpSeconds = 1f;

    const string unexpectedInReplayMessage = "StateUpdatedUdpMessage not expected in replay, since there's special case handling for interpolating between current and future state";

    /// <summary>
    /// The state at <paramref name="simulationTime"/> in a buffer ordered by time: interpolated between the two
    /// entries around it, or the newest entry with how far the time lies past it; null before the oldest entry.
    /// </summary>
    public static InterpolatedBufferStateResult<STATE>? getInterpolatedState<STATE>(List<BufferedSimulationState<STATE>> buffer, float simulationTime)
        where STATE : SimulationState
    {
        ArgumentNullException.ThrowIfNull(buffer);
        for (int index = buffer.Count - 1; index >= 0; index--)
        {
            var entry = buffer[index];
            if (entry.simulationTime > simulationTime) continue;
            if (index == buffer.Count - 1) return new InterpolatedBufferStateResult<STATE>(entry.state, index, simulationTime - entry.simulationTime);
            var next = buffer[index + 1];
            float span = next.simulationTime - entry.simulationTime;
            if (span <= 0f) return new InterpolatedBufferStateResult<STATE>(next.state, index, null);
            float percent = (simulationTime - entry.simulationTime) / span;
            return new InterpolatedBufferStateResult<STATE>((STATE)entry.state.interpolate(percent, next.state, span), index, null);
        }
        return null;
    }

    void handleStateUpdated(StateUpdatedUdpMessage message)
    {
        if (isReplay) throw new InvalidOperationException(unexpectedInReplayMessage);
        var record = findRecordOrLog(message.stateClassTypeId, message.id, "state update");
        if (record == null) return;
        // A remote record's full state goes into its diff base before last as a diff would, when the record holds that nowhere;
        // a locally controlled record's received states keep their values for the prediction, so its full states are new.
        Type type = getStateClassTypeForId(message.stateClassTypeId);
        var spare = record.isLocallyControlled ? null : record.takeSpareDiffTarget(mayReadIntoRetiredShownBases(record));
        var received = (SimulationState)(spare != null
            ? Serialization.deserialize_into_untyped(message.serializedState, type, spare, false, messenger.inboundStringLibraryOrNull, nestedDiffTargets(record, spare))
            : Serialization.deserialize_untyped(message.serializedState, type, false, messenger.inboundStringLibraryOrNull));
        record.createdByServer = true;
        applyUpdatedState(record, message.id, received, message.simulationTime, message.unscaledSimulationTime, message.stateVersion, message.snapVersion,
            message.serverInspectionValueContainer);
    }

    /// <summary>A streamed diff is read only on top of the version just before it; anything else waits for the next full state.</summary>
    void handleStateUpdatedDiff(StateUpdatedDiffUdpMessage message)
    {
        if (isReplay) throw new InvalidOperationException(unexpectedInReplayMessage);
        var record = findRecordOrLog(message.stateClassTypeId, message.id, "state diff");
        if (record == null || message.stateVersion != record.serverStateVersion + 1) return;
        Type type = getStateClassTypeForId(message.stateClassTypeId);
        if (!tryDecodeDiff(record, message.serializedState, type, "Exception while applying update diff: {0}, exception: {1}", out SimulationState? received))
            return;
        if (received == null) return;
        record.createdByServer = true;
        applyUpdatedState(record, message.id, received, message.simulationTime, message.unscaledSimulationTime, message.stateVersion, message.snapVersion,
            message.serverInspectionValueContainer);
    }

    /// <summary>
    /// Whether nothing outside <paramref name="record"/> keeps a diff base it showed once the frame's show has put a newer
    /// state in its place, so that a later diff or full state may be read into it (<see cref="ClientSimulationState.takeSpareDiffTarget(bool)"/>):
    /// the game knows who reads its shown states. None here.
    /// </summary>
    public virtual bool mayReadIntoRetiredShownBases(ClientSimulationState record) => false;

    /// <summary>Which nested records of the spare a diff or full state is read into (<see cref="ClientSimulationState.takeSpareDiffTarget"/>) it may write: the game knows who keeps them. None here.</summary>
    public virtual INestedRecordTargets? nestedDiffTargets(ClientSimulationState record, SimulationState spare) => null;

    /// <summary>Reads a diff against the record's server version, into the spare the record gives for it under the game's word (<see cref="ClientSimulationState.takeSpareDiffTarget(bool)"/>); one that fails to decode is reported to the server with <paramref name="errorFormat"/> (the type's full name, the error) and yields false.</summary>
    bool tryDecodeDiff(ClientSimulationState record, byte[] diff, Type type, string errorFormat, out SimulationState? decoded)
    {
        var spare = record.takeSpareDiffTarget(mayReadIntoRetiredShownBases(record));
        try
        {
            decoded = (SimulationState?)(spare != null
                ? Serialization.deserialize_diff_into_untyped(record.simulationStateForServerStateVersion, diff, type, spare, false, messenger.inboundStringLibraryOrNull, nestedDiffTargets(record, spare))
                : Serialization.deserialize_diff_untyped(record.simulationStateForServerStateVersion, diff, type, false, messenger.inboundStringLibraryOrNull));
            return true;
        }
        catch (Exception error)
        {
            sendClientErrorReport(string.Format(CultureInfo.InvariantCulture, errorFormat, type.FullName, error.Message));
            decoded = null;
            return false;
        }
    }

    /// <summary>
    /// Takes a streamed server state into the record: a higher snap version replaces every copy; otherwise an
    /// older version is dropped, a locally controlled record keeps the state as received for re-simulation, a
    /// remote streamed one has it brought forward to the client clock, and any other is shown when its time comes.
    /// </summary>
    public void applyUpdatedState(ClientSimulationState record, int id, SimulationState serverState, float serverSimulationTime,
        float serverUnscaledSimulationTime, int serverStateVersion, int snapVersion, ServerInspectionValueContainer? inspectionContainer)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(serverState);
        record.createdByServer = true;
        if (inspectionContainer != null) record.serverInspectionValue = inspectionContainer.readValue(messenger.inboundStringLibraryOrNull) ?? record.serverInspectionValue;

        if (record.snapVersion < snapVersion)
        {
            record.snapVersion = snapVersion;
            takeServerVersion(record, serverState, serverStateVersion, serverSimulationTime, serverUnscaledSimulationTime);
            record.state = serverState;
            record.diffBaseWasSeen();
            record.fastForwardedLastReceivedServerState = serverState;
            record.currentUpdatedState = serverState;
            record.fastForwardedLastReceivedServerStateRepresentsSimulationTime = serverSimulationTime;
            return;
        }
        bool simulating = !NativeSimulationGlobals.current.disableClientSimulation;
        if (simulating && record.isLocallyControlled)
        {
            if (serverStateVersion < record.serverStateVersion) return;
            takeServerVersion(record, serverState, serverStateVersion, serverSimulationTime, serverUnscaledSimulationTime);
            record.fastForwardedLastReceivedServerState = serverState;
            record.fastForwardedLastReceivedServerStateRepresentsSimulationTime = serverSimulationTime;
            return;
        }
        if (simulating && record.synchronizationMode == SynchronizationMode.UnreliableContinuous)
        {
            if (serverStateVersion < record.serverStateVersion) return;
            takeServerVersion(record, serverState, serverStateVersion, serverSimulationTime, serverUnscaledSimulationTime);
            float behind = catchUpSpan(simulationTime - serverSimulationTime);
            record.catchUpReceivedState(serverState, simulationStateContext, behind, simulationTime, interpolationFrame);
            return;
        }
        if (serverStateVersion < record.serverStateVersion) return;
        takeServerVersion(record, serverState, serverStateVersion, serverSimulationTime, serverUnscaledSimulationTime);
        record.diffBaseWasSeen();
        float at = float.IsFinite(serverUnscaledSimulationTime) ? serverUnscaledSimulationTime : 0f;
        record.showAtUnscaledTime(serverState, at, sharedSimulation);
    }

    /// <summary>How far to bring a server state forward: 0 to 1 s, and 0 for a time that is no number.</summary>
    static float catchUpSpan(float seconds) => float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, maxStreamedStateCatchUpSeconds) : 0f;

    static void takeServerVersion(ClientSimulationState record, SimulationState serverState, int version, float scaledTime, float unscaledTime)
    {
        record.serverStateVersion = version;
        record.takeStreamedDiffBase(serverState);
        record.serverStateSentScaledSimulationTime = scaledTime;
        record.serverStateSentUnscaledSimulationTime = unscaledTime;
    }

    /// <summary>Advances the own copy of every streamed record by the frame, then hands the frame to engine physics.</summary>
    public void updateStates(float deltaTimeSeconds)
    {
        if (NativeSimulationGlobals.current.disableClientSimulation) return;
        if (!isReplay)
        {
            foreach (var record in privateClientSimulationStatesByKey.Values)
            {
                if (record.synchronizationMode != SynchronizationMode.UnreliableContinuous) continue;
                record.retiredStatesUnkeptOutside = mayReuseRetiredStates(record);
                switch (record.updateMode)
                {
                    case ClientSimulationStateUpdateMode.Update:
                        record.update(deltaTimeSeconds, simulationStateContext, enableInspectionValues, !willUseEnginePhysicsForSimulationState(record),
                            record.retiredStatesUnkeptOutside);
                        break;
                    case ClientSimulationStateUpdateMode.Extrapolate:
                        record.extrapolationUpdate(deltaTimeSeconds, simulationStateContext);
                        break;
                }
            }
        }
        if (deltaTimeSeconds > 0.00001f && (!simulationContext.isCombinedClientServer || isReplay)) applyPhysics(deltaTimeSeconds);
    }

    /// <summary>Counts the frames that pull the own copies towards the server's: a record's forward copies are told apart by it.</summary>
    int interpolationFrame;

    /// <summary>
    /// Pulls the own copy of every streamed record towards the server's (brought to the client clock as its
    /// update mode says), reconciles locally controlled ones, and shows the result.
    /// </summary>
    public void interpolateStates(float deltaTimeSeconds)
    {
        if (NativeSimulationGlobals.current.disableClientSimulation || isReplay) return;
        interpolationFrame++;
        foreach (var record in privateClientSimulationStatesByKey.Values)
        {
            if (record.synchronizationMode != SynchronizationMode.UnreliableContinuous) continue;
            if (record.isLocallyControlled)
            {
                reconcileLocallyControlledState(record, deltaTimeSeconds);
                continue;
            }
            if (!record.updatesForReplaysOnly)
            {
                float rate = Math.Clamp(record.interpolationRate * deltaTimeSeconds, 0f, 1f);
                switch (record.updateMode)
                {
                    case ClientSimulationStateUpdateMode.Interpolate:
                        record.interpolateTo(rate, record.fastForwardedLastReceivedServerState, simulationStateContext, null, mayReuseRetiredStates(record));
                        break;
                    case ClientSimulationStateUpdateMode.Snap:
                        record.currentUpdatedState = record.fastForwardedLastReceivedServerState;
                        break;
                    default:
                        float span = catchUpSpan(simulationTime - record.fastForwardedLastReceivedServerStateRepresentsSimulationTime);
                        if (record.updateMode == ClientSimulationStateUpdateMode.Extrapolate)
                            record.extrapolateServerCopyForward(span, simulationStateContext, interpolationFrame);
                        else
                            record.simulateServerCopyForward(span, simulationStateContext, interpolationFrame);
                        record.fastForwardedLastReceivedServerStateRepresentsSimulationTime = simulationTime;
                        record.interpolateTo(rate, record.fastForwardedLastReceivedServerState, simulationStateContext, null, mayReuseRetiredStates(record));
                        break;
                }
            }
            record.showOwnCopy();
        }
    }
}
