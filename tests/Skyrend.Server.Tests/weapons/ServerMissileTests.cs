using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>The server's per-step missile checks: fuzes, direct hits, tracking losses, defeat and removal.</summary>
public sealed class ServerMissileTests : WeaponsTestBase
{
    static string missileConfigChange(string moduleConfigId, string field, string luaValue) =>
        "require('apps.skyrend.shared.SkyrendEquipmentContent').configById('" + moduleConfigId + "')." + field + " = " + luaValue + "\n";

    ServerLocalMissileState launch(SkyrendNativeServerRealtimeSimulation server, string moduleConfigId, Vector3 location, Vector3 velocity, int? target,
        int? firingVehicleId = 1)
    {
        var firing = firingVehicleId is { } id ? server.getLocalVehicleState(id).combinedVehicleState : null;
        var attacker = new AttackerInfo { vehicleId = firingVehicleId, teamIndex = firing?.teamIndex ?? 1, accountId = firing?.staticState.ownerAccountId };
        var direction = velocity.LengthSquared() > 0f ? Vector3.Normalize(velocity) : Vectors.forward;
        return server.spawnMissile(new MissileLaunch(server.configContext.getConfig<ModuleConfig>(moduleConfigId),
            location, velocity, Rotations.LookRotation(direction))
        {
            firingAttackerInfo = attacker, targetVehicleId = target, internalMissileIndex = 7, firedFromSlotIndex = 1,
        });
    }

    List<MissileExplodedEvent> explosions(SkyrendNativeServerRealtimeSimulation server)
    {
        var seen = new List<MissileExplodedEvent>();
        server.missileExplodedEventListener = seen.Add;
        return seen;
    }

