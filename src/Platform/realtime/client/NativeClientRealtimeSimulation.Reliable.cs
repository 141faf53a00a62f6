namespace Platform;

public partial class NativeClientRealtimeSimulation
{
    /// <summary>
    /// A full reliable version: applied when it is newer than the record's, and confirmed in every case so that
    /// the server stops resending it (a stale or repeated one, or one for a record the client lacks, included).
    /// </summary>
    void handleReliableStateUpdated(ReliableStateUpdatedUdpMessage message)
    {
        if (privateClientSimulationStatesByKey.TryGetValue(SimulationState.buildKey(message.id, message.stateClassTypeId), out var record)
            && record.serverStateVersion < message.version)
        {
            Type type = getStateClassTypeForId(message.stateClassTypeId);
            var received = (SimulationState)Serialization.deserialize_untyped(message.serializedState, type, false, messenger.inboundStringLibraryOrNull);
            applyReliableState(type, record, message.version, received, message.simulationTime, message.unscaledSimulationTime);
        }
        confirmReliableState(message.id, message.version, message.stateClassTypeId);
    }

    /// <summary>
    /// A reliable diff: applied only on top of the version just before it; a gap asks the server for the full
    /// version, and a version the client already has is confirmed again.
    /// </summary>
    void handleReliableStateUpdatedDiff(ReliableStateUpdatedDiffUdpMessage message)
    {
        int key = SimulationState.buildKey(message.id, message.stateClassTypeId);
        if (!privateClientSimulationStatesByKey.TryGetValue(key, out var record) || record.serverStateVersion >= message.version)
        {
            confirmReliableState(message.id, message.version, message.stateClassTypeId);
            return;
        }
        if (message.version != record.serverStateVersion + 1)
        {
            sendReliableStateOutOfSync(key, message.id, message.version, message.stateClassTypeId);
            return;
        }
        Type type = getStateClassTypeForId(message.stateClassTypeId);
        if (!tryDecodeDiff(record, message.serializedState, type, "Exception while applying reliable update diff: {0}, {1}", out SimulationState? received))
        {
            sendReliableStateOutOfSync(key, message.id, message.version, message.stateClassTypeId);
            return;
        }
        if (received == null) return;
        applyReliableState(type, record, message.version, received, message.simulationTime, message.unscaledSimulationTime);
        confirmReliableState(message.id, message.version, message.stateClassTypeId);
    }

    internal void confirmReliableState(int id, int version, int stateClassTypeId)
    {
        if (isReplay || !canSendMessages) return;
        sendMessage(reliableStateConfirmation.writing(id, version, stateClassTypeId), false);
    }

    /// <summary>Every confirmation's message: an unreliable message is serialized as it is queued, and only its bytes are kept.</summary>
    readonly ReliableStateUpdateConfirmedUdpMessage reliableStateConfirmation = new();

    /// <summary>At most one notice per state and frame, however many diffs arrive out of order.</summary>
    void sendReliableStateOutOfSync(int key, int id, int version, int stateClassTypeId)
    {
        if (isReplay || !canSendMessages || !sentOutOfSyncReliableStateKeysThisFrame.Add(key)) return;
        sendMessage(new ReliableStateUpdateDiffOutOfSyncUdpMessage { id = id, version = version, stateClassTypeId = stateClassTypeId }, false);
    }

    /// <summary>
    /// Takes the version at once (the next diff is read against it) and shows it when the client's unscaled clock
    /// reaches the server's time of sending, or at once for a locally controlled record or a state that asks for it.
    /// </summary>
    public void applyReliableState(Type type, ClientSimulationState record, int receivedVersion, SimulationState receivedState,
        float receivedSimulationTime, float receivedUnscaledSimulationTime)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(receivedState);
        record.serverStateVersion = receivedVersion;
        record.simulationStateForServerStateVersion = receivedState;
        if (!record.isLocallyControlled && !receivedState.shouldForceApplyImmediately())
        {
            float at = float.IsFinite(receivedUnscaledSimulationTime) ? receivedUnscaledSimulationTime : 0f;
            var pending = PendingReliableApply.take(pendingReliableApplies, this, type, record, receivedState,
                receivedSimulationTime, receivedUnscaledSimulationTime);
            sharedSimulation.callAtSimulationTime(at, "ClientState apply reliable state", pending.run, invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: true);
        }
        else
        {
            PendingReliableApply.show(this, type, record, receivedState, receivedSimulationTime, receivedUnscaledSimulationTime);
        }
    }

    /// <summary>Reliable versions that wait for the clock, free for the next one (each holds nothing while here).</summary>
    readonly Stack<PendingReliableApply> pendingReliableApplies = new();
}
