using System.Globalization;
using Platform;

namespace Skyrend;

/// <summary>
/// What the server tells players: log messages to everybody, one team or one account; the players' own
/// communication messages and emotes, with the emote cool-down that keeps players from spamming them.
/// </summary>
internal sealed partial class MatchFlowSystem
{
    /// <summary>The oldest client platform that understands a configured log message; older ones get its generic form.</summary>
    public const int configuredLogMessageMinimumPlatformVersion = 126;

    /// <summary>Sees every log message broadcast to all clients, whether or not a client is connected.</summary>
    internal Action<LogMessage>? broadcastLogMessageObserver;

    /// <summary>Sees every message sent to one account by the team and account senders, whether or not it is connected.</summary>
    internal Action<string, UdpMessage>? accountMessageObserver;

    // ----- log message senders -----

    /// <summary>To every connected client that passes the filter; recorded in the replay.</summary>
    public void broadcastLogMessage(LogMessage logMessage, Func<ConnectedClient, bool>? filterClient = null)
    {
        broadcastLogMessageObserver?.Invoke(logMessage);
        host.broadcastMessage(carrierOf(logMessage), shouldRecord: true, shouldSend: true, filterClient, null, 0);
    }

    /// <summary>To the clients of one account; not recorded.</summary>
    public void sendLogMessageToAccount(string toAccountId, LogMessage logMessage) => sendToAccount(toAccountId, carrierOf(logMessage));

    /// <summary>To every member of one team; not recorded.</summary>
    public void broadcastLogMessageToTeam(LogMessage logMessage, int toTeamIndex) => broadcastMessageToTeam(carrierOf(logMessage), toTeamIndex);

    /// <summary>Any message to the connected clients of every member of one team, in match order; not recorded.</summary>
    public void broadcastMessageToTeam(UdpMessage udpMessage, int toTeamIndex)
    {
        foreach (var member in host.matchData.members)
        {
            if (member.teamIndex == toTeamIndex) sendToAccount(member.accountId, udpMessage);
        }
    }

    /// <summary>
    /// A configured log message to one team: clients that know the configurations get its id, older ones the text
    /// key and colour of the configuration. An unknown configuration id fails before anything is sent.
    /// </summary>
    public void broadcastConfiguredLogMessageToTeam(string configId, int toTeamIndex, GenericLogMessageDisplayArea displayArea)
    {
        var config = host.configContext.getConfig<LogMessageConfig>(configId);
        var configured = carrierOf(new ConfiguredClientLogMessage { configId = config.configId, displayArea = displayArea });
        var generic = carrierOf(new GenericClientLogMessage
        {
            displayArea = displayArea,
            locKey = config.locKey,
            color = config.color,
            stringReplacements = null,
            colorSettingBehavior = LogMessageColorSettingBehavior.None,
        });
        foreach (var member in host.matchData.members)
        {
            if (member.teamIndex != toTeamIndex) continue;
            accountMessageObserver?.Invoke(member.accountId, configured);
            foreach (var client in new List<ConnectedClient>(host.clients))
            {
                if (client.accountId != member.accountId) continue;
                host.sendMessageToClient(client, client.platformVersion >= configuredLogMessageMinimumPlatformVersion ? configured : generic, false);
            }
        }
    }

    LogMessageUdpMessage carrierOf(LogMessage logMessage) => new() { logMessage = logMessage, simulationTime = host.simulationTime };

    void sendToAccount(string accountId, UdpMessage message)
    {
        accountMessageObserver?.Invoke(accountId, message);
        host.sendMessageToClientForAccountId(accountId, message, false);
    }

    // ----- communication and emotes -----

    /// <summary>A player's communication message, to the sender's team or to everybody.</summary>
    public void sendCommunicationMessage(string accountId, int? targetVehicleId, string? text, bool teamOnly, CommunicationMessageType communicationMessageType)
    {
        if (!host.matchMembersByAccountId.TryGetValue(accountId, out var member))
        {
            throw new InvalidOperationException("sendCommunicationMessage no match member for accountId: " + accountId);
        }

        var from = host.getLivingLocalVehicleStateForAccountId(accountId) is { } living
            ? describeVehicle(living.combinedVehicleState)
            : new AttackerInfo { accountId = accountId, teamIndex = member.teamIndex ?? 0, identifierIndex = -1 };
        var target = targetVehicleId is { } id && host.getLocalVehicleStateOrNull(id) is { } targetVehicle ? describeVehicle(targetVehicle.combinedVehicleState) : null;
        var message = new CommunicationLogMessage
        {
            fromAttackerInfo = from,
            targetAttackerInfo = target,
            teamOnly = teamOnly,
            communicationMessageTypeIdentifier = communicationMessageType.identifier,
            text = text,
        };
        if (teamOnly) broadcastLogMessageToTeam(message, member.teamIndex ?? 0);
        else broadcastLogMessage(message);
    }

