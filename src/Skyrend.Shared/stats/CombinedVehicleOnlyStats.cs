/*
 * Answers what an aircraft's handling numbers are at a given wing sweep, from one stats record for
 * unswept wings and an optional second record for swept wings. The constructor looks the second
 * record up once, under the "wing_swept" key, and the accessors read both records afresh on each
 * call. Methods that take a sweep fraction pass the same field of both records to blend, while
 * methods without one read the unswept record. The current sweep isn't stored here, so the caller
 * tracks it and should pass one fraction to all values it combines. The cruising ceiling alone
 * adds a rule of its own on top of the blend.
 */
using Platform;

namespace Skyrend;

/// <summary>
/// An aircraft's handling stats with the wing sweep applied: a blended stat moves from the unswept value to the
/// swept one by the sweep fraction; every other stat is the unswept value. No accessor allocates.
/// </summary>
public class CombinedVehicleOnlyStats
{
    /// <summary>The only condition name under which conditional stats are given.</summary>
    public const string wingSweptConditionName = "wing_swept";

    /// <summary>
    /// Held by reference, so a field changed on this record shows up in the next accessor call. The
    /// readonly keyword guards the reference, not the record's contents.
    /// </summary>
    public readonly VehicleOnlyStats baseVehicleOnlyStats;
    /// <summary>
    /// Kept for callers to read. After construction the accessors don't consult it, so adding or
    /// replacing the "wing_swept" entry later changes neither hasWingSweep nor any blended stat;
    /// that takes a new instance.
    /// </summary>
    public readonly Dictionary<string, VehicleOnlyStats> conditionalVehicleOnlyStats;

    /// <summary>
    /// Null means the aircraft has no swept stats. Every blended accessor then reaches blend with a
    /// null swept value and returns the unswept number whatever the fraction.
    /// </summary>
    readonly VehicleOnlyStats? wingSwept;

    /// <summary>
    /// Both arguments must be non-null; an aircraft without swept stats passes a dictionary that
    /// lacks the key, such as an empty one.
    /// </summary>
    public CombinedVehicleOnlyStats(VehicleOnlyStats baseVehicleOnlyStats, Dictionary<string, VehicleOnlyStats> conditionalVehicleOnlyStats)
    {
        this.baseVehicleOnlyStats = baseVehicleOnlyStats ?? throw new ArgumentNullException(nameof(baseVehicleOnlyStats));
        this.conditionalVehicleOnlyStats = conditionalVehicleOnlyStats ?? throw new ArgumentNullException(nameof(conditionalVehicleOnlyStats));
        // A missing key gives null instead of throwing, which is how a fixed-wing aircraft is
        // recognised. Entries under other keys stay in the dictionary but have no effect on the
        // accessors.
        wingSwept = conditionalVehicleOnlyStats.GetValueOrDefault(wingSweptConditionName);
    }

    /// <summary>
    /// Depends on the swept record being present, not on its numbers: a record equal to the unswept
    /// one still gives true, and wingSweepChangeRate isn't looked at.
    /// </summary>
    public bool hasWingSweep => wingSwept != null;

    /// <summary>
    /// The comparison is strict, so a rate of 0.01 or less, zero and negatives included, counts as
    /// no vectoring and 0.02 counts as having it. The thrust angles play no part in the answer.
    /// </summary>
    public bool hasVectorizedThrust => baseVehicleOnlyStats.vectorizedThrustRotationRate > 0.01f;

    /// <summary>
    /// With 100 unswept and 60 swept, a fraction of 0.25 gives 90. A null swept value skips the
    /// interpolation, but a swept 0 is a real number: 10 unswept and 0 swept give 5 at half sweep.
    /// The swept record therefore has to hold full values, not just the ones that differ. The
    /// fraction is handed on without a range check here.
    /// </summary>
    static float blend(float unswept, float? swept, float wingSweepPercent) =>
        swept is { } sweptValue ? UtilExtensions.lerp(unswept, sweptValue, wingSweepPercent) : unswept;

