/*
 * Checks what a vehicle may fire or trigger: ammunition per slot, the choice of a station for a
 * launch, the limits and cooldown of the ability, its meter and the flare pool. useTestConfigs
 * comes first, since it puts the ability's limits, written as a Lua table, into the configs; then
 * vehicle builds on them, and state changes and queries follow. Most answers are worked out from a
 * recorded amount and the time of the last event, so the tests pass explicit times and compare
 * exact numbers. Ability checks run in a fixed order, and the first that fails names the reason.
 */
using System.Numerics;
using Xunit;

namespace Skyrend.Tests;

public sealed class CombinedVehicleStateEquipmentTests : EffectStackingTestBase
{
    /// <summary>
    /// Looks a station up by its identifier, so tests need not know the slot indexes. First throws
    /// when no station has that name.
    /// </summary>
    static EquippedModuleInfo station(CombinedVehicleState combined, string identifier) =>
        combined.vehicleInfo.equippedModuleInfos.First(m => m.stationConfig.identifier == identifier);

    /// <summary>
    /// Replaces the whole ammunition map, so stations that are not passed lose their entry. Naming
    /// a module twice makes ToDictionary throw.
    /// </summary>
    static void setAmmo(TestVehicle vehicle, params (EquippedModuleInfo module, int ammo)[] ammo)
    {
        var map = ammo.ToDictionary(a => a.module.slotIndex, a => a.ammo);
        vehicle.combined.modifyReliableState(r => r.ammoBySlotIndex = map);
    }

    [Fact]
    public void SlotAmmunitionComesFromItsKindOfModule()
    {
        useTestConfigs();
        var falcon = vehicle(mods: 0);
        var combined = falcon.combined;
        var left = station(combined, "left");
        var gun = station(combined, "gun");
        Assert.True(left.moduleConfig.usesReliableAmmo);
        // Nothing has been recorded for either slot yet, and a slot without a record counts as
        // full.
        Assert.Equal(left.maxAmmo, combined.getSlotAmmo(left.slotIndex));
        Assert.Equal(gun.maxAmmo, combined.getSlotAmmo(gun.slotIndex));

        setAmmo(falcon, (left, 0));
        // A cannon keeps its ammunition as a fraction in its own state, not in the reliable map.
        // The whole-number query cuts it off, 12.7 to 12, and does not round it up to 13.
        var cannon = new CannonVehicleState { cannonAmmo = 12.7f };
        combined.modifyState(s => s.cannonStatesBySlotIndex = new() { [gun.slotIndex] = cannon });
        Assert.Equal(0, combined.getSlotAmmo(left.slotIndex));
        Assert.Equal(12.7f, combined.getSlotAmmoFloatingPoint(gun.slotIndex, combined.reliableState));
        Assert.Equal(12, combined.getSlotAmmo(gun.slotIndex));
        // The shipped gun has no limit: it counts nothing toward the total.
        Assert.Equal((gun.maxAmmo < 1, gun.maxAmmo < 1 ? 0 : 12), (combined.hasInfiniteCannonAmmo, combined.totalCannonAmmo));
        // Both stations carry the same module config, but the left one was emptied above and is
        // not listed.
        Assert.Equal([station(combined, "right").slotIndex], combined.getSlotIndicesForModuleConfig(combined.vehicleInfo, left.moduleConfig));

        // A slot without a module, as a client may name it, has no ammunition and no module; so has an ordered index out of range.
        combined.modifyReliableState(r => r.activeSlotIndex = 99);
        Assert.Equal((0, 0f), (combined.getSlotAmmo(99), combined.getSlotAmmoFloatingPoint(99, combined.reliableState)));
        Assert.Null(combined.getEquippedModuleConfig());
        Assert.Equal(0, combined.getTotalCurrentAmmoForOrderedModuleConfigIndex(99));
        Assert.Null(combined.getModuleConfigInfoForIndex(-1));
        combined.modifyReliableState(r => r.activeSlotIndex = left.slotIndex);
        Assert.Same(left.moduleConfig, combined.getEquippedModuleConfig());
    }

