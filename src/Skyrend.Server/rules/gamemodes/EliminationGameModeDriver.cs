/*
 * Decides rounds by polling who can still fight, not by reacting to kills. Each unhalted step
 * updateGameModeLogic counts the teams left, ends the round at one or none, and otherwise starts
 * overtime once the clock runs out. Overtime spawns one waypoint, whose trigger callback merely
 * records the arriving team; updateOvertimeLogic reads that record and ends the round. The
 * waypoint and the record are shared by these methods and must be cleared together at round start
 * and on reset. After a round, onRoundEnd waits and then starts the next round or ends the match.
 */
using System.Globalization;

namespace Skyrend;

/// <summary>
/// Rounds won by the last team with a member still in the fight. Out of time, a victory waypoint high over the map
/// decides: the first team to fly a member into it wins the round. The match ends when a team has won enough rounds
/// or the last round has been played.
/// </summary>
internal class EliminationGameModeDriver : GameModeDriver
{
    public const string driverName = "Elimination";
    public const string overtimeVictoryWaypointId = "overtime-victory-waypoint";
    public const string eliminationReason = "Ending round for elimination";
    public const string tiedEliminationReason = "Ending round for elimination -- Tied";
    /// <summary>
    /// The winning team's index is appended, giving for example "Overtime victory waypoint: 2".
    /// </summary>
    public const string overtimeVictoryReasonPrefix = "Overtime victory waypoint: ";

    /// <summary>
    /// Null means not yet spawned, which is how updateOvertimeLogic spawns it once per overtime. It
    /// also serves as the AI's goal, so there is none before overtime.
    /// </summary>
    public ServerLocalWaypointState? overtimeVictoryWaypoint { get; set; }

    /// <summary>
    /// Written by the waypoint's trigger callback and read by updateOvertimeLogic; a value left
    /// from an earlier round would end the next overtime at once.
    /// </summary>
    public int? overtimeVictoryWaypointAchievedByTeamIndex { get; set; }

    public EliminationGameModeDriver(string name) : base(name)
    {
    }

    public override void onRoundStart(GameModeDriverServer serverSimulation)
    {
        overtimeVictoryWaypoint = null;
        overtimeVictoryWaypointAchievedByTeamIndex = null;
        serverSimulation.removeWaypoint(overtimeVictoryWaypointId);
        serverSimulation.clearThumb();
    }

    /// <summary>
    /// A reset can come without a new round start, so the same state is cleared here; the waypoint
    /// is removed only if the server still has it.
    /// </summary>
    public override void simulationDidReset(GameModeDriverServer serverSimulation)
    {
        overtimeVictoryWaypoint = null;
        overtimeVictoryWaypointAchievedByTeamIndex = null;
        if (serverSimulation.getWaypointStateOrNull(overtimeVictoryWaypointId) != null)
        {
            serverSimulation.removeWaypoint(overtimeVictoryWaypointId);
        }
        serverSimulation.clearThumb();
    }

    public override ServerLocalWaypointState? getHighPriorityWaypoint(GameModeDriverServer serverSimulation) => overtimeVictoryWaypoint;

    /// <summary>
    /// Nothing to do on a kill: the next updateGameModeLogic sees the loss, including several
    /// deaths in one step, which can leave no team and so a tie.
    /// </summary>
    public override void onPlayerKilled(GameModeDriverServer serverSimulation, CombinedVehicleState destroyedVehicle, AttackerInfo? attackerInfo)
    {
    }

    /// <summary>
    /// A team is out when none of its members has a living vehicle or a respawn left; a team without members is out.
    /// </summary>
    public bool getIsTeamEliminated(GameModeDriverServer serverSimulation, int teamIndex)
    {
        foreach (var memberServerState in serverSimulation.memberServerStates)
        {
            string accountId = memberServerState.state.accountId;
            // Members without a match record are skipped like those of other teams, so they cannot
            // keep a team in the round.
            if (!serverSimulation.matchMembersByAccountId.TryGetValue(accountId, out var member) || member.teamIndex != teamIndex)
            {
                continue;
            }
            // A null respawn duration means no respawn is left. A member who is dead but may still
            // respawn therefore keeps the team in, and one such member is enough.
            if (serverSimulation.getLivingLocalVehicleStateForAccountId(accountId) != null
                || serverSimulation.sharedSimulation.getRespawnDuration(serverSimulation.gameModeConfig, teamIndex, accountId) != null)
            {
                return false;
            }
        }
        return true;
    }

