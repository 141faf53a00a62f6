using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in until launches are built: the queue is emptied without failure notices.
    public void notifyAllPendingLaunchRequestsFailed(ServerLocalVehicleState vehicle) => vehicle.pendingLaunchModuleRequests.Clear();

    // Stand-in until launches are built: queued requests wait.
    public void updatePendingLaunchRequests(ServerLocalVehicleState vehicle)
    {
    }

    // Stand-in until countermeasures are built: no flares.
    public void deployFlaresForVehicle(ServerLocalVehicleState vehicle)
    {
    }

    // Stand-in until the AI records are built: a server bot flies with AI overrides whose profile is not yet carried.
    ResolvedAiOverrides buildServerBotAiOverrides(ServerBotConfig serverBotConfig) => new();

    // Stand-in until mission prompts are built: a press answers nothing.
    public void handleMissionPromptClientButtonPressed(int instanceId)
    {
    }

    // Stand-in until communication is built: observed by tests only.
    internal Action<string, int?, string?, bool, CommunicationMessageType>? sendCommunicationMessageObserver;

    // Stand-in until emotes are built: observed by tests only.
    internal Action<string, EmoteConfig, int?, int?, string?>? broadcastEmoteObserver;
}

public partial class ServerLocalVehicleState
{
    // Stand-in until missile impacts are built: the impulse goes to the vehicle's combined state.
    public void applyMissileImpactImpulse(ExplosionImpulse impulse) => combinedVehicleState.applyExplosionImpulse(impulse);
}
