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
    public SkyrendServerSimulationPerformanceMetrics lerpDownSnapUp(SkyrendServerSimulationPerformanceMetrics to, float percent) =>
        to.copy().writeLerpDownSnapUp(this, to, percent);

    /// <summary>What <see cref="lerpDownSnapUp"/> makes of <paramref name="from"/>, written into this record (which may be <paramref name="from"/>); returns this record.</summary>
    public SkyrendServerSimulationPerformanceMetrics writeLerpDownSnapUp(SkyrendServerSimulationPerformanceMetrics from, SkyrendServerSimulationPerformanceMetrics to,
        float percent)
    {
        updateAiTime = UtilExtensions.lerpDownSnapUp(from.updateAiTime, to.updateAiTime, percent);
        physicsSimulateTime = UtilExtensions.lerpDownSnapUp(from.physicsSimulateTime, to.physicsSimulateTime, percent);
        updateVehicleAwareness = UtilExtensions.lerpDownSnapUp(from.updateVehicleAwareness, to.updateVehicleAwareness, percent);
        updateMissileLocking = UtilExtensions.lerpDownSnapUp(from.updateMissileLocking, to.updateMissileLocking, percent);
        return this;
    }
}
