using System.Globalization;
using NLua;
using Platform;

namespace Skyrend;

internal sealed partial class ConnectionSystem
{
    /// <summary>Seconds of disconnected time one step may add to a member's idle build-up.</summary>
    const float maxIdleBuildUpPerStep = 0.1f;

    /// <summary>Build-up past which a disconnected member counts as idle.</summary>
    const float idleBuildUpThreshold = 1.0f;

    static bool takesPart(ConnectedClient client) => client.matchMemberOrNull?.teamIndex != null;

    /// <summary>A member of the match from its Lua table, with the game's account snapshot.</summary>
    public MatchMember buildMember(LuaTable luaMatchMember) =>
        new(luaMatchMember, snapshot => SkyrendMatchmakingAccountSnapshot.build(snapshot, host.configContext));

    public void onClientRequestedConnection(ConnectedClient client)
    {
        if (!takesPart(client)) return;
        markActive(client.accountId);
    }

    /// <summary>The member is no longer idle, and its aircraft gets back the active module it had when the member became idle.</summary>
    void markActive(string accountId)
    {
        var record = host.getLocalMemberState(accountId);
        record.isIdle = false;
        if (host.mostRecentLocalVehicleStatesByAccountId.TryGetValue(accountId, out var vehicle) && record.backupActiveModuleConfigIndexWhenBecameIdle is { } index)
        {
            host.setActiveModuleConfigIndex(vehicle.combinedVehicleState, index);
            record.backupActiveModuleConfigIndexWhenBecameIdle = null;
        }
    }

    public void onClientConnected(ConnectedClient client)
    {
        if (!takesPart(client)) return;
        var memberState = host.skyrendSharedSimulation.getMemberStateAccess(client.accountId);
        markActive(client.accountId);
        host.logPeerInfo("client connected", client.logPeer, string.Format(CultureInfo.InvariantCulture, "SkyrendNativeServerRealtimeSimulation onClientConnected: {0}, {1}, {2}",
            PeerText.forLog(client.accountId), client.connectionId, PeerText.forLog(client.platformShortName)));
        memberState.modifyState(state =>
        {
            var next = state.withReportedPlatformShortName(client.platformShortName);
            next.hasConnected = true;
            next.isConnected = true;
            return next;
        });
        if (host.matchState.matchStartedAtSimulationTime.HasValue) announceMemberConnection(client.accountId, connected: true);
    }

    public void onClientRemoved(ConnectedClient client)
    {
        forgetDeferredInputs(client);
        if (!host.matchState.matchEndedAtSimulationTime.HasValue && host.allowPeerLine("disconnect statistics", client.logPeer)) writeDisconnectNetworkStatistics(client);

        if (host.matchMembersByAccountId.TryGetValue(client.accountId, out var member) && member.teamIndex != null)
        {
            host.skyrendSharedSimulation.getMemberStateAccessOrNull(client.accountId)?.modifyState(state =>
            {
                var next = state.copy();
                next.isConnected = false;
                return next;
            });
            announceMemberConnection(client.accountId, connected: false);
        }
    }

    // ----- join and leave notices -----

    /// <summary>Seconds after a member's join or leave notice in which its next ones are held back and coalesced.</summary>
    public const double memberNoticeInterval = 5.0;

    sealed class MemberNotice
    {
        public double lastSentTime;
        public bool announcedConnected;
        public bool? heldConnected;
    }

    readonly Dictionary<string, MemberNotice> memberNoticesByAccountId = new(StringComparer.Ordinal);

    /// <summary>
    /// Tells the others that a member connected or left: at once, unless the member's last notice is younger than
    /// <see cref="memberNoticeInterval"/>; then the change is held, and once the interval is over only a state that
    /// differs from the one last announced goes out. A member cycling connect and leave costs the others one notice
    /// every few seconds, and they always end up told how the member stands.
    /// </summary>
    void announceMemberConnection(string accountId, bool connected)
    {
        double now = host.processTimeSeconds;
        if (!memberNoticesByAccountId.TryGetValue(accountId, out var notice))
        {
            memberNoticesByAccountId[accountId] = notice = new MemberNotice { lastSentTime = double.NegativeInfinity, announcedConnected = !connected };
        }
        if (now - notice.lastSentTime < memberNoticeInterval)
        {
            notice.heldConnected = connected;
            return;
        }
        notice.heldConnected = null;
        sendMemberNotice(accountId, notice, connected, now);
    }

