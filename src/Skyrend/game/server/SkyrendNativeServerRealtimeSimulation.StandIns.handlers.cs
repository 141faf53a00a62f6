namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in until the AI records are built: a server bot flies with AI overrides whose profile is not yet carried.
    ResolvedAiOverrides buildServerBotAiOverrides(ServerBotConfig serverBotConfig) => new();
}