    [Fact]
    public void AMissilePassingATargetBetweenStepsDetonatesAtItsClosestSubStep()
    {
        var server = armedServer();
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f));
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(5f, 500f, 0f), maxHp: 100000);
        var center = target.combinedVehicleState.resolveCenter();
        var seen = explosions(server);
        var missile = launch(server, "missile-ir", new Vector3(0f, 500f, -100f), new Vector3(0f, 0f, 500f), 2);
        Assert.Equal(ShrapnelType.Spherical, missile.warheadProperties!.shrapnelType);
        setClock(server, 12f);

        moveMissile(missile, new Vector3(0f, 500f, 100f));
        server.updateMissiles(0.4f);

        var exploded = Assert.Single(seen);
        Assert.Equal((missile.id, false, 2), (exploded.missileId, exploded.wasDestroyed, exploded.targetVehicleId));
        // The fifth of ten sub-steps is nearest: the explosion is where the missile was then, relative to the target.
        Assert.Equal(new Vector3(0f, 500f, 0f), exploded.explosionEvent.explosionLocation);
        Assert.Equal(center, missile.bestProximityResult!.checkedTargetCenter);
        Assert.Equal(5, missile.bestProximityResult.stepIndex);
        Assert.Empty(server.localMissileStates);
        Assert.Empty(server.combinedMissileStatesWithTarget);
    }

    // Every fuze of a step reads every enemy's centre, so the first to read one keeps it on the vehicle's record for
    // the step's later missiles while none of its states is replaced. Whatever happens between two fuzes, the later one
    // answers as it would from the vehicle's states themselves: an enemy on the second missile's path is met, and a new
    // state that sweeps it across the path (from 1.5 km ahead, far out of the fuze's reach, to 1.5 km behind) or a
    // destroyed one between the missiles, a move between two steps or between two missiles updated on their own is seen.
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("a new state across the path", true)]
    [InlineData("its state destroyed", false)]
    [InlineData("moved onto the path between two steps", true)]
    [InlineData("moved onto the path between two missiles updated on their own", true)]
    public void ALaterMissilesFuzeSeesAnEnemyAsItIsNotAsAnEarlierFuzeSawIt(string between, bool metOnThePath)
    {
        var server = armedServer();
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f));
        aircraft(server, 2, teamIndex: 2, location: new Vector3(5f, 500f, 0f), maxHp: 100000);
        var path = new Vector3(3005f, 500f, 0f);
        bool movedLater = between.StartsWith("moved", StringComparison.Ordinal);
        var ahead = new Vector3(0f, 0f, 1500f);
        var enemy = aircraft(server, 3, teamIndex: 2, location: movedLater ? path + 2f * ahead : between == "a new state across the path" ? path + ahead : path,
            maxHp: 100000);
        var seen = explosions(server);
        var first = launch(server, "missile-ir", new Vector3(0f, 500f, -100f), new Vector3(0f, 0f, 500f), 2);
        ServerLocalMissileState passing() => launch(server, "missile-ir", new Vector3(3000f, 500f, -100f), new Vector3(0f, 0f, 500f), 3);
        var second = movedLater ? null : passing();
        setClock(server, 12f);
        moveMissile(first, new Vector3(0f, 500f, 100f));
        if (second != null) moveMissile(second, new Vector3(3000f, 500f, 100f));
        bool lookedAt = false;
        server.missileExplodedEventListener = exploded =>
        {
            seen.Add(exploded);
            if (exploded.missileId != first.id) return;
            // The first fuze read the enemy it passed far from, and kept what it read.
            lookedAt = enemy.fuzeLookRound != 0;
            if (between == "a new state across the path")
            {
                enemy.combinedVehicleState.modifyState(state => state.location = path - ahead);
            }
            else if (between == "its state destroyed")
            {
                ((Platform.Tests.Realtime.FakeStateAccess<VehicleState>)enemy.combinedVehicleState.stateAccess).exists = false;
            }
        };

        if (between.EndsWith("on their own", StringComparison.Ordinal)) server.updateMissile(0.4f, first);
        else server.updateMissiles(0.4f);
        Assert.Equal(2, seen.Single(exploded => exploded.missileId == first.id).targetVehicleId);
        Assert.True(lookedAt || between.EndsWith("on their own", StringComparison.Ordinal), "the first fuze kept no look at the enemy");

        if (movedLater)
        {
            // As the flight step writes the vehicle's state and its previous centre between two steps: in place.
            enemy.combinedVehicleState.state.location = path;
            enemy.previousVehicleState.center = enemy.combinedVehicleState.resolveCenter();
            second = passing();
            setClock(server, 14f);
            moveMissile(second, new Vector3(3000f, 500f, 100f));
            if (between.EndsWith("on their own", StringComparison.Ordinal)) server.updateMissile(0.4f, second);
            else server.updateMissiles(0.4f);
        }

        var onEnemy = seen.Where(exploded => exploded.missileId == second!.id && exploded.targetVehicleId == enemy.id).ToList();
        Assert.Equal(metOnThePath ? 1 : 0, onEnemy.Count);
    }

    // A removed missile lets go of the list of vehicles its fuze watched, and a later missile's list is filled in it:
    // with that missile's own vehicles only. A missile still in flight keeps its own list.
    [Fact]
    public void ARemovedMissilesFuzeListServesALaterMissileWithItsOwnVehiclesOnly()
    {
        var server = armedServer();
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f));
        aircraft(server, 2, teamIndex: 2, location: new Vector3(3000f, 500f, 0f), maxHp: 100000);
        aircraft(server, 3, teamIndex: 2, location: new Vector3(-3000f, 500f, 0f), maxHp: 100000);
        var removed = launch(server, "missile-ir", new Vector3(0f, 500f, -100f), new Vector3(0f, 0f, 500f), 2);
        var flying = launch(server, "missile-ir", new Vector3(0f, 800f, -100f), new Vector3(0f, 0f, 500f), 3);
        setClock(server, 12f);
        server.updateMissiles(0.1f);
        var removedList = removed.cachedEnemyCombinedVehicleStates!;
        var flyingList = flying.cachedEnemyCombinedVehicleStates!;
        Assert.Equal([2, 3], removedList.Select(vehicle => vehicle.id));

        server.destroyMissileState(removed.id);
        Assert.Null(removed.cachedEnemyCombinedVehicleStates);
        // Fired by the second team, the later missile's fuze watches the first team's aircraft alone.
        var later = launch(server, "missile-ir", new Vector3(0f, 1100f, -100f), new Vector3(0f, 0f, 500f), 1, firingVehicleId: 2);
        setClock(server, 13f);
        server.updateMissiles(0.1f);

        Assert.Same(removedList, later.cachedEnemyCombinedVehicleStates);
        Assert.Equal([1], removedList.Select(vehicle => vehicle.id));
        Assert.Same(flyingList, flying.cachedEnemyCombinedVehicleStates);
        Assert.Equal([2, 3], flyingList.Select(vehicle => vehicle.id));
    }

    [Fact]
    public void AMissileStillClosingAtTheLastSubStepWaitsOneStepUnlessWithinAMetre()
    {
        var server = armedServer();
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f));
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 0f), maxHp: 100000);
        var center = target.combinedVehicleState.resolveCenter();
        var seen = explosions(server);
        setClock(server, 12f);

        // (end of the first step, short of the centre): 16 m short, some 8 m from the aircraft's shape, waits; inside it explodes at once.
        foreach (float shortBy in new[] { 16f, 0.5f })
        {
            seen.Clear();
            var missile = launch(server, "missile-ir", center - new Vector3(0f, 0f, 80f), new Vector3(0f, 0f, 500f), 2);
            server.skyrendSharedSimulation.simulationStateContext.simulationTime = 12f;
            missile.combinedMissileState.configStateAccess.modifyState(state =>
            {
                var older = state.copy();
                older.startTime = 10f;
                return older;
            });
            moveMissile(missile, center - new Vector3(0f, 0f, shortBy));
            server.updateMissile(0.1f, missile);
            if (shortBy < 1f)
            {
                Assert.Single(seen);
                continue;
            }

            Assert.Empty(seen);
            Assert.InRange(missile.bestProximityResult!.distanceToContact, 1f, 12f);
            Assert.False(missile.bestProximityResult.wasLastStep);
            missile.previousMissileState = new PreviousMissileState(missile.combinedMissileState.state.location);
            server.updateMissile(0.1f, missile);
            Assert.Equal(center - new Vector3(0f, 0f, shortBy), Assert.Single(seen).explosionEvent.explosionLocation);
        }
    }

    [Fact]
    public void ATimerFuzedMissileAt2000mClosingAt500msExplodesAfterFourSeconds()
    {
        var server = armedServer(change: missileConfigChange("missile-radar", "missileConfig.hasTimerFuze", "true"));
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f), config: "aircraft-kestrel");
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 2000f));
        var start = target.combinedVehicleState.resolveCenter() - new Vector3(0f, 0f, 2000f);
        var seen = explosions(server);
        var missile = launch(server, "missile-radar", start, new Vector3(0f, 0f, 500f), 2);
        Assert.Equal(4f, missile.timerFuzeDuration!.Value, 3);

        setClock(server, 13.99f);
        server.updateMissiles(0.01f);
        Assert.Empty(seen);
        setClock(server, 14f);
        server.updateMissiles(0.01f);
        Assert.False(Assert.Single(seen).wasDestroyed);
    }

    [Fact]
    public void ADirectHitOnScenerySaysDestroyedAndOneOnAVehicleDoesNot()
    {
        var server = armedServer();
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f));
        var struck = aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 3000f, 0f));
        SkyrendSharedRealtimeSimulationTests.vehicleAndWall(struck.combinedVehicleState);
        var seen = explosions(server);

        // (start, destroyed, surface, hit point): the fuselage box's face is 9 m ahead, the harbour wall's 29 m.
        var cases = new (Vector3 start, bool destroyed, SurfaceType surface, Vector3 point)[]
        {
            (Vector3.Zero, false, SurfaceType.Aircraft, new Vector3(0f, 0f, 9f)),
            (new Vector3(5f, 0f, 0f), true, SurfaceType.Water, new Vector3(5f, 0f, 29f)),
        };
        foreach (var (start, destroyed, surface, point) in cases)
        {
            seen.Clear();
            var rocket = launch(server, "rocket-unguided", start, new Vector3(0f, 0f, 650f), null, firingVehicleId: null);
            moveMissile(rocket, start + new Vector3(0f, 0f, 40f));
            server.updateMissile(0.06f, rocket);
            var exploded = Assert.Single(seen);
            Assert.Equal((destroyed, surface), (exploded.wasDestroyed, exploded.explosionEvent.surfaceType));
            Assert.Equal(point, exploded.explosionEvent.explosionLocation);
        }
    }

    // Only scenery hides a missile's target, and only between the two: an aircraft in the way, or a wall past the
    // target but within the ray's reach, does not.
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("a wall between", true)]
    [InlineData("an aircraft between", false)]
    [InlineData("a wall past the target", false)]
    public void OnlySceneryBetweenAMissileAndItsTargetHidesTheTarget(string inTheWay, bool occluded)
    {
        var server = armedServer();
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f));
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 0f), maxHp: 100000);
        var center = target.combinedVehicleState.resolveCenter();
        var plate = new Vector3(60f, 60f, 2f);
        switch (inTheWay)
        {
            case "a wall between":
                SkyrendSharedRealtimeSimulationTests.boxAt("wall", center - new Vector3(0f, 0f, 150f), plate);
                break;
            case "an aircraft between":
                var other = aircraft(server, 3, teamIndex: 2, location: center - new Vector3(0f, 0f, 150f));
                var root = new GameObject("aircraft-3");
                root.AddComponent<VehicleInfoComponent>().combinedVehicleState = other.combinedVehicleState;
                SkyrendSharedRealtimeSimulationTests.boxAt("fuselage", center - new Vector3(0f, 0f, 150f), plate, root.transform);
                break;
            case "a wall past the target":
                SkyrendSharedRealtimeSimulationTests.boxAt("wall", center + new Vector3(0f, 0f, 100f), plate);
                break;
        }

        var missile = launch(server, "missile-ir", center - new Vector3(0f, 0f, 300f), new Vector3(0f, 0f, 500f), 2);
        server.updateMissile(0.02f, missile);

        Assert.Equal(occluded, missile.combinedMissileState.state.lineOfSightOccluded);
    }

    [Fact]
    public void ALockOnAfterLaunchMissileThatLosesItsTargetSearchesAgainWhereOthersAreDefeated()
    {
        var server = armedServer(change: missileConfigChange("missile-radar", "sensorType", "{ name = 'LockOnAfterLaunch' }"));
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f), config: "aircraft-kestrel");
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 0f));

        // Both fly away from a target behind them, past the young-missile grace: ineffective after 0.2 s.
        foreach (var (module, searches) in new[] { ("missile-radar", true), ("missile-ir", false) })
        {
            setClock(server, 10f);
            var missile = launch(server, module, new Vector3(0f, 500f, 500f), new Vector3(0f, 0f, 400f), 2);
            missile.combinedMissileState.configStateAccess.modifyState(state =>
            {
                var older = state.copy();
                older.targetVehicleId = 2;
                return older;
            });
            setClock(server, 12f);
            for (int step = 0; step < 5; step++)
            {
                server.updateMissile(0.05f, missile);
            }

            var config = missile.combinedMissileState.configState;
            Assert.True((searches ? null : 2, !searches) == (config.targetVehicleId, missile.isDefeated), $"{module}: {config.targetVehicleId}, {missile.isDefeated}");
            // Self-destruction counts the step of the loss once more; a missile without a target counts no further.
            Assert.Equal(searches ? 0.05f : 0.5f, missile.ineffectiveDuration, 4);
        }

        Assert.Equal(1, target.defeatedMissileCount);
    }

    [Fact]
    public void ANeverExplodingMissileIgnoresFuzeAndHitsAndGoesAtTheEndOfItsLife()
    {
        var server = armedServer();
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f));
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 0f), maxHp: 100000);
        var seen = explosions(server);
        var missile = launch(server, "missile-ir", target.combinedVehicleState.resolveCenter() - new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 500f), 2);
        missile.proximityFuzeDisabled = true;

        setClock(server, 12f);
        server.updateMissiles(0.02f);
        Assert.Single(server.localMissileStates);

        // The shipped IR missile lives 8 s and explodes when it expires.
        setClock(server, 18.01f);
        server.updateMissiles(0.02f);
        Assert.Single(seen);
        Assert.Empty(server.localMissileStatesById);
        Assert.Throws<InvalidOperationException>(() => server.detonateMissile(missile, false, MissileDetonation.inAir));
        // A late removal of a missile already gone changes nothing.
        server.destroyMissileState(missile.id);
        Assert.Empty(server.combinedMissileStates);
    }

    [Fact]
    public void EveryFifthDefeatOfAMissileAimedAtAVehicleEarnsItsPilotTheEvaderMedal()
    {
        var server = armedServer();
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f));
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 0f));
        target.ownerAccountId = "b1";
        var medals = server.getLocalMemberState("b1");
        for (int defeat = 1; defeat <= 10; defeat++)
        {
            var missile = launch(server, "missile-ir", new Vector3(0f, 500f, -900f), new Vector3(0f, 0f, 500f), 2);
            missile.defeat(server);
            Assert.True(missile.isDefeated);
            Assert.Equal(defeat / 5, medals.matchPerformanceDetails.awardedMedals.Count(medal => medal.medalConfigId == "MedalConfig_MissileEvader"));
        }

        Assert.Equal(10, target.defeatedMissileCount);

        // A dead vehicle no longer counts its defeats.
        target.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 10f);
        launch(server, "missile-ir", new Vector3(0f, 500f, -900f), new Vector3(0f, 0f, 500f), 2).defeat(server);
        Assert.Equal(10, target.defeatedMissileCount);
    }

    static byte[] encoded(MissileState state) => Platform.Serialization.serialize(state, false, null);

    // The record's own steps write into an earlier state of theirs, and rewrite their report, with the values a new
    // step would have; a state pinned as the last sent one keeps its bytes until a later send frees it.
    [Fact]
    public void AMissilesStepWritesIntoAnEarlierStateNobodyHoldsWithTheValuesOfANewStep()
    {
        var server = armedServer();
        aircraft(server, 1, location: new Vector3(0f, 500f, -3000f));
        aircraft(server, 2, teamIndex: 2, location: new Vector3(40f, 520f, 2000f));
        var missile = launch(server, "missile-ir", new Vector3(0f, 500f, -2900f), new Vector3(0f, 0f, 300f), 2);
        var combined = missile.combinedMissileState;
        var access = (Platform.ServerSimulationState<MissileState>)combined.stateAccess;
        var context = server.simulationStateContext;
        void step() => access.update(0.02f, context, false, true);

        step();
        var first = combined.state;
        var firstReport = access.getArtifact();
        step();
        var second = combined.state;
        MissileStateArtifact? expectedReport = null;
        var expected = (MissileState)second.simulate(combined.id, context, 0.02f, 0f, Platform.SimulationMode.ServerSideUpdate, true, null,
            report => expectedReport = (MissileStateArtifact)report);
        step();
        Assert.Same(first, combined.state);
        Assert.Equal(encoded(expected), encoded(first));
        Assert.Same(firstReport, access.getArtifact());
        Assert.Equal((expectedReport!.interceptAlignmentAngleError, expectedReport.targetLineOfSightAngle, expectedReport.targetLineOfSightOutsideFieldOfView),
            (((MissileStateArtifact)firstReport!).interceptAlignmentAngleError, ((MissileStateArtifact)firstReport).targetLineOfSightAngle,
                ((MissileStateArtifact)firstReport).targetLineOfSightOutsideFieldOfView));

        access.previousSentState = first;
        byte[] pinned = encoded(first);
        for (int i = 0; i < 3; i++)
        {
            step();
            Assert.NotSame(first, combined.state);
        }

        Assert.Equal(pinned, encoded(first));
        access.previousSentState = combined.state;
        step();
        Assert.Same(first, combined.state);
    }

    // The vehicle loop reads every guided missile's firer once and answers each turn's question from what it read
    // while the list of missiles with a target stands. Between the gathering and the questions: nothing, a launch, a
    // missile gone, one gone and another launched (the list as long as before, its places moved), a reset's clearing.
    // Every vehicle, and an id nobody has, gets the missiles the whole list's walk gives, in its order.
    [Theory]
    [InlineData("nothing")]
    [InlineData("a launch")]
    [InlineData("a missile gone")]
    [InlineData("one gone and another launched")]
    [InlineData("the list cleared")]
    public void EachVehiclesGuidedMissilesFoundThroughTheGatheredFirersAreThoseTheWholeListGives(string between)
    {
        // Only a missile that needs its firer's guidance is asked for: the shipped aircraft's infrared one is made one.
        var server = armedServer(change: missileConfigChange("missile-ir", "missileConfig.requiresContinuousGuidance", "true"));
        aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        aircraft(server, 2, location: new Vector3(100f, 500f, 0f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 500f, 3000f));
        aircraft(server, 4, teamIndex: 2, location: new Vector3(100f, 500f, 3000f));
        var dead = aircraft(server, 5, teamIndex: 2, location: new Vector3(200f, 500f, 3000f));
        var at = new Vector3(0f, 500f, 100f);
        var ahead = new Vector3(0f, 0f, 500f);
        ServerLocalMissileState fire(int? firer, int? target) => launch(server, "missile-ir", at, ahead, target, firer);
        var gone = fire(1, 3);
        fire(2, 4);
        fire(1, 4);
        fire(null, 3);
        fire(3, 1);
        fire(1, 5);
        fire(2, null);
        fire(1, 4).defeat(server);
        fire(4, 2);
        fire(1, 4);
        dead.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1f);

        var shared = server.skyrendSharedSimulation;
        var missiles = server.missiles;
        var firers = new MissileFirers();
        firers.gather(missiles.combinedMissileStatesWithTarget, missiles.missilesWithTargetChanges);
        switch (between)
        {
            case "a launch": fire(2, 3); break;
            case "a missile gone": server.destroyMissileState(gone.id); break;
            case "one gone and another launched":
                server.destroyMissileState(gone.id);
                fire(2, 3);
                break;
            case "the list cleared": missiles.clearMissilesWithTarget(); break;
        }

        Assert.Equal(between == "nothing", firers.holdsFor(missiles.combinedMissileStatesWithTarget, missiles.missilesWithTargetChanges));
        var found = new List<CombinedMissileState>();
        var walked = new List<CombinedMissileState>();
        foreach (int vehicleId in new[] { 1, 2, 3, 4, 5, 99 })
        {
            shared.fillInFlightMissilesForFiringVehicleId_needingGuidance(vehicleId, found, firers, missiles.missilesWithTargetChanges);
            shared.fillInFlightMissilesForFiringVehicleId_needingGuidance(vehicleId, walked);
            Assert.Equal(walked.Select(missile => missile.id), found.Select(missile => missile.id));
        }

        // The first firer's missiles at living targets, neither defeated nor gone, are found.
        shared.fillInFlightMissilesForFiringVehicleId_needingGuidance(1, found, firers, missiles.missilesWithTargetChanges);
        Assert.Equal(between switch
        {
            "the list cleared" => 0,
            "a missile gone" or "one gone and another launched" => 2,
            _ => 3,
        }, found.Count);
    }
}
