namespace Skyrend;

/// <summary>Has every client play the vehicle's special flare effect.</summary>
public sealed class UseSpecialFlareAction : GameAction
{
    public override void executeAction(int level, GameActionContext context)
    {
        var server = context.serverRealtimeSimulation!;
        server.broadcastEmitCountermeasure(context.combinedVehicleState!.id, true, server.simulationTime);
    }
}
