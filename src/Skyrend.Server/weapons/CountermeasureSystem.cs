using System.Numerics;

namespace Skyrend;

/// <summary>Flares and chaff: the server spends the flares, knocks back enemy locks, tells the clients and keeps the chaff clouds.</summary>
internal sealed class CountermeasureSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    public CountermeasureSystem(SkyrendNativeServerRealtimeSimulation host) => this.host = host;

    /// <summary>
    /// Drops flares unless the cooldown runs or no whole flare is left. A flare comes from the recharging stock as it
    /// stands now, recharge included, while that holds a whole flare, else from the non-recharging stock.
    /// </summary>
    public void deployFlaresForVehicle(ServerLocalVehicleState localVehicleState)
    {
        var combined = localVehicleState.combinedVehicleState;
        var reliable = combined.reliableState;
        float now = host.simulationTime;
        float cooldown = combined.combinedVehicleOnlyStats.flareCooldown() * combined.getFlareCooldownMultiplier();
        if ((reliable.lastFlareDeploymentSimulationTime is { } last && now - last <= cooldown) || combined.getCurrentFlareAmmo() < 1)
        {
            return;
        }

        float partial = combined.getPartialCurrentFlareAmmo();
        var location = combined.resolveLocation();
        // A static callback given its values: a capturing lambda made a closure and a delegate at every drop.
        combined.modifyReliableState((now, location, partial), static (state, drop) =>
        {
            state.lastFlareDeploymentSimulationTime = drop.now;
            state.lastFlareDeploymentLocation = drop.location;
            if (drop.partial >= 1f)
            {
                state.partialFlareAmmoAtLastDeployment = drop.partial - 1f;
            }
            else
            {
                state.partialFlareAmmoAtLastDeployment = drop.partial;
                state.nonRechargingFlareAmmo = Math.Max(0, state.nonRechargingFlareAmmo - 1);
            }
        });

        float reduction = combined.combinedVehicleOnlyStats.flareLockProgressReduction();
        if (reduction > 0.001f)
        {
            knockBackLocksOn(localVehicleState.id, reduction);
        }

        localVehicleState.handleEvent(new OnFlareEvent());
        host.broadcastMessage(new EmitCountermeasureUdpMessage { vehicleId = localVehicleState.id, simulationTime = now, useSpecialFlares = false },
            shouldRecord: true, shouldSend: true);
        localVehicleState.countermeasureLaunchedCallback?.Invoke();
    }

    /// <summary>Every lock held on the vehicle loses the reduction, down to 0.</summary>
    void knockBackLocksOn(int vehicleId, float reduction)
    {
        foreach (var other in host.localVehicleStates)
        {
            var locks = other.combinedVehicleState.uncontrolledState.missileLockStatesByTargetId;
            if (!locks.TryGetValue(vehicleId, out var held))
            {
                continue;
            }

            var reduced = held.copy();
            reduced.lockProgress = MathF.Max(0f, held.lockProgress - reduction);
            replaceLock(other.combinedVehicleState, vehicleId, reduced);
        }
    }

    // A static callback given its values: a lambda's captures made a closure and a delegate for every lock knocked back.
    static void replaceLock(CombinedVehicleState holder, int targetId, MissileLockState reduced) =>
        holder.modifyUncontrolledState((targetId, reduced), static (state, replaced) =>
            state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>(state.missileLockStatesByTargetId) { [replaced.targetId] = replaced.reduced });

    /// <summary>
    /// A replicated chaff cloud at the position and its area effect, which defeats enemy radar missiles inside it; the
    /// area-effect step applies it each step and removes both when the duration has passed.
    /// </summary>
    public void spawnChaffCloud(Vector3 position, float radius, float cloudDuration, int originatingVehicleId)
    {
        int id = host.getNextStateId();
        var cloud = new ChaffCloudState
        {
            chaffCloudId = id, location = position, radius = radius, sourceVehicleId = originatingVehicleId, simulationExpirationTime = host.simulationTime + cloudDuration,
        };
        host.createSimulationState(cloud, 1, false, id, true, "chaff cloud of vehicle " + originatingVehicleId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.unmanagedAreaEffects.Add(new ServerManagedAreaEffect
        {
            areaEffect = new ChaffCloudAreaEffect(radius, position), spawnAtTime = host.simulationTime, lifetime = cloudDuration, chaffCloudState = cloud,
        });
    }

    /// <summary>Advances every vehicle's active countermeasures and drops the spent ones.</summary>
    public void updateActiveCountermeasures(float deltaTimeSeconds)
    {
        foreach (var vehicle in host.localVehicleStates)
        {
            vehicle.activeCountermeasuresState.update(host.skyrendSharedSimulation, deltaTimeSeconds);
        }
    }
}
