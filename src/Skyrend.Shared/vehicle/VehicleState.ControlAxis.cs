/*
 * Works out the axis a vehicle flies with in one step, blending the pilot's own steering with
 * automatic help toward the auto-aim target. stepControlAxis fills the reused steering inputs,
 * takes the pilot's axis and, if a target vehicle resolves, lets aimAssist overwrite it. The
 * assist weighs a cannon part and an idle part, both built from steering axes computed for
 * slightly led directions. Results go into the FlightStep, while the previous fade-in and
 * disagreement are read from the vehicle's state. Every steering request toward a direction goes
 * through steerToward, which turns a failed computation into a plain "no".
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class VehicleState
{
    /// <summary>
    /// Seconds between the two line-of-sight directions compared; the angle between them is divided
    /// by this to give degrees per second.
    /// </summary>
    const float lineOfSightSampleSeconds = 0.1f;
    /// <summary>
    /// A cannon lead with a longer flight time is dropped, which rules out the cannon assist and
    /// leaves the direct line as the cannon direction.
    /// </summary>
    const float maxCannonLeadSeconds = 5f;
    const float maxProjectileLeadSeconds = 15f;
    const float maxLeadMissDistance = 200f;
    /// <summary>
    /// Serves both as the largest turn each lead term may add and as the full-turn angle handed to
    /// the steering for assist directions.
    /// </summary>
    const float assistTurnDegrees = 8f;
    const float candidateTieMargin = 0.001f;

    /// <summary>Set once a pilot's steering could not be turned into an axis; later ones are not logged again.</summary>
    [Engine.ProcessWide("the irregular steering is said once in the process's log")]
    static bool reportedIrregularSteering;

    /// <summary>The aim-direction values of a step that every assist candidate turns with.</summary>
    internal readonly struct AimDirectionInputs(float criticalTurnRateGuess, float lineOfSightChangeRate, Vector3 lineOfSightChangeAxis)
    {
        /// <summary>
        /// Divides both lead terms, so it sets how soon each reaches its full turn; it is filled
        /// from the step's maximum turn rate.
        /// </summary>
        public readonly float criticalTurnRateGuess = criticalTurnRateGuess;
        public readonly float lineOfSightChangeRate = lineOfSightChangeRate;
        /// <summary>
        /// Zero means the line of sight has no usable turning axis, and that lead term is then
        /// skipped.
        /// </summary>
        public readonly Vector3 lineOfSightChangeAxis = lineOfSightChangeAxis;
    }

    /// <summary>The pilot's axis, then the cannon and idle aim assists toward the auto-aim target.</summary>
    void stepControlAxis(CombinedVehicleState combined, VehicleLocators locators, GameModeMutator? mutator, bool includePhysics,
        SkyrendSharedRealtimeSimulation? shared, SimulationStateContext? context, ref FlightStep step)
    {
        var controls = step.aircraftControls;
        // The inputs and controls objects live in the scratch and are refilled on each call, so
        // nothing may hold on to them after the step.
        var inputs = scratch.autoAxisInputs ??= new CommonAutoAxisInputs();
        inputs.locators = locators;
        inputs.vehicleState = this;
        inputs.vehicleReliableState = combined.reliableState;
        inputs.combinedVehicleState = combined;
        inputs.mutator = mutator;
        inputs.stats = combined.vehicleInfo.vehicleStats;
        inputs.forPrediction = includePhysics;
        inputs.deltaTimeSeconds = step.dt;
        var commonControls = scratch.autoAxisControls ??= new CommonAutoAxisControls();
        commonControls.cameraRotation = step.cameraRotation;
        commonControls.fullTurnDeltaAngle = finiteOr(controls.cursorFullTurnDeltaAngle, 5f);
        try
        {
            // The pilot's axis is stored before the assist runs, so it stands when there is no
            // target. In that case the disagreement carries over unchanged and the cannon fade-in
            // drops to 0 at once, whereas with a target it fades out gradually.
            Vector3 u = pilotAxis(combined, shared, inputs, commonControls, ref step);
            step.axis = u;
            step.autoAimDisagreement = aircraftState!.interpolatedGeneralAutoAimUserInputDisagreement;
            step.cannonAutoAimFadeInPercent = 0f;
            if (shared != null && controls.autoAimTargetVehicleId is { } targetId && shared.getCombinedVehicleStateOrNull(targetId) is { } target)
            {
                aimAssist(combined, target, locators, mutator, inputs, commonControls, context, u, ref step);
            }
        }
        finally
        {
            // Keep no vehicle alive through the reused inputs.
            inputs.locators = null;
            // The field does not admit null, hence the null-forgiving mark; the next call sets it
            // again before any steering reads it.
            inputs.vehicleState = null!;
            inputs.vehicleReliableState = null;
            inputs.combinedVehicleState = null;
            inputs.mutator = null;
            inputs.stats = null;
        }
    }

    /// <summary>The axis from the pilot's controls: manual, toward a direction, from the cursor, or none.</summary>
    Vector3 pilotAxis(CombinedVehicleState combined, SkyrendSharedRealtimeSimulation? shared, CommonAutoAxisInputs inputs,
        CommonAutoAxisControls commonControls, ref FlightStep step)
    {
        // Cleared first because only the steered and cursor branches set it; a dead or manually
        // flown vehicle keeps 0.
        step.autoFlaps = 0f;
        if (step.isDead) return Vector3.Zero;
        var controls = step.aircraftControls;
        // A missing or non-finite axis counts as no input, so a NaN from the controls cannot
        // spread into the blends.
        Vector3 c = controls.axis is { } raw && isFinite(raw) ? raw : Vector3.Zero;
        Vector3 axis;
        Vector3? scripted = null;
        if (combined.reliableState.cursorDirectionOverride is { } cursorOverride && shared != null)
        {
            // The scripted point is turned into a direction from the vehicle's location. If that
            // gives none, the pilot's desired direction is used instead.
            scripted = guardedDirection(shared.resolveScriptedPosition(cursorOverride).location - location);
        }

        // The order is the priority: manual roll beats even a scripted direction, and a direction
        // beats the cursor. When steering toward the direction fails, the chain goes on to the
        // cursor branch and then to zero.
        if (controls.useManualRoll)
        {
            axis = c;
        }
        else if ((scripted ?? guardedDirection(controls.desiredDirection)) is { } direction
            && steerToward(inputs, commonControls, direction, c, commonControls.fullTurnDeltaAngle, out AutoAxisResult steered))
        {
            axis = steered.autoAxis;
            step.autoFlaps = steered.autoFlapsPercent;
        }
        else if (controls.axisCursorInput != null)
        {
            // The cursor input is only tested for presence here; the value passed on is the
            // checked axis.
            var cursor = AutoAxis.generateAxisForCursorAxis(inputs, commonControls, c, 0f);
            axis = cursor.autoAxis;
            step.autoFlaps = cursor.autoFlapsPercent;
        }
        else
        {
            axis = Vector3.Zero;
        }

        // Applies to the result of whichever branch ran, but not to the automatic flaps. It comes
        // before the assist, so the assist's own pull is not scaled down by damaged controls.
        if (step.controlsDamagedRemainingSeconds >= 0.001f) axis *= SkyrendGlobals.current.controlsDamagedAxisMultiplier;
        return axis;
    }

    /// <summary>
    /// The automatic steering toward a direction. Steering that cannot be computed from the given numbers flies as
    /// without a direction: one pilot's bad input never stops the step that flies everyone.
    /// </summary>
    static bool steerToward(CommonAutoAxisInputs inputs, CommonAutoAxisControls? commonControls, Vector3 direction, Vector3 controlAxis,
        float fullTurnDeltaAngle, out AutoAxisResult result)
    {
        // Success also needs a finite axis, since the computation can report success with numbers
        // that must not reach the flight step.
        if (AutoAxis.tryGenerateAxisForDesiredDirection(inputs, commonControls, direction, controlAxis, fullTurnDeltaAngle, 0f, out result)
            && isFinite(result.autoAxis))
        {
            return true;
        }
        // The flag is static, so one failure of any vehicle silences the warning for all of them.
        if (!reportedIrregularSteering)
        {
            reportedIrregularSteering = true;
            Debug.LogWarning("steering toward the desired direction failed, flying without it: vehicle " + inputs.combinedVehicleState?.vehicleInfo.debugString);
        }
        // The result may hold unusable numbers at this point; callers read it only after true.
        return false;
    }

    /// <summary>
    /// Replaces the step's axis with a mix of the pilot's axis u and the assist, and records the
    /// new fade-in and disagreement. Roll stays the pilot's, because each assist axis takes u's Z
    /// before it is blended.
    /// </summary>
    void aimAssist(CombinedVehicleState combined, CombinedVehicleState target, VehicleLocators locators, GameModeMutator? mutator,
        CommonAutoAxisInputs inputs, CommonAutoAxisControls commonControls, SimulationStateContext? context, Vector3 u, ref FlightStep step)
    {
        var globals = SkyrendGlobals.current;
        var controls = step.aircraftControls;
        var info = combined.vehicleInfo;
        Vector3 nose = step.nose;
        Vector3 targetCenter = target.resolveCenter();
        VehicleState targetState = target.state;
        Vector3 targetVelocity = targetState.velocity;
        Vector3 own = location;
        Vector3 ownVelocity = velocity;
        Vector3 ownCenter = combined.resolveCenter();
        Vector3 direct = normalizedOrZero(targetCenter - ownCenter);
        float distance = Vector3.Distance(targetCenter, own);

        // Compares the line of sight now with the one 0.1 s ahead, both vehicles keeping their
        // velocities. A change of 0.5 degrees gives a rate of 5 degrees per second, and the cross
        // product gives the axis it turns about.
        Vector3 d0 = normalizedOrZero(targetCenter - own);
        Vector3 d1 = normalizedOrZero(targetCenter + targetVelocity * lineOfSightSampleSeconds - (own + ownVelocity * lineOfSightSampleSeconds));
        var aim = new AimDirectionInputs(step.maxTurnRate, d0.angleDegreesBetweenDirections(d1) / lineOfSightSampleSeconds, d0.normalizedCross(d1));

        var firstCannon = info.firstCannonEquippedModuleInfo;
        CannonLeadDirectionResult? cannonLead = null;
        if (firstCannon?.cannonStats is { } cannonStats)
        {
            Vector3 muzzle = own + Rotations.Rotate(rotation, locators.averageCannonMuzzleLocationRelativeToVehicle);
            bool ignoresAttackerVelocity = firstCannon.moduleConfig.cannonConfig?.usesRotationForCannonDirection ?? false;
            var lead = CannonLeadDirectionResult.calculateGunInterceptDirection(targetCenter, cannonStats, this, targetState, ownCenter, muzzle,
                mutator, ignoresAttackerVelocity, true);
            // The limits are written as "at most", so a NaN flight time or miss distance also
            // rejects the lead.
            if (lead.timeOfFlight <= maxCannonLeadSeconds && lead.bestMissDistance <= maxLeadMissDistance) cannonLead = lead;
        }
        // Without a cannon the range is 0, which no distance can be below. The target's resistance
        // shortens the rest: 1000 with a resistance of 0.25 leaves 750.
        float range = firstCannon != null ? combined.getCannonLeadReticleRange() : 0f;
        float effectiveRange = range * (1f - target.getLeadReticleResistance());

        var missileStats = step.activeModule?.missileStats;
        CannonLeadDirectionResult? projectileLead = null;
        if (missileStats != null)
        {
            var lead = CannonLeadDirectionResult.calculateProjectileInterceptDirection(targetCenter, missileStats.speed, this, targetState,
                ownCenter, ownCenter, mutator, true, false);
            if (lead.timeOfFlight <= maxProjectileLeadSeconds && lead.bestMissDistance <= maxLeadMissDistance) projectileLead = lead;
        }
        // Both directions fall back to the direct centre-to-centre line, so the candidates further
        // down exist even without a usable lead.
        Vector3 aimDirection = projectileLead?.directionWithBulletVelocityCompensation ?? direct;
        Vector3 cannonDirection = cannonLead?.directionWithBulletVelocityCompensation ?? direct;

        // The cannon assist, while the cannons fire at a target inside the lead-reticle range.
        float autoAimSetting = finiteClamp01(controls.cannonAutoAimSetting);
        float cannonAngle = cannonDirection.angleDegreesBetweenDirections(nose);
        bool cannonAssist = cannonLead != null && step.cannonReady && firstCannon != null && this.controls.wantsCannonsFiring
            && distance < effectiveRange && autoAimSetting > 0.01f && cannonAngle < globals.autoAimMaxAngle;
        Vector3 cannonAimAxis = u;
        float fadeIn;
        if (cannonAssist)
        {
            Vector3 cannonAxis = getAutoAxisForAutoAimDirection(inputs, commonControls, in aim, nose, cannonDirection, cannonAngle,
                globals.autoAimCorrectionSensitivity);
            float maxAngle = globals.autoAimMaxAngle;
            float fullAngle = maxAngle * globals.autoAimFullAtPercentOfMaxAngle;
            // The factor is 1 up to the full angle, then falls linearly to the multiplier at the
            // maximum angle. With a maximum of 10, full at 5 and a multiplier of 0.2, an angle of
            // 7.5 gives 1 + 0.5 * (0.2 - 1) = 0.6.
            float angleFactor = 1f + ((cannonAngle - fullAngle) / (maxAngle - fullAngle).safeDivisor()).clampZeroOne()
                * (globals.autoAimMultiplierAtMaxAngle - 1f);
            float fullRange = effectiveRange * globals.autoAimFullAtPercentOfMaxRange;
            float rangeFactor = 1f + ((distance - fullRange) / (effectiveRange - fullRange).safeDivisor()).clampZeroOne()
                * (globals.autoAimMultiplierAtMaxRange - 1f);
            // The fade heads for the product of both factors, by at most the rate times the step's
            // time. The same rate applies when the product has dropped below the current fade.
            fadeIn = cannonAutoAimFadeInPercent.moveTowards(angleFactor * rangeFactor, globals.autoAimFadeInRate * step.dt);
            float disruption = combined.reliableState.getAimAssistDisruptionPercent(context?.simulationTime ?? -1f);
            float pilotMagnitude = MathF.Min(u.withZ(0f).Length(), 1f);
            // The weight of the pilot's axis, where 1 means no assist. With no disruption, a
            // setting of 1, a fade of 0.5 and a strength of 0.8 it starts at 0.6; full stick with
            // an ignore share of 0.5 lifts it to 0.8.
            float t = UtilExtensions.lerp(1f - (1f - disruption) * autoAimSetting * fadeIn * globals.autoAimMaxStrength, 1f,
                pilotMagnitude * globals.userInputIgnoresAutoAimPercent);
            cannonAimAxis = UtilExtensions.lerp(cannonAxis.withZ(u.Z), u, t);
        }
        else
        {
            fadeIn = cannonAutoAimFadeInPercent.moveTowards(0f, globals.autoAimFadeOutRate * step.dt);
        }
        step.cannonAutoAimFadeInPercent = fadeIn;

        // The idle assist, toward the selected weapon's lead as its lock or reticle allows. The angle between two
        // directions comes out the same to the bit whichever is named first, so each is worked out once.
        float angleDirect = nose.angleDegreesBetweenDirections(direct);
        float angleAim = nose.angleDegreesBetweenDirections(aimDirection);
        float angleCannon = cannonAngle;
        // The cannon angle may stand in for the aim angle only while the cannon assist is on.
        float angleChosen = cannonAssist && angleCannon < angleAim ? angleCannon : angleAim;

        var moduleConfig = step.activeModule?.moduleConfig;
        float unguided = 0f;
        if (missileStats != null)
        {
            // The flat bonus is added before the percentage: (1 + 0.2) * (100 + 900) = 1200. A
            // weapon without a reticle range gets 0, which keeps the unguided part off.
            float reticleRange = missileStats.leadReticleRange > 0.001f
                ? (1f + combined.getBonusRocketLeadReticleRangePercent()) * (combined.getBonusRocketLeadReticleRange() + missileStats.leadReticleRange)
                : 0f;
            if (reticleRange > distance && moduleConfig is { canLock: false })
            {
                float power = MathF.Pow(angleAim / globals.idleAutoAim_maxAngleUnguided, globals.idleAutoAim_maxAngleExponentUnguided);
                // Falls from 1 on the nose to 0 at the maximum angle: a power of 0.25 gives 0.75.
                // NaN is tested first because MathF.Min would pass it on.
                unguided = float.IsNaN(power) || power < 0f ? 1f : 1f - MathF.Min(power, 1f);
            }
        }

        var lockState = combined.uncontrolledState.missileLockStatesByTargetId.TryGetValue(target.id, out MissileLockState? found) ? found : null;
        float lockProgress = lockState?.lockProgress ?? 0f;
        float continued = lockState?.continuedLockProgressForFieldOfView ?? 0f;
        float angleToAim = angleAim;
        if (missileStats != null && moduleConfig is { canLock: true })
        {
            float fieldOfView = combined.getMissileFieldOfView(missileStats, MathF.Max(lockProgress, continued), moduleConfig.sensorType);
            // Keeps the aimed direction within nine tenths of the sensor's field of view around
            // the nose. The angle is measured again for the steering, while the strength below
            // still uses the angle before this limit.
            aimDirection = UtilExtensions.slerpMaxAngle(nose, aimDirection, 0.9f * fieldOfView);
            angleToAim = aimDirection.angleDegreesBetweenDirections(nose);
        }

        float lockPow = MathF.Pow(lockProgress, globals.idleAutoAim_lockPercentExponent);
        float anglePow = MathF.Pow(MathF.Min(angleChosen, angleDirect) / globals.idleAutoAim_maxAngleWithLock,
            globals.idleAutoAim_maxAngleExponentWithLock);
        float angleFactorWithLock = float.IsNaN(anglePow) || anglePow < 0f ? 1f : 1f - MathF.Min(anglePow, 1f);
        // The stronger of the lock and unguided parts wins; they are not added. This is the
        // assist's greatest share of the axis before the pilot's disagreement reduces it.
        float strength = MathF.Max(globals.idleAutoAim_maxStrengthWithLock * lockPow * angleFactorWithLock,
            unguided * globals.idleAutoAim_maxStrengthUnguided);
        float sensitivity = MathF.Max(lockPow * globals.idleAutoAim_correctionSensitivityWithLock,
            unguided * globals.idleAutoAim_correctionSensitivityUnguided);

        Vector3 k1 = getAutoAxisForAutoAimDirection(inputs, commonControls, in aim, nose, aimDirection, angleToAim, sensitivity);
        Vector3 k2 = getAutoAxisForAutoAimDirection(inputs, commonControls, in aim, nose, direct, angleDirect, sensitivity);
        Vector3 k3 = getAutoAxisForAutoAimDirection(inputs, commonControls, in aim, nose, cannonDirection, angleCannon, sensitivity);
        Vector3 k = chooseCandidate(u, k1, k2, k3);

        // Low when the pilot either barely steers or steers as the assist would. For u of 0.6 on
        // one axis, a candidate of 0.5 gives 0.1, and one of -0.5 gives 0.6.
        float targetDisagreement = MathF.Min(MathF.Min(u.withZ(0f).Length(), 1f), MathF.Min((u - k).withZ(0f).Length(), 1f));
        float old = aircraftState!.interpolatedGeneralAutoAimUserInputDisagreement;
        float rate = targetDisagreement > old
            ? globals.idleAutoAim_userInputIgnoresAutoAimPercentWithLockDisagreementRate
            : globals.idleAutoAim_userInputIgnoresAutoAimPercentWithLockAgreementRate;
        float disagreement = old.moveTowards(targetDisagreement, rate * step.dt);
        step.autoAimDisagreement = disagreement;

        float ignore = UtilExtensions.lerp(globals.idleAutoAim_userInputIgnoresAutoAimPercentWithLockAgreed,
            globals.idleAutoAim_userInputIgnoresAutoAimPercentWithLockDisagreed, disagreement);
        // The pilot's share again: strength 0 returns u itself. With strength 0.4, disagreement
        // 0.5 and ignore 0.8 it is 0.6 + 0.4 * 0.4 = 0.76.
        float blendToPilot = UtilExtensions.lerp(1f - strength, 1f, disagreement * ignore);
        Vector3 axis = UtilExtensions.lerp(k.withZ(u.Z), u, blendToPilot);
        // Laid over the idle result, so at a full fade the cannon axis replaces it. The fade also
        // weighs inside that axis, so a partial fade pulls less than its number suggests.
        if (cannonAssist) axis = UtilExtensions.lerp(axis, cannonAimAxis, fadeIn);
        step.axis = isFinite(axis) ? axis : u;
    }

    /// <summary>The candidate nearest the pilot's axis; near-ties prefer the aim direction, then the direct one.</summary>
    internal static Vector3 chooseCandidate(Vector3 u, Vector3 k1, Vector3 k2, Vector3 k3)
    {
        float d1 = Vector3.Distance(k1, u), d2 = Vector3.Distance(k2, u), d3 = Vector3.Distance(k3, u);
        float smallest = MathF.Min(d1, MathF.Min(d2, d3));
        // Distances of 0.5005, 0.5 and 0.7 pick k1, since it is within 0.001 of the smallest. The
        // margin keeps tiny differences from flipping the choice between candidates that nearly
        // coincide.
        return d1 - smallest <= candidateTieMargin ? k1 : d2 - smallest <= candidateTieMargin ? k2 : k3;
    }

    /// <summary>
    /// The axis that turns the nose toward <paramref name="direction"/> led by how far it lies off the nose and by the
    /// line of sight's turning, each up to 8 degrees; the assist never rolls. <paramref name="angle"/> is the angle in
    /// degrees between the two directions, as <see cref="UnityExtensions.angleDegreesBetweenDirections"/> gives it.
    /// </summary>
    internal static Vector3 getAutoAxisForAutoAimDirection(CommonAutoAxisInputs inputs, CommonAutoAxisControls commonControls, in AimDirectionInputs aim,
        Vector3 nose, Vector3 direction, float angle, float sensitivity)
    {
        // Zero when the direction lies straight ahead or straight behind, as no single turning
        // axis exists; only the line-of-sight term then leads.
        Vector3 axis1 = normalizedOrZero(Vector3.Cross(nose, direction));
        // An angle of 10, a sensitivity of 2 and a turn rate of 40 give 0.5, which becomes a lead
        // of 4 degrees.
        float r1 = (angle * sensitivity / aim.criticalTurnRateGuess.safeDivisor()).clamp(-1f, 1f);
        float r2 = (aim.lineOfSightChangeRate / aim.criticalTurnRateGuess.safeDivisor()).clamp(-1f, 1f);
        Quaternion q1 = axis1 == Vector3.Zero ? Quaternion.Identity : Rotations.AngleAxis(assistTurnDegrees * r1, axis1);
        Quaternion q2 = aim.lineOfSightChangeAxis == Vector3.Zero ? Quaternion.Identity : Rotations.AngleAxis(assistTurnDegrees * r2, aim.lineOfSightChangeAxis);
        Vector3 lead = Rotations.Rotate(q1 * q2, direction);
        // The pilot's axis is left out of the request, so candidates can be compared with it
        // afterwards. Failed steering yields a candidate that does not turn.
        return steerToward(inputs, commonControls, lead, Vector3.Zero, assistTurnDegrees, out AutoAxisResult result)
            ? result.autoAxis.withZ(0f)
            : Vector3.Zero;
    }

    /// <summary>
    /// Gives exactly zero for a vector too short to divide by, as with coinciding positions;
    /// callers compare with Vector3.Zero to skip a rotation.
    /// </summary>
    static Vector3 normalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= safeZero ? Vector3.Zero : v / length;
    }
}
