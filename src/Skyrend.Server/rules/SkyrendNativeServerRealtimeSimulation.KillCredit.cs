using System.Numerics;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    internal KillCreditSystem killCredit => field ??= new KillCreditSystem(this);

    /// <summary>
    /// A vehicle's destruction became final: eliminates it and, while play counts, starts its owner's respawn wait.
    /// </summary>
    public void handleVehicleWillDie(ServerLocalVehicleState localVehicleState, bool wasFromCollision, bool wasFromDetonation, bool wasFromEjection,
        bool wasFromDespawn, bool wasFromParentDeath, AttackerInfo? attackerInfo) =>
        killCredit.handleVehicleWillDie(localVehicleState, wasFromCollision, wasFromDetonation, wasFromEjection, wasFromDespawn, wasFromParentDeath,
            attackerInfo);

    /// <summary>Eliminates a vehicle once: records the elimination and the kill, credits it and counts the owner's death.</summary>
    public void eliminateVehicle(ServerLocalVehicleState localVehicleState, AttackerInfo? attackerInfo, bool wasFromParentDeath, bool wasFromCollision,
        bool wasFromDetonation, bool wasFromEjection, bool wasFromDespawn) =>
        killCredit.eliminateVehicle(localVehicleState, attackerInfo, wasFromParentDeath, wasFromCollision, wasFromDetonation, wasFromEjection,
            wasFromDespawn);

    /// <summary>
    /// The deaths of members' vehicles while play counted, in order, with what dealt each final blow; the match
    /// result adds them up per team.
    /// </summary>
    public List<DeathRecord> deathRecords => killCredit.deathRecords;

    /// <summary>The vehicle as an attacker: its id, owner, team and identifier, with the module when one is given.</summary>
    public AttackerInfo buildAttackerInfoForVehicle(CombinedVehicleState combinedVehicleState, ModuleConfig? moduleConfig) =>
        killCredit.buildAttackerInfoForVehicle(combinedVehicleState, moduleConfig);

    public AttackerInfo buildAttackerInfoForVehicle(ServerLocalVehicleState localVehicleState, ModuleConfig? moduleConfig) =>
        killCredit.buildAttackerInfoForVehicle(localVehicleState, moduleConfig);
}
