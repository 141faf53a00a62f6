/*
 * Passes the context's vehicle to the server's instantCannonHeatReduction; both must be present,
 * and the level is ignored.
 */
namespace Skyrend;

/// <summary>Cools the vehicle's built-in cannon.</summary>
internal sealed class RefreshCannonHeatAction : GameAction
{
    public override void executeAction(int level, GameActionContext context) =>
        context.serverRealtimeSimulation!.instantCannonHeatReduction(context.combinedVehicleState!);
}
