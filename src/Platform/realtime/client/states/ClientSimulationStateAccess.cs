namespace Platform;

/// <summary>
/// The game's handle on one client record. Made afresh for every callback and look-up; two handles on the same
/// record act alike, and a handle kept after the record's destruction reads its last values with exists false.
/// </summary>
public sealed class ClientSimulationStateAccess<STATE> : SimulationStateAccess<STATE> where STATE : SimulationState
{
    public readonly ClientSimulationState clientSimulationState;

    public ClientSimulationStateAccess(ClientSimulationState clientSimulationState)
    {
        ArgumentNullException.ThrowIfNull(clientSimulationState);
        this.clientSimulationState = clientSimulationState;
    }

    /// <summary>The shown state, or null when it is not a <typeparamref name="STATE"/>.</summary>
    public STATE state => (clientSimulationState.state as STATE)!;

    public SimulationState? untypedState => clientSimulationState.state;

    public SimulationInspectionValue? getInspectionValue() => clientSimulationState.serverInspectionValue ?? clientSimulationState.inspectionValue;

    public SimulationArtifact? getArtifact() => clientSimulationState.artifact;

    public bool isArtifactSink(Action<SimulationArtifact> provideArtifact) => ReferenceEquals(provideArtifact, clientSimulationState.provideArtifact);

    /// <summary>Replaces the shown state; the locally advanced state is left alone.</summary>
    public void setState(STATE state) => clientSimulationState.setState(state);

    public void modifyState(Func<STATE, STATE?> transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform((clientSimulationState.state as STATE)!) is { } next) clientSimulationState.setState(next);
    }

    public float createdAtSimulationTime => clientSimulationState.createdAtSimulationTime;

    public float lastServerUpdateSimulationTime => clientSimulationState.serverStateSentScaledSimulationTime;

    public float lastServerUpdateUnscaledSimulationTime => clientSimulationState.serverStateSentUnscaledSimulationTime;

    public void snapState() => throw new InvalidOperationException("snapState called on client");

    public int id => clientSimulationState.id;

    public bool exists => clientSimulationState.exists;

    public void skipUnreliableSendInterval() => throw new InvalidOperationException("skipUnreliableSendInterval called on client");

    public Action<SimulationInspectionValue> provideInspectionValue => clientSimulationState.provideInspectionValue;

    public float getRandomValue() => clientSimulationState.savedRandomValue;
}
