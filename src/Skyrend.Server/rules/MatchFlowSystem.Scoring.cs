using System.Globalization;
using Platform;

namespace Skyrend;

/// <summary>
/// Score keeping: member and team scores with their points-to-victory and lead announcements, damage credit and the
/// assist records kill credit reads later, medals, and the replication of the players' performance details.
/// </summary>
internal sealed partial class MatchFlowSystem
{
    public const string pointsToVictoryLocKey = "match_status_points_to_victory";
    public const string pointsToDefeatLocKey = "match_status_points_to_defeat";
    public const string gainedTheLeadConfigId = "LogMessageConfig_GainedTheLead";
    public const string lostTheLeadConfigId = "LogMessageConfig_LostTheLead";

    /// <summary>Seconds after its award that a medal is announced to its winner.</summary>
    public const float medalAnnouncementDelay = 0.25f;

    /// <summary>Seconds of unscaled time between replications of the performance details.</summary>
    const float memberPerformanceUpdateInterval = 0.5f;

    /// <summary>Required scores up to this use the thresholds 1 and 5; larger ones 25 and 100.</summary>
    const int smallRequiredScore = 100;

    // ----- member and team scores -----

    /// <summary>Adds to the member's match score and notes the change in the member's performance details.</summary>
    public void modifyMemberScore(string accountId, int scoreChange)
    {
        if (scoreChange == 0) return;
        // An account without a member state (a vehicle owner Lua named outside the roster) has no score to keep.
        var memberState = host.skyrendSharedSimulation.getMemberStateAccessOrNull(accountId);
        if (memberState == null) return;
        // Each record is replaced by a changed copy, with no closure made for the change.
        var nextState = memberState.state.copy();
        int newScore = nextState.score + scoreChange;
        nextState.score = newScore;
        memberState.setState(nextState);
        var localMemberState = host.getLocalMemberState(accountId);
        var nextDetails = localMemberState.matchPerformanceDetails.copy();
        nextDetails.score = newScore;
        nextDetails.lastScoreDelta = scoreChange;
        nextDetails.lastScoreTime = host.simulationTime;
        localMemberState.matchPerformanceDetails = nextDetails;
    }

    /// <summary>
    /// Adds to the team's round score, announcing to both teams the points still needed when the change crosses
    /// one of the two thresholds below the required score, and the lead changes when asked.
    /// </summary>
    public void modifyTeamScore(int teamIndex, int scoreChange, bool shouldCheckForLeaderChange)
    {
        if (scoreChange == 0) return;
        int? required = getScoreRequiredToEndRound(teamIndex);
        if (!teamServerStatesByTeamIndex.TryGetValue(teamIndex, out var team))
        {
            throw new InvalidOperationException("modifyTeamScore: No team state for index: " + teamIndex.ToString(CultureInfo.InvariantCulture));
        }

        int enemy = SkyrendExtensions.oppositeTeamIndex(teamIndex);
        int enemyScore = teamServerStatesByTeamIndex.TryGetValue(enemy, out var enemyTeam) ? enemyTeam.state.roundScore : 0;
        int previous = team.state.roundScore;
        int next = previous + scoreChange;
        if (required is { } cap && host.gameModeConfig.useLeaderOnlyControlPointScoring) next = Math.Min(next, cap);

        if (scoreChange > 0 && required is { } requiredScore)
        {
            (int first, int second) = requiredScore <= smallRequiredScore ? (1, 5) : (25, 100);
            announceThresholdIfCrossed(first, requiredScore, previous, next, teamIndex, enemy);
            announceThresholdIfCrossed(second, requiredScore, previous, next, teamIndex, enemy);
        }

        var nextTeamState = team.state.copy();
        nextTeamState.roundScore = next;
        team.setState(nextTeamState);
        if (shouldCheckForLeaderChange)
        {
            checkForLeaderChange(teamIndex, previous, next, enemyScore, enemyScore);
            checkForLeaderChange(enemy, enemyScore, enemyScore, previous, next);
        }
    }

