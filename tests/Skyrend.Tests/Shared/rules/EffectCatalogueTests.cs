/*
 * Builds game effects from Lua tables and checks what they answer to a fixed table of queries. The
 * constructor prepares two vehicles and a Lua factory, effectOf turns a class name and field text
 * into an effect, and describe writes an answer as text so that answers of different types can be
 * compared. A success row lists only the answers that differ from the neutral map, and the
 * remaining queries must still give their neutral text. The neutral map is computed from the query
 * table, so in this class of static fields the query table has to stay declared above it. A second
 * theory checks the exact message when an effect can't be built.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using NLua;

namespace Skyrend.Tests;

/// <summary>
/// Every effect class built from a Lua table of its class: the queries it answers give their level values (asked at
/// level 2 of lists of two entries), every other query its neutral value.
/// </summary>
public sealed class EffectCatalogueTests : SharedSimulationTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each theory row, so this runs before each one and replaces
    /// both static vehicles. EFFECT must be defined here before effectOf can be called.
    /// </summary>
    public EffectCatalogueTests()
    {
        // 20 core and 5 shield points make 25 of 100, or 0.25. That lies under the
        // hpPercentThreshold of 0.3 in the ExecutionDamageBuffEffect row, which is why that row
        // expects its bonus of 0.5; raising these hit points above the threshold would break it.
        target = vehicleWithHitPoints(9, coreHp: 20, shieldHp: 5);
        // The numbers feed the OverstressEffect row. A turn of 20 degrees per second is (20 - 10)
        // / (30 - 10) = 0.5 of the way through the band, and half-way from the row's minimum
        // damage of 2 to its maximum of 10 gives the expected 6.
        ownVehicle = vehicleWithReport(4, turnArtifact(20f, maxTurnRateWithoutBonus: 10f, simpleMaxTurnRate: 30f));
        // EFFECT is a Lua global so that expressions run later can reach it. It looks a class up
        // before declaring it, because several rows use the same name, such as
        // ChangeFlareColorEffect and WeaponLockBuff. The prefix only makes a full class name; the
        // expected failure texts quote the simple name alone.
        lua("""
            local ClassRuntime = require("platform.shared.runtime.ClassRuntime")
            function EFFECT(simpleName, fields)
              local name = "test.effects." .. simpleName
              local class = ClassRuntime.get_class_for_name(name) or ClassRuntime.class(name)
              return ClassRuntime.new(class, fields)
            end
            """);
    }

    /// <summary>
    /// Pastes both arguments into Lua source, so DrainFuelEffect with one field becomes
    /// EFFECT("DrainFuelEffect", {fuelCostPerSecond = 0.04}). The fields text must therefore be
    /// valid inside a Lua table constructor, and an empty text gives an empty table. The C# effect
    /// is then created from the resulting Lua object, and an exception from that step reaches the
    /// caller.
    /// </summary>
    static GameEffect effectOf(string simpleName, string fields) =>
        GameEffect.createFromLuaTable((LuaTable)luaValue("EFFECT(\"" + simpleName + "\", {" + fields + "})")!);

    // A target at a quarter of its hit points (20 core and 5 shield of 100), and a vehicle whose last step turned 20° in
    // 1 s, half-way into its bonus band of 10 to 30 degrees per second. Set for each test (tests of the class run one at a time).
    static ServerLocalVehicleState target = null!;
    /// <summary>
    /// Static because the lambdas in the static query table read it. They do so only when a query
    /// is asked, so the null it holds while the static fields are initialised is not seen: building
    /// the neutral map uses the names of the queries and calls none of them.
    /// </summary>
    static ServerLocalVehicleState ownVehicle = null!;

    /// <summary>
    /// Describes one simulation step by its velocities before and after. The new velocity is the
    /// forward direction rotated about the vertical axis, with degrees converted to radians, so the
    /// angle between the two is degreesTurned although the speed also falls from 100 to 80. Divided
    /// by deltaTimeSeconds, that angle is the turn rate.
    /// </summary>
    static VehicleStateArtifact turnArtifact(float degreesTurned, float maxTurnRateWithoutBonus, float simpleMaxTurnRate, float deltaTimeSeconds = 1f) => new()
    {
        maxTurnRateWithoutBonus = maxTurnRateWithoutBonus,
        simpleMaxTurnRate = simpleMaxTurnRate,
        deltaTimeSeconds = deltaTimeSeconds,
        previousVelocity = new Vector3(0f, 0f, 100f),
        newVelocity = Vector3.Transform(new Vector3(0f, 0f, 80f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesTurned * MathF.PI / 180f)),
    };

    /// <summary>
    /// Levels count from 1, so level 2 reads the second entry of a values list. With { 1, 0.15 }
    /// the expected answer is 0.15, and an answer of 1 would show that the first entry had been
    /// read. Lists in the success rows need two entries for this reason.
    /// </summary>
    const int level = 2;

    // The 46 queries, each asked with the arguments above, its answer written as text.
    static readonly (string name, Func<GameEffect, object?> ask)[] queries =
    [
        ("getTurnRateBonusPercent", e => e.getTurnRateBonusPercent(level)),
        ("getTurnRateFlatBonus", e => e.getTurnRateFlatBonus(level)),
        ("getCornerSpeedRangePercentBonus", e => e.getCornerSpeedRangePercentBonus(level)),
        ("getCornerSpeedRangeFlatBonus", e => e.getCornerSpeedRangeFlatBonus(level)),
        ("getLockSpeedBonus", e => e.getLockSpeedBonus(level, SensorType.Radar)),
        ("getLockAngleBonus", e => e.getLockAngleBonus(level, SensorType.Radar)),
        ("getLockAngleOverride", e => e.getLockAngleOverride(level)),
        ("getContinuousGuidanceAngleBonus", e => e.getContinuousGuidanceAngleBonus(level)),
        ("getLockRangeBonus", e => e.getLockRangeBonus(level, SensorType.Radar)),
        ("getAutoAimReduction", e => e.getAutoAimReduction(level)),
        ("getLockSpeedResistance", e => e.getLockSpeedResistance(level)),
        ("getMissileDamagePercentBonus", e => e.getMissileDamagePercentBonus(level, target, 50f)),
        ("getCannonDamagePercentBonus", e => e.getCannonDamagePercentBonus(level, target, 50f)),
        ("getDamageResistancePercent", e => e.getDamageResistancePercent(level, true, true)),
        ("getFuelBurnRateReductionPercent", e => e.getFuelBurnRateReductionPercent(level)),
        ("getFlareCooldownReductionPercent", e => e.getFlareCooldownReductionPercent(level)),
        ("getFlareCooldownIncreasePercent", e => e.getFlareCooldownIncreasePercent(level)),
        ("getBonusFlareAmmo", e => e.getBonusFlareAmmo()),
        ("getFlareDisruptionTimeBonusPercent", e => e.getFlareDisruptionTimeBonusPercent(level)),
        ("getFlareDisruptionTimeReductionPercent", e => e.getFlareDisruptionTimeReductionPercent(level)),
        ("getTopSpeedBonusPercent", e => e.getTopSpeedBonusPercent(level)),
        ("getAccelerationBonusPercent", e => e.getAccelerationBonusPercent(level)),
        ("getTopSpeedFlatBonus", e => e.getTopSpeedFlatBonus(level)),
        ("getAccelerationFlatBonus", e => e.getAccelerationFlatBonus(level)),
        ("getTurnDecelerationReduction", e => e.getTurnDecelerationReduction(level)),
        ("getJetWashImpulseInfo", e => e.getJetWashImpulseInfo()),
        ("getLeadReticleBonusRange", e => e.getLeadReticleBonusRange(level, true, false)),
        ("getLeadReticleBonusPercentRange", e => e.getLeadReticleBonusPercentRange(level, true, false)),
        ("getMissileRangeResistance", e => e.getMissileRangeResistance(level)),
        ("getHealPercentPerSecond", e => e.getHealPercentPerSecond(level)),
        ("overrideFlareColor", e => e.overrideFlareColor()),
        ("getAdditionalLockTargetCount", e => e.getAdditionalLockTargetCount(level)),
        ("additionalLockCountLimitedByAmmo", e => e.additionalLockCountLimitedByAmmo()),
        ("additionalLockPrioritizesLockedTargets", e => e.additionalLockPrioritizesLockedTargets()),
        ("getFuelRechargeMultiplier", e => e.getFuelRechargeMultiplier(level)),
        ("getOverheatRateReduction", e => e.getOverheatRateReduction(level)),
        ("getFuelCostPerSecond", e => e.getFuelCostPerSecond(level)),
        ("getFuelGainPerSecond", e => e.getFuelGainPerSecond(level)),
        ("showSpecialAfterburner", e => e.showSpecialAfterburner()),
        ("showRocketBooster", e => e.showRocketBooster()),
        ("getSelfDamageOverTime", e => e.getSelfDamageOverTime(ownVehicle)),
        ("getAreaEffect", e => e.getAreaEffect(4)),
        ("autoFireWhenLocked", e => e.autoFireWhenLocked()),
        ("getCannonAutoFireInfo", e => e.getCannonAutoFireInfo()),
        ("getRearAngleMinimapInfo", e => e.getRearAngleMinimapInfo()),
        ("flaresDisabled", e => e.flaresDisabled()),
    ];

    /// <summary>
    /// Keeps at most four decimals and drops trailing zeros, which hides float noise: the colour
    /// byte 80 hex is 128 / 255 = 0.50196..., written as 0.502. The invariant culture keeps the
    /// decimal point the same on machines with other regional settings.
    /// </summary>
    static string text(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Picks the wording by the runtime type of the boxed answer; an empty nullable boxes to null
    /// and so reads "none". A plain bool is written in lower case, while bools inside the longer
    /// descriptions are formatted by interpolation and read "True" or "False", and the rows must
    /// match that. An answer type without a case throws, so a query returning a new type needs a
    /// case here.
    /// </summary>
    static string describe(object? answer) => answer switch
    {
        null => "none",
        float value => text(value),
        int value => value.ToString(CultureInfo.InvariantCulture),
        bool value => value ? "true" : "false",
        Color c => $"colour {text(c.r)} {text(c.g)} {text(c.b)} {text(c.a)}",
        JetWashImpulseInfo info => $"jet wash {text(info.jetWashRange)} {text(info.angularImpulseMagnitude)} {text(info.linearImpulseMagnitude)}",
        AbilityCannonAutoFireInfo info => $"auto fire {info.cannonModuleConfigIndex} {text(info.maxTrackingAngle)} {text(info.maxTrackingDistance)}",
        RearAngleIndicationInfo info => $"rear {text(info.angle)} {text(info.range)}",
        JammingAreaEffect jamming => $"jamming {text(jamming.radius)} {jamming.sourceVehicleId} {text(jamming.jammingMagnitude)} missiles {jamming.effectsMissiles}",
        BoresightJammerAoE cone => $"cone {text(cone.angle)} {text(cone.range)} {cone.sourceVehicleId} sight {cone.needsLineOfSight} enemies {cone.enemyOnly} missiles {cone.effectsMissiles}",
        _ => throw new InvalidOperationException("no description for " + answer.GetType().Name),
    };

    // What the base class answers, with the two multipliers neutral at 1.
    static readonly Dictionary<string, string> neutral = queries.ToDictionary(q => q.name,
        q => q.name is "getFuelRechargeMultiplier" or "getOverheatRateReduction" ? "1" : q.name switch
        {
            "getLockAngleOverride" or "getJetWashImpulseInfo" or "overrideFlareColor" or "getAreaEffect" or "getCannonAutoFireInfo" or "getRearAngleMinimapInfo" => "none",
            "additionalLockCountLimitedByAmmo" or "additionalLockPrioritizesLockedTargets" or "showSpecialAfterburner" or "showRocketBooster"
                or "autoFireWhenLocked" or "flaresDisabled" => "false",
            _ => "0",
        });

    // Lua class, the table's fields, and the answers that differ from the neutral ones.
    public static TheoryData<string, string, string> rows => new()
    {
        { "WeaponLockBuff", "lockSpeedBonus = { values = { 1, 0.1 } }, lockAngleBonus = { values = { 1, 0.2 } }, lockRangeBonus = { values = { 1, 0.3 } }, excludedSensorTypes = { { sensorType = { name = \"IR\" } } }",
            "getLockSpeedBonus=0.1; getLockAngleBonus=0.2; getLockRangeBonus=0.3" },
        { "ContinuousGuidanceAngleBuff", "continuousGuidanceAngleBonus = { values = { 1, 0.25 } }", "getContinuousGuidanceAngleBonus=0.25" },
        { "TurnRateBoostByPercent", "bonusPercent = { values = { 1, 0.15 } }", "getTurnRateBonusPercent=0.15" },
        { "CannonAutoAimRangeResistanceEffect", "rangeReductionPercent = { values = { 1, 0.35 } }", "getAutoAimReduction=0.35" },
        { "LockSpeedResistanceEffect", "lockSpeedResistance = { values = { 1, 0.4 } }", "getLockSpeedResistance=0.4" },
        { "DamageBuffEffect", "forMissiles = true, damageIncreasePercent = { values = { 1, 0.12 } }", "getMissileDamagePercentBonus=0.12" },
        { "DamageResistanceEffect", "forCannons = true, damageResistancePercent = { values = { 1, 0.22 } }", "getDamageResistancePercent=0.22" },
        { "FlareCooldownReductionEffect", "cooldownReduction = { values = { 1, 0.3 } }", "getFlareCooldownReductionPercent=0.3" },
        { "FlareDisruptionTimeBonusEffect", "disruptionBonus = { values = { 1, -0.2 } }", "getFlareDisruptionTimeReductionPercent=0.2" },
        { "FlareAmmoCountBonusEffect", "bonusAmmo = 3", "getBonusFlareAmmo=3" },
        { "ReduceFuelBurnRateEffect", "burnRateDecreasePercent = { values = { 1, 0.18 } }", "getFuelBurnRateReductionPercent=0.18" },
        { "CornerSpeedRangeBuffEffect", "rangeIncreasePercent = { values = { 1, 0.05 } }", "getCornerSpeedRangePercentBonus=0.05" },
        { "CornerSpeedRangeFlatBuffEffect", "rangeIncreaseFlat = { values = { 1, 12 } }", "getCornerSpeedRangeFlatBonus=12" },
        { "ThrustBonusEffect", "accelerationBonus = { values = { 1, 0.1 } }, topSpeedBonus = { values = { 1, 0.2 } }",
            "getTopSpeedBonusPercent=0.2; getAccelerationBonusPercent=0.1" },
        { "ThrustFlatBonusEffect", "accelerationBonus = { values = { 1, 3 } }, topSpeedBonus = { values = { 1, 25 } }",
            "getTopSpeedFlatBonus=25; getAccelerationFlatBonus=3" },
        { "JetWashEffect", "jetWashRange = 150, angularImpulseMagnitude = 2.5, linearImpulseMagnitude = 7", "getJetWashImpulseInfo=jet wash 150 2.5 7" },
        { "LeadReticleRangeEffect", "rangeBonus = { values = { 1, 80 } }, forCannons = true", "getLeadReticleBonusRange=80" },
        { "LeadReticleRangePercentEffect", "rangeBonus = { values = { 1, 0.3 } }, forCannons = true", "getLeadReticleBonusPercentRange=0.3" },
        { "FireWhenLockEffect", "", "autoFireWhenLocked=true" },
        { "ChangeFlareColorEffect", "colorHexValue = \"#FF8000\"", "overrideFlareColor=colour 1 0.502 0 1" },
        { "MissileLockRangeResistanceEffect", "lockRangeResistancePercent = { values = { 1, 0.45 } }", "getMissileRangeResistance=0.45" },
        { "ExecutionDamageBuffEffect", "forCannons = true, hpPercentThreshold = 0.3, damageIncreasePercent = { values = { 1, 0.5 } }", "getCannonDamagePercentBonus=0.5" },
        { "TurnDecelerationReductionEffect", "decelReduction = { values = { 1, 0.6 } }", "getTurnDecelerationReduction=0.6" },
        { "HealPercentPerSecond", "healPercent = { values = { 1, 0.02 } }", "getHealPercentPerSecond=0.02" },
        { "DrainFuelEffect", "fuelCostPerSecond = 0.04", "getFuelCostPerSecond=0.04" },
        { "GainFuelEffect", "fuelGainPerSecond = { values = { 1, 0.03 } }", "getFuelGainPerSecond=0.03" },
        { "SpecialAfterburnerEffect", "", "showSpecialAfterburner=true" },
        { "RocketBoosterEffect", "", "showRocketBooster=true" },
        { "OverstressEffect", "maxDamagePerSecond = 10, minDamagePerSecond = 2, degreesPerSecondBonus = { values = { 1, 20 } }",
            "getTurnRateFlatBonus=20; getSelfDamageOverTime=6" },
        { "BarrageJammerEffect", "range = 2000, angle = 15", "getAreaEffect=cone 15 2000 4 sight True enemies True missiles True" },
        { "AreaJammingEffect", "radius = 800, jamMagnitude = 0.7", "getAreaEffect=jamming 800 4 0.7 missiles False" },
        { "FuelRechargeRateMultiplierEffect", "rechargeRateMultiplier = { values = { 1, 1.5 } }", "getFuelRechargeMultiplier=1.5" },
        { "OverheatRateReductionEffect", "overheatRateReduction = { values = { 1, 0.8 } }", "getOverheatRateReduction=0.8" },
        { "AdditionalMissileLockEffect", "additionalTargetCount = 2, prioritizeLockedTargets = true",
            "getAdditionalLockTargetCount=2; additionalLockPrioritizesLockedTargets=true" },
        { "LockRingSizeOverrideEffect", "lockAngleOverride = { values = { 1, 12 } }", "getLockAngleOverride=12" },
        { "DisableFlareEffect", "", "flaresDisabled=true" },
        { "CannonAutoFireEffect", "moduleConfigIndex = 1, maxTrackingAngle = 20, maxTrackingDistance = 600", "getCannonAutoFireInfo=auto fire 1 20 600" },
        { "ShowRearAngleIndicatorEffect", "angle = 60, range = 900", "getRearAngleMinimapInfo=rear 60 900" },
    };

    /// <summary>
    /// Compares the whole set of answers, so an effect fails both when its own value is wrong and
    /// when it answers a query the row does not list. For example, DamageBuffEffect with only
    /// forMissiles set must leave the cannon bonus at 0, and FlareDisruptionTimeBonusEffect with
    /// -0.2 must show up as a reduction of 0.2 with the bonus still at 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(rows))]
    public void AnEffectAnswersItsQueriesAndIsNeutralToTheRest(string simpleName, string fields, string answers)
    {
        // The effect is built once and then asked all the queries below.
        var effect = effectOf(simpleName, fields);
        // A copy, because the neutral map is static and shared by the rows; writing into it would
        // carry one row's answers over to the next.
        var expected = new Dictionary<string, string>(neutral);
        // A semicolon followed by a space separates the answers, so a described value must not
        // contain that pair. Single spaces are fine, as in "jet wash 150 2.5 7".
        foreach (var answer in answers.Split("; "))
        {
            // Cuts at the first equals sign: "getAreaEffect=jamming 800 4 0.7 missiles False"
            // gives the query getAreaEffect and the rest as its value.
            var (query, value) = (answer[..answer.IndexOf('=', StringComparison.Ordinal)], answer[(answer.IndexOf('=', StringComparison.Ordinal) + 1)..]);
            // Assigning through the indexer would silently add a misspelt query name as a new key.
            // Checking first makes the failure message name the wrong query.
            Assert.True(expected.ContainsKey(query), query);
            // Replaces the neutral text that the copy holds for this query.
            expected[query] = value;
        }

        // Asks the queries in table order and keys the answers by name. ToDictionary throws on a
        // duplicate key, so each name in the query table must be unique.
        var actual = queries.ToDictionary(q => q.name, q => describe(q.ask(effect)));
        // Dictionaries are compared by keys and values, not by order, so the answers in a row may
        // be listed in any sequence.
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Lua class, the table's fields, and the full message expected while the effect is being
    /// created. The rows cover absent keys, a colour with five digits instead of six, a sensor
    /// entry without a type or with an unknown name, and class names that are not recognised.
    /// WeaponLockBuffEffect has no fields and still reports the unknown class rather than a missing
    /// key, so the name is checked before the fields are read.
    /// </summary>
    public static TheoryData<string, string, string> failures => new()
    {
        { "TurnRateBoostByPercent", "", "getTable: value for key was not a table: bonusPercent, LUA_TNIL" },
        { "DrainFuelEffect", "", "getFloat got null for key: fuelCostPerSecond" },
        { "FlareAmmoCountBonusEffect", "", "getInt got null for key: bonusAmmo" },
        { "ChangeFlareColorEffect", "", "getString got null for key: colorHexValue" },
        { "ChangeFlareColorEffect", "colorHexValue = \"#12345\"", "Malformed hex color: #12345" },
        { "WeaponLockBuff", "lockSpeedBonus = { values = {} }, lockAngleBonus = { values = {} }, lockRangeBonus = { values = {} }, excludedSensorTypes = { {} }",
            "Invalid sensor type coming from WeaponLockBuffEffect" },
        { "WeaponLockBuff", "lockSpeedBonus = { values = {} }, lockAngleBonus = { values = {} }, lockRangeBonus = { values = {} }, excludedSensorTypes = { { sensorType = { name = \"Sonar\" } } }",
            "Unknown name for enumeration SensorType: Sonar" },
        { "TurnRateBoostByDegreesPerSecond", "degreesPerSecondBonus = { values = { 5 } }", "Unknown GameEffect class TurnRateBoostByDegreesPerSecond" },
        { "WeaponLockBuffEffect", "", "Unknown GameEffect class WeaponLockBuffEffect" },
    };

    /// <summary>
    /// No query is asked here, so the exception has to come from building the effect. ThrowsAny
    /// accepts any exception type, derived ones included, and the message alone decides; it must
    /// match in full, so wrapping the exception in another with a different text would fail the
    /// row.
    /// </summary>
    [Theory]
    [MemberData(nameof(failures))]
    public void AMissingOrMalformedKeyFailsWithItsText(string simpleName, string fields, string message) =>
        Assert.Equal(message, Assert.ThrowsAny<Exception>(() => effectOf(simpleName, fields)).Message);
}
