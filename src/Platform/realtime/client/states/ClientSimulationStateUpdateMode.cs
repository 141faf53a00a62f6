namespace Platform;

/// <summary>How a client's shown state follows the server.</summary>
public enum ClientSimulationStateUpdateMode
{
    Update = 0,
    Extrapolate = 1,
    Interpolate = 2,
    Snap = 3,
}
