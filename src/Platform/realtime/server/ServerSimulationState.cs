namespace Platform;

/// <summary>
/// The type-erased side of a server state holder: how the state is replicated, its versions and its send
/// cadence. The host keeps every holder in its key map and drives it through this view.
/// </summary>
public abstract class UntypedServerSimulationState : ChangeCountedStateAccess
{
    public SynchronizationMode synchronizationMode;

    /// <summary>A reliably replicated state changed since its last reliable send.</summary>
    public bool hasModifiedSinceReliableSend;

    public string stateClassSerializationName = null!;

    /// <summary>Random start offset of the send cadence, so that states created together send on different frames.</summary>
    public int updatesSinceUnreliableStateSendOffset;

    /// <summary>Simulation steps since the last unreliable send; starts at minus the offset.</summary>
    public int updatesSinceUnreliableStateSend;

    /// <summary>The send interval in units of <see cref="SimulationGlobals.baseUpdatesPerUnreliableStateSend"/>.</summary>
    public int updatesPerSendMultiplier;

    /// <summary>Unreliable updates are recorded for replays but not sent to clients.</summary>
    public bool updatesForReplaysOnly;

    public bool isExisting;

    /// <summary>Raised at every change of the state object and at destruction, when a reader asked for it (<see cref="StateChangeCount.join"/>).</summary>
    public StateChangeCount? changeCount { get; set; }

    /// <summary>Raised by every unreliable send and every reliable change sent; only grows.</summary>
    public int version;

    /// <summary>Raised by every snap: clients jump to the next snapshot instead of blending towards it.</summary>
    public int snapVersion;

    /// <summary>Creation order within the host.</summary>
    public int serverSimulationTimelineIndex;

    public float createdAtUnscaledSimulationTime;
    public Type stateType = null!;

    /// <summary>
    /// Whether the current state's class has a step of its own. The host's frame reads it instead of the state, so a
    /// frame that wakes on cold caches does not fetch every member's and team's record only to step it into itself.
    /// </summary>
    public bool stepsItself { get; private protected set; }

    /// <summary>Diffs sent since the last full unreliable send; -1 before the first send.</summary>
    public int stateSendsSinceNonDiff;

    /// <summary>The last state announced or sent to clients: the base of the next diff.</summary>
    public SimulationState? previousSentState;

    /// <summary>The full messages of the last two reliable versions sent (<see cref="ReliableFullVersionMessages"/>).</summary>
    internal ReliableStateUpdatedUdpMessage? lastFullVersionMessage, fullVersionMessageBeforeLast;

    public StateDebugInfo debugInfo = null!;

    /// <summary>The state's key in the host's map and on the wire.</summary>
    public int key;

    /// <summary>The id of the state's class within its host.</summary>
    public int stateClassTypeId;

    public abstract int getId();

    public abstract SimulationState getState();

    public abstract SimulationInspectionValue? getInspectionValue();

    public abstract SimulationArtifact? getArtifact();

    public bool exists() => isExisting;

    /// <summary>One simulation step of the state.</summary>
    public abstract void update(float deltaTimeSeconds, SimulationStateContext context, bool enableInspectionValues, bool includePhysics);

    public abstract float createdAtSimulationTime();
}

/// <summary>
/// The server's holder of one replicated state: the current snapshot, what its last simulate step reported, and
/// the replication bookkeeping of its base. Game code changes the state by handing over a new object; the holder
/// tells a change by object identity.
/// </summary>
public sealed class ServerSimulationState<STATE> : UntypedServerSimulationState, SimulationStateAccess<STATE> where STATE : SimulationState
{
    private readonly int stateId;
    private STATE currentState;
    public SimulationInspectionValue? inspectionValue;
    public SimulationArtifact? artifact;
    public readonly STATE initialState;
    private readonly float createdAt;
    public readonly float lastServerUpdateSimulationTimeValue;
    public readonly float lastServerUpdateUnscaledSimulationTimeValue;
    public readonly Action<SimulationInspectionValue> provideInspectionValue;
    public readonly Action<SimulationArtifact> provideArtifact;

