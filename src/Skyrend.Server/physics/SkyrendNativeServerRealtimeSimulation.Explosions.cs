using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>
    /// Damages and pushes every damageable vehicle near the point (or applies the scripted damage instead), and
    /// tells the clients when asked. Penetration, source direction and energy falloff have no effect.
    /// </summary>
    public SpawnExplosionResult spawnExplosion(float maxExplosionRadius, float minExplosionRadius, float penetrationPercent, int baseDamage,
        Vector3 sourceDirection, Vector3 direction, Vector3 surfaceNormal, SurfaceType surfaceType, Vector3 explosionLocation,
        ServerLocalMissileState? attackerMissileState, int? baseGroundDamage, Vector3? visualExplosionLocationOverride, AttackerInfo? attackerInfo,
        float energyFalloffAtMaxDistance, bool broadcastUdpMessage, ExplosionType explosionType, Dictionary<int, DamageOverride>? damageOverridesByVehicleId,
        CombinedVehicleState? relativeToVehicle, float maxHitRadiusDamagePercent, float damageFalloffExponent, float damageControlsSeconds) => damage.spawnExplosion(maxExplosionRadius, minExplosionRadius, penetrationPercent, baseDamage, sourceDirection, direction, surfaceNormal, surfaceType, explosionLocation, attackerMissileState, baseGroundDamage, visualExplosionLocationOverride, attackerInfo, energyFalloffAtMaxDistance, broadcastUdpMessage, explosionType, damageOverridesByVehicleId, relativeToVehicle, maxHitRadiusDamagePercent, damageFalloffExponent, damageControlsSeconds);

    /// <summary>
    /// Destroys an aircraft, once: its death is handled, its living children explode with it, it spins and sheds
    /// two or three parts at once, and its pending launches fail.
    /// </summary>
    public void explodeVehicle(ServerLocalVehicleState localVehicleState, bool wasFromParentDeath, bool wasFromCollision, bool wasFromDetonation,
        AttackerInfo? attackerInfo) => damage.explodeVehicle(localVehicleState, wasFromParentDeath, wasFromCollision, wasFromDetonation, attackerInfo);

    /// <summary>
    /// A vehicle that flies as a missile goes off, once: it explodes, then damages what is around it with its missile
    /// stats (damage 1 in a radius of 1 without), credited to whoever launched it, else to itself.
    /// </summary>
    public void detonateVehicle(ServerLocalVehicleState localVehicleState) => damage.detonateVehicle(localVehicleState);

    /// <summary>
    /// A scripted explosion: at a scripted position, of the given radius and damage, credited to a vehicle or a
    /// team, on whatever surface lies just below (air when nothing does), or the scripted damage per vehicle.
    /// </summary>
    public void spawnExplosionForLua(LuaTable luaInputs) => damage.spawnExplosionForLua(luaInputs);
}
