using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Awareness from the detection bubble (20 m here) and the forward cone, shared with teammates; radar pings.</summary>
public sealed class VehicleAwarenessTests : WeaponsTestBase
{
    const string smallBubble = "require('apps.skyrend.shared.SkyrendStatsContent').aircraft['aircraft-falcon'].vehicleOnlyStats.baseDetectionRadius = 20\n";

    void see(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState perspective)
    {
        var combined = perspective.combinedVehicleState;
        var center = combined.resolveCenter();
        perspective.visionUpdateSpread.forceNextActivation();
        server.updateVehicleAwareness(combined.vehicleInfo, combined,
            server.buildPotentialLocks(perspective.id, perspective.teamIndex, center, Rotations.Rotate(combined.resolveRotation(), Vectors.forward)), center,
            perspective);
    }

    static bool isAware(ServerLocalVehicleState perspective, int targetId) =>
        perspective.combinedVehicleState.awarenessState.awarenessByTargetVehicleId.TryGetValue(targetId, out var awareness) && awareness.hasAwareness;

    [Fact]
    public void ATargetBehindIsSeenInsideTheBubbleOnlyAndNeverThroughARadarObstruction()
    {
        var server = armedServer(change: smallBubble);
        var perspective = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, -10f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 500f, -30f));
        aircraft(server, 4, teamIndex: 2, location: new Vector3(0f, 500f, 5f));
        perspective.targetingObstructions.Add(new TargetingObstruction { obscuredVehicleId = 4, obscuredSensorTypes = [SensorType.Radar] });
        perspective.appliedAreaJamming = 0.3f;

        see(server, perspective);

        Assert.Equal((true, false, false), (isAware(perspective, 2), isAware(perspective, 3), isAware(perspective, 4)));
        Assert.Equal(0.3f, perspective.combinedVehicleState.awarenessState.areaJamming);
        Assert.True(perspective.localAwarenessStatesByVehicleId[2].hasIdentification);
        Assert.Equal(0.5f, perspective.localAwarenessStatesByVehicleId[2].buildUp);
    }

    [Fact]
    public void ATeammatesSightingLastsHalfASecondInWholeVisionUpdates()
    {
        var server = armedServer(change: smallBubble);
        var seer = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        var mate = aircraft(server, 2, location: new Vector3(0f, 500f, 100f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 500f, -10f));

        // The first sighting shares the target; the seer's identification spreads from its next one.
        see(server, seer);
        Assert.Equal((0.5f, false), (mate.localAwarenessStatesByVehicleId[3].sharedAwarenessBuildup, mate.localAwarenessStatesByVehicleId[3].hasIdentification));
        see(server, seer);
        Assert.True(mate.localAwarenessStatesByVehicleId[3].hasIdentification);

        // (time, aware): the mate's first update counts no elapsed time; then 0.3 s and 0.6 s after.
        foreach (var (time, aware) in new[] { (10f, true), (10.3f, true), (10.6f, false) })
        {
            setClock(server, time);
            see(server, mate);
            Assert.True(aware == isAware(mate, 3), $"at {time}");
        }

        Assert.False(mate.localAwarenessStatesByVehicleId.ContainsKey(3));
    }

    // Every update builds its sightings in one scratch map that the next update refills: what a vehicle's record and
    // its published awareness hold after its update stays as it was through the next vehicle's update.
    [Fact]
    public void OneVehiclesAwarenessKeepsItsValuesThroughTheNextVehiclesUpdate()
    {
        var server = armedServer(change: smallBubble);
        var first = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        var second = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 10f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 500f, -10f));
        aircraft(server, 4, location: new Vector3(0f, 500f, 25f));

        see(server, first);
        var published = first.combinedVehicleState.awarenessState;
        var entry = first.localAwarenessStatesByVehicleId[2];
        see(server, second);

        Assert.Equal([2, 3], first.localAwarenessStatesByVehicleId.Keys.Order());
        Assert.Same(entry, first.localAwarenessStatesByVehicleId[2]);
        Assert.Equal((0.5f, true), (entry.buildUp, entry.hasIdentification));
        Assert.Same(published, first.combinedVehicleState.awarenessState);
        Assert.Equal([2, 3], published.awarenessByTargetVehicleId.Keys.Order());
        Assert.Equal([1, 4], second.localAwarenessStatesByVehicleId.Keys.Order());
        Assert.Equal([1, 4], second.combinedVehicleState.awarenessState.awarenessByTargetVehicleId.Keys.Order());
    }

    // An update that finds what the published awareness already says publishes nothing; one that differs publishes a
    // new state, and whoever kept an earlier one still reads what it said.
    [Fact]
    public void AwarenessIsPublishedOnlyWhenItDiffersAndAKeptStateKeepsItsValues()
    {
        var server = armedServer(change: smallBubble);
        var perspective = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, -10f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 500f, 10f));
        VehicleAwarenessState published() => perspective.combinedVehicleState.awarenessState;

        see(server, perspective);
        var first = published();
        see(server, perspective);
        Assert.Same(first, published());

        perspective.appliedAreaJamming = 0.25f;
        see(server, perspective);
        var jammed = published();
        Assert.NotSame(first, jammed);
        Assert.Equal((0f, 0.25f), (first.areaJamming, jammed.areaJamming));

        target.combinedVehicleState.modifyState(state => state.location = new Vector3(0f, 500f, -300f));
        setClock(server, 11f);
        see(server, perspective);
        Assert.Equal([3], published().awarenessByTargetVehicleId.Keys);
        Assert.Equal([2, 3], jammed.awarenessByTargetVehicleId.Keys.Order());
        Assert.Equal([2, 3], first.awarenessByTargetVehicleId.Keys.Order());
        Assert.False(perspective.localAwarenessStatesByVehicleId.ContainsKey(2));
    }

    [Fact]
    public void RadarPingsNeedExactlyOneIdAndChangeOnlyWhatDiffers()
    {
        var server = armedServer();
        var both = Assert.Throws<InvalidOperationException>(() => server.activateRadarPing(table("{ waypointId = 'w1', vehicleId = 3, setActive = true }")));
        Assert.Equal("Call to activateRadarPing with both a waypoint and vehicle id.  Can only specify one", both.Message);
        var neither = Assert.Throws<InvalidOperationException>(() => server.activateRadarPing(table("{ setActive = true }")));
        Assert.Equal("Call to activateRadarPing without either a waypoint or vehicle id", neither.Message);

        server.activateRadarPing(table("{ vehicleId = 3, setActive = true }"));
        var once = server.missionServerState!.state;
        server.activateRadarPing(table("{ vehicleId = 3, setActive = true }"));
        Assert.Same(once, server.missionServerState.state);
        server.activateRadarPing(table("{ waypointId = 'w1', setActive = true }"));
        Assert.Equal([3], server.missionServerState.state.radarVehiclePings);
        Assert.Equal(["w1"], server.missionServerState.state.radarWaypointPings);
        Assert.True(server.isRadarPingActive("w1", 3) && server.isRadarPingActive(null, 3) && !server.isRadarPingActive(null, null));

        server.activateVehicleRadarPing(3, false);
        Assert.Empty(server.missionServerState.state.radarVehiclePings);
    }
}
