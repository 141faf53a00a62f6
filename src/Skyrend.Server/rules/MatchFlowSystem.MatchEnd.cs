/*
 * Turns what was gathered during play (completed rounds, death records, emote counts, member
 * records) into one nested Lua table when the match finishes. Both public endings run the private
 * endMatch and differ only in whether a match without a begun round is accepted. It stores the end
 * time in the match state before building the result; that time turns a second call away and keeps
 * updateMatchFlow from moving the match on. A round counts towards the winner only once
 * updateServerStatesForRoundEnd has added it to completedRounds. Each build method returns a new
 * LuaTable that its caller disposes, after storing it in the parent table or passing it to Lua.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The match end: decides the winner from the completed rounds, freezes the server, announces the end and hands the
/// result to the Lua app once.
/// </summary>
internal sealed partial class MatchFlowSystem
{
    /// <summary>Ends the match, for the driver when its last round is over or the match is forced to end.</summary>
    public void endMatch(string reason) => endMatch(reason, forLackOfPlayers: false);

    /// <summary>
    /// Ends the match because its players are gone. That may happen at any time, also before the first round began
    /// or while a round is being set up; such a match ends without a winner.
    /// </summary>
    public void endMatchForLackOfPlayers(string reason) => endMatch(reason, forLackOfPlayers: true);

    /// <summary>
    /// The order matters: the winner is settled first, then the end is written to the match state,
    /// and only then is the result built and handed over. The reason goes no further than the log
    /// and does not reach the result.
    /// </summary>
    void endMatch(string reason, bool forLackOfPlayers)
    {
        // Set ahead of both checks below, so it takes effect even when the call is turned away or
        // throws.
        host.logReliableStateDisconnects = false;
        Engine.Debug.Log("End match called: " + reason);
        var state = host.matchState;
        if (state.matchEndedAtSimulationTime.HasValue)
        {
            Engine.Debug.Log("Match has already ended: " + reason);
            return;
        }

        // Both times are null before the first round and again while startRoundAfterDelay waits
        // out its delay, because the set-up clears them. Earlier completed rounds do not change
        // that.
        bool roundRanOrEnded = state.roundEndedAtSimulationTime.HasValue || state.roundStartedAtSimulationTime.HasValue;
        if (!roundRanOrEnded && !forLackOfPlayers) throw new InvalidOperationException("Round has neither ended or started");

        // A round still running has no entry in completedRounds, so it adds no win here.
        int? winner = roundRanOrEnded ? getMatchWinningTeamIndex() : null;
        // A match of a single round gets its over message from updateServerStatesForRoundEnd
        // instead, when the game mode delays the match end.
        if (host.gameModeConfig.maxRounds > 1) broadcastLogMessage(new MatchOverLogMessage { winningTeamIndex = winner });
        modifyMatchState(next =>
        {
            next.isHalted = true;
            next.matchEndedAtSimulationTime = host.simulationTime;
        });

        forceNotHaltedToReachMatchEnd = false;
        // Follows the state change, as in the round set-up, so that isHalted is already true when
        // the time scale is applied.
        host.applyHaltedTimeScale();
        host.notifyClientsIfTimeScaleChanged();

        using LuaTable result = buildMatchResultTable(winner);
        // One event per emote configuration, carrying its total for the whole match;
        // broadcastEmote leaves server bots out of these counts.
        foreach (var (emoteConfig, count) in emoteUsageCountByEmoteConfig)
        {
            host.saveAnalyticsEventToSend(new AnalyticsEvent { action = "emote-usage-count", label = host.matchId, identifier = emoteConfig.configId, count = count }, null);
            host.logInfo("emoteUsageCount", new Dictionary<string, object?> { ["matchId"] = host.matchId, ["emoteConfigId"] = emoteConfig.configId, ["usageCount"] = count });
        }

        if (host.networkReportingAccountIds.Count > 0) host.sendMatchNetworkReport();
        host.notifyMatchResultFromNative.invoke(host.lua, result);
        host.sendClientNetworkStats(final: true);
    }

    /// <summary>
    /// The team that won the most completed rounds, first in team order among equals; none when every team won as
    /// often (or there is at most one team).
    /// </summary>
    public int? getMatchWinningTeamIndex()
    {
        // Max and Min throw on an empty array, so a match without teams has to leave here.
        if (host.teamIndices.Count == 0) return null;
        var wins = new int[host.teamIndices.Count];
        for (int position = 0; position < host.teamIndices.Count; position++)
        {
            foreach (var round in completedRounds)
            {
                // A round without a winner has null here, which equals no team index, so it counts
                // for nobody.
                if (round.winningTeamIndex == host.teamIndices[position]) wins[position]++;
            }
        }

        int most = wins.Max();
        // Wins of 1 and 1 give no winner, and a single team always lands here because its count is
        // both highest and lowest. Wins of 2, 2 and 1 pass, and the first team is returned.
        if (most == wins.Min()) return null;
        // Turns the array position into a one-based team index, which relies on host.teamIndices
        // running 1, 2, 3 and so on.
        return Array.IndexOf(wins, most) + 1;
    }

    /// <summary>The result for the Lua app: the rounds, the members with a team, the latency reports and the winner.</summary>
    LuaTable buildMatchResultTable(int? winner)
    {
        var bridge = LuaBridge.of(host.lua);
        var result = bridge.newTable();

        using (var rounds = bridge.newTable())
        {
            for (int index = 0; index < completedRounds.Count; index++)
            {
                using var roundTable = buildRoundTable(bridge, completedRounds[index]);
                // Lua sequences start at 1, hence the shift from the list index.
                bridge.setValue(rounds, (long)(index + 1), roundTable);
            }

            bridge.setValue(result, "rounds", rounds);
        }

        using (var members = bridge.newTable())
        {
            long position = 0;
            foreach (var member in host.matchData.members)
            {
                // The position advances only for members that are kept, so the sequence has no
                // gaps: teams 1, none, 2 give keys 1 and 2.
                if (member.teamIndex == null) continue;
                using var memberTable = buildMemberResultTable(bridge, member.accountId);
                bridge.setValue(members, ++position, memberTable);
            }

            bridge.setValue(result, "members", members);
        }

        using (var reports = bridge.newTable())
        {
            for (int index = 0; index < host.networkReportingAccountIds.Count; index++) bridge.setValue(reports, (long)(index + 1), host.networkReportingAccountIds[index]);
            bridge.setValue(result, "inGameLatencyReports", reports);
        }

        using (var deaths = buildDeathsTable(bridge)) bridge.setValue(result, "deaths", deaths);
        // Without a winner the key is left out, so Lua reads nil.
        if (winner is { } winningTeamIndex) bridge.setValue(result, "winningTeamIndex", (long)winningTeamIndex);
        return result;
    }

    /// <summary>
    /// The deaths by cause, per team and in total: each cause's count, the weapon deaths by module, and the final
    /// blows each team's weapons dealt, by module.
    /// </summary>
    LuaTable buildDeathsTable(LuaBridge bridge)
    {
        var table = bridge.newTable();
        using (var byTeam = bridge.newTable())
        {
            for (int position = 0; position < host.teamIndices.Count; position++)
            {
                int team = host.teamIndices[position];
                using var teamTable = buildDeathCountsTable(bridge, team);
                bridge.setValue(teamTable, "teamIndex", (long)team);
                bridge.setValue(byTeam, (long)(position + 1), teamTable);
            }

            bridge.setValue(table, "byTeam", byTeam);
        }

        using (var total = buildDeathCountsTable(bridge, null)) bridge.setValue(table, "total", total);
        return table;
    }

    /// <summary>One team's counts (every team's for none).</summary>
    LuaTable buildDeathCountsTable(LuaBridge bridge, int? team)
    {
        // Indexed by the numeric value of the cause, so those values must stay within 0 and the
        // length of DeathCauseNames.all minus one.
        var counts = new int[DeathCauseNames.all.Length];
        var deathsByWeapon = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var finalBlowsByWeapon = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var death in host.deathRecords)
        {
            // Credited to the weapon's team, so it must come before the filter on the victim's
            // team. If a module of team 2 destroys a member of team 1, team 1 gains a death by
            // cause and by weapon, team 2 gains a final blow, and the total gains all three.
            if (death.weaponModuleConfigId is { } module && (team == null || death.weaponTeamIndex == team))
            {
                finalBlowsByWeapon[module] = finalBlowsByWeapon.GetValueOrDefault(module) + 1;
            }

            if (team != null && death.teamIndex != team) continue;
            counts[(int)death.cause]++;
            if (death.weaponModuleConfigId is { } killedBy) deathsByWeapon[killedBy] = deathsByWeapon.GetValueOrDefault(killedBy) + 1;
        }

        var table = bridge.newTable();
        using (var byCause = bridge.newTable())
        {
            // Causes that never occurred are written as 0, while the weapon tables hold only
            // modules with at least one entry.
            foreach (var cause in DeathCauseNames.all) bridge.setValue(byCause, DeathCauseNames.of(cause), (long)counts[(int)cause]);
            bridge.setValue(table, "deathsByCause", byCause);
        }

        using (var byWeapon = countsTable(bridge, deathsByWeapon)) bridge.setValue(table, "deathsByWeapon", byWeapon);
        using (var blows = countsTable(bridge, finalBlowsByWeapon)) bridge.setValue(table, "finalBlowsByWeapon", blows);
        return table;
    }

    static LuaTable countsTable(LuaBridge bridge, SortedDictionary<string, int> counts)
    {
        var table = bridge.newTable();
        foreach (var (name, count) in counts) bridge.setValue(table, name, (long)count);
        return table;
    }

    /// <summary>
    /// The team states were taken before the round's win was counted, so roundsWon excludes it: a
    /// team with one earlier win that also takes this round shows 1. The teams follow the order of
    /// host.teamIndices.
    /// </summary>
    static LuaTable buildRoundTable(LuaBridge bridge, CompletedRound round)
    {
        var table = bridge.newTable();
        if (round.winningTeamIndex is { } winner) bridge.setValue(table, "winningTeamIndex", (long)winner);
        bridge.setValue(table, "roundDuration", (double)round.roundDuration);
        using var teams = bridge.newTable();
        for (int index = 0; index < round.teamStates.Count; index++)
        {
            var team = round.teamStates[index];
            using var teamTable = bridge.newTable();
            bridge.setValue(teamTable, "roundScore", (long)team.roundScore);
            bridge.setValue(teamTable, "roundsWon", (long)team.roundsWon);
            bridge.setValue(teamTable, "playerKills", (long)team.playerKills);
            bridge.setValue(teamTable, "objectiveKills", (long)team.objectiveKills);
            bridge.setValue(teamTable, "otherKills", (long)team.otherKills);
            bridge.setValue(teams, (long)(index + 1), teamTable);
        }

        bridge.setValue(table, "roundTeams", teams);
        return table;
    }

    LuaTable buildMemberResultTable(LuaBridge bridge, string accountId)
    {
        // Without a shared member state the member is still listed, as not connected and with
        // score 0; the other figures come from the local record.
        var memberState = host.skyrendSharedSimulation.getMemberStateAccessOrNull(accountId)?.state;
        var record = host.getLocalMemberState(accountId);
        var table = bridge.newTable();
        bridge.setValue(table, "accountId", accountId);
        bridge.setValue(table, "wasConnectedForMatchResults", memberState?.isConnected ?? false);
        bridge.setValue(table, "emoteUsageCount", (long)record.emoteUsageCount);
        bridge.setValue(table, "firstLatencyWarningSimulationTimeSeconds", (double)record.firstLatencyWarningSimulationTimeSeconds);
        bridge.setValue(table, "accumulatedLatencyWarningTimeSeconds", (double)record.accumulatedLatencyWarningTimeSeconds);
        using (var details = record.matchPerformanceDetails.toLuaTable(bridge.lua)) bridge.setValue(table, "performanceDetails", details);
        bridge.setValue(table, "score", (long)(memberState?.score ?? 0));
        return table;
    }
}
