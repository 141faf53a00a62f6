namespace Platform;

/// <summary>The game's callbacks for the client states of one type; any of them may be left unset.</summary>
public class ClientStateDelegate<STATE> where STATE : SimulationState
{
    public Action<ClientSimulationStateAccess<STATE>>? created;
    public Action<ClientSimulationStateAccess<STATE>>? destroyed;
    public Action<ClientSimulationStateAccess<STATE>>? reliableUpdateApplied;
}
