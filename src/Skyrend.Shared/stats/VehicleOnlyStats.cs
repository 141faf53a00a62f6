/*
 * Holds an aircraft's handling, fuel, flare, stealth, stall and damage numbers as plain mutable
 * fields, with no logic of its own. Stats arrive from Lua as an untyped object, and fromLuaStats
 * has the shared LuaStatsConversion turn it into this type by way of the Lua function
 * VehicleOnlyStats_toNative. The helper class covers the other entry, where a Lua table is already
 * at hand and its fields are to be filled from it. No key list appears in either path: the
 * conversion gets just the type and the data.
 */
namespace Skyrend;

/// <summary>
/// Handling and signature numbers of an aircraft, computed by the Lua app. Aircraft with swing wings carry a second
/// set for fully swept wings; <see cref="CombinedVehicleOnlyStats"/> blends the two.
/// </summary>
public class VehicleOnlyStats
{
    /// <summary>
    /// Like the other fields, it starts at 0 in a new object and is not validated here, so a 0 does
    /// not show whether a value was supplied.
    /// </summary>
    public float vectorizedThrustRotationRate;
    public float wingSweepChangeRate;
    public float underMaxAoARotationRateMultiplier;
    public float belowCornerSpeedCurveExponent;
    public float aboveCornerSpeedCurveExponent;
    public float fuelHoverModeUsageTime;
    public float flareReloadTimePerAmmo;
    public float rechargingFlareMaxAmmo;
    /// <summary>
    /// A whole number, while rechargingFlareMaxAmmo is a float.
    /// </summary>
    public int flareAmmo;
    public float flareCooldown;
    public float flareLockingPauseTime;
    public float flareMissileGuidanceDisruptionTime;
    /// <summary>
    /// Has a counterpart without the WhenTurning suffix further down, as does
    /// brakes_maxSpeedWhenTurning; take care to change the intended one.
    /// </summary>
    public float brakes_extraDecelerationWhenTurning;
    public float brakes_maxSpeedWhenTurning;
    public float flareLockProgressReduction;
    public float startingSpeed;
    /// <summary>
    /// Many fields come in idle_ and afterburner_ pairs. The two are independent values, and
    /// nothing here keeps one above the other.
    /// </summary>
    public float idle_climbMaxSpeedMultiplier;
    public float afterburner_climbMaxSpeedMultiplier;
    public float idle_diveMaxSpeedMultiplier;
    public float afterburner_diveMaxSpeedMultiplier;
    public float idle_climbDeceleration;
    public float afterburner_climbDeceleration;
    public float idle_diveAcceleration;
    public float afterburner_diveAcceleration;
    public float zeroSpeedAltitude;
    public float fullSpeedAltitude;
    public float afterburner_maxSpeed;
    public float idle_maxSpeed;
    public float maxSimpleAoA;
    public float maxSimpleRollRate;
    public float worstRollTurnRatePercent;
    public float worstRollTurnAccelPercent;
    public float stealth;
    public float jamming;
    public float flatPenaltyJamming;
    public float irStealth;
    public float weaponBayStealthMultiplier;
    public float afterburner_sustainedTurnSpeed;
    public float idle_sustainedTurnSpeed;
    public float idle_straightAcceleration;
    public float idle_turningAcceleration;
    public float afterburner_straightAcceleration;
    public float afterburner_turningAcceleration;
    public float idle_straightDeceleration;
    /// <summary>
    /// Spelled with a double c, as is afterburner_turningDecceleration, while the straight pair has
    /// a single c. A text search for one spelling misses the other.
    /// </summary>
    public float idle_turningDecceleration;
    public float afterburner_straightDeceleration;
    public float afterburner_turningDecceleration;
    public float brakes_extraDeceleration;
    public float brakes_maxSpeed;
    public float simpleCornerTurnRate;
    public float maxSpeedTurnRate;
    public float stallSpeedTurnRate;
    public float turnRateInterpolatedAcceleration;
    public float turnRateInterpolatedDeceleration;
    public float turnRateAdditiveAcceleration;
    public float turnRateAdditiveDeceleration;
    public float brakingTurnRateMultiplier;
    public float simpleCornerSpeed;
    public float cornerSpeedRange;
    public float fuelAfterburnerUsageTime;
    public float fuelRechargeTime;
    public float fuelBrakeRechargeTime;
    public float stallRecoverySpeed;
    public float stallSpeed;
    public float stallRotationRate;
    public float stallingAdditiveRotationAtStallSpeed;
    public float stallingAdditiveRotationAtZeroSpeed;
    public float stallRotationBrakesMultiplier;
    public float cannonHeat_shootingHeatIncreaseRate;
    public float cannonHeat_idleHeatDecreaseRate;
    public float cannonHeat_coolOffHeatDecreaseRate;
    public float vectorizedThrustRollAngle;
    public float vectorizedThrustPitchAngle;
    public float vectorizedThrustYawAngle;
    public float cannonDamageMultiplier;
    public float missileDamageMultiplier;
    /// <summary>
    /// Stored as it arrives; applying it to stealth is left to the code that reads both.
    /// </summary>
    public float cannonDamageResistancePercent;
    public float missileDamageResistancePercent;
    public float explosionCalculationSizeMultiplier;
    public float bulletCalculationSizeMultiplier;
    public float baseDetectionRadius;
    public float coneDetectionDegrees;
    public float coneDetectionRange;
    public float cruisingAltitudeMax;
    public float cruisingTopSpeedMultiplier;
    public float cruisingAccelerationMultiplier;
    public float cruisingDecelerationMultiplier;
    public float fuelPercentSelfDamageThreshold;
    public float fuelSelfDamageDps;
    public float noFuelAfterburnerPercent;

    /// <summary>
    /// Static, so it returns a fresh result instead of filling an existing object. The two texts
    /// name this type so that a null from Lua and a failed cast can be told apart in an error.
    /// </summary>
    public static VehicleOnlyStats fromLuaStats(object? luaStats) =>
        LuaStatsConversion.fromLuaStats<VehicleOnlyStats>("VehicleOnlyStats_toNative", luaStats,
            "VehicleOnlyStats from Lua is null", "VehicleOnlyStats cast from Lua is null");
}

/// <summary>Builds a <see cref="VehicleOnlyStats"/> from a Lua table for the app's converter.</summary>
public static class VehicleOnlyStatsNativeHelper
{
    /// <summary>
    /// Takes a table directly and names no Lua function, unlike VehicleOnlyStats.fromLuaStats,
    /// which starts from an object of unknown type.
    /// </summary>
    public static VehicleOnlyStats fromLuaTable(NLua.LuaTable table) => LuaStatsConversion.fromLuaTable<VehicleOnlyStats>(table);
}
