using System.Globalization;

namespace Platform;

public partial class NativeClientRealtimeSimulation
{
    /// <summary>Every record by its key (id + type id × 100000); the per-frame passes walk this map.</summary>
    internal readonly Dictionary<int, ClientSimulationState> privateClientSimulationStatesByKey = new();

    /// <summary>Every record by its run-time type, then its id; typed look-ups use only this map.</summary>
    internal readonly Dictionary<Type, Dictionary<int, ClientSimulationState>> privateClientSimulationStatesByIdByClass = new();

    /// <summary>The server's type ids, learnt from state-created messages and never forgotten.</summary>
    internal readonly Dictionary<int, Type> stateClassTypesById = new();

    /// <summary>The state types the client has learnt, by the server's type id; a replay's timeline reads records with them.</summary>
    public IReadOnlyDictionary<int, Type> stateClassTypes => stateClassTypesById;
    internal readonly Dictionary<Type, int> stateClassIdByType = new();

    /// <summary>Type ids of the types of local states: -1, -2, ... in order of first use.</summary>
    readonly Dictionary<Type, int> localStateClassIdByType = new();
    readonly Dictionary<Type, ClientStateDelegate<SimulationState>> clientStateDelegatesByStateClass = new();
    /// <summary>The records made by this client, which a reset destroys under their local type ids.</summary>
    internal readonly HashSet<ClientSimulationState> localRecords = new(ReferenceEqualityComparer.Instance);
    int nextLocalStateId = -100000;
    int nextLocalStateTypeId = -1;
    public readonly HashSet<int> sentOutOfSyncReliableStateKeysThisFrame = new();

    /// <summary>Where dropped state messages are logged, a line per kind and interval, so a flood costs little.</summary>
    RepeatedLogLimiter? stateLogLimiter;

    /// <summary>The records in key order of insertion, for the per-frame passes and for tests.</summary>
    public IReadOnlyCollection<ClientSimulationState> clientSimulationStates => privateClientSimulationStatesByKey.Values;

    /// <summary>
    /// Sets the callbacks for the states whose run-time type is exactly <typeparamref name="STATE"/>, replacing
    /// earlier ones for that type.
    /// </summary>
    public void setClientStateDelegate<STATE>(ClientStateDelegate<STATE> clientStateDelegate) where STATE : SimulationState
    {
        ArgumentNullException.ThrowIfNull(clientStateDelegate);
        clientStateDelegatesByStateClass[typeof(STATE)] = new ClientStateDelegate<SimulationState>
        {
            created = record => clientStateDelegate.created?.Invoke(record.clientSimulationState.accessAs<STATE>()),
            destroyed = record => clientStateDelegate.destroyed?.Invoke(record.clientSimulationState.accessAs<STATE>()),
            reliableUpdateApplied = record => clientStateDelegate.reliableUpdateApplied?.Invoke(record.clientSimulationState.accessAs<STATE>()),
        };
    }

    public Type? getStateClassTypeOrNullForId(int stateClassTypeId) =>
        stateClassTypesById.TryGetValue(stateClassTypeId, out Type? type) ? type : null;

