/*
 * Turns the quantities a flight step has gathered in `step` (speeds, turn rate, acceleration,
 * control axis) into motion, and writes the outcome into the next state. `stepForces` produces
 * velocity and location, `stepRotationRates` produces the angular velocity and hands a stalled
 * aircraft to `stallRotation`, and `finishStep` reads both results, so it has to run after them.
 * This state is only read: new values travel through `step` and land in `next`. The water helpers
 * at the end serve `stepForces` and outside callers, and share one walk over the attached parts.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class VehicleState
{
    const float degreesToRadians = MathF.PI / 180f;
    /// <summary>
    /// The part walk is skipped from this height above the water upward, so a part hanging further
    /// than this below the vehicle's own altitude would not be noticed until the vehicle comes
    /// lower.
    /// </summary>
    const float waterCheckMargin = 50f;
    const float waterFullDragDepth = 5f;

    /// <summary>Lift, thrust, water and stall gravity; the new velocity and, with physics, the new location.</summary>
    void stepForces(CombinedVehicleState combined, in FlightContext flight, ref FlightStep step)
    {
        var reliable = combined.reliableState;
        // The double cross product gives the direction square to the flight path that points away
        // from the nose. That is why the force below subtracts it: the path is bent toward where
        // the nose points.
        Vector3 lift = step.flightDirection.normalizedCross(step.flightDirection.normalizedCross(step.nose));
        // At full drag the push is 1.1 times the weight, enough to outdo the full gravity of a
        // stall or a wreck and lift it slowly. At 1.25 m deep the drag share is 0.5, so the push
        // is 0.55 of the weight.
        Vector3 waterForce = getWaterDragPercentOnly(flight.locators, flight.waterCollisionSimulationHeight, location.Y, reliable) is { } waterDrag
            ? new Vector3(0f, step.mass * PhysicsGlobals.gravityMagnitude * 1.1f * waterDrag, 0f)
            : Vector3.Zero;

        // The aircraft controls never ask for ejection, so the progress stays at 0.
        step.ejectionProgressPercent = step.aircraftControls.wantsEjection
            ? ejectionProgressPercent.moveTowards(1f, step.dt / SkyrendGlobals.current.ejectionHoldTime.safeDivisor())
            : 0f;

        // Over the top speed `acceleration` brakes, so it is laid along the flight path and does
        // not also push the aircraft sideways. Otherwise thrust follows the nose, turned toward
        // the path within `maxAoA`.
        Vector3 thrustDirection = step.overspeed
            ? step.flightDirection
            : UtilExtensions.slerpMaxAngle(step.nose, step.flightDirection, step.maxAoA);
        // Gravity enters only by this share: none from `cornerSpeedMin` up, all of it at
        // `stallSpeed` and below. With a corner minimum of 100 and a stall speed of 60, an air
        // speed of 80 gives (80 - 100) / (60 - 100) = 0.5.
        float stallPercent = step.isDead ? 1f
            : step.airSpeed >= step.cornerSpeedMin ? 0f
            : ((step.airSpeed - step.cornerSpeedMin) / (step.stallSpeed - step.cornerSpeedMin).safeDivisor()).clampZeroOne();
        // Speed times turn rate in radians is the sideways acceleration that bends a path at that
        // rate: at speed 200 and 15 degrees per second, 200 * 0.2618 = 52.4. `liftFactor` scales
        // it by angle of attack, and a wreck keeps a tenth.
        float liftMagnitude = (step.isDead ? 0.1f : 1f) * step.speed * step.mass * step.maxTurnRate * step.liftFactor * degreesToRadians;
        float thrustMagnitude = (step.isDead ? 0f : 1f) * step.mass * step.acceleration;
        // `preventMovement` drops the whole force, gravity and water included, so the velocity
        // carries over unless `velocityOverride` replaces it.
        Vector3 force = flight.preventMovement
            ? Vector3.Zero
            : thrustDirection * thrustMagnitude - lift * liftMagnitude + waterForce + PhysicsGlobals.gravityAcceleration * step.mass * stallPercent;

        step.totalAcceleration = force / step.mass.safeDivisor();
        // The velocity is advanced first and the location then moves by the new one, so an
        // override takes effect on the location within the same step. Without physics the velocity
        // still changes but the location stays.
        step.velocity = reliable.velocityOverride ?? velocity + step.totalAcceleration * step.dt;
        step.location = flight.includePhysics ? location + step.velocity * step.dt : location;
    }

    /// <summary>The rotation rates chasing the control axis, and the stall that drops the nose.</summary>
    void stepRotationRates(CombinedVehicleState combined, ref FlightStep step)
    {
        var globals = SkyrendGlobals.current;
        var stats = combined.combinedVehicleOnlyStats;
        float sweep = step.wingSweep;
        Vector3 old = angularVelocity;
        // A stall that has begun stays a candidate above the stall speed. Together with the
        // recovery test further down this gives two thresholds, so the state does not flicker
        // around one speed.
        bool stallCandidate = !step.isHovering && (step.airSpeed < step.stallSpeed || isStalling);
        // A wreck keeps spinning at its last rates, and can keep a stall or lose it to hovering,
        // but not enter one.
        if (step.isDead)
        {
            step.angularVelocity = old;
            step.isStalling = isStalling && !step.isHovering;
            return;
        }

        float maxTurnRate = step.maxTurnRate;
        // The rate goes from the under-max multiple at zero angle of attack to `maxTurnRate` at
        // the maximum. Past it, the rate moves on toward the over-max multiple across
        // `rotationOverAoAMaxClamp` degrees. With a rate of 20, an over multiplier of 0.5, a clamp
        // of 10 and 5 degrees of excess, that is 20 + 0.5 * (10 - 20) = 15.
        float rateAtAoA = UtilExtensions.lerp(maxTurnRate * stats.underMaxAoARotationRateMultiplier(sweep), maxTurnRate, step.aoa01);
        float pitchYawRate = rateAtAoA + ((step.aoa - step.maxAoA) / globals.rotationOverAoAMaxClamp.safeDivisor()).clampZeroOne()
            * (maxTurnRate * globals.overAoARotationRateMultiplier - rateAtAoA);
        float rollRate = stats.maxSimpleRollRate(sweep);
        Vector3 a = step.axis;
        // The axes cross over here: the stick's Y drives pitch, which is X of the angular
        // velocity, and its X drives yaw, which is Y.
        float desiredPitch = a.Y * pitchYawRate;
        float desiredYaw = a.X * pitchYawRate * (step.aircraftControls.useManualRoll ? globals.manualRollYawRateMultiplier : 1f);
        float desiredRoll = a.Z * rollRate;

        // Only magnitudes are compared, so a reversal from 10 to -12 counts as growing and uses
        // the acceleration stats, while one from 12 to -10 uses the deceleration stats.
        bool pitchGrows = MathF.Abs(desiredPitch) > MathF.Abs(old.X);
        bool yawGrows = MathF.Abs(desiredYaw) > MathF.Abs(old.Y);
        bool rollGrows = MathF.Abs(desiredRoll) > MathF.Abs(old.Z);
        float interpolatedAcceleration = stats.turnRateInterpolatedAcceleration(sweep);
        float interpolatedDeceleration = stats.turnRateInterpolatedDeceleration(sweep);
        float additiveAcceleration = stats.turnRateAdditiveAcceleration(sweep);
        float additiveDeceleration = stats.turnRateAdditiveDeceleration(sweep);
        float m = UtilExtensions.lerp(stats.worstRollTurnAccelPercent(sweep), 1f, step.rollFactor);

        // An ongoing stall ends only once the air speed passes the recovery speed.
        step.isStalling = stallCandidate && step.airSpeed <= stats.stallRecoverySpeed(sweep);
        // With vectored thrust above 0.01 the pilot keeps the normal rates below, although the
        // state is still marked as stalling.
        if (step.isStalling && step.vectorizedThrust <= 0.01f)
        {
            step.angularVelocity = stallRotation(stats, sweep, old, new Vector3(desiredPitch, desiredYaw, desiredRoll), pitchYawRate, rollRate, in step);
            return;
        }

        float dt = step.dt;
        float pitchLerp = pitchGrows ? interpolatedAcceleration : interpolatedDeceleration;
        float pitchAdd = pitchGrows ? additiveAcceleration : additiveDeceleration;
        float yawLerp = yawGrows ? interpolatedAcceleration : interpolatedDeceleration;
        float yawAdd = yawGrows ? additiveAcceleration : additiveDeceleration;
        // A growing roll only eases in, while a shrinking one also gets a linear step that lets it
        // reach its target. At a roll rate of 90 and a dt of 0.02, going from 90 to 0 gives 79.2
        // by the lerp, then 73.8 by the step of 5.4.
        float rollLerp = rollGrows ? 3f : 6f;
        float rollStepFactor = rollGrows ? 0f : 3f;
        step.angularVelocity = new Vector3(
            UtilExtensions.lerp(old.X, desiredPitch, m * dt * pitchLerp).moveTowards(desiredPitch, m * dt * maxTurnRate * pitchAdd),
            UtilExtensions.lerp(old.Y, desiredYaw, m * dt * yawLerp).moveTowards(desiredYaw, m * dt * maxTurnRate * yawAdd),
            UtilExtensions.lerp(old.Z, desiredRoll, rollLerp * dt).moveTowards(desiredRoll, rollRate * rollStepFactor * dt));
    }

    /// <summary>A stalled aircraft's rates: the nose turns toward the ground, the pilot's input weighing in by a quarter.</summary>
    Vector3 stallRotation(CombinedVehicleOnlyStats stats, float sweep, Vector3 old, Vector3 desired, float pitchYawRate, float rollRate,
        in FlightStep step)
    {
        float noseClimbAngle = step.nose.angleDegreesBetweenDirections(-Vectors.up);
        // Angular velocity is in the vehicle's own axes, so world down is brought into them before
        // the turning axis is built from it.
        Vector3 localDown = Rotations.Rotate(Quaternion.Inverse(rotation), -Vectors.up);
        Vector3 stallAxis = Vectors.forward.normalizedCross(localDown);
        // The turn has full size from 8 degrees off straight down and fades below that, to 0.5 at
        // 4 degrees, so the nose settles instead of swinging past.
        Vector3 euler = Rotations.eulerAngles(Rotations.AngleAxis((noseClimbAngle * 0.125f).clampZeroOne(), stallAxis));
        Vector3 weight = new(euler.X.minimumAngleRepresentation(), euler.Y.minimumAngleRepresentation(), euler.Z.minimumAngleRepresentation());

        float brakes = finiteOr(step.aircraftControls.desiredBrakesPercent, 0f);
        // The pull goes from the stall-speed stat to the zero-speed stat as air speed is lost. The
        // climb term adds `stallRotationRate` in level flight and dives and fades out in a climb,
        // and the brakes scale the whole sum.
        float magnitude = UtilExtensions.lerp(1f, stats.stallRotationBrakesMultiplier(sweep), brakes)
            * (UtilExtensions.lerp(stats.stallingAdditiveRotationAtStallSpeed(sweep), stats.stallingAdditiveRotationAtZeroSpeed(sweep),
                1f - airSpeed / step.stallSpeed.safeDivisor())
               + getClimbAngleValue(step.flightDirection, 1f, 1f, 0f) * stats.stallRotationRate(sweep));
        Vector3 stallTarget = weight * magnitude;
        // Dividing by the rates turns the wish back into stick deflection, so full pitch alone
        // gives 1 and a weight of 0.25.
        float inputFraction = new Vector3(desired.X / pitchYawRate.safeDivisor(), desired.Y / pitchYawRate.safeDivisor(),
            desired.Z / rollRate.safeDivisor()).Length();
        Vector3 target = UtilExtensions.lerp(stallTarget, desired, inputFraction * 0.25f);
        float stallLength = stallTarget.Length();
        // Input may redirect the stall's turn but not make it faster than the stall alone would.
        if (target.Length() > stallLength) target = target.clampMagnitude(stallLength);
        float t = step.dt.clampZeroOne();
        return old + (target - old) * t;
    }

    /// <summary>
    /// Asks the same function that later fills the new map, so both agree on what counts as a
    /// change. The exact comparison is enough, as a spin already at its target is not moved.
    /// </summary>
    bool anyCannonSpinChanges(CombinedVehicleState combined, bool firing, bool overheating, float dt)
    {
        foreach (var (slot, cannon) in cannonStatesBySlotIndex)
        {
            if (nextSpinUpPercent(combined, slot, cannon, firing, overheating, dt) != cannon.spinUpPercent) return true;
        }

        return false;
    }

    /// <summary>
    /// Moves the spin toward 1 or 0 so that a full run takes the stat time: 0.5 s at a dt of 0.02
    /// is 0.04 a step. Overheating stops only modules with infinite ammo. A slot without an
    /// equipped cannon module throws, so cannon states and equipped modules must match.
    /// </summary>
    static float nextSpinUpPercent(CombinedVehicleState combined, byte slot, CannonVehicleState cannon, bool firing, bool overheating, float dt)
    {
        var module = combined.vehicleInfo.equippedModuleInfosBySlotIndex.TryGetValue(slot, out EquippedModuleInfo? found) ? found : null;
        var cannonStats = module?.cannonStats ?? throw new InvalidOperationException("cannonStats is null");
        bool fire = firing && !(module.hasInfiniteCannonAmmo && overheating);
        float time = fire ? cannonStats.spinUpTime : cannonStats.spinDownTime;
        return cannon.spinUpPercent.moveTowards(fire ? 1f : 0f, dt / time.safeDivisor());
    }

    /// <summary>Rotation, scripted overrides, the new aircraft state, cannon heat and spin-up, and the outputs.</summary>
    void finishStep(VehicleState next, CombinedVehicleState combined, in FlightContext flight, ref FlightStep step, AircraftState? aircraftInto)
    {
        float dt = step.dt;
        // Multiplying on the right applies the turn about the vehicle's own axes, and normalising
        // keeps rounding from building up over many steps.
        Quaternion newRotation = flight.includePhysics && !flight.preventMovement
            ? Rotations.Normalize(rotation * Rotations.Euler(step.angularVelocity * dt))
            : rotation;
        Vector3 newLocation = step.location;
        // Scripted values must replace the step's before the aircraft state is filled below, since
        // that copies velocity and angular velocity from `step`.
        if (flight.simulationStateContext != null && combined.getVehicleStateOverridesOrNull(flight.predictedTime) is { } overrides)
        {
            newLocation = overrides.location;
            newRotation = overrides.rotation;
            step.velocity = overrides.velocity;
            step.angularVelocity = overrides.angularVelocity;
        }
        step.rotation = newRotation;

        AircraftState aircraft;
        // A supplied object is reused only if it is not this state's own, which would otherwise be
        // overwritten. All fields are taken over first, so those not set below carry on.
        if (aircraftInto != null && !ReferenceEquals(aircraftInto, aircraftState))
        {
            aircraft = aircraftInto;
            aircraft.copyFieldsFrom(aircraftState!);
        }
        else
        {
            aircraft = aircraftState!.copy();
        }
        aircraft.angularVelocity = step.angularVelocity;
        aircraft.velocity = step.velocity;
        aircraft.interpolatedGeneralAutoAimUserInputDisagreement = step.autoAimDisagreement;
        aircraft.axis = step.axis;
        aircraft.totalAcceleration = step.totalAcceleration;
        aircraft.wingSweepPercent = step.wingSweep;
        aircraft.targetWingSweepPercent = step.targetWingSweep;
        aircraft.vectorizedThrustPercent = step.vectorizedThrust;
        aircraft.ejectionProgressPercent = step.ejectionProgressPercent;

        var stats = combined.combinedVehicleOnlyStats;
        float heat = builtinCannonHeat;
        float overheatBlend = isCannonOverheatingBlend;
        bool overheating = overheatBlend > 0.5f;
        // Overheating is a latch: it is set when heat reaches 1 and released only when heat is
        // back at 0. `overheating` keeps its value from the start of the step, so heating and
        // spin-up react to a change one step later.
        if (overheating)
        {
            heat -= dt * stats.cannonHeat_coolOffHeatDecreaseRate();
            if (heat <= 0f) heat = overheatBlend = 0f;
        }
        bool firing = controls.wantsCannonsFiring;
        if (firing && combined.vehicleInfo.hasBuiltinCannon && !overheating)
        {
            heat += combined.getOverheatRateReduction() * dt * stats.cannonHeat_shootingHeatIncreaseRate();
            if (heat >= 1f) heat = overheatBlend = 1f;
        }
        else
        {
            // This also runs while overheating, so the idle rate then cools on top of the cool-off
            // rate. The floor of 0 holds in both cases.
            heat = MathF.Max(heat - dt * stats.cannonHeat_idleHeatDecreaseRate(), 0f);
        }

        // Cannons that hold still at full or no spin keep their states: the copy shares them, as no state is changed in
        // place. A changing spin fills a map and entries of an earlier step that nobody can hold, where the record has one.
        if (cannonStatesBySlotIndex.Count > 0 && anyCannonSpinChanges(combined, firing, overheating, dt))
        {
            var spares = step.spares;
            var cannons = spares?.takeCannonMap(this) ?? new Dictionary<byte, CannonVehicleState>(cannonStatesBySlotIndex.Count);
            foreach (var (slot, cannon) in cannonStatesBySlotIndex)
            {
                var copied = spares != null ? spares.takeCannonEntry(cannon) : cannon.copy();
                // Worked out from the old entry, not from the copy. Once one cannon changes, the
                // whole map is replaced, so the unchanged ones must be carried over too.
                copied.spinUpPercent = nextSpinUpPercent(combined, slot, cannon, firing, overheating, dt);
                cannons[slot] = copied;
            }
            next.cannonStatesBySlotIndex = cannons;
            spares?.madeCannonMap(cannons);
        }

        next.aircraftState = aircraft;
        next.builtinCannonHeat = heat;
        next.isCannonOverheatingBlend = overheatBlend;
        next.afterburnerPercent = step.afterburnerPercent;
        next.fuelPercent = step.fuelPercent;
        next.overfuelPercent = step.overfuelPercent;
        next.isStalling = step.isStalling;
        next.location = newLocation;
        next.rotation = newRotation;
        next.isHoverModeActive = step.isHovering;
        next.cannonAutoAimFadeInPercent = step.cannonAutoAimFadeInPercent;
        next.controlsDamagedRemainingSeconds = step.controlsDamagedRemainingSeconds;
    }

    /// <summary>
    /// How deep below the water the vehicle's lowest attached part is, as a drag share that is full at 5 m; null above
    /// the water. The impact centre is the sum of the submerged parts' positions on the airframe.
    /// </summary>
    public static WaterCollisionResult? getWaterDragPercent(VehicleLocators locators, float waterCollisionSimulationHeight, float altitude,
        VehicleReliableState reliableState)
    {
        if (altitude >= waterCollisionSimulationHeight + waterCheckMargin) return null;
        var impacted = new List<VehiclePart>();
        Vector3 sum = Vector3.Zero;
        // The vehicle's own altitude can be under water while no part is; the result then has an
        // empty part list and a zero centre.
        if (lowestAttachedAltitude(locators, waterCollisionSimulationHeight, altitude, reliableState, impacted, ref sum) is not { } lowest) return null;
        return new WaterCollisionResult { dragPercent = waterDragPercentAt(waterCollisionSimulationHeight, lowest), relativeImpactCenter = sum, impactedParts = impacted };
    }

    /// <summary>
    /// The drag share of <see cref="getWaterDragPercent"/> alone, for the flight step and the server's water contact,
    /// which read nothing else: every step of a vehicle low over the water (a sinking wreck's above all) asks it, and
    /// makes no list or result for it.
    /// </summary>
    public static float? getWaterDragPercentOnly(VehicleLocators locators, float waterCollisionSimulationHeight, float altitude,
        VehicleReliableState reliableState)
    {
        if (altitude >= waterCollisionSimulationHeight + waterCheckMargin) return null;
        Vector3 sum = Vector3.Zero;
        return lowestAttachedAltitude(locators, waterCollisionSimulationHeight, altitude, reliableState, null, ref sum) is { } lowest
            ? waterDragPercentAt(waterCollisionSimulationHeight, lowest)
            : null;
    }

    /// <summary>
    /// The lowest of the altitude and the attached collision-check parts' heights when it lies below the water, else
    /// null; the parts under the water go into <paramref name="impacted"/> (when given) and their positions on the
    /// airframe into <paramref name="sum"/>.
    /// </summary>
    static float? lowestAttachedAltitude(VehicleLocators locators, float height, float altitude, VehicleReliableState reliableState,
        List<VehiclePart>? impacted, ref Vector3 sum)
    {
        foreach (var part in locators.collisionCheckParts)
        {
            var partState = reliableState.getPartState(part.index);
            // Parts that broke off, or hang on one that did, no longer belong to the airframe and
            // must not drag it.
            if (partState.hasFallenOff || partState.parentHasFallenOff) continue;
            float y = part.rootTransform.position.Y;
            altitude = MathF.Min(altitude, y);
            // A part exactly at the surface counts as dry, matching the `>=` of the final test.
            if (y < height)
            {
                impacted?.Add(part);
                sum += part.initialPositionRelativeToVehicle;
            }
        }

        return altitude >= height ? null : altitude;
    }

    /// <summary>
    /// The root makes drag rise quickly just under the surface: 1.25 m gives 0.5, and 5 m or more
    /// gives 1.
    /// </summary>
    static float waterDragPercentAt(float height, float lowest) => MathF.Sqrt(((height - lowest) / waterFullDragDepth).clampZeroOne());
}
