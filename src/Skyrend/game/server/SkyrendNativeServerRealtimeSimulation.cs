using System.Numerics;
using Engine;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{

    // Stand-in members until the server's countermeasures are built: the chaff clouds it keeps.

    /// <summary>The chaff clouds the server keeps, each until its lifetime ends.</summary>
    public readonly List<ServerChaffCloud> chaffClouds = new();

    /// <summary>A chaff cloud at the position, kept for its lifetime on the shared clock, originating from the vehicle.</summary>
    public void spawnChaffCloud(Vector3 position, float radius, float lifetime, int originVehicleId)
    {
        var cloud = new ServerChaffCloud(position, radius, lifetime, originVehicleId, simulationTime);
        chaffClouds.Add(cloud);
        skyrendSharedSimulation.callAfterSimulationDelay(lifetime, () => chaffClouds.Remove(cloud), false, false);
    }

    static bool isLiving(CombinedVehicleState vehicle) => vehicle.exists && !vehicle.isDeadOrReturningToBase;
}

/// <summary>A chaff cloud as the server keeps it: where, how large, for how long, the vehicle it came from and when it was spawned.</summary>
public sealed record ServerChaffCloud(Vector3 position, float radius, float lifetime, int originVehicleId, float spawnedAtSimulationTime);