    /// <summary>The cruising ceiling, or −1 when the aircraft has none: a negative ceiling, or one at its full-speed altitude.</summary>
    public float cruisingAltitudeMax(float wingSweepPercent)
    {
        // Blending comes before the tests below, so the answer can change with sweep. Take a
        // ceiling of 9000 unswept and 8000 swept with a full-speed altitude of 8000 in both:
        // fraction 0 gives 9000, 0.5 gives 8500 and 1 gives −1.
        float ceiling = blend(baseVehicleOnlyStats.cruisingAltitudeMax, wingSwept?.cruisingAltitudeMax, wingSweepPercent);
        // Uses the same fraction as the ceiling, since comparing altitudes of two different wing
        // positions would say nothing about either.
        float fullSpeed = fullSpeedAltitude(wingSweepPercent);
        // Both sides may come out of a blend, so they are compared with a tolerance instead of for
        // equality; near 10,000, neighbouring floats lie about 0.001 apart. A ceiling of exactly 0
        // isn't negative and is returned as 0 unless the full-speed altitude is within the
        // tolerance. Callers must test for a negative result before using it as an altitude.
        return ceiling < 0f || MathF.Abs(ceiling - fullSpeed) < 0.01f ? -1f : ceiling;
    }

    /// <summary>
    /// The same number hasVectorizedThrust tests, so having vectored thrust and its rate stay
    /// constant over the sweep, while the roll, pitch and yaw angles blend.
    /// </summary>
    public float vectorizedThrustRotationRate() => baseVehicleOnlyStats.vectorizedThrustRotationRate;

    /// <summary>
    /// Returned even when hasWingSweep is false, so a non-zero rate is no proof that sweeping
    /// changes any stat.
    /// </summary>
    public float wingSweepChangeRate() => baseVehicleOnlyStats.wingSweepChangeRate;

