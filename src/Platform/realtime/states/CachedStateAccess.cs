namespace Platform;

/// <summary>
/// A state access over a state that lives in no simulation, so that presentation code written against accesses
/// can show an aircraft or missile outside a match.
/// </summary>
public sealed class CachedStateAccess<STATE> : SimulationStateAccess<STATE> where STATE : SimulationState
{
    public STATE cachedState;
    public readonly int cacheId;

    public CachedStateAccess(STATE state, int id)
    {
        cachedState = state;
        cacheId = id;
    }

    public STATE state => cachedState;

    public SimulationState? untypedState => cachedState;

    public void setState(STATE state) => cachedState = state;

    public void modifyState(Func<STATE, STATE?> transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform(cachedState) is { } next) cachedState = next;
    }

    public int id => cacheId;

    public bool exists => true;

    public float createdAtSimulationTime => 0f;

    public float lastServerUpdateSimulationTime => 0f;

    public float lastServerUpdateUnscaledSimulationTime => 0f;

    public float getRandomValue() => 0f;

    public SimulationInspectionValue? getInspectionValue() => null;

    public SimulationArtifact? getArtifact() => null;

    public Action<SimulationInspectionValue>? provideInspectionValue => null;

    public void snapState() { }

    public void skipUnreliableSendInterval() { }
}
