namespace Platform;

/// <summary>One entry of a time-ordered buffer of states: a state and the simulation time it stands for.</summary>
public class BufferedSimulationState<STATE> where STATE : SimulationState
{
    public STATE state;

    /// <summary>Seconds.</summary>
    public float simulationTime;

    /// <summary>Whether the state has been shown while in the buffer: whoever reads the shown state may keep it.</summary>
    internal bool shown;

    public BufferedSimulationState(STATE state, float simulationTime)
    {
        this.state = state;
        this.simulationTime = simulationTime;
    }
}