    public override void updateGameModeLogic(GameModeDriverServer serverSimulation, float deltaTimeSeconds)
    {
        // Evaluated afresh on each call and also during overtime, so a last team standing can
        // still win before anyone reaches the waypoint.
        var remaining = serverSimulation.teamIndices.Where(teamIndex => !getIsTeamEliminated(serverSimulation, teamIndex)).ToList();
        if (remaining.Count == 1)
        {
            serverSimulation.endRound(eliminationReason, remaining[0], false);
            return;
        }
        if (remaining.Count == 0)
        {
            serverSimulation.endRound(tiedEliminationReason, null, false);
            return;
        }
        // Reached only with two or more teams left. Without a round duration the clock never
        // starts overtime, and the hasEnteredOvertime test keeps it from being entered again on
        // each later step.
        if (serverSimulation.gameModeConfig.roundDuration is { } roundDuration
            && serverSimulation.allowRoundEndFromTimer
            && !serverSimulation.developerConfig.disableMatchTimer
            && !serverSimulation.matchState.hasEnteredOvertime
            && isRoundClockPast(serverSimulation, roundDuration))
        {
            serverSimulation.enterOvertime();
        }
    }

    public override void updateOvertimeLogic(GameModeDriverServer serverSimulation)
    {
        if (!serverSimulation.matchState.hasEnteredOvertime)
        {
            return;
        }
        // Overtime entered by updateGameModeLogic is handled in the same server step, because
        // updateRunningRound calls this method afterwards.
        if (overtimeVictoryWaypoint == null)
        {
            spawnOvertimeVictoryWaypoint(serverSimulation);
        }
        // Arrival is tested before expiry, so a team that got in wins even if the time has run out
        // by this update. With no overtime duration set, expiry never applies.
        if (overtimeVictoryWaypointAchievedByTeamIndex is { } achievedBy)
        {
            serverSimulation.endRound(overtimeVictoryReasonPrefix + achievedBy.ToString(CultureInfo.InvariantCulture), achievedBy, false);
        }
        else if (hasOvertimeExpired(serverSimulation))
        {
            serverSimulation.endRound(overtimeExpiredReason, null, false);
        }
    }

    /// <summary>The victory waypoint over the map centre, pinged on the radar and pointed at by the thumb guidance.</summary>
    public void spawnOvertimeVictoryWaypoint(GameModeDriverServer serverSimulation)
    {
        // The callback only stores the team and leaves ending the round to updateOvertimeLogic, so
        // the round does not end in the middle of trigger handling.
        overtimeVictoryWaypoint = serverSimulation.spawnMissionWaypoint(new MissionWaypointRequest(overtimeVictoryWaypointId, highAboveMapCenter())
        {
            triggerCallback = vehicle =>
            {
                // The first team in wins, even when others arrive in the same step.
                overtimeVictoryWaypointAchievedByTeamIndex ??= vehicle.combinedVehicleState.staticState.teamIndex;
                return true;
            },
            filter = isLivingMemberVehicle,
            triggerRadius = 100f,
            waypointType = WaypointType.MissionObjective,
        });
        // Both calls refer to the waypoint by id, so they come after it has been spawned.
        serverSimulation.activateWaypointRadarPing(overtimeVictoryWaypointId, true);
        serverSimulation.setThumbCursorAnimationWaypointTargetId(overtimeVictoryWaypointId);
    }

    /// <summary>After the delay: the next round while no team has won enough rounds and rounds remain, else the match end.</summary>
    public override void onRoundEnd(GameModeDriverServer serverSimulation, bool forceEndMatch, string reason)
    {
        // With 3 wins required and 5 rounds at most, wins of 2 and 1 lead to another round, while
        // 3 and 0 end the match early. A round without a winner adds to the rounds played but to
        // no team's wins.
        int roundWinsRequiredToWinMatch = serverSimulation.gameModeConfig.getResolvedRoundsRequiredToWinMatch();
        int maxRounds = serverSimulation.gameModeConfig.maxRounds;
        // Gives 3 seconds when the end is not forced and the mode asks for a delay, else 0.1; the
        // same wait applies before a next round.
        float delay = !forceEndMatch && serverSimulation.gameModeConfig.shouldDelayMatchEnd ? delayedMatchEndSeconds : promptMatchEndSeconds;
        callAfterDelay(serverSimulation, delay, () =>
        {
            Engine.Debug.Log("Ending round after delay: " + reason);
            List<CompletedRound> completedRounds = serverSimulation.completedRounds;
            // Counted when the delay has passed, not when the round ended. DefaultIfEmpty keeps
            // Max from throwing when there are no teams.
            int highestWins = serverSimulation.teamIndices
                .Select(teamIndex => completedRounds.Count(round => round.winningTeamIndex == teamIndex))
                .DefaultIfEmpty(0).Max();
            string completed = completedRounds.Count.ToString(CultureInfo.InvariantCulture);
            string max = maxRounds.ToString(CultureInfo.InvariantCulture);
            // A forced end comes first, so it ends the match even when rounds remain and no team
            // has enough wins.
            if (forceEndMatch)
            {
                serverSimulation.endMatch("Force-end match, completedRounds " + completed + ", maxRounds = " + max + ", round ended for reason: " + reason);
            }
            else if (highestWins < roundWinsRequiredToWinMatch && completedRounds.Count < maxRounds)
            {
                serverSimulation.startRoundAfterDelay("endRound (" + reason + ")", false, false);
            }
            else
            {
                serverSimulation.endMatch("Completed max rounds " + completed + " >= " + max + ", round ended for reason: " + reason);
            }
        });
    }
}