    /// <summary>A random number from 0 to 1 drawn at creation: a stable random value of the state.</summary>
    public readonly float savedRandomValue;

    internal ServerSimulationState(int id, STATE initialState, int stateClassTypeId, int sendOffset, float randomValue,
        float simulationTime, float unscaledSimulationTime)
    {
        ArgumentNullException.ThrowIfNull(initialState);
        stateId = id;
        this.initialState = initialState;
        currentState = initialState;
        this.stateClassTypeId = stateClassTypeId;
        key = SimulationState.buildKey(id, stateClassTypeId);
        savedRandomValue = randomValue;
        updatesSinceUnreliableStateSendOffset = sendOffset;
        updatesSinceUnreliableStateSend = -sendOffset;
        stateSendsSinceNonDiff = -1;
        createdAt = simulationTime;
        createdAtUnscaledSimulationTime = unscaledSimulationTime;
        lastServerUpdateSimulationTimeValue = simulationTime;
        lastServerUpdateUnscaledSimulationTimeValue = unscaledSimulationTime;
        provideInspectionValue = value => inspectionValue = value;
        provideArtifact = value => artifact = value;
        artifact = initialState.buildDefaultArtifact();
        synchronizationMode = initialState.getSynchronizationMode();
        stateType = initialState.GetType();
        steppedClass = stateType;
        stepsItself = SimulationState.hasOwnStep(stateType);
        isExisting = true;
    }

    // The class stepsItself was found for: a state of the same class as the last one needs no look-up.
    Type steppedClass;

    public int id => stateId;

    public STATE state => currentState;

    public SimulationState? untypedState => currentState;

    bool UntypedSimulationStateAccess.exists => isExisting;

    float UntypedSimulationStateAccess.createdAtSimulationTime => createdAt;

    public float lastServerUpdateSimulationTime => lastServerUpdateSimulationTimeValue;

    public float lastServerUpdateUnscaledSimulationTime => lastServerUpdateUnscaledSimulationTimeValue;

    public override int getId() => stateId;

    public override SimulationState getState() => currentState;

    public override SimulationInspectionValue? getInspectionValue() => inspectionValue;

    public override SimulationArtifact? getArtifact() => artifact;

    public bool isArtifactSink(Action<SimulationArtifact> provideArtifact) => ReferenceEquals(provideArtifact, this.provideArtifact);

    public override float createdAtSimulationTime() => createdAt;

    public float getRandomValue() => savedRandomValue;

    /// <summary>Stores a new snapshot; a different object marks a reliably replicated state as modified.</summary>
    public void setState(STATE state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (ReferenceEquals(state, currentState)) return;
        if (synchronizationMode == SynchronizationMode.ReliableChanges) hasModifiedSinceReliableSend = true;
        currentState = state;
        var stateClass = state.GetType();
        if (stateClass != steppedClass)
        {
            steppedClass = stateClass;
            stepsItself = SimulationState.hasOwnStep(stateClass);
        }

        changeCount?.raise();
    }

    /// <summary>Replaces the state by what <paramref name="transform"/> makes of it; null means no change.</summary>
    public void modifyState(Func<STATE, STATE?> transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        STATE? next = transform(currentState);
        if (next != null) setState(next);
    }

    public void snapState()
    {
        skipUnreliableSendInterval();
        snapVersion++;
    }

    /// <summary>Makes the next unreliable send due at once, for any interval up to 1000 steps.</summary>
    public void skipUnreliableSendInterval() => updatesSinceUnreliableStateSend = 1000;

    public override void update(float deltaTimeSeconds, SimulationStateContext context, bool enableInspectionValues, bool includePhysics)
    {
        STATE? next = SimulationState.dispatchSimulate(currentState, stateId, context, deltaTimeSeconds, 0f, includePhysics,
            SimulationMode.ServerSideUpdate, new SimulationSinks(enableInspectionValues ? provideInspectionValue : null, provideArtifact));
        setState(next!);
    }

    public override string ToString() => "ServerSimulationState(" + debugInfo + ", key = " + key.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