    void announceThresholdIfCrossed(int threshold, int required, int previous, int next, int teamIndex, int enemy)
    {
        if (next < required - threshold || previous >= required - threshold) return;
        var replacements = new Dictionary<string, string> { ["threshold"] = threshold.ToString(CultureInfo.InvariantCulture) };
        broadcastLogMessageToTeam(thresholdMessage(pointsToVictoryLocKey, replacements, LogMessageColorSettingBehavior.TeamColor), teamIndex);
        broadcastLogMessageToTeam(thresholdMessage(pointsToDefeatLocKey, replacements, LogMessageColorSettingBehavior.EnemyColor), enemy);
    }

    static GenericClientLogMessage thresholdMessage(string locKey, Dictionary<string, string> replacements, LogMessageColorSettingBehavior colorSettingBehavior) =>
        new()
        {
            displayArea = GenericLogMessageDisplayArea.MatchFlow,
            locKey = locKey,
            stringReplacements = replacements,
            colorSettingBehavior = colorSettingBehavior,
        };

    /// <summary>Tells one team that it took or lost the lead; a tie is no lead.</summary>
    public void checkForLeaderChange(int teamIndex, int previousScore, int newScore, int enemyPreviousScore, int enemyNewScore)
    {
        if (newScore > enemyNewScore && previousScore <= enemyPreviousScore)
        {
            broadcastConfiguredLogMessageToTeam(gainedTheLeadConfigId, teamIndex, GenericLogMessageDisplayArea.MatchFlow);
        }
        else if (previousScore > enemyPreviousScore && newScore <= enemyNewScore)
        {
            broadcastConfiguredLogMessageToTeam(lostTheLeadConfigId, teamIndex, GenericLogMessageDisplayArea.MatchFlow);
        }
    }

    // ----- medals -----

    /// <summary>Awards the medal again on every call: its score, an entry in the member's medals, and a message to the member shortly after.</summary>
    public void awardMedal(ServerLocalMemberState localMemberState, MedalConfig medalConfig)
    {
        int scoreFromMedal = medalConfig.score;
        if (host.skyrendSharedSimulation.getMemberStateAccessOrNull(localMemberState.accountId) is { } memberState)
        {
            var nextState = memberState.state.copy();
            nextState.score += scoreFromMedal;
            memberState.setState(nextState);
        }

        float awardedAt = host.simulationTime;
        var details = localMemberState.matchPerformanceDetails;
        var nextDetails = details.copy();
        nextDetails.awardedMedals = new List<AwardedMedal>(details.awardedMedals)
        {
            new() { medalConfigId = medalConfig.configId, score = scoreFromMedal, simulationTime = awardedAt },
        };
        nextDetails.score += scoreFromMedal;
        nextDetails.lastScoreDelta = scoreFromMedal;
        nextDetails.lastScoreTime = awardedAt;
        localMemberState.matchPerformanceDetails = nextDetails;

        string accountId = localMemberState.accountId;
        host.skyrendSharedSimulation.callAfterSimulationDelay(medalAnnouncementDelay, () => sendLogMessageToAccount(accountId,
                new MedalAwardedLogMessage { medalConfigId = medalConfig.configId, score = scoreFromMedal, simulationTime = host.simulationTime }),
            invokeImmediatelyForZeroDelay: false, useUnscaledSimulationTime: false);
    }

    // ----- damage credit -----

