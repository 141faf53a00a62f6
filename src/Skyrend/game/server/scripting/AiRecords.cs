namespace Skyrend;

// Stand-ins until the server's AI dispatch is built: the per-vehicle memory and the per-team plan the server keeps.

/// <summary>What the AI remembers about one vehicle it flies.</summary>
public class AiState;

/// <summary>The plan one team's AI pilots follow.</summary>
public class AiPlan;

/// <summary>The AI settings a computer-flown vehicle spawns with. Stand-in until the AI dispatch is built.</summary>
public class ResolvedAiOverrides
{
    public AiOverrides? aiOverrides;
}
