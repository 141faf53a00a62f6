namespace Skyrend;

/// <summary>
/// One bot's turn of the server step as its pilot gets it: the bot, the step's time, what it sees this step and its
/// own records. Made on the stack each turn and passed by reference, so a turn allocates nothing.
/// </summary>
internal readonly record struct AiTurn
{
    public float simulationTime { get; init; }

    /// <summary>The step's length, used as the decision's when the bot has not decided before.</summary>
    public float deltaTimeSeconds { get; init; }

    public ServerLocalVehicleState localVehicleState { get; init; }
    public List<PotentialLock> potentialLocks { get; init; }
    public List<CombinedMissileState> combinedMissileStates { get; init; }
    public List<CombinedVehicleState> combinedVehicleStates { get; init; }

    /// <summary>The bot's own missiles in flight that still need guidance.</summary>
    public List<CombinedMissileState> inFlightMissilesNeedingGuidance { get; init; }

    public AiState aiState { get; init; }

    /// <summary>Set for the one vehicle whose AI is being inspected.</summary>
    public Action<VehicleAiDebugInfo>? sendAiDebugInfo { get; init; }

    public bool disableShooting { get; init; }
    public AiPlan aiPlan { get; init; }
    public ResolvedAiOverrides resolvedAiOverrides { get; init; }
}
