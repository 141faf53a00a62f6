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

    public void sendCommunicationMessage(string accountId, int? targetVehicleId, string? text, bool teamOnly, CommunicationMessageType communicationMessageType) =>
        sendCommunicationMessageObserver?.Invoke(accountId, targetVehicleId, text, teamOnly, communicationMessageType);

    // Stand-in until emotes are built: observed by tests only.
    internal Action<string, EmoteConfig, int?, int?, string?>? broadcastEmoteObserver;

    public void broadcastEmote(string speakerAccountId, EmoteConfig emoteConfig, int? broadcastToTeamIndex, int? targetVehicleId, string? targetWaypointId) =>
        broadcastEmoteObserver?.Invoke(speakerAccountId, emoteConfig, broadcastToTeamIndex, targetVehicleId, targetWaypointId);

    // Stand-in until the emote cool-down is built: a member with a team may always emote.
    public void consumeEmoteCooldown(ConnectedClient client, Action<ConsumeEmoteUsageResult> success)
    {
        if (client.matchMemberOrNull?.teamIndex is { } teamIndex) success(new ConsumeEmoteUsageResult(teamIndex));
    }

    // Stand-in until emotes are built: the account's equipped emote at the index.
    public EmoteConfig? getEmoteConfigAtIndexForAccountId(int emoteIndex, string accountId)
    {
        var emotes = getSkyrendSnapshotOrNullForAccountId(accountId)?.equippedEmotes;
        if (emotes == null) return null;
        if (emoteIndex < 0 || emoteIndex >= emotes.Count) throw new InvalidOperationException("Emote Index out of bounds: " + emoteIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return emotes[emoteIndex];
    }
}

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in until waypoints are built: a waypoint on cooldown stays so.
    public void setMissionWaypointOffCooldown(string waypointId)
    {
    }

    // Stand-in until announcements are built: observed by tests only.
    internal Action<string, LogMessage>? sendLogMessageToAccountObserver;

    public void sendLogMessageToAccount(string toAccountId, LogMessage logMessage) => sendLogMessageToAccountObserver?.Invoke(toAccountId, logMessage);
}

public partial class ServerLocalVehicleState
{
    // Stand-in until missile impacts are built: the impulse goes to the vehicle's combined state.
    public void applyMissileImpactImpulse(ExplosionImpulse impulse) => combinedVehicleState.applyExplosionImpulse(impulse);
}
