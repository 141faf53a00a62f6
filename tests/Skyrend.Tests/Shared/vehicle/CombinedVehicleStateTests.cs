/*
 * Checks a vehicle's combined view against hand-worked numbers, from its construction to what it
 * refuses once the vehicle is gone. A test builds a simulation, spawns vehicles into it with an
 * inherited helper, acts through `combined` and reads the result back through the same object.
 * Changes go through modify methods, which hand a copy to a lambda and then store it, so a state
 * reference taken before a change keeps the old values; several tests hold such references to
 * prove it. Config and global tweaks come before the spawns or reads that depend on them.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>The combined view of a vehicle: what it joins at construction, its world pose, hit points, shield and its copy-and-store changes.</summary>
public sealed class CombinedVehicleStateTests : SharedSimulationTestBase
{
    /// <summary>
    /// Follows the right-hand rule: +x goes to -z and +z goes to +x.
    /// </summary>
    static readonly Quaternion quarterTurnAboutUp = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
    /// <summary>
    /// Leaves the x axis where it is, so a rotated x axis reveals what a parent's turn did, without
    /// the child's own turn mixed in.
    /// </summary>
    static readonly Quaternion quarterTurnAboutRight = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>
    /// Rotating by a quaternion leaves rounding errors, so results are compared by distance. A NaN
    /// component fails too, because the comparison is then false.
    /// </summary>
    static void near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ConstructionJoinsTheStaticStateAndStocksTheFlares()
    {
        var shared = simulation();
        // The order of the mods matters: their positions in this list, 0 and 1, come back as the
        // index of the equipped mods.
        var vehicle = TestVehicles.spawn(shared, host, TestVehicles.equipment(bridge, mods:
            [new EquippedModInfo { modConfigId = "mod-turn-rate", modLevel = 2 }, new EquippedModInfo { modConfigId = "mod-kill-shield", modLevel = 1 }]),
            5, teamIndex: 2, runtimeTags: ["escort"]);
        var combined = vehicle.combined;

        Assert.Equal((5, 2, (int?)null), (combined.id, combined.teamIndex, combined.parentVehicleId));
        Assert.Equal([("mod-turn-rate", 2, 0), ("mod-kill-shield", 1, 1)], combined.equippedMods.Select(m => (m.modConfig.configId, m.modLevel, m.index)));
        Assert.Null(combined.equippedActiveAbility);
        Assert.Contains("escort", combined.tags);
        // Together with the line before, this shows that the runtime tags are joined to the
        // config's tags and do not replace them.
        Assert.True(combined.vehicleConfig.tags.All(combined.tags.Contains));
        Assert.Equal((new Vector3(0f, 0.5f, 0f), true), (combined.centerOffset, combined.hasCenterOffset));
        Assert.Same(shared, combined.sharedRealtimeSimulation);

        // The flare stock is written through a stored copy, so the reliable state the host held first is untouched.
        Assert.Equal(combined.combinedVehicleOnlyStats.flareAmmo(), combined.reliableState.nonRechargingFlareAmmo);
        // Pins the number itself, since the comparison with the computed stat would also hold if
        // both sides were zero.
        Assert.Equal(4, combined.reliableState.nonRechargingFlareAmmo);
    }

    /// <summary>
    /// The constructor stocks the flares through modifyReliableState, which is why the message
    /// names that operation. The reliable access still exists here; the write is refused because
    /// the VehicleState access is gone, so that access decides whether the vehicle exists.
    /// </summary>
    [Fact]
    public void ConstructionNeedsTheVehicleState()
    {
        var shared = simulation();
        var equipment = TestVehicles.equipment(bridge);
        var reliable = host.add(6, new VehicleReliableState());
        var missing = host.add(6, new VehicleState());
        // Must be cleared before the constructor runs, as the existence check happens during
        // construction.
        missing.exists = false;
        var error = Assert.Throws<InvalidOperationException>(() => new CombinedVehicleState(6, null, new VehicleStateAccesses(reliable,
            host.add(6, new VehicleStaticState { equipmentSet = equipment, runtimeTags = [] }), missing, host.add(6, new VehicleUncontrolledState()),
            host.add(6, new VehicleAwarenessState())), shared.resolveVehicleInfo(equipment, 6), shared.simulationStateContext,
            PartFixtures.opaqueRig(), shared.configContext));
        Assert.Equal("CombinedVehicleState accessed for vehicle that no longer exists: aircraft-falcon:6 (modifyReliableState)", error.Message);
    }

    [Fact]
    public void AChildIsPlacedAndTurnedInItsParentsFrame()
    {
        var shared = simulation();
        var carrier = spawn(shared, 1, location: new Vector3(0f, 0f, 100f), rotation: quarterTurnAboutUp);
        var child = spawn(shared, 2, location: new Vector3(10f, 0f, 0f), rotation: quarterTurnAboutRight, parent: carrier);

        // Exact equality is right for a vehicle without a parent: its stored location and rotation
        // come back with no arithmetic done on them.
        Assert.Equal(new Vector3(0f, 0f, 100f), carrier.combined.resolveLocation());
        Assert.Equal(quarterTurnAboutUp, carrier.combined.resolveRotation());
        // A quarter turn about up takes +x to -z: the child sits 10 m behind the carrier's centre line.
        near(new Vector3(0f, 0f, 90f), child.combined.resolveLocation());
        // Parent first: the child's right axis, untouched by its own turn, follows the carrier's to -z.
        near(new Vector3(0f, 0f, -1f), Rotations.Rotate(child.combined.resolveRotation(), Vector3.UnitX));
        // With a null parent the stored location is returned as it is, in the parent's frame: x =
        // 10, not the world's z = 90.
        Assert.Equal(new Vector3(10f, 0f, 0f), child.combined.resolveLocationWithParent(null));
    }

    /// <summary>
    /// A scripted location is a world position. Were it taken in the carrier's frame, (5, 600, 7)
    /// would turn to (7, 600, -5) and land at (7, 600, 95). The rotation still goes through the
    /// parent, so the child's right axis points to -z as it does without the script.
    /// </summary>
    [Fact]
    public void AScriptedPositionPlacesEvenAChildButLeavesItsRotation()
    {
        var shared = simulation();
        var carrier = spawn(shared, 1, location: new Vector3(0f, 0f, 100f), rotation: quarterTurnAboutUp);
        var child = spawn(shared, 2, location: new Vector3(10f, 0f, 0f), rotation: quarterTurnAboutRight, parent: carrier);
        child.combined.modifyReliableState(state =>
        {
            state.positionOverride = new ScriptedPosition { locationOverride = new Vector3(5f, 600f, 7f) };
            state.velocityOverride = new Vector3(0f, 0f, 80f);
        });

        Assert.Equal(new Vector3(5f, 600f, 7f), child.combined.resolveLocation());
        near(new Vector3(0f, 0f, -1f), Rotations.Rotate(child.combined.resolveRotation(), Vector3.UnitX));
        // Setting the velocity override is enough to get an overrides object; the angular velocity
        // was not set and reads as zero. The carrier has no override and yields null.
        var overrides = child.combined.getVehicleStateOverridesOrNull(123f)!;
        Assert.Equal((new Vector3(0f, 0f, 80f), Vector3.Zero), (overrides.velocity, overrides.angularVelocity));
        Assert.Null(carrier.combined.getVehicleStateOverridesOrNull(0f));
    }

    [Fact]
    public void TheCentreOffsetTurnsWithTheVehicleAndATinyOneIsIgnored()
    {
        // Shrinks the kestrel's offset to 0.001 before anything is spawned, because the view takes
        // its offset from the config at construction. The falcon keeps its 0.5 and serves as the
        // contrast.
        var shared = simulation("require('apps.skyrend.shared.SkyrendEquipmentContent').configById('aircraft-kestrel').centerOffset = { 0, 0.001, 0 }");
        var rolled = spawn(shared, 1, location: new Vector3(1f, 2f, 3f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        var tiny = spawn(shared, 2, "aircraft-kestrel", location: new Vector3(1f, 2f, 3f));

        // Rolled a quarter turn, "0.5 m up" points along -x.
        near(new Vector3(0.5f, 2f, 3f), rolled.combined.resolveCenter());
        Assert.False(tiny.combined.hasCenterOffset);
        // Compared exactly: had the tiny offset been added, y would be 2.001 instead of 2.
        Assert.Equal(tiny.combined.resolveLocation(), tiny.combined.resolveCenter());
    }

    // The centre and rotation asked together equal the two asked apart to the bit, for a vehicle on its own (turned,
    // with a centre offset), a child in its parent's frame, a child and a carrier with a scripted position, and a
    // vehicle without a centre offset.
    [Fact]
    public void TheCentreAndRotationAskedTogetherAreTheOnesAskedApart()
    {
        var shared = simulation("require('apps.skyrend.shared.SkyrendEquipmentContent').configById('aircraft-kestrel').centerOffset = { 0, 0, 0 }");
        // No component is zero, so each one takes part in the products and a different order of
        // operations would show in the last bits. The raw squares sum to 0.98, hence the
        // normalising.
        var turn = Quaternion.Normalize(new Quaternion(0.3f, -0.7f, 0.2f, 0.6f));
        var carrier = spawn(shared, 1, location: new Vector3(1234.5f, 678.9f, -4321.1f), rotation: turn);
        var child = spawn(shared, 2, location: new Vector3(10f, 1f, -3f), rotation: quarterTurnAboutRight, parent: carrier);
        var scriptedChild = spawn(shared, 3, location: new Vector3(10f, 0f, 0f), rotation: quarterTurnAboutUp, parent: carrier);
        var scripted = spawn(shared, 4, location: new Vector3(-50f, 300f, 70f), rotation: turn);
        var noOffset = spawn(shared, 5, "aircraft-kestrel", location: new Vector3(7.7f, 8.8f, 9.9f), rotation: turn);
        foreach (var vehicle in new[] { scriptedChild, scripted })
        {
            // The scripted child keeps its parent, so its centre mixes a world location with a
            // rotation that still comes through the carrier.
            vehicle.combined.modifyReliableState(state => state.positionOverride = new ScriptedPosition { locationOverride = new Vector3(5f, 600f, 7f) });
        }

        // Guards the loop below: without an offset on the carrier, the turned-offset case would
        // pass without being exercised.
        Assert.True(carrier.combined.hasCenterOffset);
        foreach (var vehicle in new[] { carrier, child, scriptedChild, scripted, noOffset })
        {
            var center = vehicle.combined.resolveCenter(out var rotation);
            // Tuple equality allows no tolerance, so both overloads have to do the same float
            // operations in the same order.
            Assert.Equal((vehicle.combined.resolveCenter(), vehicle.combined.resolveRotation()), (center, rotation));
        }
    }

    /// <summary>
    /// The observer stands unturned at the origin. A target on +x reads 90 degrees and one on -z
    /// reads 180, which puts the nose on +z. A target at the same spot has no direction and must
    /// give 0, not NaN.
    /// </summary>
    [Fact]
    public void TheAngleToAnotherVehicleIsMeasuredFromTheNose()
    {
        var shared = simulation();
        var self = spawn(shared, 1);
        Assert.Equal(90f, self.combined.getAngleToOtherVehicle(spawn(shared, 2, location: new Vector3(50f, 0f, 0f)).combined), 3);
        Assert.Equal(180f, self.combined.getAngleToOtherVehicle(spawn(shared, 3, location: new Vector3(0f, 0f, -50f)).combined), 3);
        Assert.Equal(0f, self.combined.getAngleToOtherVehicle(spawn(shared, 4).combined));
    }

    // Core damage before (none: no part state), the change, the damage after (none: still no part state).
    public static TheoryData<string, int?, int, int?> coreHpChanges => new()
    {
        { "healing at full hit points", null, 5, null },
        { "a zero change at full hit points", null, 0, null },
        { "damage at full hit points", null, -3, 3 },
        { "overkill leaves one hit point", null, -1000, 99 },
        { "overkill on a damaged core", 40, -1000, 99 },
        { "healing part of the damage", 40, 15, 25 },
        { "healing beyond full", 10, 50, 0 },
    };

    /// <summary>
    /// The new damage is the old damage minus the change, held between 0 and max - 1. With 100 hit
    /// points, 40 + 1000 stops at 99, 40 - 15 gives 25, and 10 - 50 stops at 0. In that last case
    /// the part state stays with zero damage, whereas an undamaged core that is healed gets no
    /// entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(coreHpChanges))]
    public void AdjustingTheCoreNeverRemovesTheLastHitPoint(string why, int? damageBefore, int change, int? damageAfter)
    {
        var vehicle = spawn(simulation(), 1, maxHp: 100);
        if (damageBefore is { } before)
        {
            // Index 0 is the core part. With no prior damage the map is left without that entry,
            // which counts as full hit points.
            vehicle.combined.modifyReliableState(state => state.partStatesByIndex = new() { [0] = new PartState { damage = before } });
        }

        var mapBefore = vehicle.combined.reliableState.partStatesByIndex;
        vehicle.combined.adjustCoreHp(change);
        var partStates = vehicle.combined.reliableState.partStatesByIndex;
        Assert.True(damageAfter == (partStates.TryGetValue(0, out var core) ? core.damage : null), why);
        Assert.Equal(100 - (damageAfter ?? 0), vehicle.combined.getCoreHp());
        // Where no part state is expected there is no stored change to check. Otherwise the map
        // must be a new object, and the old map's core entry must still hold its old damage, which
        // fails if the PartState is edited in place.
        if (damageAfter != null)
        {
            Assert.NotSame(mapBefore, partStates);
            Assert.Equal(damageBefore ?? 0, damageBefore is null ? 0 : mapBefore[0].damage);
        }
    }

    [Fact]
    public void HitPointsComeFromTheCorePart()
    {
        var shared = simulation();
        var vehicle = spawn(shared, 1, maxHp: 80);
        vehicle.combined.adjustCoreHp(-20);
        Assert.Equal((80, 60, 0.75f), (vehicle.combined.getMaxHp(), vehicle.combined.getCoreHp(), vehicle.combined.getHpPercent()));
        // With no maximum the fraction would be 0 / 0; it is defined as full instead.
        Assert.Equal(1f, spawn(shared, 2, maxHp: 0).combined.getHpPercent());
    }

    /// <summary>
    /// The amount holds for the delay after the last event, then falls at the decay rate and stops
    /// at zero. With 50 points at time 10, a delay of 2 and a rate of 10, time 13 is one second
    /// into the decay and leaves 40, 14.5 leaves 25, and 17 reaches 0. Without a last event nothing
    /// decays.
    /// </summary>
    [Theory]
    [InlineData(null, 20f, 50f)]
    [InlineData(10f, 12f, 50f)]
    [InlineData(10f, 13f, 40f)]
    [InlineData(10f, 14.5f, 25f)]
    [InlineData(10f, 15f, 20f)]
    [InlineData(10f, 17f, 0f)]
    [InlineData(10f, 40f, 0f)]
    public void TheShieldHoldsThenDecays(float? lastEvent, float now, float expected)
    {
        SkyrendGlobals.current.shieldDecayDelay = 2f;
        SkyrendGlobals.current.shieldDecayRate = 10f;
        Assert.Equal(expected, CombinedVehicleState.getCurrentShieldAmount(now, 50f, lastEvent), 4);
    }

    [Fact]
    public void ShieldHitPointsAreFloored()
    {
        SkyrendGlobals.current.shieldDecayDelay = 2f;
        SkyrendGlobals.current.shieldDecayRate = 10f;
        var vehicle = spawn(simulation(), 1);
        // At 11 the shield is still holding, so 39.5 floors to 39. At 12.5 it has decayed for half
        // a second: 39.5 - 5 = 34.5, floored to 34.
        vehicle.combined.modifyReliableState(state => (state.shieldAtLastEvent, state.lastShieldEventSimulationTime) = (39.5f, 10f));
        Assert.Equal(39, vehicle.combined.getShieldHp(11f));
        Assert.Equal(34, vehicle.combined.getShieldHp(12.5f));
    }

    /// <summary>
    /// The velocity impulse is added, (1, 2, 3) + (10, 0, -1) = (11, 2, 2), while the angular
    /// impulse takes the place of the old spin: (0, 0.5, 0), not (9, 9.5, 9).
    /// </summary>
    [Fact]
    public void AnExplosionPushesTheAircraftAndReplacesItsSpin()
    {
        var shared = simulation();
        var aircraft = spawn(shared, 1);
        aircraft.combined.modifyAircraftState(state => (state.aircraftState!.velocity, state.aircraftState.angularVelocity) = (new Vector3(1f, 2f, 3f), new Vector3(9f, 9f, 9f)));
        var before = aircraft.combined.state;
        // The aircraft state is an object nested in the vehicle state. Holding it separately shows
        // that it is copied as well; copying the outer state alone would let the impulse leak into
        // the earlier one.
        var beforeAircraft = before.aircraftState!;
        var impulse = new ExplosionImpulse { velocityImpulse = new Vector3(10f, 0f, -1f), angularImpulse = new Vector3(0f, 0.5f, 0f) };

        aircraft.combined.applyExplosionImpulse(impulse);
        var after = aircraft.combined.state.aircraftState!;
        Assert.Equal((new Vector3(11f, 2f, 2f), new Vector3(0f, 0.5f, 0f)), (after.velocity, after.angularVelocity));
        Assert.Equal((new Vector3(1f, 2f, 3f), new Vector3(9f, 9f, 9f)), (beforeAircraft.velocity, beforeAircraft.angularVelocity));

        // A ground vehicle has no aircraft state to push. The call still stores a fresh copy of
        // its state and must not create an aircraft state on the way.
        var ground = spawn(shared, 2, isAircraft: false);
        var groundBefore = ground.combined.state;
        ground.combined.applyExplosionImpulse(impulse);
        Assert.NotSame(groundBefore, ground.combined.state);
        Assert.Null(ground.combined.state.aircraftState);
    }

    [Fact]
    public void ChangesAreMadeOnCopies()
    {
        var vehicle = spawn(simulation(), 1);
        // References to the states before the changes, not snapshots: the last assertion reads
        // them again and would see an edit made in place.
        var states = (vehicle.combined.state, vehicle.combined.reliableState, vehicle.combined.uncontrolledState, vehicle.combined.awarenessState);
        vehicle.combined.modifyState(state => state.fuelPercent = 0.5f);
        vehicle.combined.modifyReliableState(state => state.nonRechargingFlareAmmo = 1);
        vehicle.combined.modifyUncontrolledState(state => state.isInJetWash = true);
        vehicle.combined.modifyAwarenessState(state => state.areaJamming = 0.25f);

        Assert.Equal((0.5f, 1, true, 0.25f), (vehicle.combined.state.fuelPercent, vehicle.combined.reliableState.nonRechargingFlareAmmo,
            vehicle.combined.uncontrolledState.isInJetWash, vehicle.combined.awarenessState.areaJamming));
        Assert.Equal((1f, 4, false, 0f), (states.Item1.fuelPercent, states.Item2.nonRechargingFlareAmmo, states.Item3.isInJetWash, states.Item4.areaJamming));
    }

    /// <summary>
    /// The first value of a row is the operation name expected in the message. modifyAircraftState
    /// must report its own name, not that of modifyState.
    /// </summary>
    public static TheoryData<string, Action<CombinedVehicleState>> operationsOnAVanishedVehicle => new()
    {
        { "modifyState", v => v.modifyState(s => s.fuelPercent = 0f) },
        { "modifyAircraftState", v => v.modifyAircraftState(s => s.fuelPercent = 0f) },
        { "modifyReliableState", v => v.modifyReliableState(s => s.nonRechargingFlareAmmo = 0) },
        { "modifyUncontrolledState", v => v.modifyUncontrolledState(s => s.isInJetWash = true) },
        { "modifyAwarenessState", v => v.modifyAwarenessState(s => s.areaJamming = 1f) },
        { "getVehicleStateOverridesOrNull", v => v.getVehicleStateOverridesOrNull(0f) },
    };

    [Theory]
    [MemberData(nameof(operationsOnAVanishedVehicle))]
    public void AVanishedVehicleRefusesChangesNamingTheOperation(string reason, Action<CombinedVehicleState> operation)
    {
        var vehicle = spawn(simulation(), 5);
        // Taken before the vehicle vanishes and compared after the refusal, so an operation that
        // stored its change first and threw afterwards would fail.
        var states = (vehicle.combined.state, vehicle.combined.reliableState, vehicle.combined.uncontrolledState, vehicle.combined.awarenessState);
        vehicle.vanish();
        Assert.False(vehicle.combined.exists);
        Assert.Equal("CombinedVehicleState accessed for vehicle that no longer exists: aircraft-falcon:5 (" + reason + ")",
            Assert.Throws<InvalidOperationException>(() => operation(vehicle.combined)).Message);
        Assert.Equal(states, (vehicle.combined.state, vehicle.combined.reliableState, vehicle.combined.uncontrolledState, vehicle.combined.awarenessState));
    }

    /// <summary>
    /// A child needs its parent's pose to find its own, so the failure of a vanished carrier
    /// surfaces through the child. The message then names vehicle 1, although vehicle 2 was asked
    /// and still exists.
    /// </summary>
    [Fact]
    public void AVanishedVehicleOrParentHasNoLocation()
    {
        var shared = simulation();
        var carrier = spawn(shared, 1);
        var child = spawn(shared, 2, parent: carrier);
        carrier.vanish();
        const string message = "resolveLocationWithParent called on non-existing combined vehicle state: aircraft-falcon:1";
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => carrier.combined.resolveLocation()).Message);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => carrier.combined.resolveCenter()).Message);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => child.combined.resolveLocation()).Message);
        // The plain accessors still read what the accesses hold.
        Assert.Equal(Vector3.Zero, carrier.combined.state.location);
    }

    /// <summary>
    /// An attached debug access that exists decides the answer. With none attached, or one that no
    /// longer exists, debugState falls back to the shared default and invulnerability comes from
    /// the static state.
    /// </summary>
    [Fact]
    public void TheDebugStateDecidesInvulnerabilityOnlyWhileAttached()
    {
        var shared = simulation();
        var vehicle = spawn(shared, 1);
        Assert.Same(VehicleDebugState.defaultState, vehicle.combined.debugState);
        Assert.False(vehicle.combined.debugState.invulnerable);
        vehicle.staticAccess.setState(vehicle.combined.staticState);
        Assert.False(vehicle.combined.isInvulnerable);

        var debug = host.add(1, new VehicleDebugState { invulnerable = true });
        vehicle.combined.debugStateAccess = debug;
        Assert.True(vehicle.combined.isInvulnerable);
        // The access stays attached and its state still says invulnerable; clearing `exists` alone
        // is enough to have it ignored.
        debug.exists = false;
        Assert.Same(VehicleDebugState.defaultState, vehicle.combined.debugState);
        Assert.False(vehicle.combined.isInvulnerable);
        vehicle.combined.debugStateAccess = null;
        Assert.Equal(vehicle.combined.staticState.isInvulnerable, vehicle.combined.isInvulnerable);
    }

    /// <summary>
    /// The speeds are looked up for the current wing sweep, which is 0 after spawning, so a changed
    /// sweep shows at the next query. A ground vehicle has no aircraft state and reports a sweep of
    /// 0.
    /// </summary>
    [Fact]
    public void FlightValuesFollowTheWingSweep()
    {
        var shared = simulation();
        var aircraft = spawn(shared, 1);
        var stats = aircraft.combined.combinedVehicleOnlyStats;
        Assert.Equal((stats.stallSpeed(0f), stats.simpleCornerSpeed(0f)), (aircraft.combined.getStallSpeed(), aircraft.combined.getCornerSpeed()));
        aircraft.combined.modifyAircraftState(state => state.aircraftState!.wingSweepPercent = 0.5f);
        Assert.Equal(0.5f, aircraft.combined.getWingSweepPercent());
        Assert.Equal(stats.stallSpeed(0.5f), aircraft.combined.getStallSpeed());
        Assert.Equal(0f, spawn(shared, 2, isAircraft: false).combined.getWingSweepPercent());
    }
}
