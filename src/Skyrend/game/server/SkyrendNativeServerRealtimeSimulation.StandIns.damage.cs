namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in until kill credit is built: the death of a vehicle only records its elimination.
    public void handleVehicleWillDie(ServerLocalVehicleState localVehicleState, bool wasFromCollision, bool wasFromDetonation, bool wasFromEjection,
        bool wasFromDespawn, bool wasFromParentDeath, AttackerInfo? attackerInfo) =>
        eliminateVehicle(localVehicleState, attackerInfo, wasFromParentDeath, wasFromCollision, wasFromDetonation, wasFromEjection, wasFromDespawn);

    // Stand-in until kill credit is built: records the elimination time once, with no credit, counters or announcement.
    public void eliminateVehicle(ServerLocalVehicleState localVehicleState, AttackerInfo? attackerInfo, bool wasFromParentDeath, bool wasFromCollision,
        bool wasFromDetonation, bool wasFromEjection, bool wasFromDespawn)
    {
        var combined = localVehicleState.combinedVehicleState;
        if (combined.reliableState.eliminatedAtTime.HasValue || combined.reliableState.isDead) return;
        float now = simulationTime;
        combined.modifyReliableState(state => state.eliminatedAtTime = now);
    }

    // Stand-in until scoring is built: reports the damage dealt, and nothing before a death, with no credit.
    public VehicleDamageReport awardDamageScore(AttackerInfo? attackerInfo, ServerLocalVehicleState targetLocalVehicleState,
        List<ApplyDamageToPartResult>? applyDamageToPartResults, int appliedCoreDamage, int previousCoreHp, bool wasDead,
        ServerLocalMissileState? attackerMissileState) =>
        new() { appliedCoreDamage = wasDead ? 0 : appliedCoreDamage };

    // Stand-in until kill credit is built: the attacker description of a vehicle.
    public AttackerInfo buildAttackerInfoForVehicle(CombinedVehicleState combinedVehicleState, ModuleConfig? moduleConfig) =>
        new()
        {
            vehicleId = combinedVehicleState.id, identifierIndex = combinedVehicleState.staticState.identifierIndex,
            accountId = combinedVehicleState.staticState.ownerAccountId, teamIndex = combinedVehicleState.staticState.teamIndex,
            moduleConfigId = moduleConfig?.configId,
        };
}
