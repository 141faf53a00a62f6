using System.Numerics;
using Engine;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{

    // Stand-in members until the server's vehicle rules are built: the chaff clouds it keeps and the instant refills.

    /// <summary>The chaff clouds the server keeps, each until its lifetime ends.</summary>
    public readonly List<ServerChaffCloud> chaffClouds = new();

    /// <summary>A chaff cloud at the position, kept for its lifetime on the shared clock, originating from the vehicle.</summary>
    public void spawnChaffCloud(Vector3 position, float radius, float lifetime, int originVehicleId)
    {
        var cloud = new ServerChaffCloud(position, radius, lifetime, originVehicleId, simulationTime);
        chaffClouds.Add(cloud);
        skyrendSharedSimulation.callAfterSimulationDelay(lifetime, () => chaffClouds.Remove(cloud), false, false);
    }

    /// <summary>Refills the non-recharging flares of a living vehicle.</summary>
    public void instantFlareReloadVehicle(CombinedVehicleState vehicle)
    {
        if (isLiving(vehicle))
        {
            int flares = vehicle.combinedVehicleOnlyStats.flareAmmo() + vehicle.getFlareBonusAmmo();
            vehicle.modifyReliableState(state => state.nonRechargingFlareAmmo = flares);
        }
    }

    /// <summary>Fills a living vehicle's tank, overfuel at the vehicle's initial share.</summary>
    public void instantRefuelVehicle(CombinedVehicleState vehicle)
    {
        if (isLiving(vehicle))
        {
            vehicle.modifyState(state => (state.fuelPercent, state.overfuelPercent) = (1f, vehicle.vehicleInfo.initialOverfuelPercent));
        }
    }

    /// <summary>Cools a living vehicle's built-in cannon at once.</summary>
    public void instantCannonHeatReduction(CombinedVehicleState vehicle)
    {
        if (isLiving(vehicle))
        {
            vehicle.modifyState(state => (state.builtinCannonHeat, state.isCannonOverheatingBlend) = (0f, 0f));
        }
    }

    static bool isLiving(CombinedVehicleState vehicle) => vehicle.exists && !vehicle.isDeadOrReturningToBase;
}

/// <summary>A chaff cloud as the server keeps it: where, how large, for how long, the vehicle it came from and when it was spawned.</summary>
public sealed record ServerChaffCloud(Vector3 position, float radius, float lifetime, int originVehicleId, float spawnedAtSimulationTime);
