/*
 * Checks how a vehicle merges the effects of its mods and its ability into single answers, and
 * which effects count at a given moment. A test first puts effects into the shared mod and ability
 * configs, then builds vehicles on them, then changes their state through the modify methods or
 * setAbilityState and queries again. A FixedEffect feeds its one value to many queries, so the
 * same effects can show sums, products and percentages. Whether an effect counts depends on its
 * own condition, on a verdict the server recorded for it and, for active effects, on the control
 * being held or a timer running. The last tests write directly into the vehicle's stats objects.
 */
using Engine;
using Xunit;

namespace Skyrend.Tests;

public sealed class CombinedVehicleStateEffectsTests : EffectStackingTestBase
{
    /// <summary>
    /// The whole class uses an ability of the Hold kind, so its active effects depend on
    /// controlActive, which tests must set themselves.
    /// </summary>
    public CombinedVehicleStateEffectsTests() => useTestConfigs("Hold");

    [Fact]
    public void WithoutEffectsEveryQueryAnswersItsNeutralValue()
    {
        var combined = vehicle(mods: 0).combined;
        // Sums and percentages rest at 0 and multipliers at 1, so a caller can add or multiply the
        // answer without asking whether any effect exists.
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (combined.getTurnRatePercentBonus(), combined.getLockSpeedResistance(), combined.getMissileRangeResistance(),
            combined.getLockSpeedBonus(SensorType.Radar), combined.getBonusCannonLeadReticleRangePercent()));
        Assert.Equal((1f, 1f), (combined.getFuelRechargeRateMultiplier(), combined.getOverheatRateReduction()));
        Assert.Equal((0f, 0f, 0), (combined.getTurnRateFlatBonus(), combined.getExtraFuelBurnRate(), combined.getAdditionalLockTargetCount()));
        // The disruption time bonus rests at 1 like a multiplier, despite the word percent in its
        // name.
        Assert.Equal((1f, 1f), (combined.getFlareCooldownMultiplier(), combined.getFlareDisruptionTimeBonusPercent()));
        Assert.Null(combined.getLockAngleOverride());
        Assert.True(combined.additionalLockCountLimitedByAmmo());
        Assert.True(combined.additionalLockPrefersLockedTargets());
        Assert.Equal(0, combined.getAdditionalMissileLaunchCount());

