/*
 * Advances a missile by one time step and returns the result as a new or reused state, leaving the
 * snapshot it started from unchanged. The simulate overloads meet in simulateInto, which looks up
 * the match, missile, target and firer and picks objects to reuse; simulateWithKnownContext skips
 * those lookups, and both run stepWith. There the flare check comes first, then the turn rate,
 * then beam riding or target guidance, then the motion. A GuidanceStep carries directions and
 * build-ups between these stages, and withGuidance stores in the result what the next step must
 * start from.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class MissileState
{
    /// <summary>
    /// Steps this short or shorter return the same state, which also keeps the divisions by the
    /// step time in the inspection value away from zero. The check sits in simulateInto, so a
    /// caller of simulateWithKnownContext must pass a positive step itself.
    /// </summary>
    const float minStepSeconds = 0.0001f;
    /// <summary>
    /// At or below this speed the velocity is too small to normalize, and the nose gives the flight
    /// direction instead.
    /// </summary>
    const float standingSpeed = 0.001f;
    /// <summary>
    /// A build time up to this counts as no build-up at all, which avoids dividing by zero.
    /// </summary>
    const float minBuildTime = 0.001f;
    const float minTurnRate = 0.001f;
    /// <summary>
    /// With a longer time to impact the missile steers straight at the aim point, without lead.
    /// </summary>
    const float maxPursuitBlendSeconds = 45f;
    /// <summary>
    /// A missile at speed 400 looks for its beam point from a place 600 units ahead of itself.
    /// </summary>
    const float beamLookAheadSeconds = 1.5f;
    const float beamLength = 20000f;
    const float fallPitchDegreesPerSecond = 20f;
    /// <summary>
    /// Share of the velocity lost per second, applied linearly: a step of 0.02 s removes 4 percent.
    /// </summary>
    const float droppedDragPerSecond = 2f;
    const float closingRateInterval = 0.01f;
    /// <summary>
    /// Negative, so disruption runs the build-up backwards at half speed: 0.1 s of it takes 0.05 s
    /// off.
    /// </summary>
    const float disruptedTurnRateBuildUpFactor = -0.5f;

    /// <summary>One step of the missile in the shared simulation; a halted match or an unknown missile stays put.</summary>
    public override SimulationState simulate(
        int id,
        SimulationStateContext context,
        float deltaTimeSeconds,
        float predictedTime,
        SimulationMode simulationMode,
        bool shouldApplyPhysics,
        Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) =>
        simulateInto(null, id, context, deltaTimeSeconds, provideInspectionValue, provideArtifact);

    /// <summary>
    /// The step written into <paramref name="spare"/>, a forward copy of the client's record that nobody holds; the
    /// values are those of a new step.
    /// </summary>
    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics) =>
        spare is MissileState into && !ReferenceEquals(into, this)
            ? simulateInto(into, id, context, deltaTimeSeconds)
            : simulate(id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics, null, null);

    /// <summary>
    /// The client record's own step written into <paramref name="spare"/>, its result of two steps before that nobody
    /// holds; the values are those of a new step, and the report goes to the record as a new step's would.
    /// </summary>
    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics, in SimulationSinks sinks) =>
        spare is MissileState into && !ReferenceEquals(into, this)
            ? simulateInto(into, id, context, deltaTimeSeconds, sinks.provideInspectionValue, sinks.provideArtifact)
            : simulate(id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics, sinks.provideInspectionValue, sinks.provideArtifact);

    /// <summary>
    /// Returns this very instance, not a copy, when the step is too short, the match is absent or
    /// halted, or the missile is unknown; a caller must therefore not take the result for a fresh
    /// object. A state passed as into is overwritten and returned.
    /// </summary>
    SimulationState simulateInto(MissileState? into, int id, SimulationStateContext context, float deltaTimeSeconds,
        Action<SimulationInspectionValue>? provideInspectionValue = null, Action<SimulationArtifact>? provideArtifact = null)
    {
        if (deltaTimeSeconds <= minStepSeconds) return this;
        var match = context.getSimulationStateOrNull<GameModeMatchState>(-1);
        if (match == null || match.isHalted) return this;
        if (context.sharedSimulation is not SkyrendSharedRealtimeSimulation shared) return this;
        var missile = shared.getCombinedMissileStateOrNull(id);
        if (missile == null) return this;

        var configState = missile.configState;
        // Null without a target id or when no such vehicle is found; the step then flies on
        // without target guidance.
        var target = configState.targetVehicleId is { } targetId ? shared.getCombinedVehicleStateOrNull(targetId) : null;
        var firing = configState.firingAttackerInfo?.vehicleId is { } firingId ? shared.getCombinedVehicleStateOrNull(firingId) : null;
        // Handed to the missile's own record, the step writes into an earlier state that the record says nobody holds,
        // and rewrites the report the record holds when an earlier step made it; any other caller gets new ones.
        bool toOwnRecord = provideArtifact != null && missile.stateAccess.isArtifactSink(provideArtifact);
        var spares = toOwnRecord && into == null ? missile.missileStepStateSpares : null;
        // Writing into this state would alter the snapshot the step starts from, so a spare that
        // is the same instance is refused.
        if (spares?.takeSpare(this) is { } spare && !ReferenceEquals(spare, this)) into = spare;
        // The report is rewritten only if the record still holds the one remembered from the last
        // step. The default report is excluded because it is a static instance shared between
        // missiles.
        var heldArtifact = toOwnRecord && missile.missileStepArtifact is { } own && ReferenceEquals(missile.stateAccess.getArtifact(), own)
            && !ReferenceEquals(own, MissileStateArtifact.defaultArtifact) ? own : null;
        var sinks = new MissileStepSinks(provideInspectionValue, provideArtifact, into, heldArtifact);
        // The cap of 1000 and the multiplier of 1 leave the stats' acceleration factor as it is,
        // up to 1000.
        var next = stepWith(missile, deltaTimeSeconds, firing, target, 1000f, 1f, in sinks);
        spares?.stepped(this, next);
        // Read after stepWith, which has handed over the report by then; the next step compares
        // this reference before reusing it.
        if (toOwnRecord) missile.missileStepArtifact = missile.stateAccess.getArtifact() as MissileStateArtifact;
        return next;
    }

    /// <summary>
    /// One step with the missile's combined view, its firer and its target already looked up. The acceleration
    /// factor is capped at <paramref name="maxAccelerationFactor"/> and scaled by <paramref name="accelerationMultiplier"/>.
    /// </summary>
    public MissileState simulateWithKnownContext(
        CombinedMissileState combinedMissileState,
        float deltaTimeSeconds,
        CombinedVehicleState? firingCombinedVehicleState,
        CombinedVehicleState? targetCombinedVehicleState,
        Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact,
        float maxAccelerationFactor,
        float accelerationMultiplier)
    {
        // No state or report to write into is given, so both results are new objects.
        var sinks = new MissileStepSinks(provideInspectionValue, provideArtifact, null, null);
        return stepWith(combinedMissileState, deltaTimeSeconds, firingCombinedVehicleState, targetCombinedVehicleState, maxAccelerationFactor,
            accelerationMultiplier, in sinks);
    }

    /// <summary>Where a step's results go: the inspection value and report to whoever asked, and the state and report to write into, when given.</summary>
    readonly struct MissileStepSinks(Action<SimulationInspectionValue>? provideInspectionValue, Action<SimulationArtifact>? provideArtifact, MissileState? into,
        MissileStateArtifact? artifactInto)
    {
        public readonly Action<SimulationInspectionValue>? provideInspectionValue = provideInspectionValue;
        public readonly Action<SimulationArtifact>? provideArtifact = provideArtifact;
        /// <summary>
        /// Must not be the state being stepped; null makes the step return a copy.
        /// </summary>
        public readonly MissileState? into = into;
        public readonly MissileStateArtifact? artifactInto = artifactInto;
    }

    /// <summary>
    /// Computes everything from this state's old values and writes the result last. The firer
    /// matters only to beam riding; the target matters to flares, homing and the closing rate.
    /// Either may be null.
    /// </summary>
    MissileState stepWith(CombinedMissileState combinedMissileState, float dt, CombinedVehicleState? firing, CombinedVehicleState? target,
        float maxAccelerationFactor, float accelerationMultiplier, in MissileStepSinks sinks)
    {
        MissileStats stats = combinedMissileState.missileStats;
        MissileConfig config = combinedMissileState.config;
        var provideInspectionValue = sinks.provideInspectionValue;
        var provideArtifact = sinks.provideArtifact;

        // The time at the end of the step, by which the manoeuvre delay and the flare disruption
        // are judged.
        float time = updatedSimulationTime + dt;
        float age = time - combinedMissileState.configState.startTime;
        Vector3 nose = rotation.forward();
        float speed = velocity.Length();
        Vector3 velocityDirection = speed > standingSpeed ? velocity / speed : nose;

        bool disrupted = isDisruptedByFlares(combinedMissileState, target, time);
        // Must come before the guidance choice, since a turn rate near zero switches target
        // guidance off.
        float turnRateBuildUp = nextTurnRateBuildUp(stats, age, disrupted, dt, out float turnRate);

        // Beam riding needs a living firer that is not returning to base, but no target.
        bool beamGuided = firing != null && config.isBeamRiding && !firing.isDeadOrReturningToBase && age >= stats.missile_maneuverDelay;
        bool noGuidance = turnRate < minTurnRate || target == null || isDefeated;
        // A beam rider that has lost its beam does not fall back to homing on the target: this
        // test turns guidance off for it, so guide runs only for missiles that are not beam
        // riders.
        bool guidanceOff = age < stats.missile_maneuverDelay || noGuidance || (config.isBeamRiding && !beamGuided);

        // Starts from straight flight, so a step without guidance also resets the smoothed
        // directions to the flight direction, and later guidance turns away from there.
        var guidance = unguidedAlong(velocityDirection);
        if (!droppedMissile && beamGuided)
        {
            // beamGuided implies a firer, and below a false guidanceOff implies a target, which is
            // what the null-forgiving marks rely on.
            guidance = rideBeam(guidance, stats, firing!, nose, speed, velocityDirection, dt);
        }
        else if (!droppedMissile && !guidanceOff)
        {
            guidance = guide(guidance, combinedMissileState, target!, velocityDirection, speed, disrupted, dt, provideInspectionValue != null);
        }

        if (provideArtifact != null)
        {
            // A report given to write into is one an earlier step made (never the default) and only its record holds.
            var artifact = sinks.artifactInto ?? new MissileStateArtifact();
            // Alignment error and line-of-sight angle are both 0 when unguided or riding a beam,
            // because the line of sight then equals the flight direction.
            artifact.interceptAlignmentAngleError = guidance.alignmentError;
            artifact.targetLineOfSightAngle = velocityDirection.angleDegreesBetweenDirections(guidance.lineOfSight);
            artifact.targetLineOfSightOutsideFieldOfView = guidance.outsideFieldOfView;
            provideArtifact(artifact);
        }

        Vector3 newVelocity;
        Vector3 newNose;
        if (config.shouldFall || droppedMissile)
        {
            // Here gravity alone changes the velocity, plus drag for a dropped missile. The
            // guidance direction is not used, and nose and velocity evolve separately.
            newVelocity = velocity + PhysicsGlobals.gravityAcceleration * dt;
            if (droppedMissile) newVelocity -= velocity * droppedDragPerSecond * dt;
            // Rebuilding the rotation from the nose and world up drops any roll, so the pitch
            // below turns about a level axis.
            Quaternion level = Rotations.LookRotation(nose, Vectors.up);
            newNose = (level * Rotations.Euler(fallPitchDegreesPerSecond * dt, 0f, 0f)).forward();
        }
        else
        {
            float acceleration = MathF.Min(stats.accelerationFactor, maxAccelerationFactor) * dt * accelerationMultiplier;
            // Closes a share of the gap to the stat speed: factor 0.5 over 0.02 s is 0.01, so 300
            // toward 900 becomes 306. The approach slows as the gap shrinks.
            float newSpeed = UtilExtensions.lerp(speed, stats.speed, acceleration);
            // The turn starts from the flight direction and is capped in degrees: a turn rate of
            // 30 over 0.02 s allows 0.6. The velocity then follows the new nose, so a powered
            // missile does not slip sideways.
            newNose = isDefeated ? velocityDirection : velocityDirection.slerpDirectionsMaxAngle(guidance.desired, turnRate * dt);
            newVelocity = newNose * newSpeed;
        }
        // The old up vector carries the missile's roll over into the new rotation.
        Quaternion newRotation = Rotations.LookRotation(newNose, rotation.up());
        // Moves by the new velocity, not the old one.
        Vector3 newLocation = location + newVelocity * dt;

        if (provideInspectionValue != null)
        {
            float closingRate = target != null
                ? PhysicsGlobals.calculateSignedClosingRate(newLocation, newVelocity, target.resolveCenter(), target.state.velocity, closingRateInterval)
                : 0f;
            provideInspectionValue(new MissileStateInspectionValue
            {
                velocity = newVelocity,
                location = newLocation,
                observedRotationRate = nose.angleDegreesBetweenDirections(newNose) / dt,
                signedClosingRate = closingRate,
                timeToImpact = guidance.timeToImpact,
                distanceToTarget = guidance.distance,
                guidanceInspectionValue = guidance.inspection,
                observedAcceleration = (newVelocity - velocity).Length() / dt,
                totalMassKg = combinedMissileState.equipmentStats.massKg,
            });
        }

        // A state given to write into takes this one's values as a copy would.
        var result = sinks.into?.copyFieldsFrom(this) ?? copy();
        // From here on the result is written. Fields not assigned below, such as the guidance and
        // defeat flags, keep this state's values, and the lock dictionary is the same instance in
        // both states.
        result.location = newLocation;
        result.velocity = newVelocity;
        result.rotation = newRotation;
        result.turnRateBuildUpTime = turnRateBuildUp;
        result.updatedSimulationTime = time;
        result.hasBeenFlared = hasBeenFlared || disrupted;
        // Called on the result, since withGuidance writes into the state it is called on.
        return result.withGuidance(in guidance);
    }

    /// <summary>The turn-rate build-up after the step (it builds after the manoeuvre delay, slower while disrupted), and the turn rate it gives.</summary>
    float nextTurnRateBuildUp(MissileStats stats, float age, bool disrupted, float dt, out float turnRate)
    {
        float turnRateBuildUp = turnRateBuildUpTime;
        turnRate = stats.turnRate;
        if (stats.turnRateBuildTime > minBuildTime)
        {
            // Until the delay has passed the build-up stands still, disrupted or not.
            if (age > stats.missile_maneuverDelay)
            {
                float change = disrupted ? disruptedTurnRateBuildUpFactor * dt : dt;
                turnRateBuildUp = (turnRateBuildUp + change).clamp(0f, stats.turnRateBuildTime);
            }
            // With rates of 10 and 30, a build time of 2 s and 0.5 s built up, the share is 0.25
            // and the turn rate 15.
            turnRate = UtilExtensions.lerp(stats.turnRate, stats.endTurnRate, turnRateBuildUp / stats.turnRateBuildTime);
        }

        return turnRateBuildUp;
    }

    /// <summary>The guidance of a step that does not steer: straight on along the velocity, the flare influence and awareness kept.</summary>
    GuidanceStep unguidedAlong(Vector3 velocityDirection) => new()
    {
        desired = velocityDirection,
        lineOfSight = velocityDirection,
        newIntercept = velocityDirection,
        newLineOfSight = velocityDirection,
        distance = -1f,
        timeToImpact = -1f,
        flareInfluence = flareInfluenceTransitionPercent,
        awarenessBuildUp = awarenessBuildUpTime,
    };

    /// <summary>This state with what the guidance carries on to the next step; smoothed directions it could not update keep their old values, an absent one included.</summary>
    MissileState withGuidance(in GuidanceStep guidance)
    {
        flareInfluenceTransitionPercent = guidance.flareInfluence;
        awarenessBuildUpTime = guidance.awarenessBuildUp;
        // Without this check the unguided defaults in the step would overwrite the remembered
        // directions.
        if (!guidance.keepsOldSmoothedDirections)
        {
            interpolatedInterceptDirection = guidance.newIntercept;
            interpolatedTargetLineOfSightDirection = guidance.newLineOfSight;
        }

        return this;
    }

    /// <summary>
    /// The target's flares disrupt the guidance while their disruption time runs. Disruption steers toward where the
    /// flares went, so a target without a recorded flare location cannot disrupt: the missile then guides on and the
    /// fault is reported once for the missile, rather than failing the whole step.
    /// </summary>
    static bool isDisruptedByFlares(CombinedMissileState missile, CombinedVehicleState? target, float time)
    {
        if (target == null) return false;
        var reliableState = target.reliableState;
        if (reliableState.lastFlareDeploymentSimulationTime is not { } flareTime) return false;
        // The end is inclusive: flares dropped at 100 with a disruption time of 3 still disrupt at
        // 103, but not at 103.1.
        if (target.getFlareDisruptionTime() < time - flareTime) return false;
        if (reliableState.lastFlareDeploymentLocation != null) return true;
        // The flag lives on the combined missile because each step yields another state, and a
        // flag there would have to be carried along.
        if (!missile.reportedMissingFlareLocation)
        {
            missile.reportedMissingFlareLocation = true;
            Debug.LogWarning("guidance is disrupted, but we have no flare location or active maneuver; missile "
                + missile.id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " guides on");
        }
        return false;
    }

    /// <summary>The guidance values of one step; those a branch does not compute keep the unguided defaults.</summary>
    struct GuidanceStep
    {
        /// <summary>
        /// The direction the missile turns toward in this step, before the turn rate limits it.
        /// </summary>
        public Vector3 desired;
        public Vector3 lineOfSight;
        /// <summary>
        /// Becomes the smoothed intercept direction from which the next step continues.
        /// </summary>
        public Vector3 newIntercept;
        public Vector3 newLineOfSight;
        public bool keepsOldSmoothedDirections;
        public float alignmentError;
        public bool outsideFieldOfView;
        /// <summary>
        /// Distance to the aim point, or to the beam point when riding a beam; -1 when unguided.
        /// </summary>
        public float distance;
        /// <summary>
        /// Stays -1 when unguided or riding a beam.
        /// </summary>
        public float timeToImpact;
        public float flareInfluence;
        public float awarenessBuildUp;
        public MissileGuidanceInspectionValue? inspection;
    }

    /// <summary>
    /// Steers toward the line running out of the firer's nose, wherever the target is. The step is
    /// a struct passed by value, so the changes reach the caller only through the return value.
    /// </summary>
    GuidanceStep rideBeam(GuidanceStep step, MissileStats stats, CombinedVehicleState firing, Vector3 nose, float speed,
        Vector3 velocityDirection, float dt)
    {
        // Measuring from a point ahead makes the missile join the beam at a slant; the beam point
        // nearest to the missile itself would lie square to the beam.
        Vector3 ahead = location + nose * speed * beamLookAheadSeconds;
        Vector3 beamStart = firing.resolveLocation();
        Vector3 beamEnd = beamStart + firing.resolveRotation().forward() * beamLength;
        Vector3 beamPoint = MathExtensions.getClosestPointOnLineToPoint(beamStart, beamEnd, ahead);
        // Zero velocity treats the beam point as standing still; a swinging beam is followed by
        // finding the point anew each step.
        Vector3 intercept = MathExtensions.findInterceptDirection(location, beamPoint, Vector3.Zero, speed);
        Vector3 from = interpolatedInterceptDirection ?? velocityDirection;
        step.newIntercept = UtilExtensions.slerp(from, intercept, stats.interceptDirectionInterpolationRate * dt);
        step.desired = step.newIntercept;
        step.distance = Vector3.Distance(location, beamPoint);
        return step;
    }

    /// <summary>
    /// Chooses an ideal direction from lead and line of sight, bends it under flares, then moves
    /// the remembered directions toward it and steers by those. Needs a non-null target; the step
    /// comes in with the unguided defaults.
    /// </summary>
    GuidanceStep guide(GuidanceStep step, CombinedMissileState missile, CombinedVehicleState target, Vector3 velocityDirection,
        float speed, bool disrupted, float dt, bool inspect)
    {
        MissileStats stats = missile.missileStats;
        MissileConfig config = missile.config;
        MissileConfigState configState = missile.configState;

        Vector3 aimPoint = target.resolveCenter();
        if (configState.guidanceOffset is { } offset) aimPoint += Rotations.Rotate(target.resolveRotation(), offset);
        Vector3 targetVelocity = target.state.velocity;

        float distance = Vector3.Distance(aimPoint, location);
        Vector3 lineOfSight = location.directionTo(aimPoint);
        Vector3 intercept = MathExtensions.findInterceptDirection(location, aimPoint, targetVelocity, speed);
        // Uses the missile's own speed, not the closing rate: 9000 units at speed 300 give 30 s
        // and a lead, 15000 give 50 s and plain pursuit. safeDivisor guards against a missile
        // standing still.
        float timeToImpact = distance / speed.safeDivisor();
        Vector3 guideDirection = timeToImpact < 0f || timeToImpact > maxPursuitBlendSeconds
            ? lineOfSight
            : UtilExtensions.slerp(intercept, lineOfSight, stats.missile_tailChaseFactor);

        if (disrupted)
        {
            // This influence only ramps up and down and is carried in the state; the pull below
            // does not depend on it.
            step.flareInfluence = (flareInfluenceTransitionPercent + stats.flareInfluenceBuildRate * dt).clampZeroOne();
            // A flare resistance of 0.7 gives a pull of 0.3. Ignoring flares zeroes the pull
            // alone: the slower smoothing and the falling turn-rate build-up still apply.
            float pull = configState.debugMode switch
            {
                MissileDebugMode.FullFlareInfluence => 1f,
                MissileDebugMode.IgnoreFlares => 0f,
                _ => 1f - stats.flareResistance,
            };
            // Pulls toward the current flight direction, so a full pull makes the missile want to
            // fly straight on.
            guideDirection = UtilExtensions.slerp(guideDirection, velocityDirection, pull);
        }
        else
        {
            step.flareInfluence = (flareInfluenceTransitionPercent - stats.flareInfluenceDecayRate * dt).clampZeroOne();
        }

        float lineOfSightAngle = velocityDirection.angleDegreesBetweenDirections(lineOfSight);
        // The angle is measured from the flight direction, not from the nose.
        bool outside = lineOfSightAngle > stats.inFlightMaxLockAngle;

        // Without a remembered line of sight the smoothing starts at the true one, while the
        // intercept starts at the flight direction, so the missile eases into its lead.
        Vector3 fromLineOfSight = interpolatedTargetLineOfSightDirection ?? lineOfSight;
        Vector3 fromIntercept = interpolatedInterceptDirection ?? velocityDirection;
        Vector3 newLineOfSight = fromLineOfSight;
        Vector3 newIntercept = fromIntercept;
        // When guidance is lost, the view blocked or the target outside the angle, the remembered
        // directions freeze and the awareness build-up keeps its value.
        if ((hasContinuousGuidance || !config.requiresContinuousGuidance) && !lineOfSightOccluded && !outside)
        {
            float rate = stats.interceptDirectionInterpolationRate;
            if (stats.interceptDirectionInterpolationRateBuildTime > minBuildTime)
            {
                float buildTime = stats.interceptDirectionInterpolationRateBuildTime;
                // Disruption throws the awareness back to 0 at once, unlike the turn-rate
                // build-up, which drains gradually.
                step.awarenessBuildUp = disrupted ? 0f : (awarenessBuildUpTime + dt).clamp(0f, buildTime);
                rate = UtilExtensions.lerp(stats.interceptDirectionInterpolationRate, stats.endInterceptDirectionInterpolationRate,
                    step.awarenessBuildUp / buildTime);
            }
            float slow = disrupted ? (1f - stats.flareGuidanceInterceptUpdateSlowDownStrength).clampZeroOne() : 1f;
            // A rate of 3 over 0.02 s moves the directions 0.06 of the way; a slow-down strength
            // of 0.8 cuts that to 0.012.
            float p = rate * dt * slow;
            newLineOfSight = UtilExtensions.slerp(fromLineOfSight, lineOfSight, p);
            newIntercept = UtilExtensions.slerp(fromIntercept, guideDirection, p);
            step.newLineOfSight = newLineOfSight;
            step.newIntercept = newIntercept;
        }
        else
        {
            step.keepsOldSmoothedDirections = true;
        }

        // Limits the lead to an angle off the smoothed line of sight, so that steering ahead does
        // not swing the target out of view: a lock angle of 60 with a multiplier of 0.9 allows 54
        // degrees.
        Vector3 desired = newLineOfSight.slerpDirectionsMaxAngle(newIntercept,
            stats.inFlightMaxLockAngle * SkyrendGlobals.current.missileInFlightMaxLockAngleClampMultiplier);
        // Overrides the frozen directions: a missile that needs its launcher flies straight while
        // that guidance is missing. One that is merely occluded keeps turning toward its last
        // smoothed directions.
        if (!hasContinuousGuidance && config.requiresContinuousGuidance) desired = velocityDirection;

        if (inspect)
        {
            step.inspection = new MissileGuidanceInspectionValue
            {
                averagedInterceptDirection = desired,
                interceptDirection = desired,
                interpolatedInterceptDirection = newIntercept,
                detectionLocation = aimPoint,
                lineOfSightWithDistance = aimPoint - location,
            };
        }

        step.desired = desired;
        step.lineOfSight = lineOfSight;
        // Measured against the ideal direction after the flare pull, before smoothing and the lead
        // limit, so it shows how far the missile still has to turn.
        step.alignmentError = guideDirection.angleDegreesBetweenDirections(velocityDirection);
        step.outsideFieldOfView = outside;
        step.distance = distance;
        step.timeToImpact = timeToImpact;
        return step;
    }
}
