namespace Platform;

/// <summary>How a received server state is brought forward to the client clock.</summary>
public enum ClientSimulationStatePredictionMode
{
    Extrapolate = 0,
    Simulate = 1,
}