    [Fact]
    public void AnAbilityModuleShowsFullExactlyWhileTheAbilityCanBeTriggered()
    {
        // With one use per life, the ability can be triggered until usesThisLife reaches 1. The
        // flare slot then changes from its full amount straight to 0, with nothing in between.
        useTestConfigs(abilityLimit: "{ usesPerLife = 1 }");
        var flares = shared.configContext.getConfig<ModuleConfig>("flares-standard");
        // Set before the vehicles are built, and on the shared config, so it holds for both
        // vehicles of this test.
        typeof(ModuleConfig).GetField(nameof(ModuleConfig.forActiveAbility))!.SetValue(flares, true);
        var withAbility = vehicle(mods: 0, withAbility: true);
        var slot = station(withAbility.combined, "flare");
        // Guards the comparisons below: with a maximum of 0, full and empty would look the same.
        Assert.True(slot.maxAmmo > 0);
        Assert.Equal(slot.maxAmmo, withAbility.combined.getSlotAmmo(slot.slotIndex));
        setAbilityState(withAbility, s => s.usesThisLife = 1);
        Assert.Equal(0, withAbility.combined.getSlotAmmo(slot.slotIndex));
        // This vehicle has no ability that could be triggered, so its slot shows empty, not full.
        Assert.Equal(0, vehicle(mods: 0, id: 2).combined.getSlotAmmo(slot.slotIndex));
    }

    /// <summary>
    /// The columns after the name are the ammunition and the sideways position of the left and
    /// right stations. Ammunition is compared first, then the distance from the centre line
    /// regardless of side, so -4 beats 2, and then the slot index. Distances of 2.005 and 2 differ
    /// by 0.005, less than the centimetre that counts, and so fall through to the slot index.
    /// HIGHER stands for whichever station has the higher one.
    /// </summary>
    public static TheoryData<string, int, int, float, float, string> selectionCases => new()
    {
        { "the fuller station", 1, 2, 2f, 2f, "right" },
        { "equal stations: the more outboard one", 1, 1, -4f, 2f, "left" },
        { "equal stations at equal distance: the higher slot", 1, 1, -2f, 2f, "HIGHER" },
        { "less than a centimetre apart counts as equal", 1, 1, -2.005f, 2f, "HIGHER" },
    };

    [Theory]
    [MemberData(nameof(selectionCases))]
    public void ALaunchUsesTheFullestThenTheMostOutboardStation(string why, int leftAmmo, int rightAmmo, float leftX, float rightX, string expected)
    {
        useTestConfigs();
        // Only the two tested stations get positions of their own; the others are put at the
        // origin.
        var falcon = vehicle(mods: 0, modulePositions: m => m.stationConfig.identifier switch
        {
            "left" => new Vector3(leftX, 0f, 1f),
            "right" => new Vector3(rightX, 0f, 1f),
            _ => Vector3.Zero,
        });
        var combined = falcon.combined;
        var left = station(combined, "left");
        var right = station(combined, "right");
        setAmmo(falcon, (left, leftAmmo), (right, rightAmmo));
        var chosen = combined.selectAvailableEquippedModuleForModuleConfigWithoutReason(combined.vehicleInfo, left.moduleConfig, 10f, shared);
        // Which side has the higher slot index is read from the vehicle, so the test does not
        // depend on the order of the configured stations.
        var higher = left.slotIndex > right.slotIndex ? left : right;
        Assert.True(ReferenceEquals(expected == "HIGHER" ? higher : station(combined, expected), chosen), why);
    }

