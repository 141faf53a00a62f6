/*
 * Passes the context's vehicle to the server's instantFlareReloadVehicle; both must be present,
 * and the level is ignored.
 */
namespace Skyrend;

/// <summary>Reloads the vehicle's flares.</summary>
internal sealed class RefreshFlareAmmoAction : GameAction
{
    public override void executeAction(int level, GameActionContext context) =>
        context.serverRealtimeSimulation!.instantFlareReloadVehicle(context.combinedVehicleState!);
}
