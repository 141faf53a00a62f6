/*
 * Plays out vehicle deaths and checks what they leave in the members' scores and performance
 * details, the team states, the aircraft's own counters and the broadcast announcement. A test
 * gets a running round from roundInProgress, sets the time with at, spawns aircraft, and writes
 * damage, hits or missile defeats straight into their records. It then calls kill, or
 * handleVehicleWillDie where it needs its own attacker information or none. The time must be set
 * before the death, because streaks, revenge, assists and respawn waits are judged by the clock at
 * that moment.
 */
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>Kill credit over a running round of the shipped death match: bot-1 and bot-2 fly for team 1, bot-3 and bot-4 for team 2.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// The change is Lua applied to the options before the server starts. The round has to be
    /// running: outside one, an elimination is recorded but earns no credit, as
    /// OutsideARunningRoundAnEliminationIsRecordedWithoutCredit shows.
    /// </summary>
    SkyrendNativeServerRealtimeSimulation roundInProgress(string change = "")
    {
        var server = started(change);
        startMatch(server, roundToo: true);
        return server;
    }

    /// <summary>
    /// The server and its state context each hold the time. Both are moved together, so code
    /// reading either one sees the same moment.
    /// </summary>
    static void at(SkyrendNativeServerRealtimeSimulation server, float simulationTime)
    {
        server.simulationTime = simulationTime;
        server.simulationStateContext.simulationTime = simulationTime;
    }

    /// <summary>
    /// Lists the medals in the order they were awarded, repeats included. The result is a new list,
    /// so one taken before a kill does not grow with it.
    /// </summary>
    static List<string> medalsOf(SkyrendNativeServerRealtimeSimulation server, string accountId) =>
        server.getLocalMemberState(accountId).matchPerformanceDetails.awardedMedals.Select(medal => medal.medalConfigId).ToList();

    /// <summary>
    /// The gaps between the kills are 2, 1.5 and 3.5 s. The first two keep the streak going and
    /// earn the medals for two and three kills; the last one is too long and starts a new streak.
    /// </summary>
    [Fact]
    public void RapidKillsMakeAStreakWhoseMedalsFollowTheStreakBeforeEachKill()
    {
        var server = roundInProgress();
        var attacker = spawnFalcon(server, "bot-1", 1);
        var medalsAfter = new List<string>();
        foreach (float time in new[] { 10f, 12f, 13.5f, 17f })
        {
            at(server, time);
            // Remembers how many medals there were, so that Skip leaves just those of this kill.
            int before = medalsOf(server, "bot-1").Count;
            // Each kill needs a fresh aircraft for bot-3, since a vehicle can be eliminated only
            // once.
            kill(server, attacker, spawnFalcon(server, "bot-3", 2));
            medalsAfter.Add(string.Join(",", medalsOf(server, "bot-1").Skip(before)));
        }

        Assert.Equal(["MedalConfig_FirstBlood", "MedalConfig_Kills_2", "MedalConfig_Kills_3", ""], medalsAfter);
        var killer = server.getLocalMemberState("bot-1");
        // The late fourth kill put the running streak back to 1, while the total went on to 4.
        Assert.Equal((1, 4), (killer.killStreak, killer.totalKillStreak));
        Assert.Equal([1, 2, 3, 4], killer.matchPerformanceDetails.kills.Select(kill => kill.matchKillIndex));
        Assert.Equal(4, attacker.killsThisLife);
        Assert.Equal(4, server.teamServerStatesByTeamIndex[1].state.playerKills);
        Assert.Equal(4, server.skyrendSharedSimulation.getMemberStateAccess("bot-1").state.roundState.roundPlayerKills);
    }

    /// <summary>
    /// The limit itself does not count: 0.05 pays nothing and 0.0501 pays the full 50.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.0501f, true)]
    public void AnAssistNeedsMoreThanATwentiethOfTheCoreAndPaysFifty(float damageImportance, bool paid)
    {
        var server = roundInProgress();
        var attacker = spawnFalcon(server, "bot-1", 1);
        var helper = spawnFalcon(server, "bot-2", 1);
        var target = spawnFalcon(server, "bot-3", 2);
        // The damage is filed under the helper's account, and the vehicle id leads to the aircraft
        // whose assistsThisLife goes up.
        target.assistingDamageInfoByAccountId["bot-2"] = new AssistingDamageInfo { damageImportance = damageImportance, vehicleId = helper.id, lastHitSimulationTime = 0f };
        // A team mate of the target and the killer himself never assist.
        target.assistingDamageInfoByAccountId["bot-4"] = new AssistingDamageInfo { damageImportance = 0.5f };
        // Both entries are far above the limit, so only the rules about who did the damage can
        // keep them out.
        target.assistingDamageInfoByAccountId["bot-1"] = new AssistingDamageInfo { damageImportance = 0.5f, vehicleId = attacker.id };
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;
        kill(server, attacker, target);

        var announced = Assert.IsType<VehicleKilledLogMessage>(Assert.Single(sent));
        // The assist is listed before the kill. The list holds the scores for the kill alone:
        // bot-1's 25 for first blood is not part of its 100.
        var expected = paid ? new[] { ("bot-2", 50), ("bot-1", 100) } : [("bot-1", 100)];
        Assert.Equal(expected, announced.awardedScoreByAccountId.Select(entry => (entry.Key, entry.Value)));
        Assert.Equal(paid ? 50 : 0, server.skyrendSharedSimulation.getMemberStateAccess("bot-2").state.score);
        Assert.Equal(paid ? 1 : 0, helper.assistsThisLife);
        Assert.Equal(paid ? 1 : 0, server.getLocalMemberState("bot-2").matchPerformanceDetails.assists);
    }

    /// <summary>
    /// Score, round, team and detail records are replaced when they change, never written in place,
    /// so whoever holds an earlier one can still compare or send it. A counter raised directly on
    /// the held record would break the first half of this test.
    /// </summary>
    [Fact]
    public void AKillItsAssistMedalAndDeathReplaceTheRecordsTheyCountInAndLeaveTheEarlierOnesAsTheyWere()
    {
        var server = roundInProgress();
        var attacker = spawnFalcon(server, "bot-1", 1);
        var helper = spawnFalcon(server, "bot-2", 1);
        var target = spawnFalcon(server, "bot-3", 2);
        target.assistingDamageInfoByAccountId["bot-2"] = new AssistingDamageInfo { damageImportance = 0.5f, vehicleId = helper.id };
        // The access objects stay valid across the kill, and their state property leads to
        // whichever record is current.
        var killerAccess = server.skyrendSharedSimulation.getMemberStateAccess("bot-1");
        var helperAccess = server.skyrendSharedSimulation.getMemberStateAccess("bot-2");
        var team = server.teamServerStatesByTeamIndex[1];
        var victimAccess = server.skyrendSharedSimulation.getMemberStateAccess("bot-3");
        var victimRoundBefore = victimAccess.state.roundState;
        // These are references to the records, not copies; a write in place would show up in them.
        var (killerBefore, helperBefore, teamBefore) = (killerAccess.state, helperAccess.state, team.state);
        var (killerRoundBefore, helperRoundBefore) = (killerBefore.roundState, helperBefore.roundState);
        var killerDetailsBefore = server.getLocalMemberState("bot-1").matchPerformanceDetails;
        var helperDetailsBefore = server.getLocalMemberState("bot-2").matchPerformanceDetails;
        // A time other than 0 makes the kill's lastScoreTime and the start of the respawn wait
        // stand out from their earlier values.
        at(server, 10f);
        kill(server, attacker, target);

        // What a reader (the last sent snapshot among them) held before the kill reads as it did.
        Assert.Equal((0, 0, 0, 0), (killerBefore.score, killerRoundBefore.roundPlayerKills, teamBefore.playerKills, teamBefore.roundScore));
        // The medal list needs its own check, because a new details record that shared the old
        // list would still change the earlier record.
        Assert.Empty(killerDetailsBefore.awardedMedals);
        Assert.Equal((0, 0), (helperBefore.score, helperRoundBefore.roundPlayerAssists));
        Assert.Equal((0, 0, 0, 0.0), (killerDetailsBefore.score, killerDetailsBefore.playerKills, killerDetailsBefore.kills.Count, killerDetailsBefore.lastScoreTime));
        Assert.Equal((0, 0), (helperDetailsBefore.score, helperDetailsBefore.assists));
        Assert.Equal((0, null, 0), (victimRoundBefore.roundDeaths, victimRoundBefore.roundWaitingForRespawnSinceSimulationTime,
            victimRoundBefore.roundMemberVehicleStatesByConfig.Count));

        // The records now held count the kill and the assist.
        var killerDetails = server.getLocalMemberState("bot-1").matchPerformanceDetails;
        var helperDetails = server.getLocalMemberState("bot-2").matchPerformanceDetails;
        // The score is the first blood medal's and the kill's; the death match gives the killer's team a point.
        Assert.Equal((125, 1, 1, 1), (killerAccess.state.score, killerAccess.state.roundState.roundPlayerKills, team.state.playerKills, team.state.roundScore));
        Assert.Equal("MedalConfig_FirstBlood", Assert.Single(killerDetails.awardedMedals).medalConfigId);
        Assert.Equal((125, 1, 1, 10.0), (killerDetails.score, killerDetails.playerKills, killerDetails.kills.Count, killerDetails.lastScoreTime));
        Assert.Equal((50, 1), (helperAccess.state.score, helperAccess.state.roundState.roundPlayerAssists));
        // The helper's only income is the assist, so the total and the last change are both 50.
        Assert.Equal((50, 1, 50), (helperDetails.score, helperDetails.assists, helperDetails.lastScoreDelta));
        var victimRound = victimAccess.state.roundState;
        // The victim's round record counts the death, starts the respawn wait at the kill's time,
        // and counts the same death under the aircraft's configuration.
        Assert.Equal((1, 10f, 1), (victimRound.roundDeaths, victimRound.roundWaitingForRespawnSinceSimulationTime,
            Assert.Single(victimRound.roundMemberVehicleStatesByConfig).Value.deathCount));
    }

    /// <summary>
    /// A kill within the team still enters the kill list, takes first blood and marks the killer
    /// for revenge; only its own score is 0.
    /// </summary>
    [Fact]
    public void ATeamKillScoresNothingButStillCountsAsAKill()
    {
        var server = roundInProgress();
        var attacker = spawnFalcon(server, "bot-1", 1);
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;
        kill(server, attacker, spawnFalcon(server, "bot-2", 1));

        var announced = Assert.IsType<VehicleKilledLogMessage>(Assert.Single(sent));
        // The killer stays in the announced scores with 0 instead of being left out.
        Assert.Equal([("bot-1", 0)], announced.awardedScoreByAccountId.Select(entry => (entry.Key, entry.Value)));
        // Only the first blood medal scored.
        Assert.Equal(25, server.skyrendSharedSimulation.getMemberStateAccess("bot-1").state.score);
        Assert.Equal(0, Assert.Single(server.getLocalMemberState("bot-1").matchPerformanceDetails.kills).killScore);
        Assert.Equal("bot-1", server.getLocalMemberState("bot-2").lastKilledByAccountIdWithoutRevenge);
    }

    /// <summary>
    /// Children count when they died at the same moment as their parent. Two of the three did, so
    /// the kill is worth 100 for the target plus 2 × 100; the child lost at 19 s adds nothing.
    /// </summary>
    [Fact]
    public void ChildrenThatDiedWithTheTargetAddTheirValueToTheKill()
    {
        var server = roundInProgress();
        // The clock has to match the first two times of death below, since the kill happens at 20
        // s.
        at(server, 20f);
        var attacker = spawnFalcon(server, "bot-1", 1);
        var target = spawnFalcon(server, "bot-3", 2);
        foreach (float diedAt in new[] { 20f, 20f, 19f })
        {
            var child = spawnFalcon(server, null, 2, parentVehicleId: target.id);
            child.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = diedAt);
        }

        kill(server, attacker, target);
        Assert.Equal(300, Assert.Single(server.getLocalMemberState("bot-1").matchPerformanceDetails.kills).killScore);
    }

    [Fact]
    public void RevengeGoesToTheVictimOfTheLastKillAndSelfKillsEarnNothing()
    {
        var server = roundInProgress();
        var bot1 = spawnFalcon(server, "bot-1", 1);
        at(server, 10f);
        // bot-1 now remembers bot-3 as its last killer, which the kill at 30 s avenges.
        kill(server, spawnFalcon(server, "bot-3", 2), bot1);
        at(server, 30f);
        // Revenge belongs to the account, not the aircraft: both pilots fly new ones here. Paying
        // it back clears the memory.
        kill(server, spawnFalcon(server, "bot-1", 1), spawnFalcon(server, "bot-3", 2));
        Assert.Contains("MedalConfig_Revenge", medalsOf(server, "bot-1"));
        Assert.Null(server.getLocalMemberState("bot-1").lastKilledByAccountIdWithoutRevenge);

        // Own damage: no credit, no counters, the revenge memory stays as it was.
        var own = spawnFalcon(server, "bot-4", 2);
        // The same vehicle is killer and victim. Only the death is counted.
        kill(server, own, own);
        var record = server.getLocalMemberState("bot-4");
        Assert.Equal((0, null, 0), (record.totalKillStreak, record.lastKilledByAccountIdWithoutRevenge, record.matchPerformanceDetails.kills.Count));
        Assert.Equal(1, record.matchPerformanceDetails.deaths);
    }

    /// <summary>
    /// The three medals have separate causes: SoClose from where bot-3 dies, Avenger from its kill
    /// of bot-2 5 s earlier, Savior from the recent damage to bot-2's new aircraft.
    /// </summary>
    [Fact]
    public void AKillThatAvengesSavesAndFallsJustShortOfAnObjectiveEarnsThoseMedals()
    {
        var server = roundInProgress();
        at(server, 10f);
        // This is also the first kill of the match and it belongs to bot-3, so first blood does
        // not appear in bot-1's list below.
        kill(server, spawnFalcon(server, "bot-3", 2), spawnFalcon(server, "bot-2", 1));
        // bot-3 then hurt bot-2's new aircraft badly; bot-3 dies flying towards a control point just outside its radius.
        at(server, 15f);
        var rescued = spawnFalcon(server, "bot-2", 1);
        rescued.assistingDamageInfoByAccountId["bot-3"] = new AssistingDamageInfo { damageImportance = 0.3f };
        // The hit was 2 s before the kill. Savior rests on both this time and the 0.3 of damage
        // above.
        server.getLocalMemberState("bot-2").hitTimesByAttackerId["bot-3"] = 13f;
        server.missionServerState!.modifyState(state =>
        {
            // Works on a copy and returns it, so the mission state held until now keeps its own
            // waypoints.
            var next = state.copy();
            next.missionWaypoints = [new MissionWaypoint
            {
                waypointId = "point-a", waypointType = WaypointType.ControlPoint, radius = 100f,
                scriptedPosition = new ScriptedPosition { locationOverride = new Vector3(0f, 500f, 200f) },
            }];
            return next;
        });
        // bot-3 dies 200 m from the control point, whose radius is 100 m, so it is still 100 m
        // short of the edge.
        kill(server, spawnFalcon(server, "bot-1", 1), spawnFalcon(server, "bot-3", 2, new Vector3(0f, 500f, 0f)));

        Assert.Equal(["MedalConfig_SoClose", "MedalConfig_Avenger", "MedalConfig_Savior"], medalsOf(server, "bot-1"));
    }

    /// <summary>
    /// With no attacker to credit, the medals go by the positions and locks around the dying
    /// aircraft. bot-1 was threatened in two ways at once, by lock and by gun sight, and still gets
    /// a single medal.
    /// </summary>
    [Fact]
    public void AnUncreditedDeathGivesTheThreatenedPilotTheManeuverMedalOnce()
    {
        var server = roundInProgress();
        var target = spawnFalcon(server, "bot-3", 2, new Vector3(0f, 500f, 0f));
        // bot-1 flies 200 m ahead of the target, away from it: the target had it locked and in its gun sight.
        var pursued = spawnFalcon(server, "bot-1", 1, new Vector3(0f, 500f, 200f));
        // A lock progress of 1 is a complete lock, filed under the id of the locked vehicle.
        target.combinedVehicleState.modifyUncontrolledState(state =>
            state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [pursued.id] = new() { lockProgress = 1f } });
        // bot-2 flies behind the target, pointing at it: a pursuer.
        spawnFalcon(server, "bot-2", 1, new Vector3(0f, 500f, -300f));
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;

        // The first flag reports a collision, and the null at the end means that nobody is
        // credited.
        server.handleVehicleWillDie(target, true, false, false, false, false, null);

        Assert.Equal(["MedalConfig_Maneuver"], medalsOf(server, "bot-1"));
        Assert.Equal(["MedalConfig_Humiliation"], medalsOf(server, "bot-2"));
        var announced = Assert.IsType<VehicleKilledLogMessage>(Assert.Single(sent));
        Assert.Null(announced.attackerInfo);
        Assert.True(announced.wasFromCollision);
        // The medals do not enter the announced scores, which stay empty without a kill credit.
        Assert.Empty(announced.awardedScoreByAccountId);
        Assert.Null(target.combinedVehicleState.reliableState.killInfo);
    }

    [Fact]
    public void AKillByAVehicleOfNoTeamSkipsTheTeamCountersAndAnEliminationHappensOnce()
    {
        var server = roundInProgress();
        var target = spawnFalcon(server, "bot-3", 2);
        // Team 0 is not one of the match's teams, so there is no team state to count the kill in.
        // The account still leads to bot-1's own record.
        var placed = new AttackerInfo { accountId = "bot-1", teamIndex = 0 };
        server.handleVehicleWillDie(target, false, false, false, false, false, placed);
        // The second report of the same death must change nothing: the kill and death counts below
        // stay at 1.
        server.handleVehicleWillDie(target, false, false, false, false, false, placed);

        Assert.Equal(1, server.getLocalMemberState("bot-1").matchPerformanceDetails.playerKills);
        Assert.Equal([0, 0], server.teamIndices.Select(team => server.teamServerStatesByTeamIndex[team].state.playerKills));
        Assert.Equal(1, server.getLocalMemberState("bot-3").matchPerformanceDetails.deaths);
        // The kill credit keeps the assists as they were at the kill.
        var killInfo = target.combinedVehicleState.reliableState.killInfo!;
        // Added after the death. The kill information has its own map of assists, so the late
        // entry must not appear there.
        target.assistingDamageInfoByAccountId["bot-2"] = new AssistingDamageInfo { damageImportance = 1f };
        Assert.Empty(killInfo.assistingDamageInfoByAccountId);
    }

    [Fact]
    public void InAScoredMissionTheKillsOfOwnerlessVehiclesGoToTheFirstPlayersVehicle()
    {
        // Gives the options a shared simulation table of their own, on which the scored mission
        // switch can be set before the server starts.
        var server = roundInProgress("OPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                                     + "\nOPTIONS.sharedSimulation.gameModeConfig.isScoredMission = true");
        // An ownerless aircraft is spawned first on purpose: the credit must pass over it to
        // bot-2, the first one flown by a player, and not to bot-1, who comes later.
        spawnFalcon(server, null, 1);
        var player = spawnFalcon(server, "bot-2", 1);
        var wingman = spawnFalcon(server, null, 1);
        var laterPlayer = spawnFalcon(server, "bot-1", 1);
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;

        // (killer, or none for a crash, target team, credited vehicle or none): only targets off team 1 are the mission's.
        var cases = new (ServerLocalVehicleState? killer, int targetTeam, ServerLocalVehicleState? credited)[]
        {
            (wingman, 2, player), (null, 2, player), (laterPlayer, 2, laterPlayer), (wingman, 1, wingman), (null, 1, null),
        };
        foreach (var (killer, targetTeam, credited) in cases)
        {
            sent.Clear();
            var target = spawnFalcon(server, null, targetTeam);
            server.handleVehicleWillDie(target, false, false, false, false, false, killer == null ? null : server.buildAttackerInfoForVehicle(killer, null));
            var attacker = Assert.IsType<VehicleKilledLogMessage>(Assert.Single(sent)).attackerInfo;
            // Compares vehicle and owner together. For the crash without credit both sides are a
            // pair of nulls, which are equal.
            Assert.True((credited?.id, credited?.combinedVehicleState.staticState.ownerAccountId) == (attacker?.vehicleId, attacker?.accountId),
                $"killer {killer?.id}, target team {targetTeam}: credited {attacker?.vehicleId} {attacker?.accountId}");
        }

        // Only the first two cases were passed to bot-2, so its list holds two kills.
        Assert.Equal(2, server.getLocalMemberState("bot-2").matchPerformanceDetails.kills.Count);
    }

    /// <summary>
    /// The respawn wait is worked out from the owner's member state, and "stranger" has none. The
    /// exception leaves the kill call, but only after the elimination has been recorded.
    /// </summary>
    [Fact]
    public void AVehicleOwnedByAnAccountWithoutAMemberStateCannotStartARespawnWait()
    {
        var server = roundInProgress();
        var stray = spawnFalcon(server, "stranger", 2);
        Assert.Equal("null member state when calculating respawn duration for persistent reloads",
            Assert.Throws<InvalidOperationException>(() => kill(server, spawnFalcon(server, "bot-1", 1), stray)).Message);
        // The elimination itself stands.
        Assert.NotNull(stray.combinedVehicleState.reliableState.eliminatedAtTime);
    }

    /// <summary>
    /// The server is started but no match or round is. The aircraft still records its elimination
    /// and its killer, while the announcement, the death count and the respawn wait are left out.
    /// </summary>
    [Fact]
    public void OutsideARunningRoundAnEliminationIsRecordedWithoutCredit()
    {
        var server = started();
        var attacker = spawnFalcon(server, "bot-1", 1);
        var target = spawnFalcon(server, "bot-3", 2);
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;
        kill(server, attacker, target);

        Assert.NotNull(target.combinedVehicleState.reliableState.eliminatedAtTime);
        Assert.Equal("bot-1", target.combinedVehicleState.reliableState.killInfo!.attackerInfo!.accountId);
        Assert.Empty(sent);
        Assert.Equal(0, server.getLocalMemberState("bot-3").matchPerformanceDetails.deaths);
        Assert.Null(server.skyrendSharedSimulation.getMemberStateAccess("bot-3").state.roundState.roundWaitingForRespawnSinceSimulationTime);
    }

    [Fact]
    public void EveryThirdAssistOfALifeEarnsTheWingmanMedalAndRecentlyDefeatedMissilesTheSuppressionAssist()
    {
        var server = roundInProgress();
        var helper = spawnFalcon(server, "bot-2", 1);
        // The aircraft counts its own assists, so the medal comes at the third and again at the
        // sixth.
        for (int assist = 0; assist < 6; assist++) helper.recordAssist();
        Assert.Equal(["MedalConfig_Wingman", "MedalConfig_Wingman"], medalsOf(server, "bot-2"));

        at(server, 20f);
        var target = spawnFalcon(server, "bot-3", 2);
        // Seen from 20 s, bot-2's missile defeat is 4 s old and earns the medal. bot-4's is 10 s
        // old and comes from the target's own team, and bot-1's is only 1 s old but belongs to the
        // killer.
        target.lastMissileDefeatTimesByAccountId["bot-2"] = 16f;
        target.lastMissileDefeatTimesByAccountId["bot-4"] = 10f;
        target.lastMissileDefeatTimesByAccountId["bot-1"] = 19f;
        kill(server, spawnFalcon(server, "bot-1", 1), target);
        // The new medal joins the two earlier ones at the end of the list.
        Assert.Equal(["MedalConfig_Wingman", "MedalConfig_Wingman", "MedalConfig_SupressionAssist"], medalsOf(server, "bot-2"));
        Assert.DoesNotContain("MedalConfig_SupressionAssist", medalsOf(server, "bot-1"));
        Assert.Empty(medalsOf(server, "bot-4"));
    }
}
