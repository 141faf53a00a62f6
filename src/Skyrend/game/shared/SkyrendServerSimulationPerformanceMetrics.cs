using Platform;

namespace Skyrend;

/// <summary>How long costly stages of one server step take, in seconds, smoothed over steps.</summary>
[UseStaticSerialization]
public class SkyrendServerSimulationPerformanceMetrics
{
    /// <summary>The AI of the computer-flown vehicles, summed over them.</summary>
    public float updateAiTime;

    /// <summary>The physics engine's simulate call.</summary>
    public float physicsSimulateTime;

    /// <summary>Vehicle awareness, summed over the vehicles.</summary>
    public float updateVehicleAwareness;

    /// <summary>Missile locks, summed over the vehicles.</summary>
    public float updateMissileLocking;
}
