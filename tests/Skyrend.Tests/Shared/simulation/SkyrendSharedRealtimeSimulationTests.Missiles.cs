/*
 * Builds missiles from a flight state, a firing configuration and a shipped module, then checks
 * the joined stats and the questions asked of them: guidance field of view, effectiveness against
 * a target, and which ones their firer must still guide. The missile, vehicle and firedAt helpers
 * also serve the flight tests. Vehicles and configuration are created on first use and shared
 * within a test, so a test that edits the Lua configuration does so before building anything.
 * Lookups by vehicle id go through delegates that the test sets on the simulation's host.
 */
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendSharedRealtimeSimulationTests
{
    /// <summary>
    /// Read from the Lua table on the first call of missile and then kept. The test framework makes
    /// a new instance of the class per test, so edits to the table do not carry over.
    /// </summary>
    ConfigContext? missileConfigs;

    /// <summary>A missile of a shipped module, its states registered with the host, built without a shared simulation.</summary>
    CombinedMissileState missile(int id, MissileConfigState config, MissileState? state = null, SkyrendSharedRealtimeSimulation? shared = null)
    {
        missileConfigs ??= new ConfigContext(table("CONTEXT"), true);
        // State and configuration are registered under the same id. A shared simulation's own
        // configuration takes precedence over the one kept here.
        return new CombinedMissileState(id, host.add(id, state ?? new MissileState()), host.add(id, config), shared?.configContext ?? missileConfigs, shared);
    }

    /// <summary>
    /// Holds the vehicles of one test. A test that queries its own simulation about them assigns it
    /// here before the first vehicle is spawned.
    /// </summary>
    SkyrendSharedRealtimeSimulation? targetSimulation;

    /// <summary>A live aircraft of the shipped default loadout at the location, flying at the velocity.</summary>
    CombinedVehicleState vehicle(int id, Vector3 location = default, Vector3 velocity = default)
    {
        var spawned = spawn(targetSimulation ??= simulation(), id, location: location).combined;
        // Set after spawning, because spawn is given just the location; the vehicle must have an
        // aircraft state.
        spawned.state.aircraftState!.velocity = velocity;
        return spawned;
    }

    /// <summary>
    /// A null firer leaves out the attacker info altogether, and the missile then has no team. Any
    /// other firer is on team 1.
    /// </summary>
    static MissileConfigState firedAt(int? target, string module = "missile-ir", int? firer = 2) => new()
    {
        moduleConfigId = module,
        targetVehicleId = target,
        firingAttackerInfo = firer is { } id ? new AttackerInfo { vehicleId = id, teamIndex = 1 } : null,
    };

    [Fact]
    public void AMissileJoinsItsModulesConfigurationAndStats()
    {
        var shared = simulation();
        var built = missile(20, firedAt(5), shared: shared);
        Assert.Equal(("missile-ir", 600, 5, 1), (built.moduleConfig.configId, built.missileStats.damage, built.targetVehicleId, built.teamIndex));
        Assert.False(built.isClientLocalPlaceholder);
        // Without a shared simulation the stats come from the test's own configuration; the
        // missing firer and target show up as null.
        var withoutShared = missile(21, firedAt(null, "missile-radar", firer: null));
        Assert.Equal((650, (int?)null, (int?)null), (withoutShared.missileStats.damage, withoutShared.teamIndex, withoutShared.targetVehicleId));
        Assert.Equal(2f, withoutShared.moduleStats.ammo);

        // A module without a missile part is refused while joining, so no half-built missile
        // exists.
        var error = Assert.Throws<InvalidOperationException>(() => missile(22, firedAt(5, "cannon-standard")));
        Assert.Equal("Missile module does not have a missile config", error.Message);
    }

    [Fact]
    public void TheGuidanceFieldOfViewNeedsATargetAFirerAndTheFirerStillThere()
    {
        var shared = simulation();
        // The lookup captures this variable, not its value, so setting it to null later makes the
        // firer disappear.
        CombinedVehicleState? firer = vehicle(2);
        TestSimulationHost.of(shared).vehicle = id => id == 2 ? firer : null;
        Assert.Equal(90f, missile(30, firedAt(5)).getContinuousGuidanceFieldOfView(shared));
        Assert.Equal(0f, missile(31, firedAt(null)).getContinuousGuidanceFieldOfView(shared));
        Assert.Equal(0f, missile(32, firedAt(5, firer: null)).getContinuousGuidanceFieldOfView(shared));
        var noFieldOfView = missile(33, firedAt(5));
        // Small but not zero, and the result is still exactly 0: a value this small counts as no
        // field of view.
        noFieldOfView.missileStats.continuousGuidanceFieldOfView = 0.0009f;
        Assert.Equal(0f, noFieldOfView.getContinuousGuidanceFieldOfView(shared));

        // Missiles outlive their firer: once it has left, nothing guides them.
        firer = null;
        Assert.Equal(0f, missile(34, firedAt(5)).getContinuousGuidanceFieldOfView(shared));
    }

    /// <summary>
    /// Except in the first row the target is 2000 m away, so 400 m/s toward it needs 5 s. Times of
    /// 10 s are past the grace period, while 1.6 s is still within 0.15 + 1.5 = 1.65 s. Grace helps
    /// a missile that is too slow, not one that is receding or defeated.
    /// </summary>
    public static TheoryData<string, Vector3, bool, float, float, bool> effectiveness => new()
    {
        { "9 m away and receding", new Vector3(0f, 0f, -400f), false, 6f, 10f, true },
        { "5 s needed, 6 s allowed", new Vector3(0f, 0f, 400f), false, 6f, 10f, true },
        { "5 s needed, 4 s allowed", new Vector3(0f, 0f, 400f), false, 4f, 10f, false },
        // Ignite delay 0.15 s plus 1.5 s of grace.
        { "too slow but young", new Vector3(0f, 0f, 400f), false, 4f, 1.6f, true },
        { "receding and young", new Vector3(0f, 0f, -400f), false, 4f, 1f, false },
        { "defeated", new Vector3(0f, 0f, 400f), true, 6f, 10f, false },
    };

    [Theory]
    [MemberData(nameof(effectiveness))]
    public void AMissileIsEffectiveWhileItCanReachItsTarget(string why, Vector3 velocity, bool defeated, float maxTimeToImpact, float time, bool expected)
    {
        var state = new MissileState { velocity = velocity, isDefeated = defeated };
        var built = missile(40, firedAt(5), state);
        // The label chooses the distance, so rewording the "9 m" row would move its target to 2000
        // m.
        Vector3 target = why.StartsWith("9 m", StringComparison.Ordinal) ? new Vector3(0f, 0f, 9f) : new Vector3(0f, 0f, 2000f);
        Assert.True(expected == built.isEffectiveAgainstTarget(target, Vector3.Zero, time, maxTimeToImpact), why);
    }

    [Fact]
    public void EffectivenessInTheSharedSimulationNeedsTheTarget()
    {
        var shared = simulation();
        var built = missile(41, firedAt(5), new MissileState { velocity = new Vector3(0f, 0f, 400f) });
        // No vehicle lookup is set yet, so the target cannot be found and the missile counts as
        // ineffective.
        Assert.False(built.isEffectiveAgainstTarget(shared, shared.simulationStateContext, 6f));
        TestSimulationHost.of(shared).vehicle = id => id == 5 ? vehicle(5, new Vector3(0f, 0f, 2000f)) : null;
        Assert.True(built.isEffectiveAgainstTarget(shared, shared.simulationStateContext, 6f));
        // The two calls differ just in the vehicle id: the missile is known to vehicle 5, its
        // target, and not to vehicle 6.
        Assert.True(built.isKnownToTarget(Vector3.Zero, new NormalizedPilotSkills(), 5));
        Assert.False(built.isKnownToTarget(Vector3.Zero, new NormalizedPilotSkills(), 6));
    }

    [Fact]
    public void OnlyLiveGuidedMissilesOfTheFirerNeedGuidance()
    {
        lua("CONTEXT:getConfigOrNullUntyped('missile-radar').missileConfig.requiresContinuousGuidance = true");
        var shared = simulation();
        // At time 10, an explosion at 9.75 is 0.25 s old and an ejection at 9.8 is 0.2 s old, one
        // on each side of the cutoff.
        shared.simulationStateContext.simulationTime = 10f;
        var deadLongAgo = vehicle(6);
        deadLongAgo.reliableState.explodedAtTime = 9.75f;
        var justDied = vehicle(7);
        justDied.reliableState.ejectedAtTime = 9.8f;
        // Target 5 resolves to null on purpose, to stand for a target that is unknown rather than
        // dead.
        TestSimulationHost.of(shared).vehicle = id => id switch { 6 => deadLongAgo, 7 => justDied, _ => null };

        const string guided = "missile-radar";
        var missiles = new[]
        {
            missile(50, firedAt(5, guided)), missile(51, firedAt(6, guided)), missile(52, firedAt(7, guided)),
            missile(53, firedAt(null, guided)), missile(54, firedAt(5, guided), new MissileState { isDefeated = true }),
            missile(55, firedAt(5, guided, firer: 3)), missile(56, firedAt(5, guided)), missile(57, firedAt(5)),
        };
        // Index 6 is missile 56.
        missiles[6].isClientLocalPlaceholder = true;
        shared.combinedMissileStatesWithTarget.AddRange(missiles);
        // This list is filtered by firer alone, so 55 drops out while defeated, unguided and
        // targetless missiles remain.
        Assert.Equal([50, 51, 52, 53, 54, 56, 57], shared.getInFlightMissilesWithTargetForFiringVehicleId(2).Select(m => m.id));

        // An unknown target keeps its missile, one that died 0.2 s ago too, one that died 0.25 s ago not.
        Assert.Equal([50, 52, 56], shared.getInFlightMissilesForFiringVehicleId_needingGuidance(2).Select(m => m.id));
        // Here the filter gets no firer id, so the test removes 55 itself. Passing true also drops
        // 56, the local placeholder.
        Assert.Equal([50, 52], shared.filterInFlightMissilesForNeedingGuidance(missiles.ToList(), true).Where(m => m.id != 55).Select(m => m.id));
    }

    [Fact]
    public void TheGuidingConditionCountsTheFirersGuidedMissilesLocalOnesAndOthersLeftOut()
    {
        lua("CONTEXT:getConfigOrNullUntyped('missile-radar').missileConfig.requiresContinuousGuidance = true");
        // Assigned to the field as well, so that the firer is spawned in the simulation whose
        // missile list is filled below.
        var shared = targetSimulation = simulation();
        var firer = vehicle(2);
        const string guided = "missile-radar";
        var fromAbility = firedAt(5, guided);
        fromAbility.fromSpecialAbilityLaunch = true;
        var missiles = new[]
        {
            missile(60, firedAt(5, guided)), missile(61, fromAbility), missile(62, firedAt(5)),
            missile(63, firedAt(5, guided, firer: 3)), missile(64, firedAt(5, guided)),
        };
        missiles[4].isClientLocalPlaceholder = true;
        shared.combinedMissileStatesWithTarget.AddRange(missiles);

        // Two of the firer's missiles need its guidance: the unguided one, another firer's and the local placeholder do not count.
        Assert.True(new IsGuidingMissileCondition(2, false).statelessIsActive(firer, 0f));
        // Two missiles count, so asking for three fails: the number is a minimum.
        Assert.False(new IsGuidingMissileCondition(3, false).statelessIsActive(firer, 0f));
        // With true, missile 61 from the special ability no longer counts. That leaves missile 60,
        // enough for one but not for two.
        Assert.True(new IsGuidingMissileCondition(1, true).statelessIsActive(firer, 0f));
        Assert.False(new IsGuidingMissileCondition(2, true).statelessIsActive(firer, 0f));
    }
}
