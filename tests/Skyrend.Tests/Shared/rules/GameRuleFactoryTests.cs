/*
 * Checks that four factories (effects, conditions, actions, event filters) turn a Lua object into
 * the C# class chosen by the simple name of its Lua class. xUnit makes a new instance of the test
 * class for each case, so the constructor first launches the app and defines the Lua global
 * OBJECT. The helper objectOf calls that global to get an object of a named class, filled from one
 * shared field table, and the test hands it to a factory. The theory tables pair accepted names
 * with their types and refused names with the factory that must refuse them. The remaining tests
 * look at what the built objects answer and which field values they hold.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The factories of effects, conditions, actions and event filters, which pick a class by the Lua class's simple name.</summary>
public sealed class GameRuleFactoryTests : SkyrendLuaTestBase
{
    // Every key any listed class reads, so that each class builds from the same fields.
    const string allFields = """
        {
          proximityCheckDistance = 30, healthValue = 0.5, eventId = "timer", fuelPercent = 0.25, moduleConfigIndex = 1,
          requiredMissileCount = 2, maxRearAngle = 45, maxRange = 900,
          shieldAmountPerEvent = { values = { 40 } }, maxShield = { values = { 100 } }, lockPercentReduction = { values = { 0.5 } },
          duration = { values = { 1.5 } }, effectRadius = { values = { 60 } }, cloudCount = 3, cloudDuration = 4,
          fuelTankConsumptionAmount = 0.25, fuelAmount = 0.3, usesFlare = true,
          bonusPercent = { values = { 0.1 } }, continuousGuidanceAngleBonus = { values = { 0.1 } }, rangeReductionPercent = { values = { 0.1 } },
          lockSpeedResistance = { values = { 0.1 } }, healPercent = { values = { 0.01 } }, decelReduction = { values = { 0.1 } },
          fuelGainPerSecond = { values = { 0.01 } }, burnRateDecreasePercent = { values = { 0.1 } }, rangeIncreasePercent = { values = { 0.1 } },
          rangeIncreaseFlat = { values = { 5 } }, lockRangeResistancePercent = { values = { 0.1 } }, rechargeRateMultiplier = { values = { 1.2 } },
          overheatRateReduction = { values = { 0.8 } }, lockAngleOverride = { values = { 10 } }, accelerationBonus = { values = { 0.1 } },
          topSpeedBonus = { values = { 0.1 } }, cooldownReduction = { values = { 0.1 } }, disruptionBonus = { values = { 0.1 } },
          damageIncreasePercent = { values = { 0.1 } }, hpPercentThreshold = 0.3, damageResistancePercent = { values = { 0.1 } },
          rangeBonus = { values = { 50 } }, lockSpeedBonus = { values = { 0.1 } }, lockAngleBonus = { values = { 0.1 } },
          lockRangeBonus = { values = { 0.1 } }, excludedSensorTypes = {}, fuelCostPerSecond = 0.02, bonusAmmo = 2, additionalTargetCount = 1,
          maxDamagePerSecond = 10, minDamagePerSecond = 2, degreesPerSecondBonus = { values = { 5 } }, jetWashRange = 100,
          angularImpulseMagnitude = 1, linearImpulseMagnitude = 2, maxTrackingAngle = 20, maxTrackingDistance = 500, angle = 30, range = 800,
          colorHexValue = "ff0000", radius = 500, jamMagnitude = 0.5,
        }
        """;

    /// <summary>
    /// OBJECT reuses a class already registered under "test.rules." plus the simple name and
    /// registers one otherwise, so asking for the same name twice is harmless. The prefix gives the
    /// class a dotted full name, of which the factories must look at the last part only.
    /// </summary>
    public GameRuleFactoryTests()
    {
        // Has to come first, because the Lua chunk below requires a platform module from the
        // launched app.
        launchShippedApp();
        // With two dollar signs only doubled braces interpolate, so allFields is pasted in as a
        // Lua table literal while single braces would stay Lua. The literal sits inside the
        // function body, so each call of OBJECT makes fresh tables that no two objects share.
        lua($$"""
            local ClassRuntime = require("platform.shared.runtime.ClassRuntime")
            function OBJECT(simpleName)
              local name = "test.rules." .. simpleName
              local class = ClassRuntime.get_class_for_name(name) or ClassRuntime.class(name)
              return ClassRuntime.new(class, {{allFields}})
            end
            """);
    }

    /// <summary>
    /// Depends on the global OBJECT, so it works only after the constructor has run. The name is
    /// pasted between double quotes into Lua source, so it must not hold a quote or a backslash.
    /// </summary>
    static LuaTable objectOf(string simpleName) => (LuaTable)luaValue("OBJECT(\"" + simpleName + "\")")!;

    /// <summary>
    /// The left column is the Lua name and need not equal the C# name: "WeaponLockBuff" and
    /// "ContinuousGuidanceAngleBuff" build classes that carry an extra "Effect". A class added here
    /// also needs the keys its constructor requires in allFields, or the case fails while reading
    /// fields rather than on its name.
    /// </summary>
    public static TheoryData<string, Type> effects => new()
    {
        { "WeaponLockBuff", typeof(WeaponLockBuffEffect) },
        { "ContinuousGuidanceAngleBuff", typeof(ContinuousGuidanceAngleBuffEffect) },
        { "TurnRateBoostByPercent", typeof(TurnRateBoostByPercent) },
        { "CannonAutoAimRangeResistanceEffect", typeof(CannonAutoAimRangeResistanceEffect) },
        { "LockSpeedResistanceEffect", typeof(LockSpeedResistanceEffect) },
        { "DamageBuffEffect", typeof(DamageBuffEffect) },
        { "DamageResistanceEffect", typeof(DamageResistanceEffect) },
        { "FlareCooldownReductionEffect", typeof(FlareCooldownReductionEffect) },
        { "FlareDisruptionTimeBonusEffect", typeof(FlareDisruptionTimeBonusEffect) },
        { "FlareAmmoCountBonusEffect", typeof(FlareAmmoCountBonusEffect) },
        { "ReduceFuelBurnRateEffect", typeof(ReduceFuelBurnRateEffect) },
        { "CornerSpeedRangeBuffEffect", typeof(CornerSpeedRangeBuffEffect) },
        { "CornerSpeedRangeFlatBuffEffect", typeof(CornerSpeedRangeFlatBuffEffect) },
        { "ThrustBonusEffect", typeof(ThrustBonusEffect) },
        { "ThrustFlatBonusEffect", typeof(ThrustFlatBonusEffect) },
        { "JetWashEffect", typeof(JetWashEffect) },
        { "LeadReticleRangeEffect", typeof(LeadReticleRangeEffect) },
        { "LeadReticleRangePercentEffect", typeof(LeadReticleRangePercentEffect) },
        { "FireWhenLockEffect", typeof(FireWhenLockEffect) },
        { "ChangeFlareColorEffect", typeof(ChangeFlareColorEffect) },
        { "MissileLockRangeResistanceEffect", typeof(MissileLockRangeResistanceEffect) },
        { "ExecutionDamageBuffEffect", typeof(ExecutionDamageBuffEffect) },
        { "TurnDecelerationReductionEffect", typeof(TurnDecelerationReductionEffect) },
        { "HealPercentPerSecond", typeof(HealPercentPerSecond) },
        { "DrainFuelEffect", typeof(DrainFuelEffect) },
        { "GainFuelEffect", typeof(GainFuelEffect) },
        { "SpecialAfterburnerEffect", typeof(SpecialAfterburnerEffect) },
        { "RocketBoosterEffect", typeof(RocketBoosterEffect) },
        { "OverstressEffect", typeof(OverstressEffect) },
        { "BarrageJammerEffect", typeof(BarrageJammerEffect) },
        { "AreaJammingEffect", typeof(AreaJammingEffect) },
        { "FuelRechargeRateMultiplierEffect", typeof(FuelRechargeRateMultiplierEffect) },
        { "OverheatRateReductionEffect", typeof(OverheatRateReductionEffect) },
        { "AdditionalMissileLockEffect", typeof(AdditionalMissileLockEffect) },
        { "LockRingSizeOverrideEffect", typeof(LockRingSizeOverrideEffect) },
        { "DisableFlareEffect", typeof(DisableFlareEffect) },
        { "CannonAutoFireEffect", typeof(CannonAutoFireEffect) },
        { "ShowRearAngleIndicatorEffect", typeof(ShowRearAngleIndicatorEffect) },
    };

    /// <summary>
    /// One name differs from its class here: "GameConditionAlwaysOn" builds AlwaysOnCondition. The
    /// C# name itself is refused, as unknownNames checks.
    /// </summary>
    public static TheoryData<string, Type> conditions => new()
    {
        { "TerrainProximityCondition", typeof(TerrainProximityCondition) },
        { "GameConditionAlwaysOn", typeof(AlwaysOnCondition) },
        { "IsFlaringCondition", typeof(IsFlaringCondition) },
        { "IsUsingAfterburnerCondition", typeof(IsUsingAfterburnerCondition) },
        { "HealthStateCondition", typeof(HealthStateCondition) },
        { "TimerEventResponseCondition", typeof(TimerEventResponseCondition) },
        { "FuelStatusCondition", typeof(FuelStatusCondition) },
        { "HasModuleEquippedCondition", typeof(HasModuleEquippedCondition) },
        { "IsGuidingMissileCondition", typeof(IsGuidingMissileCondition) },
        { "HasNearbyEnemyCondition", typeof(HasNearbyEnemyCondition) },
    };

    /// <summary>
    /// For actions the Lua name and the C# class name are the same in each row.
    /// </summary>
    public static TheoryData<string, Type> actions => new()
    {
        { "GrantShieldAction", typeof(GrantShieldAction) },
        { "ConsumeMaxFuelAmountAction", typeof(ConsumeMaxFuelAmountAction) },
        { "ResetLockProgressAction", typeof(ResetLockProgressAction) },
        { "TriggerEffectTimerAction", typeof(TriggerEffectTimerAction) },
        { "ResetFlareCooldownAction", typeof(ResetFlareCooldownAction) },
        { "ConsumeFuelAction", typeof(ConsumeFuelAction) },
        { "DefeatIncomingMissilesAction", typeof(DefeatIncomingMissilesAction) },
        { "TriggerFlareCooldownAction", typeof(TriggerFlareCooldownAction) },
        { "UseSpecialFlareAction", typeof(UseSpecialFlareAction) },
        { "RefreshFlareAmmoAction", typeof(RefreshFlareAmmoAction) },
        { "RefreshCannonHeatAction", typeof(RefreshCannonHeatAction) },
        { "RefreshFuelAction", typeof(RefreshFuelAction) },
        { "DropChaffCloudAction", typeof(DropChaffCloudAction) },
    };

    /// <summary>
    /// The Lua name is that of the event, and the C# class adds "Filter" to it. The test for this
    /// table relies on that, since it compares the Lua name with the event type's name.
    /// </summary>
    public static TheoryData<string, Type> filters => new()
    {
        { "OnKillEvent", typeof(OnKillEventFilter) },
        { "OnFlareEvent", typeof(OnFlareEventFilter) },
        { "OnMissileDefeatedEvent", typeof(OnMissileDefeatedEventFilter) },
    };

    /// <summary>
    /// Assert.IsType accepts the exact class only, so a factory that returned a base class or a
    /// subclass of the expected one would fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(effects))]
    public void EveryEffectNameBuildsItsClass(string name, Type type) => Assert.IsType(type, GameEffect.createFromLuaTable(objectOf(name)));

    [Theory]
    [MemberData(nameof(conditions))]
    public void EveryConditionNameBuildsItsClass(string name, Type type) => Assert.IsType(type, GameCondition.createFromLuaTable(objectOf(name)));

    /// <summary>
    /// The object carries the keys of all the listed classes at once, so a pass also shows that an
    /// action is not disturbed by fields meant for others.
    /// </summary>
    [Theory]
    [MemberData(nameof(actions))]
    public void EveryActionNameBuildsItsClass(string name, Type type) => Assert.IsType(type, GameAction.createFromLuaTable(objectOf(name)));

    [Theory]
    [MemberData(nameof(filters))]
    public void EveryFilterNameBuildsItsClassForItsEvent(string name, Type type)
    {
        // Kept in a variable because two things are checked: the filter's own class and the event
        // it listens to.
        var filter = GameEventFilterBase.createFromLuaTable(objectOf(name));
        Assert.IsType(type, filter);
        // Catches a filter wired to the wrong event, which the class check alone would miss. For
        // "OnKillEvent" the class is OnKillEventFilter, and its event type must be named
        // "OnKillEvent" again.
        Assert.Equal(name, filter.getEventType().Name);
    }

    /// <summary>
    /// The rows cover the near misses: a wrong first letter ("turnRateBoostByPercent"), all
    /// capitals, the C# class name where the Lua name differs ("WeaponLockBuffEffect",
    /// "AlwaysOnCondition", "OnKillEventFilter"), and a plausible name that is not listed. Together
    /// they pin an exact, case-sensitive match.
    /// </summary>
    public static TheoryData<string, string> unknownNames => new()
    {
        { "effect", "turnRateBoostByPercent" },
        { "effect", "WeaponLockBuffEffect" },
        { "effect", "TurnRateBoostByDegreesPerSecond" },
        { "condition", "AlwaysOnCondition" },
        { "condition", "healthStateCondition" },
        { "action", "GRANTSHIELDACTION" },
        { "filter", "OnKillEventFilter" },
        { "filter", "onFlareEvent" },
    };

    [Theory]
    [MemberData(nameof(unknownNames))]
    public void ANameOffTheListFailsWithTheFactorysText(string factory, string name)
    {
        // Made before the delegate, so that an error while building the Lua object fails the test
        // directly and cannot be taken for the factory's refusal.
        var table = objectOf(name);
        // The delegates only postpone the call until Assert.Throws runs it; the built object is
        // dropped. The last arm serves "filter" but also takes any other word, so a mistyped
        // factory name in the table would end up at the event filters.
        Action build = factory switch
        {
            "effect" => () => GameEffect.createFromLuaTable(table),
            "condition" => () => GameCondition.createFromLuaTable(table),
            "action" => () => GameAction.createFromLuaTable(table),
            _ => () => GameEventFilterBase.createFromLuaTable(table),
        };
        // The wording is not uniform: effects and conditions say "class", actions and filters say
        // "type". The arms must stay in step with those of the switch above.
        string prefix = factory switch
        {
            "effect" => "Unknown GameEffect class ",
            "condition" => "Unknown GameCondition class ",
            "action" => "Unknown GameAction type ",
            _ => "Unknown GameEventFilter type ",
        };
        // The whole text is compared, and it ends in the simple name without the "test.rules."
        // prefix, as in "Unknown GameEffect class turnRateBoostByPercent". Assert.Throws also
        // demands exactly InvalidOperationException, not a subclass.
        Assert.Equal(prefix + name, Assert.Throws<InvalidOperationException>(build).Message);
    }

    [Fact]
    public void ATableWithoutAClassFailsInTheClassLookup()
    {
        // A bare table literal never went through ClassRuntime.new, so there is no class whose
        // name could be compared. The expected text is therefore the lookup's, not the "Unknown
        // GameCondition class" one.
        var plain = (LuaTable)luaValue("{ eventId = 'x' }")!;
        Assert.Equal("Unable to identify UnityLua type table", Assert.Throws<InvalidOperationException>(() => GameCondition.createFromLuaTable(plain)).Message);
    }

    [Fact]
    public void AnEffectAnswersTheQueriesItDoesNotConcernNeutrally()
    {
        // FireWhenLockEffect serves as the sample because it concerns none of the queries below,
        // so the answers are the ones an effect gives when it has nothing to add.
        var effect = GameEffect.createFromLuaTable(objectOf("FireWhenLockEffect"));
        // Bonuses are neutral at 0, because adding them must change nothing.
        Assert.Equal((0f, 0f, 0), (effect.getTurnRateBonusPercent(3), effect.getLockRangeBonus(1, SensorType.Radar), effect.getBonusFlareAmmo()));
        // For an override or an area effect null means there is none, which a 0 could not express,
        // since 0 might be a real angle.
        Assert.Equal((null, null, false), (effect.getLockAngleOverride(1), effect.getAreaEffect(4), effect.flaresDisabled()));
        // The two multiplicative queries are neutral at 1.
        Assert.Equal((1f, 1f), (effect.getFuelRechargeMultiplier(2), effect.getOverheatRateReduction(2)));
    }

    [Fact]
    public void AConditionWithoutItsOwnRulesAnswersTheBaseWay()
    {
        // Terrain proximity is only ever known to the server; flaring has no server test.
        var terrain = GameCondition.createFromLuaTable(objectOf("TerrainProximityCondition"));
        // The vehicle state is null on purpose: the answer must come without reading it.
        Assert.False(terrain.statelessIsActive(null!, 10f));
        // The condition supplies no reason of its own, so the text is the generic localized one,
        // and the out parameter leaves the colour unset.
        Assert.Equal(KotlinLuaRuntimeDriver.runtime.localizeKey("ability_unavailable_generic", null), terrain.getTriggerConditionUnavailableReason(null!, out var color));
        Assert.Null(color);
        // Null says that the server has no answer, which differs from false: the ability state
        // goes on to ask the stateless test only when it gets null.
        Assert.Null(new IsFlaringCondition().serverIsConditionActive(new SkyrendNativeServerRealtimeSimulation(), null!));
        Assert.False(new ResetFlareCooldownAction().showAsActiveInHud(null!, 0f));
    }

    [Fact]
    public void ConditionsAndActionsKeepTheirFields()
    {
        var health = Assert.IsType<HealthStateCondition>(GameCondition.createFromLuaTable(objectOf("HealthStateCondition")));
        // The shared fields set healthValue but neither isPercent nor lessThan, so this also pins
        // that an absent flag reads as false.
        Assert.Equal((0.5f, false, false), (health.healthValue, health.isPercent, health.lessThan));
        var chaff = Assert.IsType<DropChaffCloudAction>(GameAction.createFromLuaTable(objectOf("DropChaffCloudAction")));
        // Duration and radius are per-level lists with a single value, so level 1 gives 1.5 and
        // 60, while the two cloud fields are plain numbers without levels.
        Assert.Equal((1.5f, 60f, 3, 4f), (chaff.duration.getValueForLevel(1), chaff.effectRadius.getValueForLevel(1), chaff.cloudCount, chaff.cloudDuration));
        // The shared fields set this flag to true, so a reader that ignored the key and left the
        // default false would be caught.
        Assert.True(Assert.IsType<TriggerFlareCooldownAction>(GameAction.createFromLuaTable(objectOf("TriggerFlareCooldownAction"))).usesFlare);
        var timer = Assert.IsType<TriggerEffectTimerAction>(GameAction.createFromLuaTable(objectOf("TriggerEffectTimerAction")));
        Assert.Equal("timer", timer.eventId);
    }
}
