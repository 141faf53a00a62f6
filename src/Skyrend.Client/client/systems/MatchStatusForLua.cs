using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The match status table the Lua app's scoreboard reads: the teams with their scores and members, whether the match has started, and the clock.</summary>
internal sealed class MatchStatusForLua(SkyrendNativeClientRealtimeSimulation client)
{
    /// <summary>The teams of the game mode with their scores and members, whether the match has started, and the clock.</summary>
    public LuaTable getNativeMatchStatus()
    {
        var bridge = LuaBridge.of(client.lua);
        var status = bridge.newTable();
        using (var teams = bridge.newTable())
        {
            for (int teamIndex = 1; teamIndex <= client.gameModeConfig.zeroBasedTeamConfigsList.Count; teamIndex++)
            {
                using var team = buildTeamStatus(bridge, teamIndex);
                bridge.setValue(teams, (long)teamIndex, team);
            }

            bridge.setValue(status, "teams", teams);
        }

        bridge.setValue(status, "hasMatchStarted", client.hasMatchStarted);
        bridge.setValue(status, "simulationTime", (double)client.simulationTime);
        return status;
    }

    /// <summary>
    /// The member's kills this round, as the status table gives them as its "kills": 0 for an account the table has no
    /// member for (not in the match, or in no team of the mode) and for a member whose state has not arrived. Asked by
    /// the Lua app's contract poll, which needs only this figure, without building the tables.
    /// </summary>
    public long roundPlayerKills(string accountId)
    {
        int teamCount = client.gameModeConfig.zeroBasedTeamConfigsList.Count;
        foreach (var member in client.matchData.members)
        {
            if (member.accountId != accountId || member.teamIndex is not { } team || team < 1 || team > teamCount) continue;
            return client.skyrendSharedSimulation.getMemberStateAccessOrNull(accountId)?.state.roundState.roundPlayerKills ?? 0;
        }

        return 0;
    }

    LuaTable buildTeamStatus(LuaBridge bridge, int teamIndex)
    {
        var teamState = client.matchTeamStatesByTeamIndex.GetValueOrDefault(teamIndex) ?? MatchTeamState.defaultState;
        var team = bridge.newTable();
        bridge.setValue(team, "roundScore", (long)teamState.roundScore);
        bridge.setValue(team, "roundsWon", (long)teamState.roundsWon);
        bridge.setValue(team, "playerKills", (long)teamState.playerKills);
        bridge.setValue(team, "objectiveKills", (long)teamState.objectiveKills);
        bridge.setValue(team, "otherKills", (long)teamState.otherKills);
        using var members = bridge.newTable();
        long index = 1;
        foreach (var member in client.matchData.members)
        {
            if (member.teamIndex != teamIndex) continue;
            using var memberTable = buildMemberStatus(bridge, member);
            bridge.setValue(members, index++, memberTable);
        }

        bridge.setValue(team, "members", members);
        return team;
    }

    LuaTable buildMemberStatus(LuaBridge bridge, MatchMember member)
    {
        var memberState = client.skyrendSharedSimulation.getMemberStateAccessOrNull(member.accountId)?.state ?? new MemberState { accountId = member.accountId };
        var round = memberState.roundState;
        var table = bridge.newTable();
        bridge.setValue(table, "accountId", member.accountId);
        bridge.setValue(table, "teamIndex", member.teamIndex is { } team ? (long)team : null);
        bridge.setValue(table, "averageRoundTripTime", !client.isReplay && member.accountId == client.accountId ? (double)client.averageRoundTripTime : 0.0);
        bridge.setValue(table, "lastReceivedHeartbeatUnscaledSimulationTime", 0.0);
        bridge.setValue(table, "averageFrameTime", 0.0);
        bridge.setValue(table, "platformShortName", memberState.platformShortName);
        bridge.setValue(table, "isConnected", member.isServerBot || memberState.isConnected);
        bridge.setValue(table, "hasConnected", memberState.hasConnected);
        bridge.setValue(table, "score", (long)memberState.score);
        bridge.setValue(table, "selectedVehicleConfigIdForSpawn", round.selectedVehicleConfigIdForSpawn);
        bridge.setValue(table, "roundRespawnReady", round.roundRespawnReady);
        bridge.setValue(table, "roundWaitingForRespawnSinceSimulationTime",
            round.roundWaitingForRespawnSinceSimulationTime is { } since ? (double)since : null);
        bridge.setValue(table, "inventoryVehicleConfigIdForSpawn", round.inventoryVehicleConfigIdForSpawn);
        bridge.setValue(table, "kills", (long)round.roundPlayerKills);
        bridge.setValue(table, "assists", (long)round.roundPlayerAssists);
        bridge.setValue(table, "deaths", (long)round.roundDeaths);
        CombinedVehicleState? vehicle = null;
        foreach (var candidate in client.combinedVehicleStates)
        {
            if (!candidate.reliableState.isDead && candidate.staticState.ownerAccountId == member.accountId)
            {
                vehicle = candidate;
                break;
            }
        }

        bridge.setValue(table, "currentVehicleConfigId", vehicle?.vehicleConfig.configId);
        bridge.setValue(table, "isHighlightedForObjective", vehicle != null && client.matchState.highlightedVehicleIds.Contains(vehicle.id));
        bridge.setValue(table, "respawnDuration",
            client.skyrendSharedSimulation.getRespawnDuration(client.gameModeConfig, member.teamIndex, member.accountId) is { } respawn ? (double)respawn : null);
        return table;
    }
}
