namespace Platform;

/// <summary>One entry of a time-ordered buffer of states: a state and the simulation time it stands for.</summary>
public class BufferedSimulationState<STATE> where STATE : SimulationState
{
    public STATE state;

    /// <summary>Seconds.</summary>
    public float simulationTime;

    public BufferedSimulationState(STATE state, float simulationTime)
    {
        this.state = state;
        this.simulationTime = simulationTime;
    }
}