    [Fact]
    public void UnconfirmedLaunchesAndActivationTimesLimitTheChoice()
    {
        useTestConfigs();
        var falcon = vehicle(mods: 0);
        var combined = falcon.combined;
        var left = station(combined, "left");
        var right = station(combined, "right");
        var config = left.moduleConfig;
        setAmmo(falcon, (left, 1), (right, 0));

        // Wraps the call so that each case names only what it changes. Unconfirmed launches are
        // keyed by slot index, local activation times by module config index, and preSelected is a
        // slot index.
        SelectAvailableEquippedModuleResult select(float t, Dictionary<int, CombinedVehicleState.LocalAmmoUsage>? usage = null,
            Dictionary<int, float>? local = null, int? preSelected = null) =>
            combined.selectAvailableEquippedModuleForModuleConfig(combined.vehicleInfo, config, t, shared, null, usage, local, preSelected);

        Assert.Same(left, Assert.IsType<SelectAvailableEquippedModuleResult.Available>(select(10f)).selectedEquippedModuleInfo);

        // One launch the server has not confirmed empties the last missile.
        var usage = new CombinedVehicleState.LocalAmmoUsage { entries = { new CombinedVehicleState.LocalAmmoUsageEntry { clientLaunchIndex = 3 } } };
        Assert.Equal(ActivateModuleResultStatus.OutOfAmmo,
            Assert.IsType<SelectAvailableEquippedModuleResult.NotAvailable>(select(10f, new() { [left.slotIndex] = usage })).result);
        // A preselected slot is binding: the right station is empty, and the choice does not fall
        // back to the left one, which still has a missile.
        Assert.Equal(ActivateModuleResultStatus.OutOfAmmo, Assert.IsType<SelectAvailableEquippedModuleResult.NotAvailable>(
            select(10f, preSelected: right.slotIndex)).result);

        // A configuration fired 0.2 s ago with an interval of 0.5 s is not ready; at 0.5 s it is. The client's own time goes first.
        left.moduleStats.slotActivationInterval = 0.5f;
        // The time is kept per module config, not per slot, so firing from one station delays the
        // other stations with the same config too.
        combined.modifyReliableState(r => r.activationTimesByModuleConfigIndex = new() { [left.moduleConfigIndex] = 9.8f });
        Assert.Equal(ActivateModuleResultStatus.StationNotReady, Assert.IsType<SelectAvailableEquippedModuleResult.NotAvailable>(select(10f)).result);
        Assert.IsType<SelectAvailableEquippedModuleResult.Available>(select(10.3f));
        // The local time of 9 is a full second ago and makes the module ready, although the
        // server's 9.8 would not.
        Assert.IsType<SelectAvailableEquippedModuleResult.Available>(select(10f, local: new() { [left.moduleConfigIndex] = 9f }));
        // The reverse case: by the server's time 0.5 seconds have passed, but by the local time of
        // 10 only 0.3.
        Assert.IsType<SelectAvailableEquippedModuleResult.NotAvailable>(select(10.3f, local: new() { [left.moduleConfigIndex] = 10f }));
    }

