using System.Numerics;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    internal CountermeasureSystem countermeasures => field ??= new CountermeasureSystem(this);

    /// <summary>
    /// Drops flares unless the cooldown runs or no whole flare is left. A flare comes from the recharging stock as it
    /// stands now, recharge included, while that holds a whole flare, else from the non-recharging stock.
    /// </summary>
    public void deployFlaresForVehicle(ServerLocalVehicleState localVehicleState) => countermeasures.deployFlaresForVehicle(localVehicleState);

    /// <summary>
    /// A replicated chaff cloud at the position and its area effect, which defeats enemy radar missiles inside it; the
    /// area-effect step applies it each step and removes both when the duration has passed.
    /// </summary>
    public void spawnChaffCloud(Vector3 position, float radius, float cloudDuration, int originatingVehicleId) =>
        countermeasures.spawnChaffCloud(position, radius, cloudDuration, originatingVehicleId);

    /// <summary>Advances every vehicle's active countermeasures and drops the spent ones.</summary>
    public void updateActiveCountermeasures(float deltaTimeSeconds) => countermeasures.updateActiveCountermeasures(deltaTimeSeconds);
}
