/*
 * Keeps the host's table of replicated states and sends their changes to the clients and the
 * replay. Creating a state gives its class a number, files a holder under a key built from id and
 * class number, and may announce it; destroying one removes the holder and may announce that too.
 * In between, sendUnreliableStateUpdates walks the table and sends the holders that are due, as a
 * diff or in full. Diffs build on previousSentState, which both the announcement and the periodic
 * send set, so the two paths must keep it in step with what was broadcast.
 */
using System.Globalization;

namespace Platform;

public partial class NativeServerRealtimeSimulation
{
    /// <summary>Full unreliable states longer than this are reported, and sent all the same.</summary>
    public const int largeSerializedStateLength = 1500;

    /// <summary>Diffs sent after a full state before the next full one.</summary>
    public const int maxStateSendsSinceNonDiff = 10;

    /// <summary>
    /// Adding a state while sendUnreliableStateUpdates enumerates this dictionary would make the
    /// enumeration throw.
    /// </summary>
    public readonly Dictionary<int, UntypedServerSimulationState> serverSimulationStatesByKey = new();
    public readonly Dictionary<Type, int> stateClassIdByType = new();
    public int nextStateTypeId;
    /// <summary>
    /// The first id handed out is 1000, then 1001; resetSimulation does not set the counter back,
    /// so ids from before a reset are not handed out again.
    /// </summary>
    public int nextStateId = 1000;
    /// <summary>
    /// Goes up by one per created holder, so it orders holders by creation, across resets too.
    /// </summary>
    public int serverSimulationTimelineIndex;
    /// <summary>
    /// One of two switches: wantsInspectionValues is also true when the running script asks for the
    /// values.
    /// </summary>
    public bool simulationWantsInspectionValues;

    /// <summary>Draws the holders' start offsets and random values; seeded per host so that runs repeat.</summary>
    internal System.Random stateRandom = new(1);

    // One message of each kind serves every unreliable send: it is serialized at once and only its bytes are kept.
    readonly StateUpdatedUdpMessage reusedStateUpdatedMessage = new();
    readonly StateUpdatedDiffUdpMessage reusedStateUpdatedDiffMessage = new();

    internal readonly SendBlockShelf sendBlocks = new();

    public int getNextStateId() => nextStateId++;

    /// <summary>
    /// Numbers classes in order of first use: the first class asked about gets 0, the second 1, and
    /// a repeated request returns the stored number. The numbers depend on call order, so the
    /// created message carries the class's serialization name beside the number.
    /// </summary>
    public int getOrCreateStateTypeId(Type stateClass)
    {
        if (!stateClassIdByType.TryGetValue(stateClass, out int typeId))
        {
            typeId = nextStateTypeId++;
            stateClassIdByType[stateClass] = typeId;
        }
        return typeId;
    }

    /// <summary>Registers a new holder for the state under its key and, when asked, announces it to every client.</summary>
    public ServerSimulationState<STATE> createSimulationState<STATE>(STATE initialState, int updatesPerSendMultiplier, bool updatesForReplaysOnly,
        int id, bool shouldBroadcastMessage, string? debugInfo) where STATE : SimulationState
    {
        ArgumentNullException.ThrowIfNull(initialState);
        // The runtime class of the state counts here, not STATE: a Derived state created through
        // STATE = Base is filed under Derived, and later lookups must name Derived.
        int typeId = getOrCreateStateTypeId(initialState.GetType());
        int key = SimulationState.buildKey(id, typeId);
        if (serverSimulationStatesByKey.ContainsKey(key)) throw new InvalidOperationException("State already exists for key: " + key.ToString(CultureInfo.InvariantCulture));

        // Gives a whole number from 0 to 9, for example 0.73 becomes 7. The offset is drawn before
        // the float below; another draw, or a changed order, shifts the values of holders created
        // later and breaks repeatable runs.
        int offset = (int)(stateRandom.NextDouble() * 10.0);
        var holder = new ServerSimulationState<STATE>(id, initialState, typeId, offset, (float)stateRandom.NextDouble(), simulationTime, unscaledSimulationTime)
        {
            updatesPerSendMultiplier = updatesPerSendMultiplier,
            updatesForReplaysOnly = updatesForReplaysOnly,
            serverSimulationTimelineIndex = serverSimulationTimelineIndex++,
            stateClassSerializationName = Serialization.getTypeSerializationName(initialState.GetType()),
            debugInfo = new StateDebugInfo(initialState.GetType().Name, debugInfo ?? "<no debug info provided>"),
        };
        // Filed only after the duplicate check and before the broadcast, so the holder can already
        // be found by key when the clients are told.
        serverSimulationStatesByKey[key] = holder;
        if (shouldBroadcastMessage) broadcastStateCreatedMessage(holder);
        return holder;
    }

