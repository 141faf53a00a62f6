/*
 * Checks how the server damages, breaks and sheds vehicle parts, and how death leads to ejection,
 * on a vehicle whose hit points are known. A test builds its vehicle with rigged, strikes it
 * through hit or calls a server step directly, then reads the outcome from the vehicle's reliable
 * state, usually through stateOf. Time comes from the simulation clock, so setClock has to run
 * before any step whose shield decay or time stamp is checked. Tests that need a dead vehicle
 * without a damaged core write explodedAtTime into the state themselves.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>
/// Part damage on a small rig: a core of 100 hit points carrying a wing root (50, eliminates when broken) with a wing
/// tip (20) and a gun (takes no damage) on it, a tail (40, explodes the vehicle when broken) and a sweep pivot (takes
/// no damage) on the core. Every part falls off when broken except the core and the two that take no damage.
/// </summary>
public sealed class PartDamageTests : ServerCombatTestBase
{
    /// <summary>
    /// Hands the built parts back to a test, which then compares them by reference and looks up
    /// their state by index. The fields start as null and are valid only once the rig callback in
    /// rigged has run.
    /// </summary>
    sealed class Rig
    {
        public VehiclePart core = null!, wing = null!, tip = null!, gun = null!, tail = null!, pivot = null!;
    }

    /// <summary>
    /// Links the new part in both directions, as the child's parent and in the parent's children,
    /// so the tree can be followed up (damage passed to a parent) and down (children of a broken
    /// part). The parent must therefore be built first.
    /// </summary>
    static VehiclePart part(string name, VehiclePartType type, int index, int maxHp, VehiclePart parent)
    {
        var made = new VehiclePart(new([], [], new GameObject(name).transform), type, null, index, name, maxHp, null) { parent = parent };
        parent.children.Add(made);
        return made;
    }

    /// <summary>
    /// Builds a fresh vehicle on the shared simulation. The id must differ between vehicles of one
    /// test, and the returned rig belongs to this vehicle alone.
    /// </summary>
    ServerLocalVehicleState rigged(int id, out Rig rig, int teamIndex = 1)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local object and
        // rig is assigned from it at the end.
        var parts = new Rig();
        var vehicle = serverVehicle(defaultServerSimulation, id, teamIndex, new Vector3(0f, 500f, 0f), rig: info =>
        {
            // The core is built by hand because part() needs a parent to attach to, and the core
            // is the root of the tree. It takes index 0; the others follow with 1 to 5, and these
            // indexes are the keys of the part states.
            var core = new VehiclePart(new([], [], new GameObject("p_core").transform), VehiclePartType.Core, null, 0, "core", 100, null);
            parts.core = core;
            parts.wing = part("p_wingroot", VehiclePartType.WingRoot, 1, 50, core);
            parts.tip = part("p_wingtip", VehiclePartType.WingTip, 2, 20, parts.wing);
            parts.gun = part("p_gun", VehiclePartType.Gun, 3, 10, parts.wing);
            parts.tail = part("p_tail", VehiclePartType.Tail, 4, 40, core);
            parts.pivot = part("p_pivot", VehiclePartType.WingSweepPivot, 5, 10, core);
            // The core is not in this list, so the next line hangs its transform under the
            // vehicle's scene object separately.
            var locators = TestVehicles.rig(info, [parts.wing, parts.tip, parts.gun, parts.tail, parts.pivot]);
            core.rootTransform.SetParent(locators.vehicleSceneObject.transform, false);
            return locators;
        });
        vehicle.transform = new GameObject("container-" + id).transform;
        rig = parts;
        return vehicle;
    }

    /// <summary>
    /// Reads the reliable state anew on each call, because a change may replace that object. A
    /// PartState kept from an earlier call can be out of date.
    /// </summary>
    static PartState stateOf(ServerLocalVehicleState vehicle, VehiclePart part) => vehicle.combinedVehicleState.reliableState.getPartState(part.index);

    /// <summary>
    /// Without a reports list the call gets a throwaway one, so tests that ignore reports can leave
    /// it out. The result tells what was really applied, which can be less than the damage asked
    /// for.
    /// </summary>
    ApplyDamageToPartResult hit(ServerLocalVehicleState vehicle, VehiclePart part, int damage, List<VehiclePartDamageReport>? reports = null,
        AttackerInfo? attacker = null, bool allowCore = true) =>
        defaultServerSimulation.applyDamageToVehiclePart(part, attacker, vehicle, damage, reports ?? new(), false, allowCore, null);

    /// <summary>
    /// Amount and time are set together because the current shield follows from both: the stored
    /// amount less the decay since that time. With a null time the amount does not decay.
    /// </summary>
    void shield(ServerLocalVehicleState vehicle, float amount, float? at) =>
        vehicle.combinedVehicleState.modifyReliableState(state => (state.shieldAtLastEvent, state.lastShieldEventSimulationTime) = (amount, at));

    [Fact]
    public void TheShieldTakesCoreDamageFirstAndWhatIsLeftOfItIsTheDecayedAmountLessWhatItTook()
    {
        var server = defaultServerSimulation;
        setClock(server, 10f);
        // (shield, its time, core damage, part hit instead of the core, shield after, core damage taken): the shield
        // holds 3 s after its last event and then loses 10 a second.
        var cases = new (float shield, float? at, int damage, bool onWing, float after, int taken)[]
        {
            (30.7f, null, 20, false, 10.7f, 0),
            (30.7f, null, 50, false, 0f, 20),
            (30.7f, 6f, 20, false, 0f, 0), // decayed to 20.7: its 20 whole points used up, nothing left over
            (30.7f, 6f, 5, true, 20.7f, 0), // a wing hit leaves the decayed shield, not the stored 30.7
            (30.7f, 6f, 30, false, 0f, 10), // 20 absorbed, 10 reach the core
        };
        int id = 1;
        foreach (var (amount, at, damage, onWing, after, taken) in cases)
        {
            // A new vehicle for each row keeps the damage of one case out of the next.
            var vehicle = rigged(id++, out var rig);
            shield(vehicle, amount, at);
            hit(vehicle, onWing ? rig.wing : rig.core, damage);
            var reliable = vehicle.combinedVehicleState.reliableState;
            Assert.True(MathF.Abs(after - reliable.shieldAtLastEvent) < 1e-4f && taken == stateOf(vehicle, rig.core).damage,
                $"shield {amount} at {at}, {damage} on {(onWing ? "wing" : "core")}: shield {reliable.shieldAtLastEvent}, core damage {stateOf(vehicle, rig.core).damage}");
            // The hit moves the event time to now, even when it struck the wing or no time was
            // set. The stored amount is already decayed, so keeping the old time would take the
            // same decay off twice.
            Assert.Equal(10f, reliable.lastShieldEventSimulationTime);
        }
    }

    [Fact]
    public void TheCoreBreaksAtExactlyItsHitPointsAndExplodesTheVehicleOnce()
    {
        var server = defaultServerSimulation;
        setClock(server, 10f);
        var vehicle = rigged(1, out var rig);
        var attacker = new AttackerInfo { accountId = "account-9", teamIndex = 2 };
        var reports = new List<VehiclePartDamageReport>();
        var first = hit(vehicle, rig.core, 99, reports, attacker);
        Assert.Equal((99, 100, false), (first.appliedDamage, first.previousHp, first.didBreak));
        Assert.Null(vehicle.combinedVehicleState.reliableState.explodedAtTime);

        // 99 + 1 reaches exactly 100, which is enough to break. previousHp is the value before
        // this hit, hence 1 and not 0.
        var breaking = hit(vehicle, rig.core, 1, reports, attacker);
        Assert.Equal((1, 1, true), (breaking.appliedDamage, breaking.previousHp, breaking.didBreak));
        Assert.Equal(10f, vehicle.combinedVehicleState.reliableState.explodedAtTime);
        Assert.Equal(10f, vehicle.combinedVehicleState.reliableState.eliminatedAtTime);
        Assert.Empty(reports); // the core never reports

        // The clock moves on so that a second explosion would show: it would overwrite the 10 with
        // 11. A core already at 0 has nothing left to lose, so the hit applies 0 and does not
        // count as a break.
        setClock(server, 11f);
        var again = hit(vehicle, rig.core, 30, reports, attacker);
        Assert.Equal((0, 0, false), (again.appliedDamage, again.previousHp, again.didBreak));
        Assert.Equal(10f, vehicle.combinedVehicleState.reliableState.explodedAtTime);

        // Without the core allowed, or with no damage, nothing changes, not even the last attacker.
        var other = rigged(2, out var otherRig);
        // Kept by reference, so that even a replacement state with equal values would fail the
        // check below.
        var untouched = other.combinedVehicleState.reliableState;
        hit(other, otherRig.core, 10, attacker: attacker, allowCore: false);
        hit(other, otherRig.wing, 0, attacker: attacker);
        Assert.Same(untouched, other.combinedVehicleState.reliableState);
        Assert.Null(other.lastHitAttackerInfo);
    }

    [Fact]
    public void PartsOfALivingAircraftOnlyTakeDamageButThoseOfADeadOneBreakAndFallOff()
    {
        var server = defaultServerSimulation;
        setClock(server, 10f);
        var living = rigged(1, out var rig);
        var reports = new List<VehiclePartDamageReport>();
        // 20 of 50 is below half, so this hit is stored but not reported; the next one brings the
        // total to 40 and does cross it.
        hit(living, rig.wing, 20, reports);
        Assert.Empty(reports);
        hit(living, rig.wing, 20, reports); // 40 of 50 crosses the half-way damage-effect threshold
        var report = Assert.Single(reports);
        Assert.Equal((rig.wing.index, false), (report.partIndex, report.isBroken));
        // Damage is capped at the part's hit points: 40 + 500 is stored as 50. At 0 hit points the
        // wing root still stays on and does not eliminate the vehicle, because that needs a break
        // and the vehicle is alive.
        hit(living, rig.wing, 500, reports);
        Assert.Equal((50, false), (stateOf(living, rig.wing).damage, stateOf(living, rig.wing).hasFallenOff));
        Assert.Null(living.combinedVehicleState.reliableState.eliminatedAtTime);
        Assert.Equal(100, living.combinedVehicleState.getCoreHp());

        // Damage to a part that takes none goes to its parent, unless that is the core.
        hit(living, rig.gun, 7);
        // The gun's 7 points go up to the wing root, which is already at its cap; the tip, a
        // sibling of the gun, must not receive them.
        Assert.Equal(0, stateOf(living, rig.tip).damage);
        // The pivot's parent is the core, so these 7 points are lost instead of passed up, and no
        // state entry is created for the pivot.
        var pivot = hit(living, rig.pivot, 7);
        Assert.Equal(0, pivot.appliedDamage);
        Assert.False(living.combinedVehicleState.reliableState.partStatesByIndex.ContainsKey(rig.pivot.index));

        var dead = rigged(2, out var deadRig);
        // Setting only explodedAtTime makes the vehicle dead while eliminatedAtTime stays null,
        // which lets the last assertion show that the breaking wing root does not set it
        // afterwards.
        dead.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 5f);
        // Drops the living vehicle's report, as Single() below must see only the one from this
        // break.
        reports.Clear();
        var broke = hit(dead, deadRig.wing, 50, reports);
        Assert.True(broke.didBreak);
        Assert.Equal((deadRig.wing.index, true), (reports.Single().partIndex, reports.Single().isBroken));
        var wing = stateOf(dead, deadRig.wing);
        Assert.True(wing.hasFallenOff);
        Assert.Equal(dead.combinedVehicleState.state.velocity, wing.velocityWhenFallenOff);
        Assert.False(deadRig.wing.rootSceneObject.activeSelf);
        // The tip and the gun were not hit themselves; they learn of the loss through the flags
        // about their parent.
        Assert.Equal((true, true), (stateOf(dead, deadRig.tip).parentIsBroken, stateOf(dead, deadRig.tip).parentHasFallenOff));
        Assert.Equal((true, true), (stateOf(dead, deadRig.gun).parentIsBroken, stateOf(dead, deadRig.gun).parentHasFallenOff));
        // The wing root eliminates the vehicle it breaks off; this one was dead already.
        Assert.Null(dead.combinedVehicleState.reliableState.eliminatedAtTime);
    }

    [Fact]
    public void ShedPartsAreTheBrokenOnesAndAsManyIntactOnesAsAskedOrThereAre()
    {
        var vehicle = rigged(1, out var rig);
        // Works on a copy of the map, so the state read here keeps its own entries. The tail's 40
        // damage equals its hit points, which makes it count as broken although it is still
        // attached.
        var parts = new Dictionary<byte, PartState>(vehicle.combinedVehicleState.reliableState.partStatesByIndex)
        {
            [rig.tail.index] = new PartState { damage = 40 },
        };
        vehicle.combinedVehicleState.modifyReliableState(state => state.partStatesByIndex = parts);
        // With no extra parts asked for, only the broken tail goes and the intact wing parts stay.
        defaultServerSimulation.removeBrokenAndExtraRandomParts(vehicle, 0);
        Assert.Equal((true, false, false), (stateOf(vehicle, rig.tail).hasFallenOff, stateOf(vehicle, rig.wing).hasFallenOff, stateOf(vehicle, rig.tip).hasFallenOff));

        // Two intact detachable parts are left (the wing root and its tip); asking for five takes both. The state
        // they fell off in is a new one: the one before still holds them, as whoever read it saw them.
        var beforeShedding = vehicle.combinedVehicleState.reliableState;
        defaultServerSimulation.removeBrokenAndExtraRandomParts(vehicle, 5);
        Assert.Equal((true, true), (stateOf(vehicle, rig.wing).hasFallenOff, stateOf(vehicle, rig.tip).hasFallenOff));
        Assert.False(stateOf(vehicle, rig.core).hasFallenOff);
        Assert.False(stateOf(vehicle, rig.pivot).hasFallenOff);
        Assert.NotSame(beforeShedding, vehicle.combinedVehicleState.reliableState);
        // The wing may have no entry in the older map, and a missing entry counts as still
        // attached. The tail is already off in that state, because the first call shed it.
        Assert.False(beforeShedding.partStatesByIndex.GetValueOrDefault(rig.wing.index)?.hasFallenOff ?? false);
        Assert.True(beforeShedding.partStatesByIndex[rig.tail.index].hasFallenOff);

        // Nothing is left to shed: the state, its map and every part's state stay the objects they were.
        var shedAll = vehicle.combinedVehicleState.reliableState;
        // Copies the map but shares its PartState objects, so the checks below notice both an
        // added entry and a part state replaced by an equal one.
        var shedParts = shedAll.partStatesByIndex.ToDictionary();
        defaultServerSimulation.removeBrokenAndExtraRandomParts(vehicle, 5);
        Assert.Same(shedAll, vehicle.combinedVehicleState.reliableState);
        Assert.Equal(shedParts.Count, shedAll.partStatesByIndex.Count);
        Assert.All(shedParts, entry => Assert.Same(entry.Value, shedAll.partStatesByIndex[entry.Key]));
    }

    [Fact]
    public void ADeadAircraftShedsOneOrTwoIntactPartsEveryQuarterToThreeQuartersOfASecond()
    {
        var server = defaultServerSimulation;
        var vehicle = rigged(1, out var rig);
        // Five seconds is far beyond any interval, yet the timer stays at 0: it does not run at
        // all for a living vehicle.
        server.updateVehicleDisintegration(vehicle, 5f);
        Assert.Equal(0f, vehicle.timeUntilNextDisintegrationPartDetachment); // the living shed nothing

        vehicle.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1f);
        // A known start value replaces the random interval. As floats 0.05 is exactly half of 0.1,
        // so the first step leaves time over and the second lands on 0, which is already due.
        vehicle.timeUntilNextDisintegrationPartDetachment = 0.1f;
        server.updateVehicleDisintegration(vehicle, 0.05f);
        Assert.DoesNotContain(new[] { rig.wing, rig.tip, rig.tail }, part => stateOf(vehicle, part).hasFallenOff);
        server.updateVehicleDisintegration(vehicle, 0.05f);
        int shed = new[] { rig.wing, rig.tip, rig.tail }.Count(part => stateOf(vehicle, part).hasFallenOff);
        // The number of parts and the next interval are random, so only their ranges can be
        // checked.
        Assert.InRange(shed, 1, 2);
        Assert.InRange(vehicle.timeUntilNextDisintegrationPartDetachment, 0.25f, 0.75f);
    }

    [Fact]
    public void ScriptedDamageHitsTheNamedPartsSkipsUnknownOnesAndThenTheCore()
    {
        var server = defaultServerSimulation;
        var vehicle = rigged(1, out var rig);
        // The rig has no canard, so that entry must be passed over without an error and without
        // stopping the rest.
        var overrides = new DamageOverride(table("""
            { coreDamage = 15, parts = {
              { partLookup = { partTypeShortName = "wingtip" }, damagePercent = 0.625, heat = 0 },
              { partLookup = { partTypeShortName = "canard" }, damagePercent = 1, heat = 0 },
            } }
            """));
        var result = server.applyDamageOverride(overrides, vehicle, null);
        // 0.625 × 20 = 12.5 rounds to the even 12.
        Assert.Equal(12, stateOf(vehicle, rig.tip).damage);
        Assert.Equal((15, 12f, 85), (result.coreDamage, result.partsDamage, vehicle.combinedVehicleState.getCoreHp()));
        // One ray with one hit stands for the wing tip; the skipped canard leaves no empty ray
        // behind. The core's 15 are counted apart from partsDamage.
        var ray = Assert.Single(result.castDamageRayResults);
        Assert.Equal((0f, 12), (ray.nearestDistance, ray.damageRayHits.Single().damageToPart));
        Assert.Equal(15f, result.vehicleDamageReport.appliedCoreDamage);
    }

    [Fact]
    public void APilotEjectsTheAutoEjectTimeAfterEliminationAndDiesTheSeatsDelayLater()
    {
        var server = defaultServerSimulation;
        // The settings object is shared beyond this test, so the old value is kept and put back in
        // the finally block even if an assertion fails.
        float autoEject = SkyrendServerGlobals.current.autoEjectTime;
        try
        {
            SkyrendServerGlobals.current.autoEjectTime = 0f;
            var vehicle = rigged(1, out _);
            setClock(server, 10f);
            // The clock alone starts nothing: without an elimination time there is nothing to
            // count from.
            server.updateEjectionForVehicle(vehicle);
            Assert.Null(vehicle.combinedVehicleState.reliableState.ejectionStartedAtTime);

            vehicle.combinedVehicleState.modifyReliableState(state => state.eliminatedAtTime = 10f);
            setClock(server, 10.02f);
            server.updateEjectionForVehicle(vehicle);
            Assert.Equal(10.02f, vehicle.combinedVehicleState.reliableState.ejectionStartedAtTime);

            // The seat's delay counts from the start of the ejection at 10.02, not from the
            // elimination at 10. Counted from the latter it would be over by 0.02 s here; instead
            // it is only just reached, and the pilot still waits.
            setClock(server, 10.02f + SkyrendServerGlobals.current.ejectionSeatDelay);
            server.updateEjectionForVehicle(vehicle);
            Assert.Null(vehicle.combinedVehicleState.reliableState.ejectedAtTime);
            setClock(server, 10.1f + SkyrendServerGlobals.current.ejectionSeatDelay);
            server.updateEjectionForVehicle(vehicle);
            // The time stored is the clock of the step that noticed the delay was over, not the
            // exact moment it ran out.
            Assert.Equal(10.1f + SkyrendServerGlobals.current.ejectionSeatDelay, vehicle.combinedVehicleState.reliableState.ejectedAtTime);
        }
        finally
        {
            SkyrendServerGlobals.current.autoEjectTime = autoEject;
        }
    }
}
