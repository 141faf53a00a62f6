/*
 * Checks what the client works out for its perspective vehicle: which vehicle that is, its team,
 * the snapshot of locks, jammer, obstructions and guided missiles, the incoming missiles and the
 * spot direction. Tests place vehicles and missiles first, then call updatePerspectiveVehicle when
 * the choice alone matters, or run frame() and read frameData. Whatever the snapshot should show
 * has to be set before that frame. The lock tests share the scene that snapshotFixture builds, so
 * a change to its angles or lock values alters what they expect.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The client's perspective vehicle, the frame's snapshot of it and the incoming missiles.</summary>
public sealed class ClientPerspectiveTests : ClientFrameTestBase
{
    /// <summary>
    /// Each row holds a label, a set-up and the expected vehicle id, or null for none. Being alive
    /// counts before the id does: the dead 8 loses to the living 6. A spectate target outranks the
    /// player's own aircraft, and a vehicle without its element gives way to the next, here 6 to 5.
    /// </summary>
    public static TheoryData<string, Action<ClientFrameTestBase, TestClient>, int?> choices => new()
    {
        { "the newest alive vehicle of the account", (t, c) => { t.arrive(c, 5, "a1"); t.arrive(c, 6, "a1"); t.arrive(c, 9, "a2"); }, 6 },
        { "a respawn beats the dead vehicle that still exists", (t, c) => { t.arrive(c, 8, "a1", dead: true); t.arrive(c, 6, "a1"); }, 6 },
        { "of two dead vehicles the higher id", (t, c) => { t.arrive(c, 5, "a1", dead: true); t.arrive(c, 7, "a1", dead: true); }, 7 },
        { "a replay without a spectate target has none", (t, c) => { t.arrive(c, 5, "a1"); c.playsReplay(); }, null },
        { "the spectated vehicle", (t, c) => { t.arrive(c, 5, "a1"); t.arrive(c, 9, "a2"); c.spectateTarget = t.targetOf(c, 9); }, 9 },
        { "none before the round starts", (t, c) => { t.arrive(c, 5, "a1"); c.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f }; }, null },
        { "a vehicle without its element is skipped", (t, c) => { t.arrive(c, 5, "a1"); t.arrive(c, 6, "a1"); c.vehicleControllerElementsById.Remove(6); }, 5 },
    };

    [Theory]
    [MemberData(nameof(choices))]
    public void ThePerspectiveVehicleIsChosenEveryFrame(string what, Action<ClientFrameTestBase, TestClient> setUp, int? expected)
    {
        var client = running();
        setUp(this, client);
        // With no vehicle chosen the id is null too, so the null rows pass just when the client
        // returns none.
        Assert.True(expected == client.updatePerspectiveVehicle()?.vehicleId, what);
    }

    [Fact]
    public void ARespawnReplacesTheRecordAndItsInputElementsAndResetsTheGenerator()
    {
        var client = running();
        arrive(client, 5, "a1");
        frame(client);
        // Held here because the next frame replaces the client's record, and the old input
        // elements could then not be reached through it.
        var old = client.perspectiveVehicleData!;
        Assert.NotEmpty(old.missileModuleInputStateElements);
        // Pressed now so that its release after the respawn proves the generator was reset.
        client.userInputGenerator.wantsCannonsFiringButtonIsDown = true;

        client.vehicleControllerElementsById[5].combinedVehicleState!.modifyReliableState(state => state.explodedAtTime = 1f);
        arrive(client, 6, "a1");
        frame(client);

        Assert.Equal(6, client.perspectiveVehicleId);
        Assert.All(old.missileModuleInputStateElements, element => Assert.True(element.isDestroyed));
        Assert.False(client.userInputGenerator.wantsCannonsFiringButtonIsDown);
        // The debug id is static and follows the perspective vehicle, so it is shared by all
        // clients in the process.
        Assert.Equal(6, SkyrendSharedRealtimeSimulation.globalDebugVehicleId);

        // Before the round starts the stored record stays, though no vehicle is chosen.
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f };
        Assert.Null(client.updatePerspectiveVehicle());
        Assert.Equal(6, client.perspectiveVehicleId);
    }

    [Fact]
    public void AWeaponRequestIsForgottenTwoSecondsAfterItWasMade()
    {
        var client = running();
        arrive(client, 5, "a1");
        frame(client);
        var record = client.perspectiveVehicleData!;
        record.requestedActiveModuleConfigIndex = 2;
        // The request's age is measured on the unscaled clock, so the test moves that one and
        // leaves simulationTime where it is.
        record.requestedActiveModuleConfigIndexUnscaledSimulationTime = client.unscaledSimulationTime;

        // At an age of exactly 2 s the request is still held; 0.01 s later it is cleared to null.
        client.unscaledSimulationTime += 2f;
        client.updatePerspectiveVehicle();
        Assert.Equal((byte)2, record.requestedActiveModuleConfigIndex);
        client.unscaledSimulationTime += 0.01f;
        client.updatePerspectiveVehicle();
        Assert.Null(record.requestedActiveModuleConfigIndex);
    }

    /// <summary>
    /// Each pair is an override and the team expected. 0 and -1 are below one, so the member's own
    /// team 1 counts; 2 is taken as it stands.
    /// </summary>
    public static TheoryData<int, int> teamOverrides => new()
    {
        { 0, 1 },
        { 2, 2 },
        { -1, 1 },
    };

    [Theory]
    [MemberData(nameof(teamOverrides))]
    public void ThePerspectiveTeamIsTheOverrideFromOneElseTheMembersTeam(int teamOverride, int expected)
    {
        var client = running();
        // This setting is static and outlives the test; the base class's Dispose sets it back to
        // 0.
        SkyrendClientSettings.current.perspectiveTeamIndexOverride = teamOverride;
        arrive(client, 9, "b1", teamIndex: 2);
        client.spectateTarget = targetOf(client, 9);
        client.updatePerspectiveVehicle();
        // The team does not follow the spectated vehicle.
        Assert.Equal(expected, client.perspectiveTeamIndex);
    }

    /// <summary>
    /// a1's aircraft 5 at the origin looking along +z, with lock states on 6 (dead ahead, locked), 7 (30 degrees off,
    /// locked) and 8 (90 degrees off, locking), jammed by 9 and with its radar obstructed towards 7.
    /// </summary>
    TestClient snapshotFixture()
    {
        var client = running();
        arrive(client, 5, "a1", loadoutVariant: "seekers");
        arrive(client, 6, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 1000f));
        // With sin 30° = 0.5 and cos 30° = 0.866 this lies at about (500, 0, 866), which is 1000 m
        // away and 30 degrees off the nose.
        arrive(client, 7, "b1", teamIndex: 2, location: new Vector3(1000f * MathF.Sin(MathF.PI / 6f), 0f, 1000f * MathF.Cos(MathF.PI / 6f)));
        arrive(client, 8, "b1", teamIndex: 2, location: new Vector3(1000f, 0f, 0f));
        arrive(client, 9, "b1", teamIndex: 2, location: new Vector3(0f, 0f, -500f), loadoutVariant: "seekers");
        var own = client.vehicleControllerElementsById[5].combinedVehicleState!;
        // The entries go in as 8, 7, 6, so the expected order 6, 7, 8 cannot come from the order
        // of this dictionary. A progress of 1 counts as locked, while 8 at 0.5 is a target that is
        // not locked yet.
        own.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
        {
            [8] = new() { lockProgress = 0.5f, changeRate = 1f },
            [7] = new() { lockProgress = 1f },
            [6] = new() { lockProgress = 1f },
        });
        // Target 6 is hidden from IR alone, so it must not appear among the radar obstructions; 7
        // is hidden from radar as well and does.
        own.modifyAwarenessState(state => state.targetingObstructions =
        [
            new TargetingObstruction { obscuredSensorTypes = [SensorType.IR], obscuredVehicleId = 6 },
            new TargetingObstruction { obscuredSensorTypes = [SensorType.IR, SensorType.Radar], obscuredVehicleId = 7 },
        ]);
        // The jam is recorded on the jammer, not on its victim, so the snapshot of 5 has to find
        // it in the state of 9.
        client.vehicleControllerElementsById[9].combinedVehicleState!.modifyAwarenessState(state => state.currentRadarJamTargetIds = [5]);
        return client;
    }

    [Fact]
    public void TheSnapshotOrdersTheLocksByAngleAndNamesTheJammerAndTheObstructions()
    {
        var client = snapshotFixture();
        frame(client);
        var snapshot = client.frameData.perspectiveVehicleFrameData!;

        Assert.Equal([6, 7, 8], snapshot.anglePrioritizedTargetIds);
        Assert.Equal([6, 7], snapshot.anglePrioritizedLockedTargetIds);
        Assert.Equal(9, snapshot.jammedByVehicleId);
        Assert.Equal([7], snapshot.radarObscuredVehicleIds);
        Assert.Same(snapshot.combinedVehicleState, snapshot.notCombinedServerCombinedVehicleState);
        Assert.Equal(snapshot.forward, snapshot.playerVehicleDirection);

        // The priority among the locked targets, counted without the excluded one.
        Assert.Equal([(int?)0, 1, null, null, 0, null], new[]
        {
            snapshot.getLockedTargetPriorityIndex(6, null), snapshot.getLockedTargetPriorityIndex(7, null), snapshot.getLockedTargetPriorityIndex(8, null),
            snapshot.getLockedTargetPriorityIndex(6, 6), snapshot.getLockedTargetPriorityIndex(7, 6), snapshot.getLockedTargetPriorityIndex(99, 6),
        });
    }

    [Fact]
    public void EqualAnglesKeepTheClientsVehicleOrder()
    {
        var client = running();
        arrive(client, 5, "a1");
        // Both targets are dead ahead, so their angles tie. 12 arrived before 11 and must come
        // first, although it has the higher id, is listed second in the lock states.
        arrive(client, 12, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        arrive(client, 11, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 900f));
        client.vehicleControllerElementsById[5].combinedVehicleState!.modifyUncontrolledState(state =>
            state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [11] = new(), [12] = new() });
        frame(client);
        Assert.Equal([12, 11], client.frameData.perspectiveVehicleFrameData!.anglePrioritizedTargetIds);
    }

    [Fact]
    public void LockOnAfterLaunchMissilesGroupByTheirTargetAndBeamRidersAreListed()
    {
        var client = snapshotFixture();
        ClientVehicles.missile(client, 31, "missile-loal", firedBy: 5, target: 6);
        // With no target of its own, 32 is grouped by the lock that is rising: 7 at 0.5 qualifies,
        // 8 at 0 does not.
        ClientVehicles.missile(client, 32, "missile-loal", firedBy: 5, target: null, locks: new() { [8] = new() { changeRate = 0f }, [7] = new() { changeRate = 0.5f } });
        // Without a target and without a rising lock: in no group.
        ClientVehicles.missile(client, 33, "missile-loal", firedBy: 5, target: null, locks: new() { [8] = new() { changeRate = -1f } });
        ClientVehicles.missile(client, 34, "missile-loal", firedBy: 5, target: 6);
        ClientVehicles.missile(client, 35, "missile-beam", firedBy: 5, target: 7);
        // Fired by 9, so it must stay out of the list of the player's own beam riders.
        ClientVehicles.missile(client, 36, "missile-beam", firedBy: 9, target: 5);
        // A beam rider is listed with a target or without.
        ClientVehicles.missile(client, 37, "missile-beam", firedBy: 5, target: null);
        frame(client);
        var snapshot = client.frameData.perspectiveVehicleFrameData!;

        var groups = snapshot.inFlightLockOnAfterLaunchMissilesNeedingGuidanceByTargetVehicleId;
        // The keys are sorted first, since the order of the groups is not part of the rule. Inside
        // a group the order does count.
        Assert.Equal([6, 7], groups.Keys.Order());
        Assert.Equal([31, 34], groups[6].Select(m => m.id));
        Assert.Equal([32], groups[7].Select(m => m.id));
        Assert.Equal([35, 37], snapshot.inFlightBeamRidingMissiles.Select(m => m.id));
    }

    public static TheoryData<string, Vector3, Vector3, float, float> incoming => new()
    {
        // 1000 m ahead, head-on at 300 m/s while the vehicle flies at it at 100 m/s: closing at 400 m/s.
        { "closing", new Vector3(0f, 0.5f, 1000f), new Vector3(0f, 0f, -300f), 400f, 2.5f },
        // Falling behind: the rate is held at 1 m/s, so it arrives in as many seconds as it is metres away.
        { "falling behind", new Vector3(0f, 0.5f, -400f), new Vector3(0f, 0f, 50f), 1f, 400f },
    };

    [Theory]
    [MemberData(nameof(incoming))]
    public void AnIncomingMissileClosesAtLeastAtOneMetrePerSecond(string what, Vector3 location, Vector3 velocity, float closingRate, float timeToImpact)
    {
        var client = running();
        arrive(client, 5, "a1");
        // Both expected rates rest on this 100 m/s along +z. The missile ahead closes at 300 + 100
        // = 400, while the one behind makes 50 - 100 = -50, which is raised to 1.
        client.vehicleControllerElementsById[5].combinedVehicleState!.modifyState(state => state.aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 100f) });
        arrive(client, 9, "b1", teamIndex: 2);
        var threat = ClientVehicles.missile(client, 40, "missile-ir", firedBy: 9, target: 5, location, velocity);
        // 41 has the same path but is defeated, so it is listed as incoming and not as an
        // effective threat. 42 aims at another vehicle and belongs in neither list.
        ClientVehicles.missile(client, 41, "missile-ir", firedBy: 9, target: 5, location, velocity, defeated: true);
        ClientVehicles.missile(client, 42, "missile-ir", firedBy: 9, target: 6, location, velocity);
        frame(client);

        Assert.Equal([40, 41], client.frameData.allIncomingMissiles.Select(m => m.id));
        var info = Assert.Single(client.frameData.knownEffectiveIncomingMissiles);
        Assert.Same(threat, info.combinedMissileState);
        // The centre is half a metre above the location (the Falcon's centre offset).
        Assert.True(MathF.Abs(info.closingRate - closingRate) < 0.05f, what + ": " + info.closingRate);
        Assert.True(MathF.Abs(info.timeToImpact - timeToImpact) < 0.01f, what + ": " + info.timeToImpact);
    }

    [Fact]
    public void WithoutAPerspectiveVehicleTheFrameHasNoSnapshotTargetsOrMissiles()
    {
        // A vehicle does exist, but it belongs to b1 and the client plays for a1, so there is
        // still no perspective vehicle.
        var client = running();
        arrive(client, 9, "b1", teamIndex: 2);
        frame(client);
        var data = client.frameData;
        Assert.Null(data.perspectiveVehicleFrameData);
        // The chain is null just when all three targets are null.
        Assert.Null(data.launchTarget ?? data.nearestTarget ?? data.mostLookedAtEnemy);
        Assert.Empty(data.awarenessByTargetId);
        Assert.Empty(data.allIncomingMissiles);
        Assert.Equal(Vector3.Zero, data.cameraVelocity);
        Assert.Null(client.getMostRecentFiredCombinedMissileState(includeAll: true));
    }

    [Fact]
    public void AnExplosionListGoesOnlyWhenItsNewestEntryIsOlderThanThreeSeconds()
    {
        var client = running();
        arrive(client, 5, "a1");
        frame(client);
        var events = client.perspectiveVehicleData!.displayedMissileExplodedEvents;
        float now = client.simulationTime;
        events.Add(new MissileExplodedEvent { simulationTime = now - 10f });
        events.Add(new MissileExplodedEvent { simulationTime = now - 2.9f });
        // The newest entry is now 2.95 s old, so the entry from 10 s ago stays as well. The next
        // frame makes it 3.05 s, and the list is emptied as a whole.
        frame(client, 0.05f);
        Assert.Equal(2, events.Count);
        frame(client, 0.1f);
        Assert.Empty(events);
    }

    /// <summary>
    /// Each row changes one input and names the direction expected. The last two set the same
    /// cursor direction, which counts under the Cursor controls and is passed over under Manual.
    /// </summary>
    public static TheoryData<string, Action<SkyrendNativeClientRealtimeSimulation>, string> spotDirections => new()
    {
        { "the nose", _ => { }, "forward" },
        { "split-screen free look", client => client.userInputGenerator.splitScreenTouchFreeLookActive = true, "camera" },
        { "the cursor", client => { SkyrendClientSettings.current.controlSystem = "Cursor"; client.userInputGenerator.cursorDirection = Vectors.up; }, "cursor" },
        { "a cursor of other controls", client => { SkyrendClientSettings.current.controlSystem = "Manual"; client.userInputGenerator.cursorDirection = Vectors.up; }, "forward" },
    };

    [Theory]
    [MemberData(nameof(spotDirections))]
    public void TheSpotDirectionFollowsTheCameraTheCursorOrTheNose(string what, Action<SkyrendNativeClientRealtimeSimulation> setUp, string expected)
    {
        // The base class's Dispose does not restore this static setting, so it is put back in the
        // finally block even when the assertion fails.
        string controls = SkyrendClientSettings.current.controlSystem!;
        try
        {
            var client = running();
            // The nose is turned to the right and the camera to the back, while the cursor rows
            // point up, so each source gives a direction that cannot be mistaken for another.
            arrive(client, 5, "a1", rotation: Rotations.Euler(0f, 90f, 0f));
            client.cameraRig.camera.transform.SetPositionAndRotation(Vector3.Zero, Rotations.Euler(0f, 180f, 0f));
            frame(client);
            // Applied after the frame, so that the frame cannot overwrite the inputs the row sets.
            setUp(client);
            var direction = client.getSpotDirection();
            var wanted = expected switch { "camera" => Vectors.back, "cursor" => Vectors.up, _ => Vectors.right };
            Assert.True(Vector3.Distance(wanted, direction) < 1e-4f, what + ": " + direction);
        }
        finally
        {
            SkyrendClientSettings.current.controlSystem = controls;
        }
    }
}
