namespace Skyrend;

/// <summary>What one execution of an action acts on: the owning vehicle, the server, and the event that caused it.</summary>
public sealed class GameActionContext(CombinedVehicleState? combinedVehicleState, GameRulesServer? serverRealtimeSimulation, GameEvent triggeringEvent)
{
    public readonly CombinedVehicleState? combinedVehicleState = combinedVehicleState;
    public readonly GameRulesServer? serverRealtimeSimulation = serverRealtimeSimulation;
    private readonly GameEvent triggeringEvent = triggeringEvent;
}
