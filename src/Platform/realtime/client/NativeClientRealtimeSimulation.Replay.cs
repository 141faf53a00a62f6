using System.Globalization;

namespace Platform;

public partial class NativeClientRealtimeSimulation
{
    /// <summary>The recording being played; none when live, and none when the replay data could not be read.</summary>
    public ReplayState? replayState { get; private set; }

    /// <summary>
    /// Switches the host to playing a recorded match instead of connecting: the stream's format version and its
    /// header with the recording server's string library are checked, then every record is decoded into its
    /// message and sorted into the main list or its state's track. The data is untrusted: every read is bounded
    /// by the bytes left, and the first record that cannot be read ends the whole call with an error naming its
    /// position; nothing is installed then.
    /// </summary>
    public void enterReplayFromLua(byte[] decompressedReplayData)
    {
        ArgumentNullException.ThrowIfNull(decompressedReplayData);
        Engine.Debug.Log("NativeClientRealtimeSimulation.enterReplayFromLua");
        isReplay = true;
        messenger.preventMessageSending = true;

        var reader = new ExtendedBinaryReader(decompressedReplayData);
        var library = ReplayReader.readStringLibrary(reader, out short version);
        messenger.inboundStringLibraryOrNull = library;
        replayState = ReplayReader.readRecords(reader, library, version, decompressedReplayData.Length);
        onStart();
    }

    // ----- playback -----

    /// <summary>
    /// One frame of playback at the client's unscaled clock: every main-list record that is due is handled as if it
    /// had just arrived, and every state with a track is shown between the two recorded updates around the clock.
    /// </summary>
    void processReplay(ReplayState replay)
    {
        float now = unscaledSimulationTime;
        var mainList = replay.replayRecordedUdpMessages;
        while (replay.replayRecordedUdpMessagesNextIndex < mainList.Count && mainList[replay.replayRecordedUdpMessagesNextIndex].unscaledSimulationTime <= now)
        {
            var entry = mainList[replay.replayRecordedUdpMessagesNextIndex++];
            correctedServerReceivedSimulationTime = entry.simulationTime;
            messenger.dispatchMessage(entry.message);
        }
        if (replay.replayRecordedUdpMessagesNextIndex >= mainList.Count && !didFinishReplayForNative)
        {
            didFinishReplayForNative = true;
            lua["didFinishReplayForNative"] = true;
        }

        foreach (var (key, record) in privateClientSimulationStatesByKey)
        {
            if (replay.replaySimulationStateTracksByKey.TryGetValue(key, out var track)) showTrackAt(record, track, now);
        }
    }

    void showTrackAt(ClientSimulationState record, ReplaySimulationStateTrack track, float now)
    {
        var entries = track.replayRecordedUdpMessages;
        if (entries.Count == 0) return;
        int i = Math.Clamp(track.replayRecordedUdpMessagesNextIndex, 0, entries.Count - 1);
        while (true)
        {
            var entry = entries[i];
            if (i == 0 && now < entry.unscaledSimulationTime)
            {
                float percent = (now - record.createdAtUnscaledSimulationTime) / Math.Max(entry.unscaledSimulationTime - record.createdAtUnscaledSimulationTime, 0.001f);
                float delta = Math.Max(entry.simulationTime - record.createdAtSimulationTime, 0.001f);
                showReplayedState(record, record.initialState.interpolate(percent, entry.getDeserializedState(stateClassTypesById), delta));
                break;
            }
            if (i + 1 >= entries.Count)
            {
                showReplayedState(record, entry.getDeserializedState(stateClassTypesById));
                break;
            }
            var next = entries[i + 1];
            if (now < next.unscaledSimulationTime)
            {
                float percent = (now - entry.unscaledSimulationTime) / Math.Max(next.unscaledSimulationTime - entry.unscaledSimulationTime, 0.001f);
                float delta = Math.Max(next.simulationTime - entry.simulationTime, 0.001f);
                showReplayedState(record, entry.getDeserializedState(stateClassTypesById).interpolate(percent, next.getDeserializedState(stateClassTypesById), delta));
                break;
            }
            i++;
        }
        track.replayRecordedUdpMessagesNextIndex = i;
    }

    static void showReplayedState(ClientSimulationState record, SimulationState state)
    {
        record.state = state;
        record.fastForwardedLastReceivedServerState = state;
        record.currentUpdatedState = state;
    }

    // ----- jumping -----

    /// <summary>The replay being played; outside one, the jump asked for is an error that is only logged.</summary>
    ReplayState? replayOrLogError()
    {
        if (replayState == null) Engine.Debug.LogError("requestChangeSimulationTime: Not in replay");
        return replayState;
    }

    /// <summary>
    /// Jumps to <paramref name="unscaledSimulationTime"/> by starting over: the clocks and time scale are set for
    /// that time, every record goes, and the following frames replay the recording from its start up to it.
    /// </summary>
    public void requestChangeReplayUnscaledSimulationTimeWithReset(float unscaledSimulationTime)
    {
        if (replayOrLogError() is not { } replay) return;
        float previous = this.unscaledSimulationTime;
        setReplayClocks(replay, unscaledSimulationTime);
        sharedSimulation.immediatelyCallAllDelayedActions();
        sharedSimulation.simulationWillReset();
        foreach (var (type, byId) in privateClientSimulationStatesByIdByClass.ToList())
        {
            foreach (var record in byId.Values.ToList()) destroyClientSimulationState(type, record.id, forLocal: localRecords.Contains(record));
        }
        didFinishReplayForNative = false;
        replay.reset();
        simulationResetCounter++;
        simulationDidReset();
        onReplayTimeChanged(unscaledSimulationTime, previous);
    }