    public Type getStateClassTypeForId(int stateClassTypeId) =>
        getStateClassTypeOrNullForId(stateClassTypeId)
        ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
            "Can't find state class type for ID {0}, total stateClassTypesById size {1}", stateClassTypeId, stateClassTypesById.Count));

    public int getOrCreateLocalStateTypeId(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!localStateClassIdByType.TryGetValue(type, out int id))
        {
            id = nextLocalStateTypeId--;
            localStateClassIdByType[type] = id;
        }
        return id;
    }

    /// <summary>Creates a state that only this client has; ids count down from -100001 unless one is given.</summary>
    public ClientSimulationStateAccess<STATE> createLocalClientSimulationState<STATE>(STATE initialState, int? idOverride = null) where STATE : SimulationState
    {
        ArgumentNullException.ThrowIfNull(initialState);
        int id = idOverride ?? --nextLocalStateId;
        int key = SimulationState.buildKey(id, getOrCreateLocalStateTypeId(typeof(STATE)));
        var record = new ClientSimulationState(id, 0, 0, initialState, createdByServer: true, 0, false, new SimulationMoment(simulationTime, unscaledSimulationTime));
        record.ownerAccountId = initialState.getLocallyControlledByAccountId(id, simulationStateContext);
        record.isLocallyControlled = !isReplay && record.ownerAccountId == accountId;
        register(key, record);
        localRecords.Add(record);
        callDelegate(typeof(STATE), record, static (callbacks, access) => callbacks.created?.Invoke(access));
        return new ClientSimulationStateAccess<STATE>(record);
    }

    public void destroyLocalClientSimulationState<STATE>(int id) where STATE : SimulationState =>
        destroyClientSimulationState(typeof(STATE), id, forLocal: true);

    void register(int key, ClientSimulationState record)
    {
        if (!privateClientSimulationStatesByIdByClass.TryGetValue(record.stateType, out var byId))
        {
            byId = new Dictionary<int, ClientSimulationState>();
            privateClientSimulationStatesByIdByClass[record.stateType] = byId;
        }
        byId[record.id] = record;
        privateClientSimulationStatesByKey[key] = record;
    }

    internal void callDelegate(Type type, ClientSimulationState record, Action<ClientStateDelegate<SimulationState>, ClientSimulationStateAccess<SimulationState>> call)
    {
        if (clientStateDelegatesByStateClass.TryGetValue(type, out var callbacks)) call(callbacks, record.accessAsAnyState);
    }

    void logDroppedStateMessage(string kind, string text)
    {
        stateLogLimiter ??= new RepeatedLogLimiter(() => processClock());
        if (stateLogLimiter.allow(kind, "client-states", line => Engine.Debug.LogWarning(line))) Engine.Debug.LogWarning(text);
    }

    // ----- messages -----

    void registerSimulationStateMessageHandlers()
    {
        messenger.registerMessageHandler<StateCreatedUdpMessage>(handleStateCreated);
        // Streamed states and reliable versions: their handlers keep nothing of the message, so it is read into a reused one.
        messenger.registerLentMessageHandler<ReliableStateUpdatedDiffUdpMessage>(handleReliableStateUpdatedDiff);
        messenger.registerLentMessageHandler<ReliableStateUpdatedUdpMessage>(handleReliableStateUpdated);
        messenger.registerLentMessageHandler<StateUpdatedUdpMessage>(handleStateUpdated);
        messenger.registerLentMessageHandler<StateUpdatedDiffUdpMessage>(handleStateUpdatedDiff);
        messenger.registerMessageHandler<StateDestroyedUdpMessage>(message => destroySimulationState(message.stateClassTypeId, message.unscaledSimulationTime, message.id));
    }

    /// <summary>The record a server message names, or null after one log line when the client has no such record.</summary>
    ClientSimulationState? findRecordOrLog(int stateClassTypeId, int id, string what)
    {
        if (privateClientSimulationStatesByKey.TryGetValue(SimulationState.buildKey(id, stateClassTypeId), out var record)) return record;
        logDroppedStateMessage("unknown " + what, string.Format(CultureInfo.InvariantCulture,
            "Dropping {0} for unknown state: id = {1}, stateClassTypeId = {2}", what, id, stateClassTypeId));
        return null;
    }

    void handleStateCreated(StateCreatedUdpMessage message)
    {
        if (!didReceiveFirstStateCreatedMessage && !isReplay)
        {
            didReceiveFirstStateCreatedMessage = true;
            sendMessage(new ReceivedStateCreationUdpMessage { timeToFirstStateReceived = processClock() - connectionAttemptStartTime }, false);
        }

        if (learnServerStateType(message) is not { } type) return;

        var received = (SimulationState)Serialization.deserialize_untyped(message.serializedState, type, false, messenger.inboundStringLibraryOrNull);
        int key = SimulationState.buildKey(message.id, message.stateClassTypeId);
        var record = new ClientSimulationState(message.id, message.version, message.snapVersion, received, createdByServer: true,
            message.updatesPerSendMultiplier, message.updatesForReplaysOnly, new SimulationMoment(message.createdAtSimulationTime, message.createdAtUnscaledSimulationTime));
        record.ownerAccountId = received.getLocallyControlledByAccountId(message.id, simulationStateContext);

        SimulationState shown;
        float representsTime;
        if (isReplay)
        {
            record.isLocallyControlled = false;
            shown = received;
            representsTime = message.currentSimulationTime;
        }
        else
        {
            record.isLocallyControlled = record.ownerAccountId == accountId;
            // The client clock runs ahead of the server's, so a new state is shown where it will be; at most 1 s is caught up.
            float behind = float.IsFinite(message.currentSimulationTime) ? Math.Clamp(simulationTime - message.currentSimulationTime, 0f, 1f) : 0f;
            shown = received.simulateInSteps(message.id, simulationStateContext, behind, 5, includePhysics: true,
                SimulationMode.StateCreationFastForward, null, null);
            representsTime = simulationTime;
        }
        record.fastForwardedLastReceivedServerStateRepresentsSimulationTime = representsTime;
        record.fastForwardedLastReceivedServerState = shown;
        record.currentUpdatedState = shown;
        record.state = shown;

        if (privateClientSimulationStatesByKey.ContainsKey(key)) throw new InvalidOperationException("State already exists: " + key.ToString(CultureInfo.InvariantCulture));
        register(key, record);
        callDelegate(record.stateType, record, static (callbacks, access) => callbacks.created?.Invoke(access));
    }

    /// <summary>
    /// Records the server's type id of the announced state both ways and returns the type; a name that is no state
    /// type of this build is logged and yields null, as the server may run a newer build.
    /// </summary>
    /// <summary>The type a created state names, recorded under its type id; none (logged) for a name that is no state type.</summary>
    public Type? learnServerStateType(StateCreatedUdpMessage message)
    {
        StaticSerialization.initialize();
        if (message.stateClassSerializationName == null
            || !StaticSerialization.registeredSerializersBySerializationName.TryGetValue(message.stateClassSerializationName, out var registration)
            || !typeof(SimulationState).IsAssignableFrom(registration.representedType))
        {
            logDroppedStateMessage("unknown state type", string.Format(CultureInfo.InvariantCulture,
                "Dropping created state of unknown type: {0}, id = {1}, stateClassTypeId = {2}", message.stateClassSerializationName, message.id, message.stateClassTypeId));
            return null;
        }
        Type type = registration.representedType;
        if (stateClassTypesById.TryGetValue(message.stateClassTypeId, out Type? previous)) stateClassIdByType.Remove(previous);
        stateClassTypesById[message.stateClassTypeId] = type;
        stateClassIdByType[type] = message.stateClassTypeId;
        return type;
    }

    /// <summary>
    /// The server destroyed a state: a locally controlled one goes at once, any other when the client's unscaled
    /// clock reaches the time of destruction.
    /// </summary>
    void destroySimulationState(int stateClassTypeId, float unscaledSimulationTime, int id)
    {
        if (privateClientSimulationStatesByKey.TryGetValue(SimulationState.buildKey(id, stateClassTypeId), out var record) && record.isLocallyControlled)
        {
            destroyClientSimulationState(getStateClassTypeForId(stateClassTypeId), id, forLocal: false);
            return;
        }
        float at = float.IsFinite(unscaledSimulationTime) ? unscaledSimulationTime : 0f;
        sharedSimulation.callAtSimulationTime(at, "ClientState destroyState", () =>
        {
            if (getStateClassTypeOrNullForId(stateClassTypeId) is { } type) destroyClientSimulationState(type, id, forLocal: false);
            else logDroppedStateMessage("unknown destroyed type", string.Format(CultureInfo.InvariantCulture,
                "Dropping destruction of state of unknown type id: id = {0}, stateClassTypeId = {1}", id, stateClassTypeId));
        }, invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: true);
    }

    internal void destroyClientSimulationState(Type type, int id, bool forLocal)
    {
        var typeIds = forLocal ? localStateClassIdByType : stateClassIdByType;
        if (!typeIds.TryGetValue(type, out int stateClassTypeId))
        {
            Engine.Debug.LogError((forLocal
                ? "destroyClientSimulationState: stateClassTypeId not known for local type: "
                : "destroyClientSimulationState: stateClassTypeId not known for type: ") + type.FullName);
            return;
        }
        if (privateClientSimulationStatesByIdByClass.TryGetValue(type, out var byId)) byId.Remove(id);
        if (!privateClientSimulationStatesByKey.Remove(SimulationState.buildKey(id, stateClassTypeId), out var record)) return;
        localRecords.Remove(record);
        record.exists = false;
        callDelegate(type, record, static (callbacks, access) => callbacks.destroyed?.Invoke(access));
    }

    /// <summary>
    /// The server started over: scheduled logic runs at once (pending applications and destructions before the
    /// records go), the scaled clock restarts at 0, and every server record is destroyed.
    /// </summary>
    void handleSimulationDidReset()
    {
        simulationResetCounter++;
        sharedSimulation.immediatelyCallAllDelayedActions();
        sharedSimulation.simulationWillReset();
        receivedServerSimulationTime = 0f;
        correctedServerReceivedSimulationTime = 0f;
        foreach (var (type, byId) in privateClientSimulationStatesByIdByClass.ToList())
        {
            foreach (var record in byId.Values.ToList()) destroyClientSimulationState(type, record.id, forLocal: localRecords.Contains(record));
        }
        simulationDidReset();
    }
}