    /// <summary>
    /// The null-conditional read turns the float into a nullable one, which is how a missing swept
    /// record reaches blend as null. A new blended stat needs this same shape, with the same field
    /// named on both sides.
    /// </summary>
    public float underMaxAoARotationRateMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.underMaxAoARotationRateMultiplier, wingSwept?.underMaxAoARotationRateMultiplier, wingSweepPercent);

    /// <summary>
    /// Blends the exponent, not the curve drawn from it. Exponents 1 and 3 give 2 at half sweep,
    /// and 0.5 squared is 0.25, whereas the mean of 0.5 and 0.5 cubed is 0.3125.
    /// </summary>
    public float belowCornerSpeedCurveExponent(float wingSweepPercent) => blend(baseVehicleOnlyStats.belowCornerSpeedCurveExponent, wingSwept?.belowCornerSpeedCurveExponent, wingSweepPercent);

    public float aboveCornerSpeedCurveExponent(float wingSweepPercent) => blend(baseVehicleOnlyStats.aboveCornerSpeedCurveExponent, wingSwept?.aboveCornerSpeedCurveExponent, wingSweepPercent);

    /// <summary>
    /// Stays fixed over the sweep, unlike fuelAfterburnerUsageTime, so the two fuel times can shift
    /// against each other as the wings move.
    /// </summary>
    public float fuelHoverModeUsageTime() => baseVehicleOnlyStats.fuelHoverModeUsageTime;

    public float flareReloadTimePerAmmo() => baseVehicleOnlyStats.flareReloadTimePerAmmo;

    public float rechargingFlareMaxAmmo() => baseVehicleOnlyStats.rechargingFlareMaxAmmo;

    /// <summary>
    /// A whole count that bypasses blend, which works in floats and could return a fraction of a
    /// flare.
    /// </summary>
    public int flareAmmo() => baseVehicleOnlyStats.flareAmmo;

    public float flareCooldown() => baseVehicleOnlyStats.flareCooldown;

    public float flareLockingPauseTime() => baseVehicleOnlyStats.flareLockingPauseTime;

    public float flareMissileGuidanceDisruptionTime() => baseVehicleOnlyStats.flareMissileGuidanceDisruptionTime;

    public float brakes_extraDecelerationWhenTurning(float wingSweepPercent) => blend(baseVehicleOnlyStats.brakes_extraDecelerationWhenTurning, wingSwept?.brakes_extraDecelerationWhenTurning, wingSweepPercent);

    public float brakes_maxSpeedWhenTurning(float wingSweepPercent) => blend(baseVehicleOnlyStats.brakes_maxSpeedWhenTurning, wingSwept?.brakes_maxSpeedWhenTurning, wingSweepPercent);

    public float flareLockProgressReduction() => baseVehicleOnlyStats.flareLockProgressReduction;

    public float startingSpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.startingSpeed, wingSwept?.startingSpeed, wingSweepPercent);

    /// <summary>
    /// Speed and multiplier are blended separately, so their product isn't the blend of the two
    /// products. With speeds 200 and 300 and multipliers 1 and 0.8, half sweep gives 250 × 0.9 =
    /// 225, not the 220 midway between 200 and 240.
    /// </summary>
    public float idle_climbMaxSpeedMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.idle_climbMaxSpeedMultiplier, wingSwept?.idle_climbMaxSpeedMultiplier, wingSweepPercent);

    public float afterburner_climbMaxSpeedMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.afterburner_climbMaxSpeedMultiplier, wingSwept?.afterburner_climbMaxSpeedMultiplier, wingSweepPercent);

    public float idle_diveMaxSpeedMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.idle_diveMaxSpeedMultiplier, wingSwept?.idle_diveMaxSpeedMultiplier, wingSweepPercent);

    public float afterburner_diveMaxSpeedMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.afterburner_diveMaxSpeedMultiplier, wingSwept?.afterburner_diveMaxSpeedMultiplier, wingSweepPercent);

    public float idle_climbDeceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.idle_climbDeceleration, wingSwept?.idle_climbDeceleration, wingSweepPercent);

    public float afterburner_climbDeceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.afterburner_climbDeceleration, wingSwept?.afterburner_climbDeceleration, wingSweepPercent);

    public float idle_diveAcceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.idle_diveAcceleration, wingSwept?.idle_diveAcceleration, wingSweepPercent);

    public float afterburner_diveAcceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.afterburner_diveAcceleration, wingSwept?.afterburner_diveAcceleration, wingSweepPercent);

    public float zeroSpeedAltitude(float wingSweepPercent) => blend(baseVehicleOnlyStats.zeroSpeedAltitude, wingSwept?.zeroSpeedAltitude, wingSweepPercent);

    /// <summary>
    /// Also feeds cruisingAltitudeMax, so a change to how this value is formed can switch the
    /// cruising ceiling on or off.
    /// </summary>
    public float fullSpeedAltitude(float wingSweepPercent) => blend(baseVehicleOnlyStats.fullSpeedAltitude, wingSwept?.fullSpeedAltitude, wingSweepPercent);

    public float afterburner_maxSpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.afterburner_maxSpeed, wingSwept?.afterburner_maxSpeed, wingSweepPercent);

    public float idle_maxSpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.idle_maxSpeed, wingSwept?.idle_maxSpeed, wingSweepPercent);

    public float maxSimpleAoA(float wingSweepPercent) => blend(baseVehicleOnlyStats.maxSimpleAoA, wingSwept?.maxSimpleAoA, wingSweepPercent);

    public float maxSimpleRollRate(float wingSweepPercent) => blend(baseVehicleOnlyStats.maxSimpleRollRate, wingSwept?.maxSimpleRollRate, wingSweepPercent);

    public float worstRollTurnRatePercent(float wingSweepPercent) => blend(baseVehicleOnlyStats.worstRollTurnRatePercent, wingSwept?.worstRollTurnRatePercent, wingSweepPercent);

    public float worstRollTurnAccelPercent(float wingSweepPercent) => blend(baseVehicleOnlyStats.worstRollTurnAccelPercent, wingSwept?.worstRollTurnAccelPercent, wingSweepPercent);

    /// <summary>
    /// The swept record's own stealth value is ignored, as are its jamming and infrared stealth
    /// values; sweeping the wings leaves them alone, though baseDetectionRadius does blend.
    /// </summary>
    public float stealth() => baseVehicleOnlyStats.stealth;

    public float jamming() => baseVehicleOnlyStats.jamming;

    public float flatPenaltyJamming() => baseVehicleOnlyStats.flatPenaltyJamming;

    public float irStealth() => baseVehicleOnlyStats.irStealth;

    public float weaponBayStealthMultiplier() => baseVehicleOnlyStats.weaponBayStealthMultiplier;

    public float afterburner_sustainedTurnSpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.afterburner_sustainedTurnSpeed, wingSwept?.afterburner_sustainedTurnSpeed, wingSweepPercent);

    public float idle_sustainedTurnSpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.idle_sustainedTurnSpeed, wingSwept?.idle_sustainedTurnSpeed, wingSweepPercent);

    public float idle_straightAcceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.idle_straightAcceleration, wingSwept?.idle_straightAcceleration, wingSweepPercent);

    public float idle_turningAcceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.idle_turningAcceleration, wingSwept?.idle_turningAcceleration, wingSweepPercent);

    public float afterburner_straightAcceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.afterburner_straightAcceleration, wingSwept?.afterburner_straightAcceleration, wingSweepPercent);

    public float afterburner_turningAcceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.afterburner_turningAcceleration, wingSwept?.afterburner_turningAcceleration, wingSweepPercent);

    public float idle_straightDeceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.idle_straightDeceleration, wingSwept?.idle_straightDeceleration, wingSweepPercent);

    /// <summary>
    /// Spelled with a double c, like the record's field and unlike idle_straightDeceleration, so a
    /// search by name needs both spellings.
    /// </summary>
    public float idle_turningDecceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.idle_turningDecceleration, wingSwept?.idle_turningDecceleration, wingSweepPercent);

    public float afterburner_straightDeceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.afterburner_straightDeceleration, wingSwept?.afterburner_straightDeceleration, wingSweepPercent);

    public float afterburner_turningDecceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.afterburner_turningDecceleration, wingSwept?.afterburner_turningDecceleration, wingSweepPercent);

    public float brakes_extraDeceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.brakes_extraDeceleration, wingSwept?.brakes_extraDeceleration, wingSweepPercent);

    public float brakes_maxSpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.brakes_maxSpeed, wingSwept?.brakes_maxSpeed, wingSweepPercent);

    public float simpleCornerTurnRate(float wingSweepPercent) => blend(baseVehicleOnlyStats.simpleCornerTurnRate, wingSwept?.simpleCornerTurnRate, wingSweepPercent);

    public float maxSpeedTurnRate(float wingSweepPercent) => blend(baseVehicleOnlyStats.maxSpeedTurnRate, wingSwept?.maxSpeedTurnRate, wingSweepPercent);

    public float stallSpeedTurnRate(float wingSweepPercent) => blend(baseVehicleOnlyStats.stallSpeedTurnRate, wingSwept?.stallSpeedTurnRate, wingSweepPercent);

    public float turnRateInterpolatedAcceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.turnRateInterpolatedAcceleration, wingSwept?.turnRateInterpolatedAcceleration, wingSweepPercent);

    public float turnRateInterpolatedDeceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.turnRateInterpolatedDeceleration, wingSwept?.turnRateInterpolatedDeceleration, wingSweepPercent);

    public float turnRateAdditiveAcceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.turnRateAdditiveAcceleration, wingSwept?.turnRateAdditiveAcceleration, wingSweepPercent);

    public float turnRateAdditiveDeceleration(float wingSweepPercent) => blend(baseVehicleOnlyStats.turnRateAdditiveDeceleration, wingSwept?.turnRateAdditiveDeceleration, wingSweepPercent);

    public float brakingTurnRateMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.brakingTurnRateMultiplier, wingSwept?.brakingTurnRateMultiplier, wingSweepPercent);

    public float simpleCornerSpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.simpleCornerSpeed, wingSwept?.simpleCornerSpeed, wingSweepPercent);

    public float cornerSpeedRange(float wingSweepPercent) => blend(baseVehicleOnlyStats.cornerSpeedRange, wingSwept?.cornerSpeedRange, wingSweepPercent);

    /// <summary>
    /// Interpolates the duration, not a burn rate: 10 and 20 give 15 at half sweep, a rate of 1/15
    /// per unit of time, whereas the mean of the two rates would be 0.075.
    /// </summary>
    public float fuelAfterburnerUsageTime(float wingSweepPercent) => blend(baseVehicleOnlyStats.fuelAfterburnerUsageTime, wingSwept?.fuelAfterburnerUsageTime, wingSweepPercent);

    public float fuelRechargeTime(float wingSweepPercent) => blend(baseVehicleOnlyStats.fuelRechargeTime, wingSwept?.fuelRechargeTime, wingSweepPercent);

    public float fuelBrakeRechargeTime(float wingSweepPercent) => blend(baseVehicleOnlyStats.fuelBrakeRechargeTime, wingSwept?.fuelBrakeRechargeTime, wingSweepPercent);

    public float stallRecoverySpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.stallRecoverySpeed, wingSwept?.stallRecoverySpeed, wingSweepPercent);

    /// <summary>
    /// For fractions from 0 to 1, a linear blend keeps an order both records share. Stall speeds 50
    /// and 70 with recovery speeds 60 and 90 give 60 and 75 at half sweep. Nothing here enforces
    /// that order in the records.
    /// </summary>
    public float stallSpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.stallSpeed, wingSwept?.stallSpeed, wingSweepPercent);

    public float stallRotationRate(float wingSweepPercent) => blend(baseVehicleOnlyStats.stallRotationRate, wingSwept?.stallRotationRate, wingSweepPercent);

    public float stallingAdditiveRotationAtStallSpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.stallingAdditiveRotationAtStallSpeed, wingSwept?.stallingAdditiveRotationAtStallSpeed, wingSweepPercent);

    public float stallingAdditiveRotationAtZeroSpeed(float wingSweepPercent) => blend(baseVehicleOnlyStats.stallingAdditiveRotationAtZeroSpeed, wingSwept?.stallingAdditiveRotationAtZeroSpeed, wingSweepPercent);

    public float stallRotationBrakesMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.stallRotationBrakesMultiplier, wingSwept?.stallRotationBrakesMultiplier, wingSweepPercent);

    public float cannonHeat_shootingHeatIncreaseRate() => baseVehicleOnlyStats.cannonHeat_shootingHeatIncreaseRate;

    public float cannonHeat_idleHeatDecreaseRate() => baseVehicleOnlyStats.cannonHeat_idleHeatDecreaseRate;

    public float cannonHeat_coolOffHeatDecreaseRate() => baseVehicleOnlyStats.cannonHeat_coolOffHeatDecreaseRate;

    /// <summary>
    /// The angle is blended as a plain number with no wrap-around: 0 unswept and 20 swept give 5 at
    /// a fraction of 0.25.
    /// </summary>
    public float vectorizedThrustRollAngle(float wingSweepPercent) => blend(baseVehicleOnlyStats.vectorizedThrustRollAngle, wingSwept?.vectorizedThrustRollAngle, wingSweepPercent);

    public float vectorizedThrustPitchAngle(float wingSweepPercent) => blend(baseVehicleOnlyStats.vectorizedThrustPitchAngle, wingSwept?.vectorizedThrustPitchAngle, wingSweepPercent);

    public float vectorizedThrustYawAngle(float wingSweepPercent) => blend(baseVehicleOnlyStats.vectorizedThrustYawAngle, wingSwept?.vectorizedThrustYawAngle, wingSweepPercent);

    public float cannonDamageMultiplier() => baseVehicleOnlyStats.cannonDamageMultiplier;

    public float missileDamageMultiplier() => baseVehicleOnlyStats.missileDamageMultiplier;

    /// <summary>
    /// Handed out as stored; applying the resistance to incoming damage is left to the caller.
    /// </summary>
    public float cannonDamageResistancePercent() => baseVehicleOnlyStats.cannonDamageResistancePercent;

    public float missileDamageResistancePercent() => baseVehicleOnlyStats.missileDamageResistancePercent;

    public float explosionCalculationSizeMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.explosionCalculationSizeMultiplier, wingSwept?.explosionCalculationSizeMultiplier, wingSweepPercent);

    public float bulletCalculationSizeMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.bulletCalculationSizeMultiplier, wingSwept?.bulletCalculationSizeMultiplier, wingSweepPercent);

    public float baseDetectionRadius(float wingSweepPercent) => blend(baseVehicleOnlyStats.baseDetectionRadius, wingSwept?.baseDetectionRadius, wingSweepPercent);

    public float coneDetectionDegrees(float wingSweepPercent) => blend(baseVehicleOnlyStats.coneDetectionDegrees, wingSwept?.coneDetectionDegrees, wingSweepPercent);

    public float coneDetectionRange(float wingSweepPercent) => blend(baseVehicleOnlyStats.coneDetectionRange, wingSwept?.coneDetectionRange, wingSweepPercent);

    public float cruisingTopSpeedMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.cruisingTopSpeedMultiplier, wingSwept?.cruisingTopSpeedMultiplier, wingSweepPercent);

    public float cruisingAccelerationMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.cruisingAccelerationMultiplier, wingSwept?.cruisingAccelerationMultiplier, wingSweepPercent);

    public float cruisingDecelerationMultiplier(float wingSweepPercent) => blend(baseVehicleOnlyStats.cruisingDecelerationMultiplier, wingSwept?.cruisingDecelerationMultiplier, wingSweepPercent);

    public float fuelPercentSelfDamageThreshold() => baseVehicleOnlyStats.fuelPercentSelfDamageThreshold;

    public float fuelSelfDamageDps() => baseVehicleOnlyStats.fuelSelfDamageDps;

    /// <summary>
    /// Like the two fuel self-damage values above, independent of sweep, even though the
    /// afterburner's usage time and top speed are blended.
    /// </summary>
    public float noFuelAfterburnerPercent() => baseVehicleOnlyStats.noFuelAfterburnerPercent;
}
