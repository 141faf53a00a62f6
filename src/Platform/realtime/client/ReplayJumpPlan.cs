namespace Platform;

/// <summary>
/// What a replay jump to a time finds in the recording: the states alive then, in creation order, with their creation,
/// their latest full reliable version and their last streamed update at or before the time, and the time scale then.
/// Working it out also points the main list and every track at the time.
/// </summary>
internal sealed class ReplayJumpPlan
{
    public ServerTimeScaleChangedUdpMessage timeScaleChange = new() { serverTimeScale = 1f };
    public readonly List<int> aliveKeys = new();
    public readonly Dictionary<int, StateCreatedUdpMessage> createdByKey = new();
    public readonly Dictionary<int, ReliableStateUpdatedUdpMessage> reliableByKey = new();
    public readonly Dictionary<int, DeserializedRecordedUdpMessage> streamedByKey = new();

    /// <summary>The plan for a jump to <paramref name="t"/>; a creation whose state type the host cannot learn is passed over.</summary>
    public static ReplayJumpPlan at(ReplayState replay, float t, Func<StateCreatedUdpMessage, Type?> learnServerStateType)
    {
        var plan = new ReplayJumpPlan();
        var aliveKeys = plan.aliveKeys;
        var createdByKey = plan.createdByKey;
        var reliableByKey = plan.reliableByKey;
        var mainList = replay.replayRecordedUdpMessages;
        replay.replayRecordedUdpMessagesNextIndex = 0;
        while (replay.replayRecordedUdpMessagesNextIndex < mainList.Count && mainList[replay.replayRecordedUdpMessagesNextIndex].unscaledSimulationTime <= t)
        {
            switch (mainList[replay.replayRecordedUdpMessagesNextIndex++].message)
            {
                case ServerTimeScaleChangedUdpMessage timeScaleChange:
                    plan.timeScaleChange = timeScaleChange;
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
        var streamedByKey = plan.streamedByKey;
        foreach (var (key, track) in replay.replaySimulationStateTracksByKey)
        {
            var entries = track.replayRecordedUdpMessages;
            int due = 0;
            while (due < entries.Count && entries[due].unscaledSimulationTime <= t) due++;
            track.replayRecordedUdpMessagesNextIndex = Math.Max(0, due - 1);
            if (due > 0 && createdByKey.ContainsKey(key)) streamedByKey[key] = entries[due - 1];
        }

        return plan;
    }
}