    /// <summary>
    /// Each row gives the ability's limits, a change to the vehicle and the reason expected at time
    /// 100. Many rows break a second limit as well, such as usesPerLife = 0, which alone would give
    /// Ammo; the reason reported then shows which check comes first. In the cooldown row, the
    /// activation at 95 plus 10 seconds lasts until 105.
    /// </summary>
    public static TheoryData<string, string, Action<CombinedVehicleState>, AbilityUnavailableReason> abilityRuleCases => new()
    {
        { "nothing limits it", "{}", _ => { }, AbilityUnavailableReason.None },
        { "full hit points come before every other rule", "{ maxHpPercent = 1, usesPerLife = 0, meterCost = { values = { 100 } } }", _ => { },
            AbilityUnavailableReason.MaxHp },
        { "a full tank", "{ maxFuelPercent = 0.9, usesPerLife = 0 }", _ => { }, AbilityUnavailableReason.MaxFuel },
        { "too little fuel", "{ fuelCost = { values = { 0.5 } }, usesPerLife = 0 }", v => v.modifyState(s => s.fuelPercent = 0.3f),
            AbilityUnavailableReason.FuelCost },
        { "too little meter", "{ meterCost = { values = { 100 } }, usesPerLife = 0 }", v => setAbilityState(v, s => s.lastMeterEventSimulationTime = 90f),
            AbilityUnavailableReason.Meter },
        { "two uses of two", "{ usesPerLife = 2, hasCannonHeat = true }", v => setAbilityState(v, s => s.usesThisLife = 2), AbilityUnavailableReason.Ammo },
        { "a cool cannon, whatever the key's value", "{ hasCannonHeat = false, needsFlareReload = true }", _ => { }, AbilityUnavailableReason.CannonHeat },
        { "full flares", "{ needsFlareReload = false, cooldown = { values = { 10 } } }", withoutRechargingFlares, AbilityUnavailableReason.FlareAmmo },
        { "used flares can be reloaded", "{ needsFlareReload = false }", v =>
            {
                withoutRechargingFlares(v);
                // With the recharging pool at 0 and the other flares used up, the vehicle is no
                // longer full, so the reload is allowed.
                v.modifyReliableState(r => r.nonRechargingFlareAmmo = 0);
            }, AbilityUnavailableReason.None },
        { "cooling down", "{ cooldown = { values = { 10 } } }", v => setAbilityState(v, s => s.lastActivationTime = 95f), AbilityUnavailableReason.Cooldown },
    };

    /// <summary>
    /// Takes the recharging pool out of the count, so that the flares which do not recharge alone
    /// decide whether the vehicle is full.
    /// </summary>
    static void withoutRechargingFlares(CombinedVehicleState vehicle) => vehicle.combinedVehicleOnlyStats.baseVehicleOnlyStats.rechargingFlareMaxAmmo = 0f;

    [Theory]
    [MemberData(nameof(abilityRuleCases))]
    public void TheFirstLimitThatAppliesSaysWhyTheAbilityIsUnavailable(string why, string limit, Action<CombinedVehicleState> setUp,
        AbilityUnavailableReason expected)
    {
        useTestConfigs(abilityLimit: limit);
        var falcon = vehicle(mods: 0, withAbility: true);
        // Runs after the vehicle is built because it changes that vehicle's state and stats, not
        // the configs.
        setUp(falcon.combined);
        Assert.True(expected == falcon.combined.getAbilityUnavailableReason(100f), why + ": " + falcon.combined.getAbilityUnavailableReason(100f));
    }

    [Fact]
    public void AnActiveAbilityInItsCooldownIsInUseAndTheTriggerConditionComesLast()
    {
        useTestConfigs("Toggle", "{ cooldown = { values = { 10 } } }");
        setActiveCondition(new SwitchCondition(true));
        var trigger = new SwitchCondition(false);
        // The trigger condition is placed in the config by reflection before the vehicle is built.
        // The variable stays in hand so that the condition can be switched later.
        typeof(ActiveAbilityConfig).GetField(nameof(ActiveAbilityConfig.triggerCondition))!.SetValue(ability, trigger);
        var falcon = vehicle(mods: 0, withAbility: true);
        var combined = falcon.combined;
        setAbilityState(falcon, s => (s.lastActivationTime, s.controlActive) = (100f, true));
        // At 105 the cooldown from 100 to 110 is still running as well, so this shows that being
        // in use is checked before it.
        Assert.Equal(AbilityUnavailableReason.InUse, combined.getAbilityUnavailableReason(105f));
        setAbilityState(falcon, s => s.controlActive = false);
        Assert.Equal(AbilityUnavailableReason.Cooldown, combined.getAbilityUnavailableReason(109.9f));
        // The cooldown is over at exactly 110, and the trigger condition is the next check to
        // fail.
        Assert.Equal(AbilityUnavailableReason.TriggerCondition, combined.getAbilityUnavailableReason(110f));
        // The server's flag decides, not the condition's own state: it permits the ability while
        // the condition is off, and its false, further down, blocks it while the condition is on.
        setAbilityState(falcon, s => s.serverIsTriggerConditionMet = true);
        Assert.Equal(AbilityUnavailableReason.None, combined.getAbilityUnavailableReason(110f));
        trigger.active = true;
        setAbilityState(falcon, s => s.serverIsTriggerConditionMet = false);
        Assert.Equal(AbilityUnavailableReason.TriggerCondition, combined.getAbilityUnavailableReason(110f));
    }