    /// <summary>
    /// Credits core damage to its attacker: the attacker's damage statistics (with the damage medal once its total
    /// reaches the threshold) and the target's assist record of the attacker's account.
    /// </summary>
    public VehicleDamageReport awardDamageScore(AttackerInfo? attackerInfo, ServerLocalVehicleState targetLocalVehicleState,
        List<ApplyDamageToPartResult>? applyDamageToPartResults, int appliedCoreDamage, int previousCoreHp, bool wasDead,
        ServerLocalMissileState? attackerMissileState)
    {
        var target = targetLocalVehicleState.combinedVehicleState;
        float maxHp = target.getMaxHp();
        float divisor = maxHp == 0f ? 0.00001f : maxHp;
        if (attackerInfo?.accountId is { } accountId)
        {
            if (!target.staticState.disableDamageScoring) creditDamage(host.getLocalMemberState(accountId), attackerInfo, target, appliedCoreDamage);

            if (!targetLocalVehicleState.assistingDamageInfoByAccountId.TryGetValue(accountId, out var assist))
            {
                assist = new AssistingDamageInfo();
                targetLocalVehicleState.assistingDamageInfoByAccountId[accountId] = assist;
            }

            assist.lastHitSimulationTime = host.simulationTime;
            assist.damageImportance += appliedCoreDamage / divisor;
            assist.vehicleId = attackerInfo.vehicleId ?? -1;
            targetLocalVehicleState.mostRecentHittingServerLocalMissileState = attackerMissileState;
        }

        return new VehicleDamageReport { appliedCoreDamage = wasDead ? 0 : appliedCoreDamage };
    }

    /// <summary>Adds the damage to the attacker's current statistics in place; they reach clients with the next replaced record.</summary>
    void creditDamage(ServerLocalMemberState attacker, AttackerInfo attackerInfo, CombinedVehicleState target, int appliedCoreDamage)
    {
        var details = attacker.matchPerformanceDetails;
        string targetConfigId = target.vehicleConfig.configId;
        if (target.staticState.ownerAccountId != null)
        {
            float before = details.damageToPlayers;
            details.damageToPlayers += appliedCoreDamage;
            // Awarded once, by the hit that brings the total to the threshold.
            float threshold = SkyrendServerGlobals.current.netMasterMedalTotalDamage;
            if (before < threshold && threshold <= details.damageToPlayers) awardMedal(attacker, host.medalCollection.MedalConfig_NetMaster);
        }
        else
        {
            details.otherDamage += appliedCoreDamage;
        }

        details.damageByTargetVehicleConfigId[targetConfigId] = details.damageByTargetVehicleConfigId.GetValueOrDefault(targetConfigId) + appliedCoreDamage;
        if (attackerInfo.moduleConfigId is { } moduleConfigId)
        {
            if (!details.damageByModuleConfigIdByTargetVehicleConfigId.TryGetValue(targetConfigId, out var byModule))
            {
                byModule = new Dictionary<string, int>();
                details.damageByModuleConfigIdByTargetVehicleConfigId[targetConfigId] = byModule;
            }

            byModule[moduleConfigId] = byModule.GetValueOrDefault(moduleConfigId) + appliedCoreDamage;
        }
    }

    // ----- replication -----

    /// <summary>
    /// Every half second of unscaled time: the counters of each player whose performance record was replaced since
    /// the last replication. Records changed in place wait for the next replacement.
    /// </summary>
    public void updateMemberPerformanceStates()
    {
        if (host.unscaledSimulationTime - lastMemberPerformanceUpdateTime <= memberPerformanceUpdateInterval) return;
        lastMemberPerformanceUpdateTime = host.unscaledSimulationTime;
        foreach (var holder in memberPerformanceDetailsServerStates)
        {
            string accountId = holder.state.accountId;
            if (!host.localMemberStatesByAccountId.TryGetValue(accountId, out var record)) continue;
            if (!host.matchMembersByAccountId.TryGetValue(accountId, out var member) || member.isServerBot) continue;
            var details = record.matchPerformanceDetails;
            if (ReferenceEquals(details, record.lastSentMatchPerformanceDetails)) continue;
            record.lastSentMatchPerformanceDetails = details;
            publish(holder, details);
        }

        // The callback's closure is made here, for a record that is sent: made in the loop, it would be made for
        // every member at every pass, sent or not.
        static void publish(ServerSimulationState<MemberPerformanceDetailsState> holder, MatchPlayerPerformanceDetails details) =>
            holder.modifyState(state =>
            {
                var next = state.copy();
                next.performanceDetails = details.copyCountersOnly();
                return next;
            });
    }
}