    /// <summary>Announces a holder to every client: its full state, versions and the host's clocks.</summary>
    public void broadcastStateCreatedMessage(UntypedServerSimulationState holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (holder.synchronizationMode == SynchronizationMode.None) return;
        var message = buildStateCreatedMessage(holder, simulationTime, unscaledSimulationTime);
        // The announced state becomes the base that the next diff is computed against.
        holder.previousSentState = holder.getState();
        forgetUnconfirmedReliableUpdates(holder.key);
        broadcastMessage(message, shouldRecord: true, shouldSend: true, debugInfo: holder.debugInfo);
    }

    /// <summary>
    /// The creation times are parameters apart from the current clocks, so a message can describe a
    /// holder created earlier; broadcastStateCreatedMessage passes the current clocks for both.
    /// </summary>
    internal StateCreatedUdpMessage buildStateCreatedMessage(UntypedServerSimulationState holder, float createdAt, float createdAtUnscaled) => new()
    {
        id = holder.getId(),
        stateClassTypeId = holder.stateClassTypeId,
        version = holder.version,
        snapVersion = holder.snapVersion,
        stateClassSerializationName = holder.stateClassSerializationName,
        currentSimulationTime = simulationTime,
        currentUnscaledSimulationTime = unscaledSimulationTime,
        createdAtSimulationTime = createdAt,
        createdAtUnscaledSimulationTime = createdAtUnscaled,
        serializedState = Serialization.serialize(holder.getState(), false, outboundStringLibrary),
        updatesPerSendMultiplier = holder.updatesPerSendMultiplier,
        updatesForReplaysOnly = holder.updatesForReplaysOnly,
    };

    public void destroyState<STATE>(int id) where STATE : SimulationState => destroyState(typeof(STATE), id, notifyClients: true);

    /// <summary>Removes the holder; unless its state is never replicated or asked otherwise, tells every client.</summary>
    public void destroyState(Type stateClass, int id, bool notifyClients)
    {
        // A class not seen before gets a number here even though the removal then fails and
        // throws.
        int key = SimulationState.buildKey(id, getOrCreateStateTypeId(stateClass));
        if (!serverSimulationStatesByKey.Remove(key, out var holder))
            throw new InvalidOperationException("Attempted to destroy non-existent state: " + key.ToString(CultureInfo.InvariantCulture));
        // Cleared before changeCount is raised, so whatever reacts to the raise already finds the
        // state gone.
        holder.isExisting = false;
        holder.changeCount?.raise();
        forgetUnconfirmedReliableUpdates(key);
        // resetSimulation passes false for notifyClients, having already broadcast one reset
        // message that covers the old states.
        if (holder.synchronizationMode == SynchronizationMode.None || !notifyClients) return;
        broadcastMessage(new StateDestroyedUdpMessage
        {
            id = id,
            stateClassTypeId = holder.stateClassTypeId,
            simulationTime = simulationTime,
            unscaledSimulationTime = unscaledSimulationTime,
        }, shouldRecord: true, shouldSend: true);
    }

    public UntypedServerSimulationState? getServerStateOrNull(int id, Type stateClass) =>
        serverSimulationStatesByKey.TryGetValue(SimulationState.buildKey(id, getOrCreateStateTypeId(stateClass)), out var holder) ? holder : null;

    public SimulationStateAccess<STATE>? getSimulationStateAccessOrNull<STATE>(int id) where STATE : SimulationState
    {
        var holder = getServerStateOrNull(id, typeof(STATE));
        if (holder == null) return null;
        // Null means only that nothing is filed under the key. A holder made as
        // ServerSimulationState<Base> around a Derived state is found when asking for Derived, but
        // the cast fails and this throws.
        return holder as ServerSimulationState<STATE>
            ?? throw new InvalidCastException("Failed to cast server simulation state: from " + holder + " to " + typeof(STATE).Name);
    }

