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

    /// <summary>The collections of gone vehicles' memories, for the next memories made; a few at the most.</summary>
    readonly Stack<AiStateCollections> keptCollections = new();

    /// <summary>How many gone memories' collections wait at the most: about as many bots as are dead at once.</summary>
    internal const int keptCollectionsLimit = 16;

    internal int keptCollectionCount => keptCollections.Count;

    /// <summary>A reset forgets every vehicle's AI memory; the team plans carry on.</summary>
    public void simulationDidReset()
    {
        aiStatesByVehicleId.Clear();
        keptCollections.Clear();
    }

    /// <summary>Forgets the AI memory of a vehicle that has gone; its collections serve a later memory.</summary>
    public void forgetVehicle(int vehicleId)
    {
        if (aiStatesByVehicleId.Remove(vehicleId, out var gone) && keptCollections.Count < keptCollectionsLimit) keptCollections.Push(new AiStateCollections(gone));
    }

    /// <summary>The collections of a gone memory for a new one, or none.</summary>
    AiStateCollections? takeKeptCollections() => keptCollections.Count > 0 ? keptCollections.Pop() : null;
}