    /// <summary>
    /// The cooldown is the level's 10 seconds or the time from the activation, capped, whichever is
    /// longer. Active for 4 seconds: 4 × 3 = 12, capped at 4 + 5 = 9, so 10 stays. Active for 6
    /// seconds: 18, capped at 11. Without a maximum the 18 stands. The maximum has no effect
    /// without the multiplier, and a deactivation at 90 lies before the activation at 100, so it is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("with the multiplier, a short activation keeps the level's cooldown", "cooldownActiveTimeMultiplier = 3, maxActiveTimeBasedCooldown = 5", 104f, 10f)]
    [InlineData("a long activation is capped at its length plus the maximum", "cooldownActiveTimeMultiplier = 3, maxActiveTimeBasedCooldown = 5", 106f, 11f)]
    [InlineData("without a maximum, the active time times the multiplier", "cooldownActiveTimeMultiplier = 3", 106f, 18f)]
    [InlineData("without a multiplier, the level's cooldown", "maxActiveTimeBasedCooldown = 5", 106f, 10f)]
    [InlineData("a deactivation before the activation is no active period", "cooldownActiveTimeMultiplier = 3", 90f, 10f)]
    public void TheCooldownGrowsWithTheActiveTimeUpToItsCap(string why, string limit, float deactivatedAt, float expected)
    {
        useTestConfigs("Hold", "{ cooldown = { values = { 10 } }, " + limit + " }");
        var falcon = vehicle(mods: 0, withAbility: true);
        setAbilityState(falcon, s => (s.lastActivationTime, s.lastDeactivationTime) = (100f, deactivatedAt));
        Assert.True(expected == falcon.combined.getActiveAbilityCooldown(0f), why);
        // The remainder is counted from the activation at 100, not from the deactivation. It is
        // not held at 0: a cooldown of 10 gives -5 at 115, so callers must expect negative values.
        Assert.Equal(expected - 15f, falcon.combined.getRemainingActiveAbilityCooldown(115f));
    }

    [Fact]
    public void TheMeterFillsByItselfAndFromCredits()
    {
        useTestConfigs(abilityLimit: "{ meterCost = { values = { 100 } }, usesPerLife = 3 }", abilityExtras: "incomingDamageMeterConversionMultiplier = 50");
        SkyrendGlobals.current.passiveMeterGainPerSecond = 2f;
        var falcon = vehicle(mods: 0, withAbility: true);
        var combined = falcon.combined;
        // Only the meter at the last event and its time are stored; the current value is worked
        // out from them. With 2 per second, 40 at time 10 becomes 50 at time 15 and 100 at time
        // 40.
        setAbilityState(falcon, s => (s.meterAtLastEvent, s.lastMeterEventSimulationTime, s.usesThisLife) = (40f, 10f, 1));
        Assert.Equal((50f, 100f, 2), (combined.getCurrentMeterForActiveAbility(15f), combined.getCurrentMeterForActiveAbility(40f),
            combined.getRemainingAbilityUses()));

        // The first cannon's meter per bullet, whatever the damage.
        var cannonConfig = combined.vehicleInfo.firstCannonEquippedModuleInfo!.moduleConfig.cannonConfig!;
        typeof(CannonConfig).GetField(nameof(CannonConfig.meterBuildPerBullet))!.SetValue(cannonConfig, 5f);
        // The credit first takes in the passive gain, 40 to 50, then adds 5 and moves the event
        // time to 15. Without moving the time, the same seconds would be counted twice.
        combined.giveOutgoingBulletDamageCredit(1234f, 15f);
        Assert.Equal((55f, 15f), (combined.activeAbilityState.meterAtLastEvent, combined.activeAbilityState.lastMeterEventSimulationTime));

        // Damage taken: 10 of 100 hit points at 50 meter per whole.
        combined.giveIncomingDamageCredit(10f, 15f);
        Assert.Equal(60f, combined.activeAbilityState.meterAtLastEvent);
        // Damage of 1000 would add 500, but the meter stops at its cost of 100. The event time
        // still moves on to 16.
        combined.buildMeterFromIncomingDamage(1000f, 16f);
        Assert.Equal((100f, 16f), (combined.activeAbilityState.meterAtLastEvent, combined.activeAbilityState.lastMeterEventSimulationTime));
    }

