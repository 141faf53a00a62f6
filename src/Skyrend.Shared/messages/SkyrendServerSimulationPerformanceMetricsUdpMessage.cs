using Platform;

namespace Skyrend;

/// <summary>The server's smoothed stage timings, for the developer network overlay. A lost one is not resent.</summary>
[UseStaticSerialization("SRSPM")]
public class SkyrendServerSimulationPerformanceMetricsUdpMessage : UdpMessage
{
    public SkyrendServerSimulationPerformanceMetrics performanceMetrics = null!;
}