    /// <summary>Every step: the held notices whose interval is over.</summary>
    internal void sendHeldMemberNotices()
    {
        if (memberNoticesByAccountId.Count == 0) return;
        double now = host.processTimeSeconds;
        foreach (var (accountId, notice) in memberNoticesByAccountId)
        {
            if (notice.heldConnected is not bool held || now - notice.lastSentTime < memberNoticeInterval) continue;
            notice.heldConnected = null;
            if (held != notice.announcedConnected) sendMemberNotice(accountId, notice, held, now);
        }
    }

    void sendMemberNotice(string accountId, MemberNotice notice, bool connected, double now)
    {
        notice.lastSentTime = now;
        notice.announcedConnected = connected;
        var who = new AttackerInfo { accountId = accountId };
        if (connected)
        {
            host.broadcastLogMessage(new MemberConnectedLogMessage { attackerInfo = who });
            return;
        }
        host.logInfo("Broadcasting MemberDisconnectedLogMessage: " + PeerText.forLog(accountId));
        host.broadcastLogMessage(new MemberDisconnectedLogMessage { attackerInfo = who });
    }

    /// <summary>
    /// The removed client's network statistics, to the Lua log and the engine log. The framework has already taken the
    /// client out of its lists, so the other clients named here are the remaining ones.
    /// </summary>
    void writeDisconnectNetworkStatistics(ConnectedClient client)
    {
        var invariant = CultureInfo.InvariantCulture;
        int levelSum = equippedVehicleLevelIndexOf(client.accountId);
        var otherPings = new List<string>();
        foreach (var other in host.clients)
        {
            levelSum += equippedVehicleLevelIndexOf(other.accountId);
            otherPings.Add(string.Format(invariant, "[ToServer: {0}, FromServer: {1}]", other.averageClientToServerRoundTripTime, other.averageServerToClientRoundTripTime));
        }

        var stats = client.connectedClientStats;
        var fields = new Dictionary<string, object?>
        {
            ["accountId"] = client.accountId,
            ["matchId"] = host.matchId,
            ["latestPing"] = stats.latestServerToClientRoundTripTime,
            ["averagePing"] = string.Format(invariant, "ToServer: {0}, FromServer: {1}",
                stats.matchRunningAverageClientToServerRoundTripTime, stats.matchRunningAverageServerToClientRoundTripTime),
            ["totalMessageRetries"] = stats.totalMessageRetries,
            ["totalReliableMessageAttempts"] = stats.totalReliableMessageSends,
            ["numConnectedClients"] = host.connectedPlayers,
            ["otherPlayerPings"] = string.Join(", ", otherPings),
            ["serverUnixTime"] = ((DateTimeOffset)UnixTime.utcNow).ToUnixTimeSeconds(),
            ["serverRegion"] = host.simulationContext.hostRegion,
            ["clientIp"] = client.messenger.activeRemoteEndPoint?.Address.ToString(),
            ["map"] = host.mapConfig.name,
            ["gameMode"] = host.gameModeDriver.Name,
            ["averagePlaneLevel"] = (float)levelSum / (host.connectedPlayers + 1),
        };

        const string title = "Disconnect|NetStat";
        host.logInfoNoSample(title, fields);
        Engine.Debug.Log(title + ": " + string.Join(", ", fields.Select(entry => entry.Key + "=" + Convert.ToString(entry.Value, invariant))));
        client.messenger.emitClientEnvelopeContainerMetricsReport((message, metrics) =>
            host.logInfoNoSample(message, metrics.ToDictionary(entry => entry.Key, entry => (object?)entry.Value)));
    }

    int equippedVehicleLevelIndexOf(string accountId) => host.skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(accountId)?.equippedVehicleLevelIndex ?? 0;

