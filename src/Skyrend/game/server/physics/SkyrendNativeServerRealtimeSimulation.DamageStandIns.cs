using System.Numerics;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-ins until the server's damage rules are built: core and part damage change the hit points alone, with no
    // shields, kills, breakage effects or reports.

    /// <summary>Takes the damage off the vehicle's core hit points; returns the damage applied.</summary>
    public int applyCoreDamage(ServerLocalVehicleState vehicle, int damage, AttackerInfo? attackerInfo, List<VehiclePartDamageReport> reports,
        bool wasFromCollision, float damageControlsSeconds)
    {
        if (damage <= 0) return 0;
        vehicle.combinedVehicleState.adjustCoreHp(-damage);
        return damage;
    }

    /// <summary>Adds the damage to the part, up to its hit points; the core only when allowed. Returns the damage applied.</summary>
    public int applyDamageToVehiclePart(VehiclePart part, ServerLocalVehicleState? attacker, ServerLocalVehicleState vehicle, int damage,
        List<VehiclePartDamageReport> reports, bool wasFromCollision, bool allowCoreDamage, Vector3 fallOffVelocity)
    {
        var combined = vehicle.combinedVehicleState;
        if (damage <= 0 || (!allowCoreDamage && part == combined.locators.corePart)) return 0;
        var current = combined.reliableState.getPartState(part.index);
        int applied = Math.Min(damage, Math.Max(0, part.maxHp - current.damage));
        if (applied == 0) return 0;
        var changed = current.copy();
        changed.damage += applied;
        combined.modifyReliableState(state => state.partStatesByIndex = state.partStatesByIndex.replaced(part.index, changed));
        return applied;
    }
}
