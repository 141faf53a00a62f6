using System.Numerics;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>Stand-in to be replaced by the explosion service: an event at the location that damages nothing.</summary>
    public SpawnExplosionResult spawnExplosion(float maxExplosionRadius, float minExplosionRadius, float penetrationPercent, int baseDamage,
        Vector3 sourceDirection, Vector3 direction, Vector3 surfaceNormal, SurfaceType surfaceType, Vector3 explosionLocation,
        ServerLocalMissileState? attackerMissileState, int? baseGroundDamage, Vector3? visualExplosionLocationOverride, AttackerInfo? attackerInfo,
        float energyFalloffAtMaxDistance, bool broadcastUdpMessage, ExplosionType explosionType, Dictionary<int, DamageOverride>? damageOverridesByVehicleId,
        CombinedVehicleState? relativeToVehicle, float maxHitRadiusDamagePercent, float damageFalloffExponent, float damageControlsSeconds) =>
        new()
        {
            explosionEvent = new ExplosionEvent
            {
                explosionLocation = visualExplosionLocationOverride ?? explosionLocation, surfaceNormal = surfaceNormal, direction = direction,
                surfaceType = surfaceType, explosionRadius = maxExplosionRadius, explosionType = explosionType,
            },
        };

    /// <summary>Stand-in to be replaced by the area effects: whether any vehicle's barrage jammer lists the id.</summary>
    public bool isVehicleIdJammed(int vehicleId)
    {
        foreach (var vehicle in localVehicleStates)
        {
            if (vehicle.radarJamTargetIds.Contains(vehicleId)) return true;
        }

        return false;
    }
}

public partial class ServerLocalVehicleState
{
    /// <summary>Stand-in to be replaced by the vehicle's shape queries: the distance to the vehicle's location, a point shape.</summary>
    public float getSimpleShapeDistanceToPoint(Vector3 externalPointSimulationLocation, Vector3? vehiclePositionOverride, SimpleShapeCheckReason? reason) =>
        Vector3.Distance(externalPointSimulationLocation, vehiclePositionOverride ?? combinedVehicleState.state.location);
}
