using System.Globalization;

namespace Platform;

/// <summary>
/// One record of a replay, decoded once when the replay is entered: its server clocks and message, and for a
/// streamed state update its place in the state's track and the state it carries, decoded on first use.
/// </summary>
public class DeserializedRecordedUdpMessage
{
    public float simulationTime;
    public float unscaledSimulationTime;
    public UdpMessage message = null!;
    public StateUpdatedDiffUdpMessage? stateUpdatedDiffUdpMessage;
    public StateUpdatedUdpMessage? stateUpdatedUdpMessage;
    public int stateVersion;

    /// <summary>Index in <see cref="replayRecordedUdpMessages"/>, the list that holds this record.</summary>
    public int trackIndex;
    public StringLibrary? inboundStringLibraryOrNull;
    public List<DeserializedRecordedUdpMessage> replayRecordedUdpMessages = null!;
    public SimulationState? cachedDeserializedState;

    int stateClassTypeId => stateUpdatedUdpMessage?.stateClassTypeId ?? stateUpdatedDiffUdpMessage?.stateClassTypeId ?? 0;

    /// <summary>
    /// The state this streamed record carries: a full update decoded as the type recorded for its type id, a diff
    /// decoded against the entry before it in its track, which must be exactly one version older. Decoded once and
    /// cached. A chain of diffs is walked back to the nearest decoded or full entry and decoded forwards, so a long
    /// chain costs no stack.
    /// </summary>
    public SimulationState getDeserializedState(IReadOnlyDictionary<int, Type> stateClassTypesById)
    {
        ArgumentNullException.ThrowIfNull(stateClassTypesById);
        if (cachedDeserializedState != null) return cachedDeserializedState;
        int first = trackIndex;
        while (replayRecordedUdpMessages[first].cachedDeserializedState == null && replayRecordedUdpMessages[first].stateUpdatedDiffUdpMessage != null)
        {
            replayRecordedUdpMessages[first].checkDiffBase();
            first--;
        }
        for (int index = first; index <= trackIndex; index++) replayRecordedUdpMessages[index].decodeWithDecodedBase(stateClassTypesById);
        return cachedDeserializedState!;
    }

    /// <summary>A diff needs the entry before it, one version older.</summary>
    void checkDiffBase()
    {
        if (trackIndex == 0) throw new InvalidOperationException("DeserializedRecordedUdpMessage.getDeserializedState diff message in first index");
        var previous = replayRecordedUdpMessages[trackIndex - 1];
        if (previous.stateVersion != stateVersion - 1)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "DeserializedRecordedUdpMessage.getDeserializedState: Previous recorded message state version does not match diff: {0}, {1}",
                stateVersion, previous.stateVersion));
        }
    }

    /// <summary>Decodes this entry when it is not yet; for a diff the entry before it is decoded already.</summary>
    void decodeWithDecodedBase(IReadOnlyDictionary<int, Type> stateClassTypesById)
    {
        if (cachedDeserializedState != null) return;
        if (stateUpdatedUdpMessage == null && stateUpdatedDiffUdpMessage == null)
            throw new InvalidOperationException("DeserializedRecordedUdpMessage.getDeserializedState called, but no state message available");
        if (!stateClassTypesById.TryGetValue(stateClassTypeId, out Type? type))
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Can't find state class type for ID {0}, total stateClassTypesById size {1}", stateClassTypeId, stateClassTypesById.Count));
        }
        if (stateUpdatedUdpMessage != null)
        {
            cachedDeserializedState = (SimulationState)Serialization.deserialize_untyped(stateUpdatedUdpMessage.serializedState, type, false, inboundStringLibraryOrNull);
            return;
        }
        var previous = replayRecordedUdpMessages[trackIndex - 1].cachedDeserializedState!;
        cachedDeserializedState = (SimulationState?)Serialization.deserialize_diff_untyped(previous, stateUpdatedDiffUdpMessage!.serializedState, type, false,
            inboundStringLibraryOrNull) ?? previous;
    }
}
