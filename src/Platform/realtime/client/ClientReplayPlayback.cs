using System.Globalization;

namespace Platform;

/// <summary>
/// Plays a recorded match on the client host: the main list's messages as they fall due, every state's track
/// between the two recorded updates around the clock, and the jumps to another time, by starting over or by
/// keeping the records alive both now and then.
/// </summary>
internal sealed class ClientReplayPlayback
{
    readonly NativeClientRealtimeSimulation host;

    internal ClientReplayPlayback(NativeClientRealtimeSimulation host) => this.host = host;

    // ----- playback -----

    /// <summary>
    /// One frame of playback at the client's unscaled clock: every main-list record that is due is handled as if it
    /// had just arrived, and every state with a track is shown between the two recorded updates around the clock.
    /// </summary>
    internal void processReplay(ReplayState replay)
    {
        float now = host.unscaledSimulationTime;
        var mainList = replay.replayRecordedUdpMessages;
        while (replay.replayRecordedUdpMessagesNextIndex < mainList.Count && mainList[replay.replayRecordedUdpMessagesNextIndex].unscaledSimulationTime <= now)
        {
            var entry = mainList[replay.replayRecordedUdpMessagesNextIndex++];
            host.correctedServerReceivedSimulationTime = entry.simulationTime;
            host.messenger.dispatchMessage(entry.message);
        }
        if (replay.replayRecordedUdpMessagesNextIndex >= mainList.Count && !host.didFinishReplayForNative)
        {
            host.didFinishReplayForNative = true;
            host.lua["didFinishReplayForNative"] = true;
        }

        foreach (var (key, record) in host.privateClientSimulationStatesByKey)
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
                showReplayedState(record, record.initialState.interpolate(percent, entry.getDeserializedState(host.stateClassTypesById), delta));
                break;
            }
            if (i + 1 >= entries.Count)
            {
                showReplayedState(record, entry.getDeserializedState(host.stateClassTypesById));
                break;
            }
            var next = entries[i + 1];
            if (now < next.unscaledSimulationTime)
            {
                float percent = (now - entry.unscaledSimulationTime) / Math.Max(next.unscaledSimulationTime - entry.unscaledSimulationTime, 0.001f);
                float delta = Math.Max(next.simulationTime - entry.simulationTime, 0.001f);
                showReplayedState(record, entry.getDeserializedState(host.stateClassTypesById).interpolate(percent, next.getDeserializedState(host.stateClassTypesById), delta));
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
        if (host.replayState == null) Engine.Debug.LogError("requestChangeSimulationTime: Not in replay");
        return host.replayState;
    }

    /// <summary>
    /// Jumps to <paramref name="unscaledSimulationTime"/> by starting over: the clocks and time scale are set for
    /// that time, every record goes, and the following frames replay the recording from its start up to it.
    /// </summary>
    internal void jumpWithReset(float unscaledSimulationTime)
    {
        if (replayOrLogError() is not { } replay) return;
        float previous = host.unscaledSimulationTime;
        setReplayClocks(replay, unscaledSimulationTime);
        host.sharedSimulation.immediatelyCallAllDelayedActions();
        host.sharedSimulation.simulationWillReset();
        foreach (var (type, byId) in host.privateClientSimulationStatesByIdByClass.ToList())
        {
            foreach (var record in byId.Values.ToList()) host.destroyClientSimulationState(type, record.id, forLocal: host.localRecords.Contains(record));
        }
        host.didFinishReplayForNative = false;
        replay.reset();
        host.countSimulationReset();
        host.simulationDidReset();
        host.onReplayTimeChanged(unscaledSimulationTime, previous);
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
        host.timeScale.setTimeScaleForKey(NativeClientRealtimeSimulation.serverTimeScaleKey, change.serverTimeScale);
        host.receivedServerUnscaledSimulationTime = unscaledSimulationTime;
        host.correctedServerReceivedUnscaledSimulationTime = unscaledSimulationTime;
        host.unscaledSimulationTime = unscaledSimulationTime;
        float scaled = change.simulationTime + (unscaledSimulationTime - change.unscaledSimulationTime) * change.serverTimeScale;
        host.receivedServerSimulationTime = scaled;
        host.correctedServerReceivedSimulationTime = scaled;
        host.simulationTime = scaled;
        host.simulationStateContext.simulationTime = scaled;
        host.simulationStateContext.unscaledSimulationTime = unscaledSimulationTime;
    }

