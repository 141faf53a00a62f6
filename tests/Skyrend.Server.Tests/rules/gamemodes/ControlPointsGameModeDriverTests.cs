/*
 * Runs the control points mode on a recording server and checks placement, captures and the
 * scoring tick. The test framework builds a new instance for each test, so the server from the
 * constructor starts fresh. startWithPoints has to run before point or setOwner, since the
 * waypoints they look up are made from the scene objects when the match starts. After that a test
 * places vehicles or owners, moves time with step or advance, and reads the recorded scores,
 * medals, messages and flow.
 */
using System.Numerics;

namespace Skyrend.Tests;

/// <summary>Control points placed from the map scene, captures with their medals and messages, and the scoring tick.</summary>
public sealed class ControlPointsGameModeDriverTests : GameModeDriverTestBase
{
    /// <summary>
    /// The places lie 1000 apart against a capture radius of 120, so a vehicle at one of them is
    /// never inside another point's area.
    /// </summary>
    static readonly Vector3[] places = { new(0f, 500f, 0f), new(1000f, 500f, 0f), new(2000f, 500f, 0f) };

    readonly RecordingGameModeServer server;

    public ControlPointsGameModeDriverTests()
    {
        server = buildServer("controlPointsConfig");
    }

    void startWithPoints(int count)
    {
        // Added out of name order, with an object that is not a point: placement follows the sorted names.
        for (int index = count - 1; index >= 0; index--)
        {
            // Index 0 becomes "a", 1 "b" and 2 "c", so after sorting by name point(index) lies at
            // places[index].
            server.addSceneObject("control-point-" + (char)('a' + index), places[index]);
        }
        server.addSceneObject("map-center", Vector3.Zero);
        server.startMatch();
    }

    MissionWaypoint point(int index) => server.getWaypointStateOrNull(ControlPointsGameModeDriver.getWaypointId(index))!;

    /// <summary>
    /// Sets the owner directly, without a vehicle or a capture; null makes the point neutral.
    /// </summary>
    void setOwner(int index, int? owner) =>
        server.modifyWaypoint(ControlPointsGameModeDriver.getWaypointId(index), waypoint => waypoint.modifiedCopy(copy => copy.ownedTeamIndex = owner));

    [Fact]
    public void ThreePointsStartWithTheEndsOwnedAndOneStartsNeutral()
    {
        startWithPoints(3);
        Assert.Equal(new int?[] { 1, null, 2 }, Enumerable.Range(0, 3).Select(index => point(index).ownedTeamIndex));
        Assert.Equal(new[] { "control-control-point-0", "control-control-point-1", "control-control-point-2" },
            server.objectiveLocalMissionWaypoints.Select(waypoint => waypoint.waypointId));
        // The control area the client draws as rings is the area that captures the point.
        Assert.Equal((places[1], 120f, 120f, WaypointType.ControlPoint, 1, false),
            (point(1).scriptedPosition.locationOverride!.Value, point(1).radius, point(1).controlRadius, point(1).waypointType, point(1).controlPointIndex,
                point(1).positionIsDynamic));

        // A second server is needed because the first has already started its match with three
        // points.
        var single = buildServer("controlPointsConfig");
        single.addSceneObject("control-point-a", places[0]);
        single.startMatch();
        Assert.Null(single.getWaypointStateOrNull("control-control-point-0")!.ownedTeamIndex);
    }

    /// <summary>
    /// With equal ownership both teams get 1, even when neither owns a point. Otherwise only the
    /// team with more points scores: 1 for a lead, 2 for holding all three.
    /// </summary>
    [Theory]
    // points owned by team 1 and by team 2 → points to team 1 and team 2 per tick
    [InlineData(0, 0, 1, 1)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(2, 1, 1, 0)]
    [InlineData(3, 0, 2, 0)]
    [InlineData(0, 3, 0, 2)]
    public void EachTickScoresByThePointsOwned(int ownedByTeam1, int ownedByTeam2, int team1Points, int team2Points)
    {
        startWithPoints(3);
        for (int index = 0; index < 3; index++)
        {
            // Team 1 is given points from the front and team 2 from the back, and what lies
            // between becomes neutral. For (1, 0) index 0 goes to team 1 and the other two to
            // nobody, which also clears the ownership set at the start.
            setOwner(index, index < ownedByTeam1 ? 1 : index >= 3 - ownedByTeam2 ? 2 : null);
        }
        server.advance(1.05f);
        Assert.Equal((team1Points, team2Points), (server.score(1), server.score(2)));
        // There is one check per team, with its own points ahead of the enemy's. Team 1's entry
        // already has team 2's points, so both teams have scored before either check.
        Assert.Equal(new[] { (1, 0, team1Points, 0, team2Points), (2, 0, team2Points, 0, team1Points) }, server.leaderChecks);
    }

