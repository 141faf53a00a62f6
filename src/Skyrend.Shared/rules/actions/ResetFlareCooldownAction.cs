namespace Skyrend;

/// <summary>Makes the vehicle's last flare deployment long past, so the flare cooldown is over.</summary>
internal sealed class ResetFlareCooldownAction : GameAction
{
    public override void executeAction(int level, GameActionContext context)
    {
        float longAgo = context.serverRealtimeSimulation!.simulationTime - 1000f;
        context.combinedVehicleState!.modifyReliableState(state => state.lastFlareDeploymentSimulationTime = longAgo);
    }
}
