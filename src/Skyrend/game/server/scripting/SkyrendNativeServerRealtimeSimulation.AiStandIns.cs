namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>The AI settings a scripted vehicle flies with; none for a player's. Stand-in until the AI dispatch is built: the overrides as given.</summary>
    public ResolvedAiOverrides? resolveAiOverrides(AiOverrides? aiOverrides) =>
        aiOverrides == null ? null : new ResolvedAiOverrides { aiOverrides = aiOverrides };
}