    /// <summary>
    /// Jumps to <paramref name="unscaledSimulationTime"/> keeping the records that exist both now and then: those
    /// not alive then go, those alive are reset to their creation, then to their last reliable version and their
    /// streamed state at that time, and those missing are created. Transient messages before the time are not
    /// replayed; the game learns of the jump through <see cref="NativeClientRealtimeSimulation.onReplayTimeChanged"/>.
    /// </summary>
    internal void jumpKeepingRecords(float unscaledSimulationTime)
    {
        if (replayOrLogError() is not { } replay) return;
        float t = unscaledSimulationTime;
        host.didFinishReplayForNative = false;
        float previous = host.unscaledSimulationTime;
        host.sharedSimulation.immediatelyCallAllDelayedActions();

        var plan = ReplayJumpPlan.at(replay, t, host.learnServerStateType);
        var (change, aliveKeys, createdByKey, reliableByKey, streamedByKey) =
            (plan.timeScaleChange, plan.aliveKeys, plan.createdByKey, plan.reliableByKey, plan.streamedByKey);
        var mainList = replay.replayRecordedUdpMessages;

        setReplayClocks(change, t);

        foreach (var (key, record) in host.privateClientSimulationStatesByKey.ToList())
        {
            if (host.localRecords.Contains(record)) continue;
            if (!host.stateClassIdByType.TryGetValue(record.stateType, out int typeId))
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Can't find state type ID for {0}, this.stateClassIdByType size {1}", record.stateType.FullName, host.stateClassIdByType.Count));
            }
            if (!createdByKey.ContainsKey(SimulationState.buildKey(record.id, typeId))) host.destroyClientSimulationState(record.stateType, record.id, forLocal: false);
        }

        foreach (int key in aliveKeys)
        {
            var created = createdByKey[key];
            if (host.privateClientSimulationStatesByKey.TryGetValue(key, out var record))
            {
                var initial = (SimulationState)Serialization.deserialize_untyped(created.serializedState, record.stateType, false, host.messenger.inboundStringLibraryOrNull);
                setJumpedState(record, initial);
                record.serverStateVersion = created.version;
                record.snapVersion = created.snapVersion;
            }
            else
            {
                host.messenger.dispatchMessage(created);
            }
        }

        foreach (var (key, reliable) in reliableByKey)
        {
            if (!host.privateClientSimulationStatesByKey.TryGetValue(key, out var record)) continue;
            var state = (SimulationState)Serialization.deserialize_untyped(reliable.serializedState, record.stateType, false, host.messenger.inboundStringLibraryOrNull);
            setJumpedState(record, state);
            record.serverStateVersion = reliable.version;
            host.callDelegate(record.stateType, record, static (callbacks, access) => callbacks.reliableUpdateApplied?.Invoke(access));
        }

        foreach (var entry in mainList)
        {
            if (entry.unscaledSimulationTime > t) break;
            if (entry.message is not ReliableStateUpdatedDiffUdpMessage diff) continue;
            if (!host.privateClientSimulationStatesByKey.TryGetValue(SimulationState.buildKey(diff.id, diff.stateClassTypeId), out var record)
                || diff.version != record.serverStateVersion + 1) continue;
            var state = (SimulationState?)Serialization.deserialize_diff_untyped(record.state, diff.serializedState, record.stateType, false,
                host.messenger.inboundStringLibraryOrNull) ?? record.state;
            setJumpedState(record, state);
            record.serverStateVersion = diff.version;
            host.callDelegate(record.stateType, record, static (callbacks, access) => callbacks.reliableUpdateApplied?.Invoke(access));
        }

        foreach (var (key, entry) in streamedByKey)
        {
            if (!host.privateClientSimulationStatesByKey.TryGetValue(key, out var record)) continue;
            setJumpedState(record, entry.getDeserializedState(host.stateClassTypesById));
            host.callDelegate(record.stateType, record, static (callbacks, access) => callbacks.reliableUpdateApplied?.Invoke(access));
        }

        processReplay(replay);
        host.onReplayTimeChanged(t, previous);
    }

    static void setJumpedState(ClientSimulationState record, SimulationState state)
    {
        record.state = state;
        record.currentUpdatedState = state;
        record.fastForwardedLastReceivedServerState = state;
        record.simulationStateForServerStateVersion = state;
    }
}