    /// <summary>A consistency check: a member with a team has a replicated member state.</summary>
    public void onReceivedClientHeartbeat(ConnectedClient client)
    {
        if (host.matchMembersByAccountId.TryGetValue(client.accountId, out var member) && member.teamIndex != null)
        {
            host.skyrendSharedSimulation.getMemberStateAccess(client.accountId);
        }
    }

    public void notifyMemberJoined(LuaTable luaMatchMember)
    {
        var member = buildMember(luaMatchMember);
        host.broadcastLogMessage(new MemberJoinedLogMessage { attackerInfo = new AttackerInfo { accountId = member.accountId }, knownPilotNameOrNull = pilotNameOf(member) });
    }

    public void notifyMemberExited(LuaTable luaMatchMember)
    {
        var member = buildMember(luaMatchMember);
        host.broadcastLogMessage(new MemberExitedLogMessage { attackerInfo = new AttackerInfo { accountId = member.accountId }, knownPilotNameOrNull = pilotNameOf(member) });
    }

    static string? pilotNameOf(MatchMember member) => (member.userSnapshot as SkyrendMatchmakingAccountSnapshot)?.pilotName;

    /// <summary>
    /// Every step: a disconnected player whose aircraft lives builds up idle time while a round runs, at most 0.1 s a
    /// step, and becomes idle past one second; the build-up only grows until the member records are cleared.
    /// </summary>
    public void updateIdleFromDisconnectedStatus(float unscaledDeltaTimeSeconds)
    {
        foreach (var member in host.matchData.members)
        {
            if (member.isServerBot || host.clientsByClientAccountId.ContainsKey(member.accountId)) continue;
            var record = host.getLocalMemberState(member.accountId);
            host.mostRecentLocalVehicleStatesByAccountId.TryGetValue(member.accountId, out var vehicle);
            var state = host.matchState;
            if (!state.roundStartedAtSimulationTime.HasValue || state.matchEndedAtSimulationTime.HasValue || state.isHalted
                || !host.skyrendSharedSimulation.shouldDisconnectIdlePlayers)
            {
                continue;
            }

            if (vehicle != null && !vehicle.combinedVehicleState.reliableState.isDeadOrReturningToBase)
            {
                record.idleFromDisconnectBuildUp += Math.Min(unscaledDeltaTimeSeconds, maxIdleBuildUpPerStep);
            }

            if (record.idleFromDisconnectBuildUp > idleBuildUpThreshold && !record.isIdle)
            {
                host.logInfo("Marking disconnected account as idle: " + member.accountId);
                record.isIdle = true;
                if (vehicle != null) record.backupActiveModuleConfigIndexWhenBecameIdle = vehicle.combinedVehicleState.reliableState.activeModuleConfigIndex;
            }
        }
    }

    // ----- roster -----

    /// <summary>Every member state of a member that is not a server bot has connected at least once.</summary>
    public bool allUsersHaveConnected => host.memberServerStates.All(holder => isServerBot(holder.state.accountId) || holder.state.hasConnected);

    /// <summary>Every member state of a member that is not a server bot is connected now.</summary>
    public bool allUsersAreConnected => host.memberServerStates.All(holder => isServerBot(holder.state.accountId) || holder.state.isConnected);

    bool isServerBot(string accountId) => host.matchMembersByAccountId.TryGetValue(accountId, out var member) && member.isServerBot;

    public bool playerHasConfirmedInputSystem() => host.missionServerState?.state.playerConfirmedControlSystem == true;

    public SkyrendMatchmakingAccountSnapshot getSkyrendSnapshotForAccountId(string accountId) => host.skyrendSharedSimulation.getSkyrendSnapshotForAccountId(accountId);

    public SkyrendMatchmakingAccountSnapshot? getSkyrendSnapshotOrNullForAccountId(string accountId) => host.skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(accountId);

    // ----- ending for lack of players -----

    public void endForMaxTimeWithNoClientsConnected() => host.endMatchForLackOfPlayers("endForMaxTimeWithNoClientsConnect");

    public void onAllNonServerBotMembersExitedMatch()
    {
        host.forceNotHaltedToReachMatchEnd = true;
        host.endMatchForLackOfPlayers("onAllNonServerBotMembersExitedMatch");
    }
}
