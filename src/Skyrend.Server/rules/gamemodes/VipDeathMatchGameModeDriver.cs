/*
 * Scores kills around one marked vehicle per team and keeps that mark filled. The central state is
 * vipVehicleIdsByTeamIndex: the round start and each loss schedule selectNewVipForTeamIndex, which
 * fills a team's entry, and onPlayerKilled or updateGameModeLogic removes it when the vehicle is
 * lost. Whichever of the two removes the entry also schedules the successor, so one loss schedules
 * one selection. The step update also copies the VIP ids into the match state for highlighting and
 * adds up VIP time per account, from which awardPlayerVipTime derives medals.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// Team death match in which each team has one VIP, a vehicle the server chooses: killing a VIP is worth more, and
/// so is a kill made by one. A team gets a new VIP a while after losing one; VIPs are highlighted for everyone and
/// VIP time earns medals.
/// </summary>
internal class VipDeathMatchGameModeDriver : GameModeDriver
{
    public const string driverName = "VIPDeathmatch";
    public const string matchCompleteReason = "VIP Deathmatch complete";
    public const float vipTimeMedalSeconds = 30f;

    /// <summary>
    /// Points for the death of a VIP; vipKillValue below is for a kill made by a VIP. The two add
    /// up when a VIP kills a VIP.
    /// </summary>
    public readonly int vipDeathValue;
    public readonly int vipKillValue;
    public readonly float minVipSelectHpPercent;
    public readonly float vipSelectionTime;
    public readonly string youAreVipMessage;
    public readonly string incomingFriendlyVip;
    public readonly string incomingEnemyVip;
    public readonly string newFriendlyVipMessage;
    public readonly string newEnemyVipMessage;

    /// <summary>
    /// Holds at most one vehicle id per team. A missing key means the team has no VIP at the
    /// moment, for example while a delayed selection is pending.
    /// </summary>
    public readonly Dictionary<int, int> vipVehicleIdsByTeamIndex = new();
    /// <summary>
    /// Keyed by account and not by vehicle, so time from separate turns as VIP adds up: 20 s in one
    /// vehicle and 10 s in a later one reach the first medal.
    /// </summary>
    public readonly Dictionary<string, float> vipTimeByAccountId = new(StringComparer.Ordinal);
    /// <summary>
    /// The number of full 30 s spans already dealt with per account; it keeps a span from being
    /// rewarded again at the next step.
    /// </summary>
    public readonly Dictionary<string, int> vipTimeAwardCountsByAccountId = new(StringComparer.Ordinal);

    public VipDeathMatchGameModeDriver(string name, LuaTable lua) : base(name)
    {
        // The text fields take the Lua entries whose keys end in LocKey, and are later passed on
        // unchanged as the warning or message.
        vipDeathValue = lua.getInt("vipDeathValue");
        vipKillValue = lua.getInt("vipKillValue");
        minVipSelectHpPercent = lua.getFloat("minVipSelectHpPercent");
        vipSelectionTime = lua.getFloat("vipSelectionTime");
        youAreVipMessage = lua.getString("youAreVipMessageLocKey");
        incomingFriendlyVip = lua.getString("incomingFriendlyVipLocKey");
        incomingEnemyVip = lua.getString("incomingEnemyVipLocKey");
        newFriendlyVipMessage = lua.getString("newFriendlyVipMessageLocKey");
        newEnemyVipMessage = lua.getString("newEnemyVipMessageLocKey");
    }

    public void setVipForTeamIndex(int teamIndex, int vipVehicleId) => vipVehicleIdsByTeamIndex[teamIndex] = vipVehicleId;

    public void clearVipForTeamIndex(int teamIndex) => vipVehicleIdsByTeamIndex.Remove(teamIndex);

    /// <summary>
    /// Gives null for a team without a VIP. Comparing that null with a vehicle id is false, so
    /// callers need no separate check.
    /// </summary>
    public int? getVipVehicleIdForTeamIndex(int teamIndex) =>
        vipVehicleIdsByTeamIndex.TryGetValue(teamIndex, out int vehicleId) ? vehicleId : null;

    public override void onRoundStart(GameModeDriverServer serverSimulation)
    {
        foreach (int teamIndex in serverSimulation.teamIndices)
        {
            // The first selection waits twice the usual time and picks at random; replacements
            // wait vipSelectionTime once and go by lowest score. Each pass of the loop has its own
            // teamIndex, so each delayed call keeps its own team.
            callAfterDelay(serverSimulation, 2f * vipSelectionTime, () => selectNewVipForTeamIndex(serverSimulation, teamIndex, true));
        }
    }

    public override void onRoundEnd(GameModeDriverServer serverSimulation, bool forceEndMatch, string reason) =>
        scheduleMatchEnd(serverSimulation, forceEndMatch, matchCompleteReason);

    /// <summary>
    /// Chooses the team's VIP among its living vehicles with enough hit points: at random, or the one whose pilot has
    /// the lowest match score. Without a candidate it tries again every second until the round ends.
    /// </summary>
    public void selectNewVipForTeamIndex(GameModeDriverServer serverSimulation, int teamIndex, bool chooseRandomValidVehicle)
    {
        // Selections run from delayed calls, which can come due after the round has ended.
        // Returning here also ends the chain of one-second retries.
        if (serverSimulation.matchState.hasRoundEnded)
        {
            return;
        }
        // A dead vehicle would be a VIP nobody can kill, so only living ones qualify.
        List<ServerLocalVehicleState> candidates = serverSimulation.getFilteredLocalVehicleStates(vehicle =>
            vehicle.teamIndex == teamIndex && !vehicle.combinedVehicleState.isDeadOrReturningToBase
            && vehicle.combinedVehicleState.getHpPercent() >= minVipSelectHpPercent);
        if (candidates.Count == 0)
        {
            // The retry passes the same selection mode on, so a random first choice stays random
            // however long it takes to find a candidate.
            callAfterDelay(serverSimulation, 1f, () => selectNewVipForTeamIndex(serverSimulation, teamIndex, chooseRandomValidVehicle));
            return;
        }

        // The list is not empty here, so MinBy yields a vehicle; on equal scores it takes the
        // first in the server's order.
        ServerLocalVehicleState chosen = chooseRandomValidVehicle
            ? candidates[ServerRandom.generator.Range(0, candidates.Count)]
            : candidates.MinBy(vehicle => ownerScore(serverSimulation, vehicle))!;
        chosen.combinedVehicleState.modifyUncontrolledState(state => state.gameModeWarningMessage = youAreVipMessage);
        setVipForTeamIndex(teamIndex, chosen.id);

        foreach (int otherTeam in serverSimulation.teamIndices)
        {
            if (otherTeam == teamIndex)
            {
                sendMatchFlowMessage(serverSimulation, otherTeam, newFriendlyVipMessage, LogMessageColorSettingBehavior.TeamObjectiveColor);
            }
            else
            {
                sendMatchFlowMessage(serverSimulation, otherTeam, newEnemyVipMessage, LogMessageColorSettingBehavior.EnemyObjectiveColor);
            }
        }
    }

    /// <summary>
    /// A vehicle without an owner, or whose owner has no member record, counts as 0. Among scores
    /// 300, 120 and an ownerless vehicle, the ownerless one is therefore chosen.
    /// </summary>
    static int ownerScore(GameModeDriverServer serverSimulation, ServerLocalVehicleState vehicle) =>
        vehicle.ownerAccountId is { } accountId && serverSimulation.getLocalMemberState(accountId) is { } member
            ? member.matchPerformanceDetails.score
            : 0;

    public override void updateGameModeLogic(GameModeDriverServer serverSimulation, float deltaTimeSeconds)
    {
        // A fresh list, so the match state never shares a collection with the dictionary that
        // changes below.
        List<int> vipIds = vipVehicleIdsByTeamIndex.Values.ToList();
        List<int> highlighted = serverSimulation.matchState.highlightedVehicleIds;
        // Compares as sets, so order does not matter, and the match state is only modified when
        // the VIPs have really changed. A VIP removed further down in this step stays highlighted
        // until the next one.
        if (!new HashSet<int>(vipIds).SetEquals(highlighted))
        {
            serverSimulation.matchServerState.modifyState(state =>
            {
                var copy = state.copy();
                copy.highlightedVehicleIds = vipIds;
                return copy;
            });
        }

        // Once overtime has begun the ordinary limits no longer apply; updateOvertimeLogic applies
        // the overtime rules instead.
        if (!serverSimulation.matchState.hasEnteredOvertime)
        {
            applyScoreAndTimeLimits(serverSimulation);
        }

        // Walks over a snapshot, because the loop body removes entries from the dictionary.
        foreach ((int teamIndex, int vipVehicleId) in vipVehicleIdsByTeamIndex.ToList())
        {
            ServerLocalVehicleState? vip = serverSimulation.getLocalVehicleStateOrNull(vipVehicleId);
            if (vip == null || vip.combinedVehicleState.isDeadOrReturningToBase)
            {
                // A despawned VIP never reaches the kill handling: it is replaced like a dead one, without points.
                clearVipForTeamIndex(teamIndex);
                callAfterDelay(serverSimulation, vipSelectionTime, () => selectNewVipForTeamIndex(serverSimulation, teamIndex, false));
                continue;
            }
            // A VIP without an owner keeps its role and its highlight, but there is no account to
            // credit time to.
            if (vip.ownerAccountId is not { } accountId)
            {
                continue;
            }
            float total = vipTimeByAccountId.GetValueOrDefault(accountId);
            // The medal check uses the total before this step's time is added, so a medal comes
            // one step after the mark is passed: 29.9 s plus 0.2 s is stored as 30.1 s, and the
            // next call awards it.
            awardPlayerVipTime(serverSimulation, accountId, total);
            vipTimeByAccountId[accountId] = total + deltaTimeSeconds;
        }
    }

    /// <summary>One VIP-time medal for each full 30 s of VIP time, at most one per call.</summary>
    public void awardPlayerVipTime(GameModeDriverServer serverSimulation, string accountId, float totalVipTime)
    {
        // Rounds down to full spans: 59 s gives 1 and 60 s gives 2. If the stored count is already
        // that high, nothing is due.
        int earned = (int)MathF.Floor(totalVipTime / vipTimeMedalSeconds);
        if (vipTimeAwardCountsByAccountId.GetValueOrDefault(accountId) >= earned)
        {
            return;
        }
        // The count is stored before the member look-up, so a span counts as dealt with even when
        // the account has no member record and gets no medal.
        vipTimeAwardCountsByAccountId[accountId] = earned;
        if (serverSimulation.getLocalMemberState(accountId) is { } member)
        {
            serverSimulation.awardMedal(member, serverSimulation.medalCollection.MedalConfig_VipTime);
        }
    }

    public override void updateOvertimeLogic(GameModeDriverServer serverSimulation) => applyOvertimeRules(serverSimulation);

    /// <summary>The sudden-death check of overtime.</summary>
    public void checkScoreForTieBreak(GameModeDriverServer serverSimulation) => checkSuddenDeath(serverSimulation);

    public override void onPlayerKilled(GameModeDriverServer serverSimulation, CombinedVehicleState destroyedVehicle, AttackerInfo? attackerInfo)
    {
        // The killer is a VIP only if its vehicle is the current VIP of the attacker's own team.
        // Without attacker info or a vehicle id this is false.
        bool killerIsVip = attackerInfo?.vehicleId is { } attackerVehicleId && getVipVehicleIdForTeamIndex(attackerInfo.teamIndex) == attackerVehicleId;
        int victimTeam = destroyedVehicle.teamIndex;
        bool victimIsVip = getVipVehicleIdForTeamIndex(victimTeam) == destroyedVehicle.id;
        // With a vipDeathValue of 5 and a vipKillValue of 3, a VIP killing a VIP gives 8, a VIP
        // killing another vehicle 3, the death of a VIP by another hand 5, and any other kill 1.
        int points = (victimIsVip, killerIsVip) switch
        {
            (true, true) => vipDeathValue + vipKillValue,
            (false, true) => vipKillValue,
            (true, false) => vipDeathValue,
            _ => 1,
        };
        // Points depend on the victim's team and not on the killer's: each other team receives
        // them, even when there is no attacker info.
        foreach (int teamIndex in serverSimulation.teamIndices)
        {
            if (teamIndex != victimTeam)
            {
                serverSimulation.modifyTeamScore(teamIndex, points, true);
            }
        }
        if (!victimIsVip)
        {
            return;
        }

        // Only a member of the match earns a medal; bots and the environment have no member record.
        if (attackerInfo?.accountId is { } attackerAccountId && serverSimulation.matchMembersByAccountId.ContainsKey(attackerAccountId)
            && serverSimulation.getLocalMemberState(attackerAccountId) is { } attacker)
        {
            // A VIP who kills a VIP gets the TrueVip medal in place of the VipKill medal, not
            // both.
            serverSimulation.awardMedal(attacker, killerIsVip
                ? serverSimulation.medalCollection.MedalConfig_TrueVip
                : serverSimulation.medalCollection.MedalConfig_VipKill);
        }
        // Sent at once on the VIP's death, before a successor is known. The loss is shown to the
        // victim's team in the enemy colour and to the others in the team colour.
        foreach (int teamIndex in serverSimulation.teamIndices)
        {
            if (teamIndex == victimTeam)
            {
                sendMatchFlowMessage(serverSimulation, teamIndex, incomingFriendlyVip, LogMessageColorSettingBehavior.EnemyColor);
            }
            else
            {
                sendMatchFlowMessage(serverSimulation, teamIndex, incomingEnemyVip, LogMessageColorSettingBehavior.TeamColor);
            }
        }
        // With the entry gone, the next step update does not find the dead vehicle and so does not
        // schedule a second replacement.
        clearVipForTeamIndex(victimTeam);
        callAfterDelay(serverSimulation, vipSelectionTime, () => selectNewVipForTeamIndex(serverSimulation, victimTeam, false));
    }
}
