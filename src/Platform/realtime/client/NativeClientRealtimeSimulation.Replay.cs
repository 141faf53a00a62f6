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
        if (reader.remaining < sizeof(short))
            throw new InvalidDataException("replayFormatVersion missing: replay data has " + decompressedReplayData.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
        short version = reader.ReadInt16();
        if (version != NativeServerRealtimeSimulation.currentReplayFormatVersion)
        {
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "replayFormatVersion from data doesn't match current version: {0}, current version is: {1}", version, NativeServerRealtimeSimulation.currentReplayFormatVersion));
        }

        ReplayHeader header;
        try
        {
            header = ReplayHeader.readFrom(reader);
        }
        catch (Exception error)
        {
            throw new InvalidDataException("replayHeader is null", error);
        }
        if (header?.allStringLibraryContents == null) throw new InvalidDataException("replayHeader is null");
        var library = new StringLibrary();
        library.addStrings(header.allStringLibraryContents);
        messenger.inboundStringLibraryOrNull = library;

        var mainList = new List<DeserializedRecordedUdpMessage>();
        var tracks = new Dictionary<int, ReplaySimulationStateTrack>();
        while (reader.remaining > 0)
        {
            int position = reader.position;
            try
            {
                readReplayRecord(reader, library, mainList, tracks);
            }
            catch (Exception error)
            {
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                    "Exception while processing replay data, index was {0} replayFormatVersion={1}, position={2}, memoryStream.Length={3}",
                    mainList.Count, version, position, decompressedReplayData.Length), error);
            }
        }

        replayState = new ReplayState(tracks, mainList);
        onStart();
    }

    static void readReplayRecord(ExtendedBinaryReader reader, StringLibrary library, List<DeserializedRecordedUdpMessage> mainList,
        Dictionary<int, ReplaySimulationStateTrack> tracks)
    {
        object? untyped = Platform_RecordedUdpMessage_StaticSerialization.read(reader, false, library);
        if (untyped == null) throw new InvalidDataException("recordedUdpMessageUntyped is null");
        if (untyped is not RecordedUdpMessage record) throw new InvalidDataException("recordedUdpMessage is null");

        UdpMessage message = decodeRecordedMessage(record, library);
        var entry = new DeserializedRecordedUdpMessage
        {
            simulationTime = record.simulationTime,
            unscaledSimulationTime = record.unscaledSimulationTime,
            message = message,
            inboundStringLibraryOrNull = library,
        };
        switch (message)
        {
            case StateUpdatedDiffUdpMessage diff:
            {
                int key = SimulationState.buildKey(diff.id, diff.stateClassTypeId);
                var track = trackFor(tracks, key, diff.id);
                if (track.replayRecordedUdpMessages.Count == 0)
                    throw new InvalidDataException("First message in state track is a diff message, not yet supported: " + key.ToString(CultureInfo.InvariantCulture));
                entry.stateUpdatedDiffUdpMessage = diff;
                entry.stateVersion = diff.stateVersion;
                appendTo(track.replayRecordedUdpMessages, entry);
                break;
            }
            case StateUpdatedUdpMessage full:
            {
                var track = trackFor(tracks, SimulationState.buildKey(full.id, full.stateClassTypeId), full.id);
                entry.stateUpdatedUdpMessage = full;
                entry.stateVersion = full.stateVersion;
                appendTo(track.replayRecordedUdpMessages, entry);
                break;
            }
            default:
                appendTo(mainList, entry);
                break;
        }
    }

    static void appendTo(List<DeserializedRecordedUdpMessage> list, DeserializedRecordedUdpMessage entry)
    {
        entry.trackIndex = list.Count;
        entry.replayRecordedUdpMessages = list;
        list.Add(entry);
    }

    static ReplaySimulationStateTrack trackFor(Dictionary<int, ReplaySimulationStateTrack> tracks, int key, int stateId)
    {
        if (!tracks.TryGetValue(key, out var track))
        {
            track = new ReplaySimulationStateTrack { stateId = stateId };
            tracks[key] = track;
        }
        return track;
    }

    /// <summary>The recorded bytes as the message class registered under the record's name.</summary>
    static UdpMessage decodeRecordedMessage(RecordedUdpMessage record, StringLibrary library)
    {
        object decoded;
        try
        {
            StaticSerialization.initialize();
            if (record.messageSerializationName == null
                || !StaticSerialization.registeredSerializersBySerializationName.TryGetValue(record.messageSerializationName, out var registration))
            {
                throw new InvalidDataException("No serializer registered for recorded message: " + (record.messageSerializationName ?? "<null>"));
            }
            decoded = Serialization.deserialize_untyped(record.serializedMessage, registration.representedType, NativeSimulationGlobals.current.includeHeaderInUdpMessages, library);
        }
        catch (Exception error)
        {
            throw new InvalidDataException("Exception while deserializing replay message", error);
        }
        return decoded as UdpMessage ?? throw new InvalidDataException("message is null after case");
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

        // The states alive at t, in creation order, with their latest full reliable version.
        var change = new ServerTimeScaleChangedUdpMessage { serverTimeScale = 1f };
        var aliveKeys = new List<int>();
        var createdByKey = new Dictionary<int, StateCreatedUdpMessage>();
        var reliableByKey = new Dictionary<int, ReliableStateUpdatedUdpMessage>();
        var mainList = replay.replayRecordedUdpMessages;
        replay.replayRecordedUdpMessagesNextIndex = 0;
        while (replay.replayRecordedUdpMessagesNextIndex < mainList.Count && mainList[replay.replayRecordedUdpMessagesNextIndex].unscaledSimulationTime <= t)
        {
            switch (mainList[replay.replayRecordedUdpMessagesNextIndex++].message)
            {
                case ServerTimeScaleChangedUdpMessage timeScaleChange:
                    change = timeScaleChange;
                    break;
                case StateCreatedUdpMessage created:
                {
                    if (learnServerStateType(created) == null) break;
                    int key = SimulationState.buildKey(created.id, created.stateClassTypeId);
                    if (createdByKey.TryAdd(key, created)) aliveKeys.Add(key);
                    else createdByKey[key] = created;
                    reliableByKey.Remove(key);
                    break;
                }
                case ReliableStateUpdatedUdpMessage reliable:
                {
                    int key = SimulationState.buildKey(reliable.id, reliable.stateClassTypeId);
                    if (createdByKey.ContainsKey(key)) reliableByKey[key] = reliable;
                    break;
                }
                case StateDestroyedUdpMessage destroyed:
                {
                    int key = SimulationState.buildKey(destroyed.id, destroyed.stateClassTypeId);
                    if (createdByKey.Remove(key)) aliveKeys.Remove(key);
                    reliableByKey.Remove(key);
                    break;
                }
                case SimulationDidResetUdpMessage:
                    // A reset ends every state of before it without a destruction message of its own.
                    aliveKeys.Clear();
                    createdByKey.Clear();
                    reliableByKey.Clear();
                    break;
            }
        }

        // Every track points at its last entry at or before t (the first when none is).
        var streamedByKey = new Dictionary<int, DeserializedRecordedUdpMessage>();
        foreach (var (key, track) in replay.replaySimulationStateTracksByKey)
        {
            var entries = track.replayRecordedUdpMessages;
            int due = 0;
            while (due < entries.Count && entries[due].unscaledSimulationTime <= t) due++;
            track.replayRecordedUdpMessagesNextIndex = Math.Max(0, due - 1);
            if (due > 0 && createdByKey.ContainsKey(key)) streamedByKey[key] = entries[due - 1];
        }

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