    /// <summary>
    /// Sends every continuously replicated state whose cadence is due: a diff against the last sent state for up to
    /// ten sends after a full one, else the full state. Each is serialized once for all clients.
    /// </summary>
    public void sendUnreliableStateUpdates()
    {
        int baseUpdates = NativeSimulationGlobals.baseUpdatesPerUnreliableStateSend;
        foreach (var holder in serverSimulationStatesByKey.Values)
        {
            if (holder.synchronizationMode != SynchronizationMode.UnreliableContinuous) continue;
            // With a multiplier of 2 and a base of 3, the holder waits until 6 updates have been
            // counted. The count then restarts at 0, so updates beyond the threshold are not
            // carried over.
            if (holder.updatesSinceUnreliableStateSend < holder.updatesPerSendMultiplier * baseUpdates) continue;
            holder.updatesSinceUnreliableStateSend = 0;
            SimulationInspectionValue? inspection = holder.getInspectionValue();
            ServerInspectionValueContainer? container = inspection == null ? null : new ServerInspectionValueContainer
            {
                serializedInspectionValue = Serialization.serialize(inspection, false, outboundStringLibrary),
                inspectionValueClassName = Serialization.getTypeSerializationName(inspection.GetType()),
            };
            // Raised before the message is filled, so the version sent is new even when the state
            // has not changed.
            holder.version++;
            SimulationState current = holder.getState();
            UdpMessage message;
            byte[] block;
            // The count is 0 after a full state and rises with each diff. Values 0 to 10 pass, so
            // eleven diffs can follow, and the send that finds 11 is full and restarts the count.
            // A negative count or a missing base also forces a full state.
            if (holder.previousSentState != null && holder.stateSendsSinceNonDiff is >= 0 and <= maxStateSendsSinceNonDiff
                && shouldEnableUpdateStateDeltaCompression)
            {
                holder.stateSendsSinceNonDiff++;
                var diff = reusedStateUpdatedDiffMessage;
                diff.serializedState = block = sendBlocks.lend(Serialization.serialize_diff_temp(holder.previousSentState, current, false, outboundStringLibrary));
                diff.id = holder.getId();
                diff.stateVersion = holder.version;
                diff.snapVersion = holder.snapVersion;
                diff.stateClassTypeId = holder.stateClassTypeId;
                diff.simulationTime = simulationTime;
                diff.unscaledSimulationTime = unscaledSimulationTime;
                diff.serverInspectionValueContainer = container;
                message = diff;
            }
            else
            {
                holder.stateSendsSinceNonDiff = 0;
                var full = reusedStateUpdatedMessage;
                full.serializedState = block = sendBlocks.lend(Serialization.serialize_temp(current, false, outboundStringLibrary));
                if (full.serializedState.Length > largeSerializedStateLength)
                {
                    logError(string.Format(CultureInfo.InvariantCulture,
                        "sendUnreliableStateUpdates: Large serialized state detected: serializedState.Length {0}, toString = {1}, debugInfo = {2}",
                        full.serializedState.Length, current, holder.debugInfo));
                }
                full.id = holder.getId();
                full.stateVersion = holder.version;
                full.snapVersion = holder.snapVersion;
                full.stateClassTypeId = holder.stateClassTypeId;
                full.simulationTime = simulationTime;
                full.unscaledSimulationTime = unscaledSimulationTime;
                full.serverInspectionValueContainer = container;
                message = full;
            }
            // Must come after serialization, since the diff above still needs the old base. It
            // also moves for replay-only holders, whose diffs are recorded though not sent.
            holder.previousSentState = current;
            broadcastMessage(message, shouldRecord: true, shouldSend: !holder.updatesForReplaysOnly, debugInfo: holder.debugInfo);
            // The broadcast has copied the encoding: the block goes back, and the reused message holds none of it.
            sendBlocks.giveBack(block);
            if (message == reusedStateUpdatedDiffMessage) reusedStateUpdatedDiffMessage.serializedState = null!;
            else reusedStateUpdatedMessage.serializedState = null!;
        }
    }
}
