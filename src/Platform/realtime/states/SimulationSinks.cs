namespace Platform;

/// <summary>
/// Where a step reports what it saw: its inspection values and its artifacts. Either may be null, and then nothing is
/// reported to it. Passed by reference on every step, so a step makes no garbage for it.
/// </summary>
public readonly record struct SimulationSinks(Action<SimulationInspectionValue>? provideInspectionValue, Action<SimulationArtifact>? provideArtifact);
