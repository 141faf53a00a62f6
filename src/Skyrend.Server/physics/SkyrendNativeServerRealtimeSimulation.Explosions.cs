using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>
    /// Damages and pushes every damageable vehicle near the point (or applies the scripted damage instead), and
    /// tells the clients when asked.
    /// </summary>
    public SpawnExplosionResult spawnExplosion(ExplosionSpec explosion) => damage.spawnExplosion(explosion);

    /// <summary>
    /// Destroys an aircraft, once: its death is handled, its living children explode with it, it spins and sheds
    /// two or three parts at once, and its pending launches fail.
    /// </summary>
    public void explodeVehicle(ServerLocalVehicleState localVehicleState, bool wasFromParentDeath, bool wasFromCollision, bool wasFromDetonation,
        AttackerInfo? attackerInfo) =>
        damage.explodeVehicle(localVehicleState, wasFromParentDeath, wasFromCollision, wasFromDetonation, attackerInfo);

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
