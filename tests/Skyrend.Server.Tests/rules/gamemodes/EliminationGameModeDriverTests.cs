/*
 * Plays elimination matches on a recording server, from single round ends to whole matches and the
 * overtime waypoint. A test spawns two vehicles per team with spawnRound, starts the match, kills
 * or moves vehicles and lets time pass; the driver judges the round during those steps, and the
 * outcome is read from the recorded flow. Round lists keep the order a1, a2, b1, b2, so indexes 0
 * and 1 are team 1 and indexes 2 and 3 are team 2.
 */
using System.Numerics;

namespace Skyrend.Tests;

/// <summary>Whole elimination matches: best of three, a round to the last team flying, the overtime waypoint.</summary>
public sealed class EliminationGameModeDriverTests : GameModeDriverTestBase
{
    /// <summary>
    /// With no respawns a death is final, so killing both vehicles of a team puts it out. Tests
    /// that leave this out let a dead member come back.
    /// </summary>
    const string noRespawns = "GAME_MODE.maxRespawnsPerPlayer = 0";
    static readonly Vector3 victoryPlace = new(0f, 3000f, 0f);

    /// <summary>
    /// Keeps counting across rounds and across the servers of one test, so a new vehicle never
    /// shares an id with an earlier one.
    /// </summary>
    int nextVehicleId = 1;

    /// <summary>A fresh vehicle for each of the four members, as a round's spawn gives them.</summary>
    List<ServerLocalVehicleState> spawnRound(RecordingGameModeServer server) =>
        new[] { ("a1", 1), ("a2", 1), ("b1", 2), ("b2", 2) }
            .Select(member => server.addVehicle(nextVehicleId++, member.Item2, member.Item1)).ToList();

    /// <summary>
    /// Kills only vehicles in the list it is given, so pass the list of the current round, not an
    /// earlier one.
    /// </summary>
    static void eliminate(RecordingGameModeServer server, IEnumerable<ServerLocalVehicleState> round, int teamIndex)
    {
        foreach (var vehicle in round.Where(vehicle => vehicle.teamIndex == teamIndex)) server.kill(vehicle);
    }

    [Fact]
    public void TheLastTeamFlyingWinsTheRoundAndBothOutIsATie()
    {
        var server = buildServer("eliminationConfig", noRespawns);
        var round = spawnRound(server);
        server.startMatch();
        // b1 dies but b2 still flies, so the round goes on until the second kill.
        server.kill(round[2]);
        server.step(0.1f);
        Assert.Equal("startRound(match start)", server.flow[^1]);
        server.kill(round[3]);
        server.step(0.1f);
        Assert.Equal("endRound(Ending round for elimination|1|)", server.flow[^1]);

        var tied = buildServer("eliminationConfig", noRespawns);
        var tiedRound = spawnRound(tied);
        tied.startMatch();
        // All four die before the next step, so the check finds both teams out at once and names
        // no winner.
        foreach (var vehicle in tiedRound) tied.kill(vehicle);
        tied.step(0.1f);
        Assert.Equal("endRound(Ending round for elimination -- Tied||)", tied.flow[^1]);
    }

    [Fact]
    public void ADeadMemberWithARespawnLeftKeepsTheTeamIn()
    {
        var server = buildServer("eliminationConfig");
        var round = spawnRound(server);
        server.startMatch();
        eliminate(server, round, 2);
        server.advance(1f);
        Assert.DoesNotContain(server.flow, entry => entry.StartsWith("endRound", StringComparison.Ordinal));
        Assert.False(server.driver is EliminationGameModeDriver driver && driver.getIsTeamEliminated(server, 2));
    }

    [Theory]
    // winners of the rounds played → the match's flow after the first round start
    [InlineData(new[] { 1, 2, 1 }, "Completed max rounds 3 >= 3, round ended for reason: Ending round for elimination")]
    [InlineData(new[] { 2, 2 }, "Completed max rounds 2 >= 3, round ended for reason: Ending round for elimination")]
    public void ThreeRoundsAfterASplitAndTwoAfterTwoWins(int[] winners, string matchEnd)
    {
        var server = buildServer("eliminationConfig", noRespawns);
        var round = spawnRound(server);
        server.startMatch();
        foreach (int winner in winners)
        {
            // Teams are 1 and 2, so 3 - winner is the loser: winner 1 gives 2, winner 2 gives 1.
            eliminate(server, round, 3 - winner);
            server.step(0.1f);
            // The new vehicles are added during the pause after the round, so that both teams are
            // flying when the next one starts. The 3.2 s that follow outlast that pause.
            round = spawnRound(server);
            server.advance(3.2f);
        }
        var expected = new List<string> { "startRound(match start)" };
        foreach (int winner in winners)
        {
            expected.Add($"endRound(Ending round for elimination|{winner}|)");
            expected.Add("startRound(endRound (Ending round for elimination))");
        }
        // The last round is followed by the end of the match instead of another start, so the
        // final entry is replaced. After 1, 2, 1 that happens in the third round, after 2, 2
        // already in the second.
        expected[^1] = "endMatch(" + matchEnd + ")";
        Assert.Equal(expected, server.flow);
        Assert.Equal(winners.Length, server.completedRounds.Count);
    }

