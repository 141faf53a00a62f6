/*
 * Works out how fast an aircraft may turn and how hard it speeds up or slows down in one flight
 * step, from its stats, controls, altitude and fuel. The methods pass everything on through
 * `step`, so order matters: `beginFlight` sets the speeds, directions and wing sweep,
 * `stepTurnRate` needs those for the turn rate and angle of attack, `stepSpeedTarget` builds the
 * top speed on both, and `stepHoverAndAcceleration` compares the air speed with it. `stepFuel`
 * needs only the controls and sweep from `beginFlight`. This state itself is only read.
 * `TurnRateCurve` holds the two formulas for speeds outside the corner band.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The turn-rate curve of one step: at the corner speeds the stat turn rate, falling toward the stall-speed turn rate
/// below them and toward the top-speed turn rate above them.
/// </summary>
public readonly struct TurnRateCurve(float lowSpeedTurnRate, float highSpeedTurnRate, float previousAirSpeed, float stallSpeed,
    float cornerSpeedMin, float cornerSpeedMax, float wingSweepPercent)
{
    private readonly float lowSpeedTurnRate = lowSpeedTurnRate;
    private readonly float highSpeedTurnRate = highSpeedTurnRate;
    private readonly float previousAirSpeed = previousAirSpeed;
    public readonly float stallSpeed = stallSpeed;
    private readonly float cornerSpeedMin = cornerSpeedMin;
    private readonly float cornerSpeedMax = cornerSpeedMax;
    public readonly float wingSweepPercent = wingSweepPercent;

    /// <summary>
    /// Meant for air speeds up to `cornerSpeedMin`, as the fraction has no upper cap; at or below
    /// stall speed it is 0. With stall 60, corner 100, air speed 80, rates 5 and 15 and exponent 2,
    /// the result is 5 + 10 * 0.25 = 7.5.
    /// </summary>
    public float calculateTurnRateBelowCornerSpeed(float turnRate, float curveExponent)
    {
        float fraction = MathF.Max(previousAirSpeed - stallSpeed, 0f) / (cornerSpeedMin - stallSpeed).safeDivisor();
        return lowSpeedTurnRate + (turnRate - lowSpeedTurnRate) * MathF.Pow(fraction, curveExponent);
    }

    public float calculateTurnRateAboveCornerSpeed(float turnRate, float curveExponent)
    {
        // Runs from 1 at `cornerSpeedMax` to 0 at the global maximum air speed. The floor of 0
        // matters beyond that, where a negative base under a fractional exponent would give NaN.
        // With 200, 600 and an air speed of 400 it is 0.5.
        float remaining = MathF.Max(1f - (previousAirSpeed - cornerSpeedMax) / (SkyrendGlobals.current.maxAirSpeed - cornerSpeedMax).safeDivisor(), 0f);
        return UtilExtensions.lerp(highSpeedTurnRate, turnRate, MathF.Pow(remaining, curveExponent));
    }
}

public partial class VehicleState
{
    /// <summary>
    /// Limits only the entry into hovering; a hover already under way is not ended by speed.
    /// </summary>
    const float hoverEntrySpeed = 150f;
    /// <summary>
    /// The gap to the top speed from which acceleration or deceleration has its full strength.
    /// </summary>
    const float speedDifferenceRange = 150f;

    /// <summary>Controls, air speed, thrust vectoring, wing sweep, afterburner and the cannons' braking.</summary>
    void beginFlight(CombinedVehicleState combined, ref FlightStep step)
    {
        var aircraft = aircraftState ?? throw new InvalidOperationException("aircraftState is null, but usesSimpleMovement is false");
        var controls = step.aircraftControls = this.controls.aircraftControls ?? defaultAircraftControls;
        var info = combined.vehicleInfo;
        var stats = combined.combinedVehicleOnlyStats;
        float dt = step.dt;

        step.nose = rotation.forward();
        step.speed = aircraft.velocity.Length();
        // Guards the division for an aircraft at rest, whose air speed then comes out as 0.
        Vector3 unitVelocity = step.speed <= safeZero ? Vector3.Zero : aircraft.velocity / step.speed;
        // Only the part of the velocity along the nose counts: speed 100 at 60 degrees off the
        // nose gives 50, and sliding backwards gives 0.
        step.airSpeed = step.speed * MathF.Max(Vector3.Dot(step.nose, unitVelocity), 0f);
        // Without forward air speed the nose stands in for the path, so later steps have a usable
        // direction and see an angle of attack of 0.
        step.flightDirection = step.airSpeed > 0.001f ? aircraft.velocity / step.speed : step.nose;
        // A missing, non-finite or near-zero camera rotation falls back to looking along the nose.
        step.cameraRotation = controls.cameraRotation is { } camera && float.IsFinite(camera.X) && float.IsFinite(camera.Y)
            && float.IsFinite(camera.Z) && float.IsFinite(camera.W) && camera.LengthSquared() > safeZero
                ? camera
                : Rotations.LookRotation(step.nose);
        step.controlsDamagedRemainingSeconds = controlsDamagedRemainingSeconds.moveTowards(0f, dt);
        step.airDensity = PhysicsGlobals.getAirDensityAtAltitude(location.Y);
        step.hasFuel = fuelPercent >= 0.001f || overfuelPercent >= 0.001f;

        // Moves by at most 3 per second, so the full range takes a third of a second.
        step.vectorizedThrust = info.hasVectorizedThrust
            ? aircraft.vectorizedThrustPercent.moveTowards(finiteClamp01(controls.desiredVectorizedThrustPercent), 3f * dt)
            : 0f;

        if (info.hasWingSweep)
        {
            // The wings move toward the stored target before the arrival test, so a choice
            // accepted in this step starts to move them in the next.
            step.wingSweep = aircraft.wingSweepPercent.moveTowards(aircraft.targetWingSweepPercent, stats.wingSweepChangeRate() * dt);
            // The pilot's new choice is taken only once the wings have reached the previous one.
            step.targetWingSweep = MathF.Abs(aircraft.targetWingSweepPercent - step.wingSweep) < 0.001f
                ? finiteClamp01(controls.desiredWingSweepPercent)
                : aircraft.targetWingSweepPercent;
        }
        else
        {
            step.wingSweep = 0f;
            step.targetWingSweep = aircraft.targetWingSweepPercent;
        }

        var reliable = combined.reliableState;
        bool flamedOut = reliable.isAfterburnerFlamedOut;
        bool wanted = !flamedOut && (reliable.afterburnerLockOverride || controls.wantsAfterburner);
        // The order sets the priority: a flameout beats everything, the special afterburner needs
        // neither fuel nor a request, and a request on empty tanks gets the reduced no-fuel share.
        float target = combined.isSpecialAfterburnerActive() && !flamedOut ? 1f
            : !wanted ? 0f
            : step.hasFuel ? 1f
            : stats.noFuelAfterburnerPercent();
        step.afterburnerPercent = controls.wantsEnginesOn
            ? UtilExtensions.lerp(afterburnerPercent, target, info.vehicleStats.afterburnerChangeFactor * dt)
            : UtilExtensions.lerp(afterburnerPercent, 0f, 6f * dt);

        bool infinite = combined.hasInfiniteCannonAmmo;
        // Infinite ammo is limited by heat, other ammo by its count. The brake needs the trigger
        // held as well, while `cannonReady` ignores the trigger and accepts either source.
        bool canFire = infinite ? isCannonOverheatingBlend <= 0.5f : combined.totalCannonAmmo > 0;
        step.cannonBrake = this.controls.wantsCannonsFiring && canFire ? combined.cannonBrakeValue : 0f;
        step.cannonReady = (infinite && isCannonOverheatingBlend <= 0.5f) || combined.totalCannonAmmo > 0;
    }

    /// <summary>The corner band, the turn rate at the current air speed, the roll and lift factors and the brakes' limits.</summary>
    void stepTurnRate(CombinedVehicleState combined, ref FlightStep step)
    {
        var stats = combined.combinedVehicleOnlyStats;
        float sweep = step.wingSweep;
        float corner = stats.simpleCornerSpeed(sweep);
        // The band lies evenly around the corner speed: corner 300, range 100 and a bonus of 0.2
        // give a half range of 60, so 240 to 360.
        float halfRange = (1f + combined.getCornerSpeedRangePercentBonus()) * stats.cornerSpeedRange(sweep) * 0.5f;
        step.cornerSpeedMin = corner - halfRange;
        step.cornerSpeedMax = corner + halfRange;
        step.stallSpeed = stats.stallSpeed(sweep);
        step.aoa = step.flightDirection.angleDegreesBetweenDirections(step.nose);

        float cornerTurnRate = stats.simpleCornerTurnRate(sweep);
        // `turnRate` carries the bonuses and `baseTurnRate` does not; both go through the same
        // curve below. Inside the corner band neither is changed.
        step.turnRate = combined.getTurnRateFlatBonus() + cornerTurnRate * (1f + combined.getTurnRatePercentBonus());
        step.baseTurnRate = cornerTurnRate;
        step.maxAoA = stats.maxSimpleAoA(sweep);

        var curve = new TurnRateCurve(stats.stallSpeedTurnRate(sweep), stats.maxSpeedTurnRate(sweep), step.airSpeed, step.stallSpeed,
            step.cornerSpeedMin, step.cornerSpeedMax, sweep);
        if (step.airSpeed < step.cornerSpeedMin)
        {
            float exponent = stats.belowCornerSpeedCurveExponent(sweep);
            step.turnRate = curve.calculateTurnRateBelowCornerSpeed(step.turnRate, exponent);
            step.baseTurnRate = curve.calculateTurnRateBelowCornerSpeed(step.baseTurnRate, exponent);
        }
        else if (step.airSpeed > step.cornerSpeedMax)
        {
            float exponent = stats.aboveCornerSpeedCurveExponent(sweep);
            float reduced = curve.calculateTurnRateAboveCornerSpeed(step.turnRate, exponent);
            // The allowed angle of attack shrinks with the turn rate, which must be read before it
            // is overwritten. A fall from 15 to 9 turns a maximum of 20 into 12.
            step.maxAoA *= (reduced / step.turnRate.safeDivisor()).clampZeroOne();
            step.turnRate = reduced;
            step.baseTurnRate = curve.calculateTurnRateAboveCornerSpeed(step.baseTurnRate, exponent);
        }

        step.brakes = finiteClamp01(step.aircraftControls.desiredBrakesPercent);

        Vector3 oldRates = angularVelocity;
        Vector3 pitchYaw = new(oldRates.X, oldRates.Y, 0f);
        float pitchYawLength = pitchYaw.Length();
        Vector3 direction = pitchYawLength <= safeZero ? Vector3.Zero : pitchYaw / pitchYawLength;
        // Compares the last step's rotation with pure negative pitch: 1 when it matches, 0 for
        // pure positive pitch, 0.5 for pure yaw or no rotation. The next line adds up to 0.05, so
        // 0.5 becomes 0.5275, and the clamp keeps 1 at 1.
        float p = (Vector3.Dot(new Vector3(-1f, 0f, 0f), direction) + 1f) * 0.5f;
        step.rollFactor = (p + UtilExtensions.lerp(0f, 0.05f, (p + 0.05f).clampZeroOne())).clampZeroOne();
        float turnRateRollPercent = UtilExtensions.lerp(stats.worstRollTurnRatePercent(sweep), 1f, step.rollFactor);

        // Full brakes apply the whole multiplier and half brakes half of its difference from 1.
        // This value is kept apart from `maxTurnRate`, which also takes the roll penalty.
        step.noRollTurnRate = step.turnRate * (1f + step.brakes * (stats.brakingTurnRateMultiplier(sweep) - 1f));
        step.maxTurnRate = step.noRollTurnRate * turnRateRollPercent;

        // Must follow the change of `maxAoA` above. The raw value may pass 1 and tells how far the
        // maximum is exceeded; `aoa01` stops at 1.
        step.aoaPercent = step.aoa / step.maxAoA.safeDivisor();
        step.aoa01 = step.aoaPercent.clampZeroOne();
        // Lift grows with the square up to the maximum angle and drops off past it: 0.5 gives
        // 0.25, 1 gives 1, and 1.5 gives 0.75.
        float lift = step.aoaPercent <= 1f ? step.aoa01 * step.aoa01 : UtilExtensions.lerp(1f, 0.5f, step.aoaPercent - 1f);
        step.liftFactor = lift.clampZeroOne();

        step.brakesExtraDeceleration = UtilExtensions.lerp(stats.brakes_extraDeceleration(sweep), stats.brakes_extraDecelerationWhenTurning(sweep),
            step.aoaPercent);
        step.brakesMaxSpeed = UtilExtensions.lerp(stats.brakes_maxSpeed(sweep), stats.brakes_maxSpeedWhenTurning(sweep), step.aoaPercent);
    }

    /// <summary>The top speed of this step: altitude, afterburner, climb angle, turning, brakes and the speed effects.</summary>
    void stepSpeedTarget(CombinedVehicleState combined, ref FlightStep step)
    {
        var stats = combined.combinedVehicleOnlyStats;
        float sweep = step.wingSweep;
        float altitude = location.Y;
        float cruisingMax = stats.cruisingAltitudeMax(sweep);
        float zeroSpeed = stats.zeroSpeedAltitude(sweep);
        float fullSpeed = stats.fullSpeedAltitude(sweep);
        float altitudeBase;
        float cruise;
        // A negative `cruisingMax` means no cruising band. Otherwise the cruise share climbs from
        // 0 at `fullSpeed` to 1 at `cruisingMax` and falls to 0 at `zeroSpeed`: with 2000, 6000
        // and 12000, both 4000 and 9000 give 0.5.
        if (cruisingMax >= 0f)
        {
            altitudeBase = cruisingMax;
            cruise = altitude > cruisingMax
                ? 1f - ((altitude - cruisingMax) / MathF.Max(zeroSpeed - cruisingMax, 0f).safeDivisor()).clampZeroOne()
                : ((altitude - fullSpeed) / (cruisingMax - fullSpeed).safeDivisor()).clampZeroOne();
        }
        else
        {
            altitudeBase = fullSpeed;
            cruise = 0f;
        }
        step.cruise01 = cruise.clampZeroOne();

        float q = MathF.Pow(MathF.Max(altitude - altitudeBase, 0f) / (zeroSpeed - altitudeBase), 1.5f);
        // Up to the base altitude the factor is 1; halfway to `zeroSpeed` it is 1 - 0.5^1.5, about
        // 0.65. If `zeroSpeed` lies below the base, the power above it is NaN, which counts here
        // as no altitude loss.
        float altitudeSpeedFactor = float.IsNaN(q) || q < 0f ? 1f : 1f - MathF.Min(q, 1f);

        float e = combined.isUsingRocketBooster() ? 1f : step.afterburnerPercent;
        step.effectiveAfterburner = e;
        // The clamped blend serves most stats, while the climb speed multipliers further down use
        // the unclamped value.
        float ab = step.abBlend = e.clampZeroOne();

        float diveAcceleration = blend(stats.idle_diveAcceleration(sweep), stats.afterburner_diveAcceleration(sweep), ab);
        float climbDeceleration = blend(stats.idle_climbDeceleration(sweep), stats.afterburner_climbDeceleration(sweep), ab);
        // The three values below are taken at one climb angle, worked out once.
        float climbAngle = climbAngleOf(step.flightDirection);
        // The two terms are mirror images because one is added to an acceleration and the other to
        // a deceleration. A dive thus raises the first and lowers the second, a climb does the
        // reverse, and level flight gives 0 for both.
        step.climbAccelerationTerm = climbAngleValue(climbAngle, diveAcceleration, 0f, -climbDeceleration);
        step.climbDecelerationTerm = climbAngleValue(climbAngle, -diveAcceleration, 0f, climbDeceleration);
        float climbSpeedFactor = climbAngleValue(climbAngle,
            UtilExtensions.lerp(stats.idle_diveMaxSpeedMultiplier(sweep), stats.afterburner_diveMaxSpeedMultiplier(sweep), e), 1f,
            UtilExtensions.lerp(stats.idle_climbMaxSpeedMultiplier(sweep), stats.afterburner_climbMaxSpeedMultiplier(sweep), e));

        float maxSpeed = blend(stats.idle_maxSpeed(sweep), stats.afterburner_maxSpeed(sweep), ab);
        float sustainedTurnSpeed = blend(stats.idle_sustainedTurnSpeed(sweep), stats.afterburner_sustainedTurnSpeed(sweep), ab);
        step.brakesInput = finiteOr(step.aircraftControls.desiredBrakesPercent, 0f) + step.cannonBrake;
        // Turning pulls the target toward the sustained turn speed, then braking pulls it toward
        // the brakes' speed. With 600, 400 and `aoa01` 0.5 it is 500; a brake speed of 200 at
        // input 0.5 makes it 350.
        float speedTarget = UtilExtensions.lerp(maxSpeed + step.aoa01 * (sustainedTurnSpeed - maxSpeed), step.brakesMaxSpeed, step.brakesInput);
        // The flat bonus is added last, so altitude, climb and cruise do not scale it.
        step.simpleMaxSpeed = (1f + combined.getTopSpeedBonusPercent()) * speedTarget * climbSpeedFactor * altitudeSpeedFactor
            * (1f + step.cruise01 * (stats.cruisingTopSpeedMultiplier(sweep) - 1f)) + combined.getTopSpeedFlatBonus();
    }

    /// <summary>An idle stat moved toward its afterburner counterpart by the afterburner blend.</summary>
    static float blend(float idle, float afterburner, float abBlend) => idle + abBlend * (afterburner - idle);

    /// <summary>Burns or recharges the fuel; an empty tank burns the overfuel.</summary>
    void stepFuel(CombinedVehicleState combined, SkyrendDeveloperConfig? developerConfig, ref FlightStep step)
    {
        // Set before the early returns, so a step that changes nothing still hands on the old
        // levels.
        step.fuelPercent = fuelPercent;
        step.overfuelPercent = overfuelPercent;
        if (developerConfig is { unlimitedFuel: true } || combined.staticState.unlimitedFuel) return;

        var stats = combined.combinedVehicleOnlyStats;
        float sweep = step.wingSweep;
        // The first case that holds wins, in shares of a tank per second, negative when burning. A
        // burn bonus stretches the usage time: 20 s with 0.25 gives -1 / 25 = -0.04.
        float rate = combined.reliableState.isAfterburnerFlamedOut ? 1f / stats.fuelRechargeTime(sweep)
            : combined.isSpecialAfterburnerActive() ? 0f
            : isHoverModeActive ? -1f / stats.fuelHoverModeUsageTime()
            : step.aircraftControls.wantsAfterburner
                ? -1f / ((1f + combined.getFuelBurnRateReductionPercent()) * stats.fuelAfterburnerUsageTime(sweep))
            : finiteOr(step.aircraftControls.desiredBrakesPercent, 0f) >= 0.99f ? 1f / stats.fuelBrakeRechargeTime(sweep)
            : 1f / stats.fuelRechargeTime(sweep);
        rate *= combined.getFuelRechargeRateMultiplier();
        // Extra burn and gain come after the multiplier, so it does not scale them.
        float extraBurn = combined.getExtraFuelBurnRate();
        if (extraBurn > 0.001f) rate -= extraBurn;
        float extraGain = combined.getExtraFuelGainRate();
        if (extraGain > 0.001f) rate += extraGain;
        // A stat time of zero gives an infinite rate, which the clamps below settle; only no rate at all changes nothing.
        if (float.IsNaN(rate)) return;

        float capacity = 1f - fuelCapacityReductionPercent;
        // Overfuel is touched only by a burn that starts with the main tank at 0.001 or less. A
        // burn that empties the main tank stops at 0 and does not spill over: 0.002 less 0.004 is
        // 0, and overfuel starts in the next step.
        if (rate >= 0f || fuelPercent > 0.001f)
        {
            step.fuelPercent = (fuelPercent + rate * step.dt).clamp(0f, capacity);
        }
        else
        {
            step.fuelPercent = 0f;
            step.overfuelPercent = MathF.Max(overfuelPercent + rate * step.dt, 0f);
        }
    }

    /// <summary>Whether the nose points between 40° and 140° from straight down, where hovering is allowed.</summary>
    static bool hoverAttitudeOk(Vector3 nose)
    {
        // Straight down is 0 and level is 90, so the nose may point up to 50 degrees above or
        // below the horizon, the limits themselves excluded.
        float noseClimbAngle = nose.angleDegreesBetweenDirections(-Vectors.up);
        return noseClimbAngle > 40f && noseClimbAngle < 140f;
    }

    /// <summary>Hover mode, or the acceleration along the flight path toward the step's top speed.</summary>
    void stepHoverAndAcceleration(CombinedVehicleState combined, ref FlightStep step)
    {
        var stats = combined.combinedVehicleOnlyStats;
        float sweep = step.wingSweep;
        var controls = step.aircraftControls;
        // The nose's attitude is asked last, of an aircraft that could hover by everything else: an arc cosine a step
        // for every aircraft, where most never hover.
        bool hover = isHoverModeActive
            ? !step.isDead && !controls.wantsAfterburner && step.hasFuel && hoverAttitudeOk(step.nose)
            : combined.vehicleConfig.canHover && step.speed < hoverEntrySpeed && finiteOr(controls.desiredBrakesPercent, 0f) > 0.9f
              && hoverAttitudeOk(step.nose);
        step.isHovering = hover;
        if (hover)
        {
            // Slows in proportion to speed, so speed 100 gives -50 and the braking fades as the
            // aircraft comes to rest. The top speed plays no part while hovering.
            step.acceleration = -0.5f * step.speed;
            return;
        }

        step.overspeed = step.airSpeed > step.simpleMaxSpeed;
        // The pull fades to 0 at the top speed, which avoids overshooting back and forth. The root
        // keeps it strong close to it: a gap of 37.5 still gives 0.5.
        float diff = MathF.Sqrt((MathF.Abs(step.airSpeed - step.simpleMaxSpeed) / speedDifferenceRange).clampZeroOne());
        float ab = step.abBlend;
        if (step.overspeed)
        {
            float straight = blend(stats.idle_straightDeceleration(sweep), stats.afterburner_straightDeceleration(sweep), ab);
            // The reduction eases only the turning share, so it has no effect at an angle of
            // attack of 0.
            float turning = blend(stats.idle_turningDecceleration(sweep), stats.afterburner_turningDecceleration(sweep), ab)
                * (1f - combined.getTurnDecelerationReduction());
            float deceleration = straight + step.aoa01 * (turning - straight);
            step.acceleration = -diff * (step.climbDecelerationTerm + deceleration + step.brakesInput * step.brakesExtraDeceleration)
                * (1f + step.cruise01 * (stats.cruisingDecelerationMultiplier(sweep) - 1f));
        }
        else
        {
            float flat = combined.getAccelerationFlatBonus();
            float percent = 1f + combined.getAccelerationBonusPercent();
            // Bonuses are applied to both stats before blending: flat 2 and percent 1.1 turn 30
            // into 35.
            float straight = blend(flat + percent * stats.idle_straightAcceleration(sweep), flat + percent * stats.afterburner_straightAcceleration(sweep), ab);
            float turning = blend(flat + percent * stats.idle_turningAcceleration(sweep), flat + percent * stats.afterburner_turningAcceleration(sweep), ab);
            // The climb term sits inside the sum, so a climb deceleration larger than the thrust
            // slows the aircraft even below its top speed.
            step.acceleration = diff * (straight + step.aoa01 * (turning - straight) + step.climbAccelerationTerm)
                * (1f + step.cruise01 * (stats.cruisingAccelerationMultiplier(sweep) - 1f));
        }
    }
}
