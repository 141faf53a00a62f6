namespace Skyrend;

/// <summary>The server's step timings. Stand-in until performance metrics are built: a zeroed record.</summary>
public class SkyrendServerSimulationPerformanceMetrics;
