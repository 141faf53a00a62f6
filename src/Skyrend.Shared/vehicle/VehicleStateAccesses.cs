using Platform;

namespace Skyrend;

/// <summary>Where one vehicle's five replicated states are read and written, handed together to its combined state.</summary>
public sealed record VehicleStateAccesses(SimulationStateAccess<VehicleReliableState> reliable, SimulationStateAccess<VehicleStaticState> @static,
    SimulationStateAccess<VehicleState> state, SimulationStateAccess<VehicleUncontrolledState> uncontrolled,
    SimulationStateAccess<VehicleAwarenessState> awareness);
