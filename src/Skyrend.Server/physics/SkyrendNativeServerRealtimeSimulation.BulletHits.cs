using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    internal DamageSystem damage => field ??= new DamageSystem(this, killCredit);

    /// <summary>Sees every combat message (hits, explosions) this server broadcasts; tests hang here.</summary>
    internal Action<UdpMessage>? combatMessageObserver;

    /// <summary>Sends a combat message to every client and records it for replays.</summary>
    internal void broadcastCombatMessage(UdpMessage message)
    {
        combatMessageObserver?.Invoke(message);
        broadcastMessage(message, shouldRecord: true, shouldSend: true);
    }

    /// <summary>
    /// A bullet that reached an aircraft: core damage once, after the target's cannon resistance (less the cannon's
    /// armour penetration), the shooter's bonus and the falloff late in the bullet's life. A team mate takes no
    /// damage, but the hit is still announced. The jolt travels in the message; the server does not apply it.
    /// </summary>
    public void applyBulletPenetration(Vector3 collisionSimulationLocation, Vector3 collisionNormal, InFlightBullet bullet, SurfaceType surfaceType,
        ServerLocalVehicleState referenceLocalVehicleState) =>
        damage.applyBulletPenetration(collisionSimulationLocation, collisionNormal, bullet, surfaceType, referenceLocalVehicleState);

    /// <summary>
    /// Damage to the vehicle's core, the way every damage source takes: the part rules decide shield, breaking and
    /// death. Disrupted controls last at least as long as asked, and the owner remembers when the attacker's account
    /// last hit them.
    /// </summary>
    public void applyCoreDamage(ServerLocalVehicleState localVehicleState, int coreDamage, AttackerInfo? attackerInfo,
        List<VehiclePartDamageReport> partDamageReports, bool wasFromCollision, float damageControlsSeconds) =>
        damage.applyCoreDamage(localVehicleState, coreDamage, attackerInfo, partDamageReports, wasFromCollision, damageControlsSeconds);

    /// <summary>
    /// Which vehicles a damage source may harm: itself only with self damage allowed, team mates only with team
    /// damage allowed; never a kind that cannot be damaged, an invulnerable or a dead vehicle, or a kind outside the list.
    /// </summary>
    public Func<CombinedVehicleState, bool> buildDamageableVehicleFilter(int attackerTeamIndex, int? attackerVehicleId, List<TargetType>? validTargetTypes) =>
        damage.buildDamageableVehicleFilter(attackerTeamIndex, attackerVehicleId, validTargetTypes);
}
