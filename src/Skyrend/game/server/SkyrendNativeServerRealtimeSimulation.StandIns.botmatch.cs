using System.Numerics;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in until explosions are built: an explosion that damages and tells nothing, with an empty result.
    public SpawnExplosionResult spawnExplosion(float maxExplosionRadius, float minExplosionRadius, float penetrationPercent, int baseDamage,
        Vector3 sourceDirection, Vector3 direction, Vector3 surfaceNormal, SurfaceType surfaceType, Vector3 explosionLocation,
        ServerLocalMissileState? attackerMissileState, int? baseGroundDamage, Vector3? visualExplosionLocationOverride, AttackerInfo? attackerInfo,
        float energyFalloffAtMaxDistance, bool broadcastUdpMessage, ExplosionType explosionType, Dictionary<int, DamageOverride>? damageOverridesByVehicleId,
        CombinedVehicleState? relativeToVehicle, float maxHitRadiusDamagePercent, float damageFalloffExponent, float damageControlsSeconds) =>
        new();
}
