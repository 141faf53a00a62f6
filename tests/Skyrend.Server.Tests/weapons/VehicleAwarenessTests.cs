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
    public void AGoneVehiclesSightingEntriesServeTheNextVehicleAndStartFromNothing()
    {
        var server = armedServer(change: smallBubble);
        var gone = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, -10f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 500f, 10f));
        see(server, gone);
        var entries = gone.localAwarenessStatesByVehicleId.Values.ToList();
        Assert.Equal(2, entries.Count);
        // As a teammate's sharing would leave them, which the next vehicle's own sightings alone must not read.
        foreach (var entry in entries) entry.sharedAwarenessBuildup = 0.7f;
        int freeBefore = server.awareness.freeAwarenessEntryCount;

        // As the vehicle's removal forgets it (this fixture's records are not the server's own states).
        server.awareness.forgetVehicle(gone);
        Assert.Empty(gone.localAwarenessStatesByVehicleId);
        Assert.Equal(freeBefore + 2, server.awareness.freeAwarenessEntryCount);

        // The next vehicle's first sighting reads as the gone one's first did, in the gone one's entries.
        var next = aircraft(server, 4, location: new Vector3(0f, 500f, 0f));
        see(server, next);
        Assert.Equal((0.5f, 0f, true), (next.localAwarenessStatesByVehicleId[2].buildUp, next.localAwarenessStatesByVehicleId[2].sharedAwarenessBuildup,
            next.localAwarenessStatesByVehicleId[2].hasIdentification));
        Assert.Contains(next.localAwarenessStatesByVehicleId[2], entries);
    }

    [Fact]
    public void ATeammatesSightingLastsHalfASecondInWholeVisionUpdates()
    {
        var server = armedServer(change: smallBubble);
        var seer = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        var mate = aircraft(server, 2, location: new Vector3(0f, 500f, 100f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 500f, -10f));

        // The first sighting shares the target, which the mate takes at its own update (its first counts no elapsed time).
        see(server, seer);
        see(server, mate);
        Assert.Equal((0.5f, false), (mate.localAwarenessStatesByVehicleId[3].sharedAwarenessBuildup, mate.localAwarenessStatesByVehicleId[3].hasIdentification));
        Assert.True(isAware(mate, 3));

        // The seer's identification spreads from its next sighting, which holds the target another half second.
        see(server, seer);
        foreach (var (time, aware) in new[] { (10.3f, true), (10.6f, false) })
        {
            setClock(server, time);
            see(server, mate);
            Assert.True(aware == isAware(mate, 3), $"at {time}");
            if (aware) Assert.True(mate.localAwarenessStatesByVehicleId[3].hasIdentification);
        }

        Assert.False(mate.localAwarenessStatesByVehicleId.ContainsKey(3));
    }

    // A sighting is kept once per team and target and taken in by each teammate at its own update: whatever the order of
    // the updates, the moves, a teammate's death or late spawn, every vehicle's entries and published awareness are what
    // writing each sighting straight into every teammate's entries made of them.
    [Fact]
    public void SightingsTakenInAtEachTeammatesUpdateLeaveWhatWritingThemIntoEveryTeammateLeft()
    {
        // The bubble alone sees, so that the model below needs no cone.
        var server = armedServer(change: smallBubble
            + "require('apps.skyrend.shared.SkyrendStatsContent').aircraft['aircraft-falcon'].vehicleOnlyStats.coneDetectionDegrees = 0\n");
        var vehicles = new List<ServerLocalVehicleState>();
        for (int i = 0; i < 4; i++) vehicles.Add(aircraft(server, 1 + i, location: new Vector3(200f * i, 500f, 0f)));
        for (int i = 0; i < 3; i++) vehicles.Add(aircraft(server, 11 + i, teamIndex: 2, location: new Vector3(200f * i, 500f, -10f)));
        // A radar-obscured target is never seen by this vehicle, but its teammates' sightings still reach it.
        vehicles[1].targetingObstructions.Add(new TargetingObstruction { obscuredVehicleId = 12, obscuredSensorTypes = [SensorType.Radar] });

        var model = new Dictionary<int, Dictionary<int, (float buildUp, float shared, bool identified)>>();
        var lastUpdate = new Dictionary<int, float>();
        bool dead(ServerLocalVehicleState v) => v.combinedVehicleState.reliableState.isDead;
        Vector3 centerOf(ServerLocalVehicleState v) => v.combinedVehicleState.resolveCenter();
        Dictionary<int, (float buildUp, float shared, bool identified)> entriesOf(ServerLocalVehicleState v) => model.TryGetValue(v.id, out var map) ? map : model[v.id] = new();

        // The rule with every sighting written into every teammate's entries at once.
        List<int> modelUpdate(ServerLocalVehicleState v, float now)
        {
            var old = entriesOf(v);
            var fresh = new Dictionary<int, (float buildUp, float shared, bool identified)>();
            var aware = new List<int>();
            float elapsed = lastUpdate.TryGetValue(v.id, out float last) ? now - last : 0f;
            lastUpdate[v.id] = now;
            if (!dead(v))
            {
                foreach (var target in vehicles.Where(t => t.teamIndex != v.teamIndex && !dead(t)))
                {
                    bool hadEntry = old.TryGetValue(target.id, out var entry);
                    bool seen = Vector3.Distance(centerOf(v), centerOf(target)) <= 20f
                                && !v.targetingObstructions.Any(o => o.obscuredVehicleId == target.id);
                    if (seen)
                    {
                        foreach (var mate in vehicles.Where(m => m.teamIndex == v.teamIndex && m != v))
                        {
                            var mateEntries = entriesOf(mate);
                            var (buildUp, _, identified) = mateEntries.GetValueOrDefault(target.id);
                            mateEntries[target.id] = (buildUp, 0.5f, identified || (hadEntry && entry.identified));
                        }

                        fresh[target.id] = (0.5f, 0f, true);
                        aware.Add(target.id);
                    }
                    else if (hadEntry)
                    {
                        var faded = (entry.buildUp - elapsed, entry.shared - elapsed, entry.identified);
                        if (faded.Item1 > 0f || faded.Item2 > 0f)
                        {
                            fresh[target.id] = faded;
                            aware.Add(target.id);
                        }
                    }
                }
            }

            model[v.id] = fresh;
            return aware;
        }

        var random = new System.Random(85);
        float clock = 10f;
        for (int step = 0; step < 400; step++)
        {
            if (step == 150) vehicles[2].combinedVehicleState.modifyReliableState(state => state.explodedAtTime = clock);
            if (step == 220) vehicles.Add(aircraft(server, 5, location: new Vector3(900f, 500f, 0f)));
            int roll = random.Next(10);
            if (roll < 2)
            {
                clock += 0.05f + 0.3f * (float)random.NextDouble();
                setClock(server, clock);
            }
            else if (roll < 4)
            {
                // An enemy of one team or the other moves just behind a vehicle of the other team, or away from everyone.
                var mover = vehicles[random.Next(vehicles.Count)];
                var opposite = vehicles.Where(v => v.teamIndex != mover.teamIndex).ToList();
                var place = random.Next(4) == 0 ? new Vector3(5000f, 500f, 5000f) : centerOf(opposite[random.Next(opposite.Count)]) + new Vector3(0f, 0f, -10f);
                mover.combinedVehicleState.modifyState(state => state.location = place);
            }
            else
            {
                var v = vehicles[random.Next(vehicles.Count)];
                see(server, v);
                var expected = modelUpdate(v, clock);
                var published = v.combinedVehicleState.awarenessState.awarenessByTargetVehicleId;
                Assert.Equal(expected.Order(), published.Where(pair => pair.Value.hasAwareness).Select(pair => pair.Key).Order());
                var entries = v.localAwarenessStatesByVehicleId.ToDictionary(pair => pair.Key,
                    pair => (pair.Value.buildUp, pair.Value.sharedAwarenessBuildup, pair.Value.hasIdentification));
                Assert.Equal(model[v.id].OrderBy(pair => pair.Key), entries.OrderBy(pair => pair.Key));
            }
        }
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
