using System.Globalization;

namespace Platform;

/// <summary>The simulation host, as the state context sees it: the place where states are looked up.</summary>
public interface SimulationStateContextDelegate
{
    /// <summary>The holder of the state of class <typeparamref name="STATE"/> with that id, or null.</summary>
    SimulationStateAccess<STATE>? getSimulationStateAccessOrNull<STATE>(int id) where STATE : SimulationState;

    /// <summary>As <see cref="getSimulationStateAccessOrNull{STATE}"/>, for a state that must exist.</summary>
    static SimulationStateAccess<STATE> getSimulationStateAccess<STATE>(SimulationStateContextDelegate simulationDelegate, int id)
        where STATE : SimulationState =>
        simulationDelegate.getSimulationStateAccessOrNull<STATE>(id)
        ?? throw new InvalidOperationException("getSimulationStateAccess got null: " + id.ToString(CultureInfo.InvariantCulture) + ", " + typeof(STATE).Name);
}
