using System.Globalization;
using NLua;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>Seconds of disconnected time one step may add to a member's idle build-up.</summary>
    const float maxIdleBuildUpPerStep = 0.1f;

    /// <summary>Build-up past which a disconnected member counts as idle.</summary>
    const float idleBuildUpThreshold = 1.0f;

    static bool takesPart(ConnectedClient client) => client.matchMemberOrNull?.teamIndex != null;

    /// <summary>A member of the match from its Lua table, with the game's account snapshot.</summary>
    public MatchMember buildMember(LuaTable luaMatchMember) =>
        new(luaMatchMember, snapshot => SkyrendMatchmakingAccountSnapshot.build(snapshot, configContext));

    public override void onClientRequestedConnection(ConnectedClient client)
    {
        if (!takesPart(client)) return;
        markActive(client.accountId);
    }

    /// <summary>The member is no longer idle, and its aircraft gets back the active module it had when the member became idle.</summary>
    void markActive(string accountId)
    {
        var record = getLocalMemberState(accountId);
        record.isIdle = false;
        if (mostRecentLocalVehicleStatesByAccountId.TryGetValue(accountId, out var vehicle) && record.backupActiveModuleConfigIndexWhenBecameIdle is { } index)
        {
            setActiveModuleConfigIndex(vehicle.combinedVehicleState, index);
            record.backupActiveModuleConfigIndexWhenBecameIdle = null;
        }
    }

    public override void onClientConnected(ConnectedClient client)
    {
        if (!takesPart(client)) return;
        var memberState = skyrendSharedSimulation.getMemberStateAccess(client.accountId);
        markActive(client.accountId);
        logInfo(string.Format(CultureInfo.InvariantCulture, "SkyrendNativeServerRealtimeSimulation onClientConnected: {0}, {1}, {2}",
            client.accountId, client.connectionId, client.platformShortName));
        memberState.modifyState(state =>
        {
            var next = state.withReportedPlatformShortName(client.platformShortName);
            next.hasConnected = true;
            next.isConnected = true;
            return next;
        });
        if (matchState.matchStartedAtSimulationTime.HasValue)
        {
            broadcastLogMessage(new MemberConnectedLogMessage { attackerInfo = new AttackerInfo { accountId = client.accountId } });
        }
    }

    public override void onClientRemoved(ConnectedClient client)
    {
        forgetDeferredInputs(client);
        if (!matchState.matchEndedAtSimulationTime.HasValue) writeDisconnectNetworkStatistics(client);

        if (matchMembersByAccountId.TryGetValue(client.accountId, out var member) && member.teamIndex != null)
        {
            skyrendSharedSimulation.getMemberStateAccessOrNull(client.accountId)?.modifyState(state =>
            {
                var next = state.copy();
                next.isConnected = false;
                return next;
            });
            logInfo("Broadcasting MemberDisconnectedLogMessage: " + client.accountId);
            broadcastLogMessage(new MemberDisconnectedLogMessage { attackerInfo = new AttackerInfo { accountId = client.accountId } });
        }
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
        foreach (var other in clients)
        {
            levelSum += equippedVehicleLevelIndexOf(other.accountId);
            otherPings.Add(string.Format(invariant, "[ToServer: {0}, FromServer: {1}]", other.averageClientToServerRoundTripTime, other.averageServerToClientRoundTripTime));
        }

        var stats = client.connectedClientStats;
        var fields = new Dictionary<string, object?>
        {
            ["accountId"] = client.accountId,
            ["matchId"] = matchId,
            ["latestPing"] = stats.latestServerToClientRoundTripTime,
            ["averagePing"] = string.Format(invariant, "ToServer: {0}, FromServer: {1}",
                stats.matchRunningAverageClientToServerRoundTripTime, stats.matchRunningAverageServerToClientRoundTripTime),
            ["totalMessageRetries"] = stats.totalMessageRetries,
            ["totalReliableMessageAttempts"] = stats.totalReliableMessageSends,
            ["numConnectedClients"] = connectedPlayers,
            ["otherPlayerPings"] = string.Join(", ", otherPings),
            ["serverUnixTime"] = ((DateTimeOffset)UnixTime.utcNow).ToUnixTimeSeconds(),
            ["serverRegion"] = simulationContext.hostRegion,
            ["clientIp"] = client.messenger.activeRemoteEndPoint?.Address.ToString(),
            ["map"] = mapConfig.name,
            ["gameMode"] = gameModeDriver.Name,
            ["averagePlaneLevel"] = (float)levelSum / (connectedPlayers + 1),
        };

        const string title = "Disconnect|NetStat";
        logInfoNoSample(title, fields);
        Engine.Debug.Log(title + ": " + string.Join(", ", fields.Select(entry => entry.Key + "=" + Convert.ToString(entry.Value, invariant))));
        client.messenger.emitClientEnvelopeContainerMetricsReport((message, metrics) =>
            logInfoNoSample(message, metrics.ToDictionary(entry => entry.Key, entry => (object?)entry.Value)));
    }

    int equippedVehicleLevelIndexOf(string accountId) => skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(accountId)?.equippedVehicleLevelIndex ?? 0;

    /// <summary>A consistency check: a member with a team has a replicated member state.</summary>
    public override void onReceivedClientHeartbeat(ConnectedClient client)
    {
        if (matchMembersByAccountId.TryGetValue(client.accountId, out var member) && member.teamIndex != null)
        {
            skyrendSharedSimulation.getMemberStateAccess(client.accountId);
        }
    }

    public override void notifyMemberJoined(LuaTable luaMatchMember)
    {
        var member = buildMember(luaMatchMember);
        broadcastLogMessage(new MemberJoinedLogMessage { attackerInfo = new AttackerInfo { accountId = member.accountId }, knownPilotNameOrNull = pilotNameOf(member) });
    }

    public override void notifyMemberExited(LuaTable luaMatchMember)
    {
        var member = buildMember(luaMatchMember);
        broadcastLogMessage(new MemberExitedLogMessage { attackerInfo = new AttackerInfo { accountId = member.accountId }, knownPilotNameOrNull = pilotNameOf(member) });
    }

    static string? pilotNameOf(MatchMember member) => (member.userSnapshot as SkyrendMatchmakingAccountSnapshot)?.pilotName;

    /// <summary>
    /// Every step: a disconnected player whose aircraft lives builds up idle time while a round runs, at most 0.1 s a
    /// step, and becomes idle past one second; the build-up only grows until the member records are cleared.
    /// </summary>
    public void updateIdleFromDisconnectedStatus(float unscaledDeltaTimeSeconds)
    {
        foreach (var member in matchData.members)
        {
            if (member.isServerBot || clientsByClientAccountId.ContainsKey(member.accountId)) continue;
            var record = getLocalMemberState(member.accountId);
            mostRecentLocalVehicleStatesByAccountId.TryGetValue(member.accountId, out var vehicle);
            var state = matchState;
            if (!state.roundStartedAtSimulationTime.HasValue || state.matchEndedAtSimulationTime.HasValue || state.isHalted
                || !skyrendSharedSimulation.shouldDisconnectIdlePlayers)
            {
                continue;
            }

            if (vehicle != null && !vehicle.combinedVehicleState.reliableState.isDeadOrReturningToBase)
            {
                record.idleFromDisconnectBuildUp += Math.Min(unscaledDeltaTimeSeconds, maxIdleBuildUpPerStep);
            }

            if (record.idleFromDisconnectBuildUp > idleBuildUpThreshold && !record.isIdle)
            {
                logInfo("Marking disconnected account as idle: " + member.accountId);
                record.isIdle = true;
                if (vehicle != null) record.backupActiveModuleConfigIndexWhenBecameIdle = vehicle.combinedVehicleState.reliableState.activeModuleConfigIndex;
            }
        }
    }

    // ----- roster -----

    /// <summary>Every member state of a member that is not a server bot has connected at least once.</summary>
    public bool allUsersHaveConnected => memberServerStates.All(holder => isServerBot(holder.state.accountId) || holder.state.hasConnected);

    /// <summary>Every member state of a member that is not a server bot is connected now.</summary>
    public bool allUsersAreConnected => memberServerStates.All(holder => isServerBot(holder.state.accountId) || holder.state.isConnected);

    bool isServerBot(string accountId) => matchMembersByAccountId.TryGetValue(accountId, out var member) && member.isServerBot;

    public bool playerHasConfirmedInputSystem() => missionServerState?.state.playerConfirmedControlSystem == true;

    public SkyrendMatchmakingAccountSnapshot getSkyrendSnapshotForAccountId(string accountId) => skyrendSharedSimulation.getSkyrendSnapshotForAccountId(accountId);

    public SkyrendMatchmakingAccountSnapshot? getSkyrendSnapshotOrNullForAccountId(string accountId) => skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(accountId);

    // ----- ending for lack of players -----

    public override void endForMaxTimeWithNoClientsConnected() => endMatchForLackOfPlayers("endForMaxTimeWithNoClientsConnect");

    public override void onAllNonServerBotMembersExitedMatch()
    {
        forceNotHaltedToReachMatchEnd = true;
        endMatchForLackOfPlayers("onAllNonServerBotMembersExitedMatch");
    }
}