    [Fact]
    public void AForcedRoundEndEndsTheMatchWithItsOwnText()
    {
        var server = buildServer("eliminationConfig");
        spawnRound(server);
        server.startMatch();
        // The last argument forces the end: the match is over within 0.2 s although only one of
        // three rounds was completed and no team has two wins.
        server.endRound("developer", 1, true);
        server.advance(0.2f);
        Assert.Equal("endMatch(Force-end match, completedRounds 1, maxRounds = 3, round ended for reason: developer)", server.flow[^1]);
    }

    [Fact]
    public void InOvertimeTheFirstTeamIntoTheVictoryWaypointWinsTheRound()
    {
        var server = buildServer("eliminationConfig");
        var driver = (EliminationGameModeDriver)server.driver;
        var round = spawnRound(server);
        server.startMatch();
        // Regular time is still running at 239.5 s and overtime has begun by 240.5 s; the waypoint
        // exists only from then on.
        server.advance(239.5f);
        Assert.Null(driver.getHighPriorityWaypoint(server));
        server.advance(1f);
        Assert.Equal("enterOvertime", server.flow[^1]);

        var waypoint = server.getWaypointStateOrNull(EliminationGameModeDriver.overtimeVictoryWaypointId)!;
        Assert.Same(driver.overtimeVictoryWaypoint, driver.getHighPriorityWaypoint(server));
        Assert.Equal((victoryPlace, 1000f, 100f, WaypointType.MissionObjective, (int?)null, false),
            (waypoint.scriptedPosition.locationOverride!.Value, waypoint.scriptedPosition.heightAboveGround!.Value, waypoint.radius,
             waypoint.waypointType, waypoint.ownedTeamIndex, waypoint.positionIsDynamic));
        Assert.Contains(EliminationGameModeDriver.overtimeVictoryWaypointId, server.radarPings);
        Assert.Equal(EliminationGameModeDriver.overtimeVictoryWaypointId, server.thumbTarget);

        // A dead vehicle and one without a member do not count.
        RecordingGameModeServer.markDead(round[2]);
        server.move(round[2], victoryPlace);
        // Without an account this vehicle belongs to no member, so team 2 gets no credit although
        // it sits right on the waypoint.
        server.addVehicle(99, 2, null, victoryPlace);
        server.advance(1f);
        Assert.Null(driver.overtimeVictoryWaypointAchievedByTeamIndex);

        // a1 is 90 from the centre, inside the radius of 100, while b2 is placed exactly on it.
        // Both arrive before the same step and team 1 is named the winner, so the smaller distance
        // does not decide.
        server.move(round[0], victoryPlace + new Vector3(0f, 0f, 90f));
        server.move(round[3], victoryPlace);
        server.step(0.1f);
        server.step(0.1f);
        Assert.Equal("endRound(Overtime victory waypoint: 1|1|)", server.flow[^1]);
    }

    [Fact]
    public void OvertimeExpiresWithoutAWinnerAndTheTimerMayBeOff()
    {
        var server = buildServer("eliminationConfig");
        spawnRound(server);
        server.startMatch();
        // Long enough for regular time and the whole of overtime to run out, with nobody at the
        // waypoint and both teams alive.
        server.advance(330.5f);
        Assert.Equal(new[] { "startRound(match start)", "enterOvertime", "endRound(Overtime expired||)" }, server.flow);

        var untimed = buildServer("eliminationConfig");
        // With the timer off, 400 s bring neither overtime nor a round end.
        untimed.allowRoundEndFromTimer = false;
        spawnRound(untimed);
        untimed.startMatch();
        untimed.advance(400f);
        Assert.Equal(new[] { "startRound(match start)" }, untimed.flow);
    }

    [Fact]
    public void ANewRoundAndAResetClearTheVictoryWaypoint()
    {
        var server = buildServer("eliminationConfig");
        var driver = (EliminationGameModeDriver)server.driver;
        spawnRound(server);
        server.startMatch();
        server.advance(241f);
        Assert.NotNull(driver.overtimeVictoryWaypoint);

        driver.simulationDidReset(server);
        Assert.Null(server.getWaypointStateOrNull(EliminationGameModeDriver.overtimeVictoryWaypointId));
        Assert.Null(server.thumbTarget);

        // The reset removed the waypoint, so it is spawned again by hand, and a winning team is
        // filled in, to give the new round something to clear.
        driver.spawnOvertimeVictoryWaypoint(server);
        driver.overtimeVictoryWaypointAchievedByTeamIndex = 2;
        server.startRoundAfterDelay("next", false, false);
        // The nulls are cast because a bare null has no type from which the tuple's element types
        // could be inferred.
        Assert.Equal(((ServerLocalWaypointState?)null, (int?)null, (MissionWaypoint?)null),
            (driver.overtimeVictoryWaypoint, driver.overtimeVictoryWaypointAchievedByTeamIndex,
             server.getWaypointStateOrNull(EliminationGameModeDriver.overtimeVictoryWaypointId)));
    }
}
