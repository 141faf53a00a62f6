/*
 * Plays rounds of the shipped priority target mode on a recording server and checks who holds the
 * target, where its pickup waits and what the holder scores. A vehicle takes the target when a
 * server step finds it within the pickup's radius; the waypoint is then gone until the target
 * returns. xUnit builds a new instance for each test, so server and driver state is not shared
 * between them.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>The priority target: its starting place, the pickup, a point a second while held, and its return.</summary>
public sealed class PriorityTargetGameModeDriverTests : GameModeDriverTestBase
{
    readonly RecordingGameModeServer server;
    readonly PriorityTargetGameModeDriver driver;

    public PriorityTargetGameModeDriverTests()
    {
        server = buildServer("priorityTargetConfig");
        driver = (PriorityTargetGameModeDriver)server.driver;
    }

    /// <summary>
    /// Looked up anew on each read, because the server replaces the waypoint state on changes; null
    /// while the target is held.
    /// </summary>
    MissionWaypoint? pickup => server.getWaypointStateOrNull(PriorityTargetGameModeDriver.pickupWaypointId);

    [Fact]
    public void WithoutStartObjectsThePickupWaitsHighOverTheMap()
    {
        // A scene object with another name must not be taken for a starting place.
        server.addSceneObject("control-point-a", new Vector3(5f, 0f, 0f));
        server.startMatch();
        Assert.Equal((new Vector3(0f, 3000f, 0f), 1000f, 100f, WaypointType.MissionObjective),
            (pickup!.scriptedPosition.locationOverride!.Value, pickup.scriptedPosition.heightAboveGround!.Value, pickup.radius, pickup.waypointType));
        Assert.Equal(PriorityTargetGameModeDriver.pickupWaypointId, server.thumbTarget);
    }

    [Fact]
    public void TheStartingPlaceChosenFirstIsKeptAcrossRounds()
    {
        var starts = Enumerable.Range(0, 6).Select(index => new Vector3(index * 1000f, 800f, 0f)).ToList();
        for (int index = 0; index < starts.Count; index++) server.addSceneObject("priority-target-start-" + index, starts[index]);
        server.startMatch();
        Vector3 first = pickup!.scriptedPosition.locationOverride!.Value;
        Assert.Contains(first, starts);
        for (int round = 0; round < 5; round++)
        {
            // The driver's onRoundStart runs inside this call, so the pickup can be read without
            // advancing time.
            server.startRoundAfterDelay("next", false, false);
            Assert.Equal(first, pickup!.scriptedPosition.locationOverride!.Value);
        }
    }

    [Fact]
    public void TheHolderScoresAPointPerFullSecondUntilKilled()
    {
        server.startMatch();
        var place = pickup!.scriptedPosition.locationOverride!.Value;
        // Both aircraft are within the radius of 100, and a1 wins although b1 is nearer, because
        // vehicles are tried in the order they were added.
        var a1 = server.addVehicle(1, 1, "a1", place + new Vector3(0f, 0f, 60f));
        var b1 = server.addVehicle(2, 2, "b1", place);
        server.step(0.1f);
        Assert.Equal((a1.id, false), (driver.priorityTargetVehicleId!.Value, driver.isAtStartingWaypoint));
        Assert.Null(pickup);

        server.advance(3.5f);
        Assert.Equal((3, 0), (server.score(1), server.score(2)));

        // Killing another vehicle leaves the target with its holder; the holder's own death
        // returns it.
        server.kill(b1, a1);
        Assert.Equal(a1.id, driver.priorityTargetVehicleId);
        server.kill(a1, b1);
        Assert.Equal(((int?)null, true, place), (driver.priorityTargetVehicleId, driver.isAtStartingWaypoint, pickup!.scriptedPosition.locationOverride!.Value));
        // Dead vehicles stay in the server's list, here within reach of the returned pickup, so an
        // unchanged score shows that the dead a1 does not take it again.
        server.advance(2f);
        Assert.Equal(3, server.score(1));
    }

    [Fact]
    public void AHolderThatLeavesReturnsThePickup()
    {
        server.startMatch();
        var holder = server.addVehicle(1, 2, "b1", pickup!.scriptedPosition.locationOverride!.Value);
        server.step(0.1f);
        server.move(holder, Vector3.Zero);
        // No kill is reported, so the driver has to notice the missing holder in its own updates,
        // before a full second earns a point.
        server.despawn(holder);
        server.advance(3f);
        Assert.Equal(0, server.score(2));
        Assert.True(driver.isAtStartingWaypoint);
        Assert.NotNull(pickup);
    }

    [Fact]
    public void ANewRoundReturnsAHeldTarget()
    {
        server.startMatch();
        server.addVehicle(1, 1, "a1", pickup!.scriptedPosition.locationOverride!.Value);
        server.step(0.1f);
        Assert.NotNull(driver.priorityTargetVehicleId);
        server.startRoundAfterDelay("next", false, false);
        Assert.Equal(((int?)null, true), (driver.priorityTargetVehicleId, driver.isAtStartingWaypoint));
        Assert.NotNull(pickup);
    }

    [Fact]
    public void OvertimeIsReportedOnceAndChangesNothing()
    {
        server.startMatch();
        server.enterOvertime();
        // About ten steps run in overtime, yet one error is expected and no endRound in the flow.
        server.advance(1f);
        Assert.Equal(new[] { "PriorityTargetGameModeDriver: overtime is not supported" }, messages(LogType.Error));
        Assert.Equal(new[] { "startRound(match start)", "enterOvertime" }, server.flow);
    }
}
