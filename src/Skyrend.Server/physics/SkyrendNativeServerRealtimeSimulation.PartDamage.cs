using System.Numerics;
using Engine;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>
    /// Charges damage to one part: the shield takes core damage first, then the part's damage is recorded in the
    /// reliable state. Only the core, or any part of a vehicle that is already dead, breaks; a broken part may fall
    /// off and tells the parts below it, and a part whose kind demands it explodes or eliminates the vehicle on its
    /// first break. Refused, with nothing changed, for no damage, for the core when not allowed, and for an
    /// invulnerable vehicle.
    /// </summary>
    public ApplyDamageToPartResult applyDamageToVehiclePart(VehiclePart part, AttackerInfo? attackerInfo, ServerLocalVehicleState localVehicleState,
        int damageToPart, List<VehiclePartDamageReport> partDamageReports, bool wasFromCollision, bool allowCoreDamage, Vector3? fallOffVelocity) =>
        damage.applyDamageToVehiclePart(part, attackerInfo, localVehicleState, damageToPart, partDamageReports, wasFromCollision, allowCoreDamage,
            fallOffVelocity);

    /// <summary>
    /// Scripted damage: each named part takes its share of its hit points (never the core through here), then the
    /// core takes the override's core damage. Parts the rig does not have are skipped.
    /// </summary>
    public TriggerConcussionExplosionResult applyDamageOverride(DamageOverride damageOverride, ServerLocalVehicleState localVehicleState, AttackerInfo? attackerInfo) =>
        damage.applyDamageOverride(damageOverride, localVehicleState, attackerInfo);

    /// <summary>
    /// Lets every broken detachable part come off, and as many more intact ones, picked at random, as asked (or as
    /// there are). Parts below each detached one are told.
    /// </summary>
    public void removeBrokenAndExtraRandomParts(ServerLocalVehicleState localVehicleState, int extraRandomPartsCount) =>
        damage.removeBrokenAndExtraRandomParts(localVehicleState, extraRandomPartsCount);

    /// <summary>A dead aircraft sheds one or two intact detachable parts, and every broken one, every quarter to three quarters of a second.</summary>
    public void updateVehicleDisintegration(ServerLocalVehicleState localVehicleState, float deltaTimeSeconds) =>
        damage.updateVehicleDisintegration(localVehicleState, deltaTimeSeconds);

    /// <summary>Starts the pilot's ejection of a living vehicle, once.</summary>
    public void beginVehicleEjection(ServerLocalVehicleState localVehicleState) => damage.beginVehicleEjection(localVehicleState);

    /// <summary>
    /// An aircraft's pilot leaves once the eject input is complete or the auto-eject time has passed since its
    /// elimination; the seat's delay later the vehicle dies, credited as an ejection.
    /// </summary>
    public void updateEjectionForVehicle(ServerLocalVehicleState localVehicleState) => damage.updateEjectionForVehicle(localVehicleState);
}
