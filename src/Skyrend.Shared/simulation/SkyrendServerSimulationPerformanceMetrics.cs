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

    /// <summary>Back to zero, for the next step's timings.</summary>
    public void reset() => (updateAiTime, physicsSimulateTime, updateVehicleAwareness, updateMissileLocking) = (0f, 0f, 0f, 0f);

    public SkyrendServerSimulationPerformanceMetrics copy() => (SkyrendServerSimulationPerformanceMetrics)MemberwiseClone();

    /// <summary>A new record whose every field jumps up to a higher value of <paramref name="to"/> at once and moves down towards a lower one by <paramref name="percent"/>.</summary>
    public SkyrendServerSimulationPerformanceMetrics lerpDownSnapUp(SkyrendServerSimulationPerformanceMetrics to, float percent)
    {
        var result = to.copy();
        result.updateAiTime = UtilExtensions.lerpDownSnapUp(updateAiTime, to.updateAiTime, percent);
        result.physicsSimulateTime = UtilExtensions.lerpDownSnapUp(physicsSimulateTime, to.physicsSimulateTime, percent);
        result.updateVehicleAwareness = UtilExtensions.lerpDownSnapUp(updateVehicleAwareness, to.updateVehicleAwareness, percent);
        result.updateMissileLocking = UtilExtensions.lerpDownSnapUp(updateMissileLocking, to.updateMissileLocking, percent);
        return result;
    }
}
