namespace Platform;

/// <summary>The client simulation's current performance figures, as the performance overlay shows them.</summary>
public sealed class NativeClientSimulationPerformanceReport
{
    /// <summary>Smoothed round-trip time to the server, in seconds.</summary>
    public float averageRoundTripTime;
}
