/*
 * Builds a countermeasure message from the vehicle's id and the server's current simulation time
 * and broadcasts it, both recorded and sent; it changes no vehicle state itself.
 */
namespace Skyrend;

/// <summary>Has every client play the vehicle's special flare effect.</summary>
internal sealed class UseSpecialFlareAction : GameAction
{
    public override void executeAction(int level, GameActionContext context)
    {
        var server = context.serverRealtimeSimulation!;
        var message = new EmitCountermeasureUdpMessage
        {
            vehicleId = context.combinedVehicleState!.id, useSpecialFlares = true, simulationTime = server.simulationTime,
        };
        server.broadcastMessage(message, shouldRecord: true, shouldSend: true);
    }
}
