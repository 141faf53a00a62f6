namespace Platform;

/// <summary>The type-erased view of a <see cref="SimulationStateAccess{STATE}"/>.</summary>
public interface UntypedSimulationStateAccess
{
    int id { get; }

    /// <summary>True from the state's creation until it is destroyed.</summary>
    bool exists { get; }

    float createdAtSimulationTime { get; }

    float lastServerUpdateSimulationTime { get; }

    float lastServerUpdateUnscaledSimulationTime { get; }

    SimulationState? untypedState { get; }

    SimulationInspectionValue? getInspectionValue();

    SimulationArtifact? getArtifact();

    /// <summary>
    /// Whether <paramref name="provideArtifact"/> is the sink through which this state's own record takes the artifact
    /// of each step: a step handing its artifact there may rewrite the one the record holds.
    /// </summary>
    bool isArtifactSink(Action<SimulationArtifact> provideArtifact) => false;

    /// <summary>Asks the clients to jump to the next snapshot instead of blending towards it.</summary>
    void snapState();

    /// <summary>Makes the next unreliable send of the state due at once.</summary>
    void skipUnreliableSendInterval();
}

/// <summary>
/// The handle through which game code reads and replaces one replicated state, on whichever side it runs.
/// States are snapshots: a change is made by handing over a new object, never by editing the current one.
/// </summary>
public interface SimulationStateAccess<STATE> : UntypedSimulationStateAccess where STATE : SimulationState
{
    /// <summary>The current snapshot.</summary>
    STATE state { get; }

    void setState(STATE state);

    /// <summary>Replaces the state by what <paramref name="transform"/> makes of it; a null result changes nothing.</summary>
    void modifyState(Func<STATE, STATE?> transform);
}
