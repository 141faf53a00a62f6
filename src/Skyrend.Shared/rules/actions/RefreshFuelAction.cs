/*
 * Passes the context's vehicle to the server's instantRefuelVehicle; both must be present, and the
 * level is ignored.
 */
namespace Skyrend;

/// <summary>Refuels the vehicle, overfuel included.</summary>
internal sealed class RefreshFuelAction : GameAction
{
    public override void executeAction(int level, GameActionContext context) =>
        context.serverRealtimeSimulation!.instantRefuelVehicle(context.combinedVehicleState!);
}