    /// <summary>The last recorded time-scale change at or before the time, or scale 1 at times 0.</summary>
    static ServerTimeScaleChangedUdpMessage lastTimeScaleChangeAt(ReplayState replay, float unscaledSimulationTime)
    {
        var last = new ServerTimeScaleChangedUdpMessage { serverTimeScale = 1f };
        foreach (var entry in replay.replayRecordedUdpMessages)
        {
            if (entry.unscaledSimulationTime > unscaledSimulationTime) break;
            if (entry.message is ServerTimeScaleChangedUdpMessage change) last = change;
        }
        return last;
    }

    void setReplayClocks(ReplayState replay, float unscaledSimulationTime) =>
        setReplayClocks(lastTimeScaleChangeAt(replay, unscaledSimulationTime), unscaledSimulationTime);

    void setReplayClocks(ServerTimeScaleChangedUdpMessage change, float unscaledSimulationTime)
    {
        timeScale.setTimeScaleForKey(serverTimeScaleKey, change.serverTimeScale);
        receivedServerUnscaledSimulationTime = unscaledSimulationTime;
        correctedServerReceivedUnscaledSimulationTime = unscaledSimulationTime;
        this.unscaledSimulationTime = unscaledSimulationTime;
        float scaled = change.simulationTime + (unscaledSimulationTime - change.unscaledSimulationTime) * change.serverTimeScale;
        receivedServerSimulationTime = scaled;
        correctedServerReceivedSimulationTime = scaled;
        simulationTime = scaled;
        simulationStateContext.simulationTime = scaled;
        simulationStateContext.unscaledSimulationTime = unscaledSimulationTime;
    }

    /// <summary>
    /// Jumps to <paramref name="unscaledSimulationTime"/> keeping the records that exist both now and then: those
    /// not alive then go, those alive are reset to their creation, then to their last reliable version and their
    /// streamed state at that time, and those missing are created. Transient messages before the time are not
    /// replayed; the game learns of the jump through <see cref="onReplayTimeChanged"/>.
    /// </summary>
    public void requestChangeReplayUnscaledSimulationTime(float unscaledSimulationTime)
    {
        if (replayOrLogError() is not { } replay) return;
        float t = unscaledSimulationTime;
        didFinishReplayForNative = false;
        float previous = this.unscaledSimulationTime;
        sharedSimulation.immediatelyCallAllDelayedActions();

        var plan = ReplayJumpPlan.at(replay, t, learnServerStateType);
        var (change, aliveKeys, createdByKey, reliableByKey, streamedByKey) =
            (plan.timeScaleChange, plan.aliveKeys, plan.createdByKey, plan.reliableByKey, plan.streamedByKey);
        var mainList = replay.replayRecordedUdpMessages;

        setReplayClocks(change, t);

        foreach (var (key, record) in privateClientSimulationStatesByKey.ToList())
        {
            if (localRecords.Contains(record)) continue;
            if (!stateClassIdByType.TryGetValue(record.stateType, out int typeId))
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Can't find state type ID for {0}, this.stateClassIdByType size {1}", record.stateType.FullName, stateClassIdByType.Count));
            }
            if (!createdByKey.ContainsKey(SimulationState.buildKey(record.id, typeId))) destroyClientSimulationState(record.stateType, record.id, forLocal: false);
        }

        foreach (int key in aliveKeys)
        {
            var created = createdByKey[key];
            if (privateClientSimulationStatesByKey.TryGetValue(key, out var record))
            {
                var initial = (SimulationState)Serialization.deserialize_untyped(created.serializedState, record.stateType, false, messenger.inboundStringLibraryOrNull);
                setJumpedState(record, initial);
                record.serverStateVersion = created.version;
                record.snapVersion = created.snapVersion;
            }
            else
            {
                messenger.dispatchMessage(created);
            }
        }

        foreach (var (key, reliable) in reliableByKey)
        {
            if (!privateClientSimulationStatesByKey.TryGetValue(key, out var record)) continue;
            var state = (SimulationState)Serialization.deserialize_untyped(reliable.serializedState, record.stateType, false, messenger.inboundStringLibraryOrNull);
            setJumpedState(record, state);
            record.serverStateVersion = reliable.version;
            callDelegate(record.stateType, record, static (callbacks, access) => callbacks.reliableUpdateApplied?.Invoke(access));
        }

        foreach (var entry in mainList)
        {
            if (entry.unscaledSimulationTime > t) break;
            if (entry.message is not ReliableStateUpdatedDiffUdpMessage diff) continue;
            if (!privateClientSimulationStatesByKey.TryGetValue(SimulationState.buildKey(diff.id, diff.stateClassTypeId), out var record)
                || diff.version != record.serverStateVersion + 1) continue;
            var state = (SimulationState?)Serialization.deserialize_diff_untyped(record.state, diff.serializedState, record.stateType, false,
                messenger.inboundStringLibraryOrNull) ?? record.state;
            setJumpedState(record, state);
            record.serverStateVersion = diff.version;
            callDelegate(record.stateType, record, static (callbacks, access) => callbacks.reliableUpdateApplied?.Invoke(access));
        }

        foreach (var (key, entry) in streamedByKey)
        {
            if (!privateClientSimulationStatesByKey.TryGetValue(key, out var record)) continue;
            setJumpedState(record, entry.getDeserializedState(stateClassTypesById));
            callDelegate(record.stateType, record, static (callbacks, access) => callbacks.reliableUpdateApplied?.Invoke(access));
        }

        processReplay(replay);
        onReplayTimeChanged(t, previous);
    }

    static void setJumpedState(ClientSimulationState record, SimulationState state)
    {
        record.state = state;
        record.currentUpdatedState = state;
        record.fastForwardedLastReceivedServerState = state;
        record.simulationStateForServerStateVersion = state;
    }
}
