using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in until the AI records are built: a server bot flies with AI overrides whose profile is not yet carried.
    ResolvedAiOverrides buildServerBotAiOverrides(ServerBotConfig serverBotConfig) => new();

    // Stand-in until communication is built: observed by tests only.
    internal Action<string, int?, string?, bool, CommunicationMessageType>? sendCommunicationMessageObserver;

    // Stand-in until emotes are built: observed by tests only.
    internal Action<string, EmoteConfig, int?, int?, string?>? broadcastEmoteObserver;
}
