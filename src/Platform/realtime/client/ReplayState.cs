namespace Platform;

/// <summary>The streamed updates of one state in a replay, in recording order, with the playback position.</summary>
public class ReplaySimulationStateTrack
{
    public int stateId;
    public int replayRecordedUdpMessagesNextIndex;

    /// <summary>Left unset by playback, which finds the type through the client's state type ids.</summary>
    public Type? stateType;
    public readonly List<DeserializedRecordedUdpMessage> replayRecordedUdpMessages = new();

    public void reset() => replayRecordedUdpMessagesNextIndex = 0;
}

/// <summary>
/// A replay being played: every record that is no streamed state update in the main list, the streamed updates
/// in one track per state key, and the playback positions.
/// </summary>
public class ReplayState
{
    public int replayRecordedUdpMessagesNextIndex;
    public readonly Dictionary<int, ReplaySimulationStateTrack> replaySimulationStateTracksByKey;
    public readonly List<DeserializedRecordedUdpMessage> replayRecordedUdpMessages;

    public ReplayState(Dictionary<int, ReplaySimulationStateTrack> replaySimulationStateTracksByKey, List<DeserializedRecordedUdpMessage> replayRecordedUdpMessages)
    {
        ArgumentNullException.ThrowIfNull(replaySimulationStateTracksByKey);
        ArgumentNullException.ThrowIfNull(replayRecordedUdpMessages);
        this.replaySimulationStateTracksByKey = replaySimulationStateTracksByKey;
        this.replayRecordedUdpMessages = replayRecordedUdpMessages;
    }

    public void reset()
    {
        replayRecordedUdpMessagesNextIndex = 0;
        foreach (var track in replaySimulationStateTracksByKey.Values) track.reset();
    }
}
