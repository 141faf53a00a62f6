/*
 * Asks the server for the missiles whose target id equals this vehicle's and calls defeat on each;
 * the context must carry both server and vehicle, and the level plays no part.
 */
namespace Skyrend;

/// <summary>Defeats every missile aimed at the vehicle.</summary>
internal sealed class DefeatIncomingMissilesAction : GameAction
{
    public override void executeAction(int level, GameActionContext context)
    {
        var server = context.serverRealtimeSimulation!;
        int vehicleId = context.combinedVehicleState!.id;
        foreach (var missile in server.getFilteredLocalMissileStates(missile => missile.combinedMissileState.targetVehicleId == vehicleId))
        {
            missile.defeat();
        }
    }
}