    [Fact]
    public void WithoutAnAbilityTheAbilityQueriesAnswerNothingAndCreditsChangeNothing()
    {
        useTestConfigs();
        var falcon = vehicle(mods: 0);
        var combined = falcon.combined;
        var before = combined.uncontrolledState;
        combined.giveOutgoingBulletDamageCredit(10f, 5f);
        combined.giveIncomingDamageCredit(10f, 5f);
        // Compares references, so a credit that changes nothing may not even replace the state
        // with an equal copy.
        Assert.Same(before, combined.uncontrolledState);
        // Null says that there is no ability to ask about; the remaining cooldown and the meter
        // are plain amounts and answer 0.
        Assert.Equal((null, null, 0f, 0f, null), (combined.getAbilityUnavailableReason(5f), combined.getActiveAbilityCooldown(5f),
            combined.getRemainingActiveAbilityCooldown(5f), combined.getCurrentMeterForActiveAbility(5f), combined.getRemainingAbilityUses()));

        // An ability without a meter takes no credit either.
        var other = vehicle(mods: 0, withAbility: true, id: 2);
        var otherBefore = other.combined.uncontrolledState;
        other.combined.giveIncomingDamageCredit(10f, 5f);
        Assert.Same(otherBefore, other.combined.uncontrolledState);
    }

    [Fact]
    public void TheRechargingFlarePoolRefillsUpToItsMaximum()
    {
        useTestConfigs();
        var falcon = vehicle(mods: 0);
        var combined = falcon.combined;
        var stats = combined.combinedVehicleOnlyStats;
        (stats.baseVehicleOnlyStats.rechargingFlareMaxAmmo, stats.baseVehicleOnlyStats.flareReloadTimePerAmmo) = (4f, 5f);
        // Without a recorded deployment the pool is full, whatever partial amount is passed.
        Assert.Equal(4f, CombinedVehicleState.getPartialCurrentFlareAmmo(stats, 30f, 1.5f, null));
        // One flare returns every 5 seconds: 1.5 + 10 / 5 = 3.5. At 32.5 the pool reaches exactly
        // 4, and at 40 the computed 5.5 is held at the maximum.
        Assert.Equal(3.5f, CombinedVehicleState.getPartialCurrentFlareAmmo(stats, 30f, 1.5f, 20f));
        Assert.Equal(4f, CombinedVehicleState.getPartialCurrentFlareAmmo(stats, 32.5f, 1.5f, 20f));
        Assert.Equal(4f, CombinedVehicleState.getPartialCurrentFlareAmmo(stats, 40f, 1.5f, 20f));

        combined.modifyReliableState(r => (r.nonRechargingFlareAmmo, r.partialFlareAmmoAtLastDeployment, r.lastFlareDeploymentSimulationTime) = (2, 1.5f, 20f));
        setTime(30f);
        // The total is cut off only after both kinds are added: 2 + 3.5 = 5.5 gives 5.
        Assert.Equal(5, combined.getCurrentFlareAmmo());
    }
}
