using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>The game's server simulation: the host of a match on the server, which rules and actions act through.</summary>
public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>The match's shared simulation: its clock schedules deferred work and answers world queries.</summary>
    public SkyrendSharedRealtimeSimulation sharedSimulation = null!;

    /// <summary>The layers the server's scene tests are made against.</summary>
    public int serverCollisionLayerMask = Physics.DefaultRaycastLayers;

    /// <summary>The server's vehicles in spawn order, alive or not.</summary>
    public readonly List<ServerLocalVehicleState> localVehicleStates = new();

    /// <summary>The server's missiles in launch order.</summary>
    public readonly List<ServerLocalMissileState> localMissileStates = new();

    /// <summary>The chaff clouds the server keeps, each until its lifetime ends.</summary>
    public readonly List<ServerChaffCloud> chaffClouds = new();

    /// <summary>Countermeasure emissions sent to every client, in order.</summary>
    public readonly List<EmittedCountermeasure> broadcastCountermeasures = new();

    /// <summary>The server's match clock, which the shared simulation's context follows.</summary>
    public float simulationTime;

    public ServerLocalVehicleState? getLocalVehicleStateOrNull(int vehicleId) => localVehicleStates.Find(vehicle => vehicle.id == vehicleId);

    public ServerLocalVehicleState getLocalVehicleState(int vehicleId) =>
        getLocalVehicleStateOrNull(vehicleId)
        ?? throw new InvalidOperationException("getLocalVehicleState got null for vehicleId: " + vehicleId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public List<ServerLocalVehicleState> getFilteredLocalVehicleStates(Func<ServerLocalVehicleState, bool> predicate) => localVehicleStates.Where(predicate).ToList();

    public List<ServerLocalMissileState> getFilteredLocalMissileStates(Func<ServerLocalMissileState, bool> predicate) => localMissileStates.Where(predicate).ToList();

    public List<CombinedVehicleState> buildCombinedVehicleStates() => localVehicleStates.Select(vehicle => vehicle.combinedVehicleState).ToList();

    /// <summary>A chaff cloud at the position, kept for its lifetime on the shared clock, originating from the vehicle.</summary>
    public void spawnChaffCloud(Vector3 position, float radius, float lifetime, int originVehicleId)
    {
        var cloud = new ServerChaffCloud(position, radius, lifetime, originVehicleId, simulationTime);
        chaffClouds.Add(cloud);
        sharedSimulation.callAfterSimulationDelay(lifetime, () => chaffClouds.Remove(cloud), false, false);
    }

    /// <summary>Has every client play a countermeasure of the vehicle.</summary>
    public void broadcastEmitCountermeasure(int vehicleId, bool useSpecialFlares, float emittedAtSimulationTime) =>
        broadcastCountermeasures.Add(new EmittedCountermeasure(vehicleId, useSpecialFlares, emittedAtSimulationTime));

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

    /// <summary>The nearest hit of the ray against the scene that the filters accept, or none.</summary>
    public CollisionResult? checkRayCollision(float rayLength, Vector3 rayOrigin, Vector3 rayDirection, int? layerMask,
        Func<CombinedVehicleState, bool> vehicleFilter, Func<GameObject, bool>? sceneObjectFilter, SkyrendSharedRealtimeSimulation.RayType rayType) =>
        SkyrendSharedRealtimeSimulation.checkEngineCollision(rayLength, rayOrigin, rayDirection, layerMask, vehicleFilter, sceneObjectFilter, rayType);

    static bool isLiving(CombinedVehicleState vehicle) => vehicle.exists && !vehicle.isDeadOrReturningToBase;

}

/// <summary>A chaff cloud as the server keeps it: where, how large, for how long, the vehicle it came from and when it was spawned.</summary>
public sealed record ServerChaffCloud(Vector3 position, float radius, float lifetime, int originVehicleId, float spawnedAtSimulationTime);

/// <summary>A countermeasure emission sent to every client.</summary>
public readonly record struct EmittedCountermeasure(int vehicleId, bool useSpecialFlares, float simulationTime);
