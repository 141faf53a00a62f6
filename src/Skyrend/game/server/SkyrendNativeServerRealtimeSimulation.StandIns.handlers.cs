using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in until the AI records are built: a server bot flies with AI overrides whose profile is not yet carried.
    ResolvedAiOverrides buildServerBotAiOverrides(ServerBotConfig serverBotConfig) => new();

    // Stand-in until mission prompts are built: a press answers nothing.
    public void handleMissionPromptClientButtonPressed(int instanceId)
    {
    }

}

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in until waypoints are built: a waypoint on cooldown stays so.
    public void setMissionWaypointOffCooldown(string waypointId)
    {
    }
}