    /// <summary>A vehicle as a participant: its owner, id, configuration, team and identifier; no module.</summary>
    static AttackerInfo describeVehicle(CombinedVehicleState vehicle) => new()
    {
        accountId = vehicle.staticState.ownerAccountId,
        vehicleId = vehicle.id,
        vehicleConfigId = vehicle.vehicleConfig.configId,
        teamIndex = vehicle.staticState.teamIndex,
        identifierIndex = vehicle.staticState.identifierIndex,
    };

    /// <summary>An emote of the speaker, to one team or to everybody; players' emotes are counted for the match result.</summary>
    public void broadcastEmote(string speakerAccountId, EmoteConfig emoteConfig, int? broadcastToTeamIndex, int? targetVehicleId, string? targetWaypointId)
    {
        var member = host.matchData.getMemberForAccountId(speakerAccountId);
        if (!member.isServerBot) emoteUsageCountByEmoteConfig[emoteConfig] = emoteUsageCountByEmoteConfig.GetValueOrDefault(emoteConfig) + 1;

        string? vehicleConfigId = host.mostRecentLocalVehicleStatesByAccountId.TryGetValue(speakerAccountId, out var recent)
            ? recent.combinedVehicleState.vehicleConfig.configId
            : host.getSkyrendSnapshotOrNullForAccountId(speakerAccountId)?.equippedVehicleConfig?.configId;
        var message = new BroadcastEmoteUdpMessage
        {
            speakerAccountId = speakerAccountId,
            emoteConfigId = emoteConfig.configId,
            simulationTime = host.simulationTime,
            vehicleConfigIdOrNull = vehicleConfigId,
            targetWaypointId = targetWaypointId,
            targetVehicleId = targetVehicleId,
        };
        if (broadcastToTeamIndex is { } teamIndex) broadcastMessageToTeam(message, teamIndex);
        else host.broadcastMessage(message, shouldRecord: true, shouldSend: true, null, null, 0);
    }

    /// <summary>
    /// The emote cool-down: a player on a team may emote again once the gap its build-up asks for has passed; each
    /// emote raises the build-up, which drains with time. A refused emote gets no answer.
    /// </summary>
    public void consumeEmoteCooldown(ConnectedClient client, Action<ConsumeEmoteUsageResult> success)
    {
        if (client.matchMemberOrNull?.teamIndex is not { } teamIndex) return;
        var record = host.getLocalMemberState(client.accountId);
        float buildUpShare = Math.Clamp((record.emoteBuildUp - SkyrendGlobals.current.emoteCooldown_buildUpIncrease) / SkyrendGlobals.current.emoteCooldown_buildUpMax, 0f, 1f);
        float required = SkyrendGlobals.current.emoteCooldown_buildUpMax * buildUpShare;
        if (host.unscaledSimulationTime - record.lastEmoteTime < required) return;

        record.emoteUsageCount++;
        record.lastEmoteTime = host.unscaledSimulationTime;
        record.emoteBuildUp += SkyrendGlobals.current.emoteCooldown_buildUpIncrease;
        success(new ConsumeEmoteUsageResult(teamIndex));
    }

    /// <summary>The account's equipped emote at the index; none without a snapshot. An index outside its emotes fails.</summary>
    public EmoteConfig? getEmoteConfigAtIndexForAccountId(int emoteIndex, string accountId)
    {
        if (host.getSkyrendSnapshotOrNullForAccountId(accountId) is not { } snapshot) return null;
        if (emoteIndex < 0 || emoteIndex >= snapshot.equippedEmotes.Count)
        {
            throw new InvalidOperationException("Emote Index out of bounds: " + emoteIndex.ToString(CultureInfo.InvariantCulture));
        }

        return snapshot.equippedEmotes[emoteIndex];
    }
}
