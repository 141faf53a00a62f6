namespace Platform;

/// <summary>A moment of a match on both its clocks: the scaled simulation time and the unscaled one.</summary>
public readonly record struct SimulationMoment(float simulationTime, float unscaledSimulationTime);
