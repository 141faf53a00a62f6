namespace Skyrend;

/// <summary>
/// The server's side of the AI: one plan per team and one memory per vehicle, which vehicles the AI flies each step, the callbacks through which its decisions act, the overrides Lua sets, and the capture hooks.
/// </summary>
internal sealed partial class AiDispatchSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    public readonly Dictionary<int, AiState> aiStatesByVehicleId = new();

    public Dictionary<int, AiPlan> aiPlanByTeamIndex = new();

    public int? shouldDebugAiForVehicleId;

    public bool aiIgnorePlayers;

    public AiDispatchSystem(SkyrendNativeServerRealtimeSimulation host)
    {
        this.host = host;
    }

    /// <summary>A reset forgets every vehicle's AI memory; the team plans carry on.</summary>
    public void simulationDidReset() => aiStatesByVehicleId.Clear();

    /// <summary>Forgets the AI memory of a vehicle that has gone.</summary>
    public void forgetVehicle(int vehicleId) => aiStatesByVehicleId.Remove(vehicleId);
}