    [Fact]
    public void ATickDropsTheTimeBeyondItsSecond()
    {
        startWithPoints(3);
        // Each team owns one end, so a tick is worth 1 to team 1. The first two steps make 1.1 s
        // and bring one tick; another 0.5 s is too short, and the 0.5 s after it brings the
        // second.
        server.step(0.6f);
        server.step(0.5f);
        Assert.Equal(1, server.score(1));
        server.step(0.5f);
        Assert.Equal(1, server.score(1));
        server.step(0.5f);
        Assert.Equal(2, server.score(1));
    }

    [Fact]
    public void TheFirstTeamAtItsLimitWinsTheRound()
    {
        startWithPoints(3);
        // One tick at equal ownership adds 1, which takes team 1 from 199 to 200 and leaves team 2
        // far behind.
        server.setScore(1, 199);
        server.advance(1.05f);
        Assert.Equal("endRound(One team reached score limit|1|)", server.flow[^1]);
    }

    [Fact]
    public void ACaptureTakesThePointTellsBothTeamsAndHoldsItForASecond()
    {
        startWithPoints(3);
        // Parked 5000 away, a1 has no part in the first capture.
        var a1 = server.addVehicle(1, 1, "a1", new Vector3(5000f, 0f, 0f));
        var b1 = server.addVehicle(2, 2, "b1", places[0]);
        server.step(0.1f);

        Assert.Equal(2, point(0).ownedTeamIndex);
        Assert.True(point(0).onCooldown);
        Assert.Equal(new[] { ("b1", "MedalConfig_SecureControlPoint") }, server.medals);
        Assert.Equal(new[] { (1, "game_mode_control_point_lost", LogMessageColorSettingBehavior.EnemyColor, "A"),
                             (2, "game_mode_control_point_secured", LogMessageColorSettingBehavior.TeamColor, "A") },
            server.messages.Select(entry => (entry.team, entry.message.locKey, entry.message.colorSettingBehavior,
                entry.message.stringReplacements!["controlPointName"])));
        Assert.All(server.messages, entry => Assert.Equal(GenericLogMessageDisplayArea.MatchFlow, entry.message.displayArea));
        Assert.Equal(new[] { (2, 2) }, server.aiCaptures);

        // Team 1 comes back at once: the point is on cooldown and stays with team 2.
        server.move(a1, places[0]);
        server.step(0.1f);
        Assert.Equal(2, point(0).ownedTeamIndex);
        // With the 0.1 s step before it this makes 1.3 s since the first capture, past the hold of
        // one second, so a1's capture now counts and brings the second medal.
        server.advance(1.2f);
        Assert.Equal(1, point(0).ownedTeamIndex);
        Assert.Equal(2, server.medals.Count);
    }

    [Fact]
    public void ThereAndBackAgainOnTheThirdLetterAndTheSpreeOnTheFifthCaptureEachOnce()
    {
        startWithPoints(3);
        var a1 = server.addVehicle(1, 1, "a1", new Vector3(5000f, 0f, 0f));
        var b1 = server.addVehicle(2, 2, "b1", new Vector3(5000f, 0f, 0f));
        // Staying 1.2 s outlasts the one second hold that a capture starts, so the next visitor
        // can take the point. Leaving afterwards keeps the vehicle from taking it again.
        void fly(ServerLocalVehicleState vehicle, int index)
        {
            server.move(vehicle, places[index]);
            server.advance(1.2f);
            server.move(vehicle, new Vector3(5000f, 0f, 0f));
        }

        fly(b1, 0);
        fly(b1, 1);
        // Team 2 owns the third point from the start, so team 1 has to take it before b1 can
        // capture it. That capture is b1's third letter: three secure medals and one for the round
        // trip make 4.
        fly(a1, 2);
        fly(b1, 2);
        Assert.Equal(4, server.medals.Count(medal => medal.accountId == "b1"));
        Assert.Contains(("b1", "MedalConfig_ThereAndBackAgain"), server.medals);
        fly(a1, 0);
        fly(b1, 0);
        fly(a1, 1);
        fly(b1, 1);
        fly(a1, 2);
        fly(b1, 2);

        var b1Medals = server.medals.Where(medal => medal.accountId == "b1").Select(medal => medal.medalConfigId).ToList();
        // b1 captured each of the three points twice. The fourth to sixth captures add no new
        // letter, and the sixth brings no second spree medal.
        Assert.Equal(6, b1Medals.Count(id => id == "MedalConfig_SecureControlPoint"));
        Assert.Equal(1, b1Medals.Count(id => id == "MedalConfig_ThereAndBackAgain"));
        Assert.Equal(1, b1Medals.Count(id => id == "MedalConfig_ControlPointSpree"));
        Assert.Equal(6, server.member("b1").controlPointsCollected);
        Assert.Equal(new[] { "A", "B", "C" }, server.member("b1").uniqueControlPointsCollected.Order());
    }
}