        // An ability without lock-count effects turns both lock-count answers false.
        var withAbility = vehicle(mods: 0, withAbility: true, id: 2).combined;
        Assert.False(withAbility.additionalLockCountLimitedByAmmo());
        Assert.False(withAbility.additionalLockPrefersLockedTargets());
    }

    /// <summary>
    /// Each value closes its share of what is left to 1: total + (1 - total) × value. For 0.5 and
    /// -0.5 that is 0.5 + 0.5 × -0.5 = 0.25; in reverse order it is -0.5 + 1.5 × 0.5 = 0.25, so
    /// order does not matter. Once the total is 1 nothing is left to close, and a later negative
    /// value cannot pull it down.
    /// </summary>
    public static TheoryData<string, float[], float> percentStackingCases => new()
    {
        { "two halves close three quarters of the way", [0.5f, 0.5f], 0.75f },
        { "a half, then a negative half", [0.5f, -0.5f], 0.25f },
        { "a negative half, then a half", [-0.5f, 0.5f], 0.25f },
        { "a full bonus first stays full", [1f, -0.5f], 1f },
        { "a full bonus first, then another", [1f, 0.3f], 1f },
        { "a single bonus", [0.3f], 0.3f },
    };

    [Theory]
    [MemberData(nameof(percentStackingCases))]
    public void PercentBonusesCloseTheirShareOfTheRemainingWay(string why, float[] values, float expected)
    {
        // The values come from the mods in order, one effect each, and from the ability's passive list after them.
        for (int i = 0; i < values.Length - 1; i++)
        {
            // Mods are numbered from 1 here, while a vehicle's recorded mod states are keyed from
            // 0.
            mod(i + 1).conditionalEffects.Add(effect(new FixedEffect(values[i])));
        }

        // The last value goes to the ability. With a single value the loop does not run and the
        // vehicle has no mods, so the ability supplies it alone.
        ability.passiveEffects.Add(effect(new FixedEffect(values[^1])));
        var combined = vehicle(mods: values.Length - 1, withAbility: true).combined;
        Assert.True(Math.Abs(expected - combined.getTurnRatePercentBonus()) < 1e-6f, why);
    }

    [Fact]
    public void SumAndProductStackOverEveryActiveEffect()
    {
        // The two active effects give 1 + 2 = 3 as a sum and 1 × 2 = 2 as a product. If the
        // inactive one were counted, the results would be 53 and 100.
        mod(1).conditionalEffects.Add(effect(new FixedEffect(1f)));
        mod(1).conditionalEffects.Add(effect(new FixedEffect(2f)));
        mod(1).conditionalEffects.Add(effect(new FixedEffect(50f), active: false));
        var combined = vehicle().combined;
        Assert.Equal((3f, 3, 2f), (combined.getTurnRateFlatBonus(), combined.getAdditionalLockTargetCount(), combined.getFuelRechargeRateMultiplier()));

        // No sensor type: no lock speed bonus, whatever the effects.
        Assert.Equal(0f, combined.getLockSpeedBonus(null));
        // The lock speed bonus stacks as a percentage: the first effect's 1 is already full, so
        // the second adds nothing.
        Assert.Equal(1f, combined.getLockSpeedBonus(SensorType.IR));
    }

    /// <summary>
    /// A recorded verdict wins in both directions, over a passing condition as well as a failing
    /// one. Null means that nothing was recorded, and then the condition's own test decides.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    public void TheServersRecordedVerdictBeatsTheStatelessTest(bool stateless, bool? recorded, bool counts)
    {
        mod(1).conditionalEffects.Add(effect(new FixedEffect(0.2f), active: stateless));
        ability.passiveEffects.Add(effect(new FixedEffect(0.2f), active: stateless));
        var modVehicle = vehicle();
        var abilityVehicle = vehicle(mods: 0, withAbility: true, id: 2);
        // In the null rows no entry is written at all. An entry of false would be a verdict and
        // would switch the effect off.
        if (recorded is { } verdict)
        {
            var modState = new EquippedModState { conditionActiveByIndex = { [0] = verdict } };
            // Two keys lead to a mod's verdict, the mod's index and then the effect's index within
            // it. An ability keeps the verdicts for its passive effects in its own state, under
            // the effect's index alone.
            modVehicle.combined.modifyUncontrolledState(u => u.modStatesByIndex = new() { [0] = modState });
            setAbilityState(abilityVehicle, s => s.passiveConditionActiveByIndex[0] = verdict);
        }

        float expected = counts ? 0.2f : 0f;
        // Mod and ability are tested on separate vehicles, because on one vehicle the two effects
        // would stack to 0.36 and hide which of them counted.
        Assert.Equal(expected, modVehicle.combined.getTurnRatePercentBonus());
        Assert.Equal(expected, abilityVehicle.combined.getTurnRatePercentBonus());
    }

    // A flight step walks the effects in force once for all its queries; that walk must serve no query after the
    // step, nor one at another time, or a changed verdict would not show at once.
    [Fact]
    public void AFlightStepsOneWalkServesOnlyItsOwnQueries()
    {
        mod(1).conditionalEffects.Add(effect(new FixedEffect(0.2f)));
        var combined = vehicle().combined;
        // Replaces the whole dictionary of mod states, so the new verdict is the only one on
        // record.
        void record(bool verdict) => combined.modifyUncontrolledState(u =>
            u.modStatesByIndex = new() { [0] = new EquippedModState { conditionActiveByIndex = { [0] = verdict } } });
        record(false);

        // The verdict is false when the step begins, so the walk that serves the step's queries
        // finds no effect in force.
        combined.beginFlightStepEffects();
        Assert.Equal(0f, combined.getTurnRatePercentBonus());
        record(true);
        // The step is still open, but this query names another time. It must gather afresh and so
        // sees the verdict recorded since: 0.2.
        Assert.Equal(0.2f, combined.gatherPercentBonusFromModEffect(static (e, level) => e.getTurnRateBonusPercent(level), 12345f));
        combined.endFlightStepEffects();

        // After the step has ended, a query at the ordinary time must gather afresh as well.
        // Without the end call it could still be served the outdated 0.
        Assert.Equal(0.2f, combined.getTurnRatePercentBonus());
    }

    [Fact]
    public void AReleasedHoldContributesNothingUnlessItsTimerRuns()
    {
        ability.activeEffects.Add(effect(new FixedEffect(0.4f)));
        setActiveCondition(new SwitchCondition(true));
        var held = vehicle(mods: 0, withAbility: true);
        setTime(50f);
        // Both flags are needed: the control must be held and the server must have confirmed the
        // condition.
        setAbilityState(held, s => (s.controlActive, s.serverIsActiveConditionMet) = (true, true));
        Assert.Equal(0.4f, held.combined.getTurnRatePercentBonus());

        // Released: the server's verdict does not hold it on.
        setAbilityState(held, s => s.controlActive = false);
        Assert.Equal(0f, held.combined.getTurnRatePercentBonus());

        // The trigger timer holds it on strictly after the trigger and up to its duration.
        foreach (var (triggerTime, counts) in new[] { (45f, true), (50f, false), (44f, true), (43.9f, false) })
        {
            // The control stays released throughout, so the timer alone decides. At time 50 with a
            // duration of 6, a trigger at 45 is 5 seconds old and counts; one at 50 has not run
            // yet and does not; one at 44 is exactly 6 seconds old and still counts; one at 43.9
            // is 6.1 seconds old and has run out.
            var timer = new GameCondition.GameConditionTimer { triggerTime = triggerTime, effectDuration = 6f };
            held.combined.modifyUncontrolledState(u => u.gameConditionTimersByEventId = new() { ["active-ability"] = timer });
            Assert.Equal(counts ? 0.4f : 0f, held.combined.getTurnRatePercentBonus());
        }

        // The server's verdict decides over the active condition's own test while held.
        held.combined.modifyUncontrolledState(u => u.gameConditionTimersByEventId = new());
        // The condition itself is switched on, so the false answer can only come from the server's
        // verdict.
        setAbilityState(held, s => (s.controlActive, s.serverIsActiveConditionMet) = (true, false));
        Assert.False(held.combined.activeAbilityEffectIsActive(50f, null));
    }

    [Fact]
    public void CompositeQueriesCombineTheirParts()
    {
        mod(1).conditionalEffects.Add(effect(new FixedEffect(0.1f, lockAngleOverride: 10f)));
        mod(1).conditionalEffects.Add(effect(new FixedEffect(0.1f, lockAngleOverride: 8f, flareColor: new Color(1f, 0f, 0f, 1f))));
        var combined = vehicle().combined;
        var missile = new MissileStats { acquireLockFieldOfView = 20f, maintainLockFieldOfView = 40f };

        // Two lock angle bonuses of 0.1 stack to 0.19; the larger override wins over the stats' blend.
        Assert.Equal(10f, combined.getLockAngleOverride());
        Assert.True(Math.Abs(1.19f * 10f - combined.getMissileFieldOfView(missile, 0.25f, SensorType.Radar)) < 1e-4f);
        // Without a sensor type there is no percentage, and the override stands alone. The blend
        // would have been 25 at this progress, so the override replaces it even when it is
        // smaller.
        Assert.Equal(10f, combined.getMissileFieldOfView(missile, 0.25f, null));

        // Base 1000, flat 2 × 100 and percent 0.19: (1000 + 200) × 1.19.
        Assert.True(Math.Abs(1200f * 1.19f - combined.getCannonLeadReticleRange(1000f)) < 1e-2f);
        var color = combined.getFlareColorOverride()!.Value;
        // The color comes from the one effect that sets it. Its channels at 0 come out as 0.1,
        // while those at 1 stay; the rounding removes float noise.
        Assert.Equal((1f, 0.1f, 0.1f, 1f), (color.r, MathF.Round(color.g, 5), MathF.Round(color.b, 5), color.a));
    }

    [Fact]
    public void WithoutAnOverrideTheFieldOfViewBlendsByLockProgress()
    {
        mod(1).conditionalEffects.Add(effect(new FixedEffect(0.2f)));
        var missile = new MissileStats { acquireLockFieldOfView = 20f, maintainLockFieldOfView = 40f };
        // The blend runs from the acquire to the maintain angle, 20 + 0.25 × (40 - 20) = 25, and
        // the bonus of 0.2 is applied after it: 25 × 1.2 = 30.
        Assert.True(Math.Abs(30f - vehicle().combined.getMissileFieldOfView(missile, 0.25f, SensorType.IR)) < 1e-4f);
    }

    [Fact]
    public void AnAreaEffectIsMadeOncePerActivationOfItsEffect()
    {
        var condition = new SwitchCondition(true);
        // The condition is kept in a variable so that it can be switched below. The second active
        // effect has no jamming radius and must yield no area effect, which is why a single result
        // is expected.
        ability.activeEffects.Add(new GameConditionalEffect(condition, new FixedEffect(0.5f, jammingRadius: 300f), false));
        ability.activeEffects.Add(effect(new FixedEffect(0.5f)));
        setActiveCondition(new SwitchCondition(true));
        var jammer = vehicle(mods: 0, withAbility: true, id: 7);
        setAbilityState(jammer, s => s.controlActive = true);

        var first = Assert.Single(jammer.combined.gatherVehicleAreaEffects(1f));
        Assert.Equal((300f, 7), (((JammingAreaEffect)first).radius, ((JammingAreaEffect)first).sourceVehicleId));
        // The same instance has to come back while the effect stays active, so code that holds on
        // to an area effect can tell that it is still the same one.
        Assert.Same(first, Assert.Single(jammer.combined.gatherVehicleAreaEffects(2f)));

        condition.active = false;
        // Gathering while the condition is off also drops the cached instance, which is why the
        // next activation yields a new one.
        Assert.Empty(jammer.combined.gatherVehicleAreaEffects(3f));
        condition.active = true;
        var second = Assert.Single(jammer.combined.gatherVehicleAreaEffects(4f));
        Assert.NotSame(first, second);

        // Releasing the ability empties the cache.
        setAbilityState(jammer, s => s.controlActive = false);
        Assert.Empty(jammer.combined.gatherVehicleAreaEffects(5f));
        Assert.Empty(jammer.combined.activeAbilityCachedAreaEffectsByIndex);
    }

    [Fact]
    public void TheHudShowsAModActiveByItsPrimaryEffect()
    {
        mod(1).conditionalEffects.Add(effect(new FixedEffect(0f), active: true, isPrimary: false));
        mod(1).conditionalEffects.Add(effect(new FixedEffect(0f), active: false, isPrimary: true));
        var combined = vehicle(mods: 2).combined;
        // The first effect is active but not primary, so it does not count: the primary one behind
        // it is inactive and decides the answer.
        Assert.Equal(false, combined.getModEffectIsActiveForHud(0, 0f));
        // The vehicle has mods at 0 and 1. Index 2 holds none and gives null, which differs from
        // false for a mod that is present but inactive.
        Assert.Null(combined.getModEffectIsActiveForHud(2, 0f));

        // The server's verdict for a primary effect is read under index 0, wherever that effect stands.
        var modState = new EquippedModState { conditionActiveByIndex = { [0] = true } };
        combined.modifyUncontrolledState(u => u.modStatesByIndex = new() { [0] = modState });
        Assert.Equal(true, combined.getModEffectIsActiveForHud(0, 0f));
    }

    [Fact]
    public void StealthAndCannonHeatAreReadFromTheStats()
    {
        var combined = vehicle(mods: 0).combined;
        var stats = combined.combinedVehicleOnlyStats.baseVehicleOnlyStats;
        // The stats object is changed in place, and the queries read it anew each time. Full
        // stealth halves the range of a missile without resistance; full resistance cancels the
        // effect.
        stats.stealth = 1f;
        Assert.Equal(0.5f, combined.getRadarStealthRangeMultiplierForEnemyMissile(new MissileStats { stealthResistance = 0f }));
        Assert.Equal(1f, combined.getRadarStealthRangeMultiplierForEnemyMissile(new MissileStats { stealthResistance = 1f }));

        var cannon = combined.vehicleInfo.firstCannonEquippedModuleInfo!.cannonStats!;
        (cannon.heatDamageThreshold, cannon.heatDamageMaxThreshold, cannon.heatMinDamagePercentPerSecond, cannon.heatMaxDamagePercentPerSecond) =
            (0.5f, 0.9f, 0.02f, 0.06f);
        foreach (var (heat, overheating, expected) in new[] { (0.7f, false, 4f), (0.4f, false, 0f), (0.7f, true, 0f), (1f, false, 6f) })
        {
            // Damage grows between the two thresholds: heat 0.7 lies halfway from 0.5 to 0.9,
            // which gives 0.04 of the hit points per second, or 4 of 100. Above the upper
            // threshold it stays at 0.06, so heat 1 gives 6. Below the lower threshold, or while
            // the cannon is overheating, it is 0.
            combined.modifyState(s => (s.builtinCannonHeat, s.isCannonOverheatingBlend) = (heat, overheating ? 1f : 0f));
            Assert.True(Math.Abs(expected - combined.getCannonDamageOverTime()) < 1e-3f, heat + " " + overheating);
        }

        Assert.Equal(0.5f, combined.cannonHeatSelfDamageThreshold);

        // The engine burns itself only below a threshold of at least 1 % of fuel.
        (stats.fuelPercentSelfDamageThreshold, stats.fuelSelfDamageDps) = (0.2f, 7f);
        foreach (var (threshold, fuel, expected) in new[] { (0.2f, 0.1f, 7f), (0.2f, 0.2f, 0f), (0.2f, 0.5f, 0f), (0.005f, 0f, 0f) })
        {
            // Fuel exactly at the threshold does not burn yet. In the last row the tank is empty,
            // but the threshold of 0.005 is too low to count.
            stats.fuelPercentSelfDamageThreshold = threshold;
            combined.modifyState(s => s.fuelPercent = fuel);
            Assert.Equal(expected, combined.getEngineDamageOverTime());
        }
    }

    [Fact]
    public void TargetingResistanceDependsOnTheAttackersSensor()
    {
        var defender = vehicle(mods: 0).combined;
        var attacker = vehicle(mods: 0, id: 2, teamIndex: 2).combined;
        var stats = defender.combinedVehicleOnlyStats.baseVehicleOnlyStats;
        (stats.stealth, stats.irStealth, stats.jamming) = (0f, 0f, 0f);
        Assert.False(defender.hasTargetingResistanceAgainst(null));
        Assert.False(defender.hasTargetingResistanceAgainst(attacker));

        // The sensor type is taken from the module in the attacker's active slot, so that slot
        // must be selected before any resistance can show.
        var ir = attacker.vehicleInfo.equippedModuleInfos.First(m => m.moduleConfig.sensorType == SensorType.IR);
        attacker.modifyReliableState(r => r.activeSlotIndex = ir.slotIndex);
        Assert.False(defender.hasTargetingResistanceAgainst(attacker));
        stats.jamming = 0.5f;
        // Jamming does not count against an infrared sensor; infrared stealth, set next, does.
        Assert.False(defender.hasTargetingResistanceAgainst(attacker));
        stats.irStealth = 0.5f;
        Assert.True(defender.hasTargetingResistanceAgainst(attacker));

        // Against radar, jamming counts, the area's included.
        typeof(ModuleConfig).GetField(nameof(ModuleConfig.sensorType))!.SetValue(ir.moduleConfig, SensorType.Radar);
        Assert.True(defender.hasTargetingResistanceAgainst(attacker));
        (stats.irStealth, stats.jamming) = (0f, 0f);
        Assert.False(defender.hasTargetingResistanceAgainst(attacker));
        // The vehicle's own values are 0 again, so the area's jamming alone must be enough.
        defender.modifyAwarenessState(a => a.areaJamming = 0.3f);
        Assert.True(defender.hasTargetingResistanceAgainst(attacker));
    }
}
