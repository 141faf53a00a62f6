/*
 * Blends automatic steering toward a target into the pilot's axis for one flight step. apply works
 * out the directions, angles and leads once, packs them into a Sight, and passes it first to
 * cannonAssistAxis and then to idleAssistAxis, which needs to know whether the cannon assist
 * steers. Both build their axes with getAutoAxisForAutoAimDirection and keep the pilot's own roll.
 * The step must already hold its nose, turn rate, time step, controls and active module; it
 * receives the final axis and the two eased values, whose previous values are read from the
 * vehicle's state.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The aim assists a flight step blends into the pilot's axis toward the auto-aim target: the cannon assist, while the
/// cannons fire at a target inside the lead-reticle range, and the idle assist toward the selected weapon's lead as its
/// lock or reticle allows.
/// </summary>
internal static class AimAssist
{
    /// <summary>
    /// The look-ahead used to measure how fast the line of sight turns. A shift of 0.5 degrees over
    /// 0.1 s counts as 5 degrees per second.
    /// </summary>
    const float lineOfSightSampleSeconds = 0.1f;
    const float maxCannonLeadSeconds = 5f;
    const float maxProjectileLeadSeconds = 15f;
    const float maxLeadMissDistance = 200f;
    const float assistTurnDegrees = 8f;
    /// <summary>
    /// Measured in axis units, as the distance between two candidate axes.
    /// </summary>
    const float candidateTieMargin = 0.001f;
    /// <summary>
    /// Vectors no longer than this count as having no direction.
    /// </summary>
    const float safeZero = 0.00001f;

    /// <summary>The aim-direction values of a step that every assist candidate turns with.</summary>
    internal readonly struct AimDirectionInputs(float criticalTurnRateGuess, float lineOfSightChangeRate, Vector3 lineOfSightChangeAxis)
    {
        public readonly float criticalTurnRateGuess = criticalTurnRateGuess;
        public readonly float lineOfSightChangeRate = lineOfSightChangeRate;
        public readonly Vector3 lineOfSightChangeAxis = lineOfSightChangeAxis;
    }

    /// <summary>What both assists look along in one step: the target's directions and distance, and the steering they share.</summary>
    struct Sight
    {
        public CommonAutoAxisInputs inputs;
        public CommonAutoAxisControls commonControls;
        public AimDirectionInputs aim;
        public Vector3 pilotAxis;
        public Vector3 nose;
        public Vector3 direct;
        public Vector3 aimDirection;
        public Vector3 cannonDirection;
        /// <summary>
        /// Degrees between the nose and cannonDirection.
        /// </summary>
        public float cannonAngle;
        public float distance;
        /// <summary>
        /// False when cannonDirection is only the direct line to the target, which keeps the cannon
        /// assist from steering.
        /// </summary>
        public bool hasCannonLead;
    }

    /// <summary>The pilot's axis <paramref name="u"/> with the assists toward <paramref name="target"/> blended in, into <paramref name="step"/>.</summary>
    public static void apply(VehicleState own, CombinedVehicleState combined, CombinedVehicleState target, in FlightContext flight,
        CommonAutoAxisInputs inputs, CommonAutoAxisControls commonControls, Vector3 u, ref VehicleState.FlightStep step)
    {
        Vector3 targetCenter = target.resolveCenter();
        Vector3 targetVelocity = target.state.velocity;
        Vector3 ownLocation = own.location;
        Vector3 ownVelocity = own.velocity;
        Vector3 ownCenter = combined.resolveCenter();
        Vector3 direct = normalizedOrZero(targetCenter - ownCenter);
        // The line of sight now and a moment later, with both vehicles moved along their present
        // velocities. The angle between the two gives the turning rate and their cross product
        // gives the axis of the turn.
        Vector3 d0 = normalizedOrZero(targetCenter - ownLocation);
        Vector3 d1 = normalizedOrZero(targetCenter + targetVelocity * lineOfSightSampleSeconds - (ownLocation + ownVelocity * lineOfSightSampleSeconds));

        CannonLeadDirectionResult? cannonLead = cannonLeadOrNull(own, combined, target, targetCenter, ownCenter, in flight);
        CannonLeadDirectionResult? projectileLead = null;
        if (step.activeModule?.missileStats is { } missileStats)
        {
            var lead = CannonLeadDirectionResult.calculateProjectileInterceptDirection(targetCenter, missileStats.speed, own, target.state,
                ownCenter, ownCenter, true, false);
            // A lead that takes over 15 s or misses by more than 200 is dropped, and the aim
            // direction falls back to the direct line to the target.
            if (lead.timeOfFlight <= maxProjectileLeadSeconds && lead.bestMissDistance <= maxLeadMissDistance) projectileLead = lead;
        }

        // Without a usable cannon lead this equals the direct line, so the idle assist still has a
        // valid third direction to try.
        Vector3 cannonDirection = cannonLead?.directionWithBulletVelocityCompensation ?? direct;
        var sight = new Sight
        {
            inputs = inputs, commonControls = commonControls, pilotAxis = u, nose = step.nose, direct = direct,
            aim = new AimDirectionInputs(step.maxTurnRate, d0.angleDegreesBetweenDirections(d1) / lineOfSightSampleSeconds, d0.normalizedCross(d1)),
            aimDirection = projectileLead?.directionWithBulletVelocityCompensation ?? direct,
            cannonDirection = cannonDirection, cannonAngle = cannonDirection.angleDegreesBetweenDirections(step.nose),
            distance = Vector3.Distance(targetCenter, ownLocation), hasCannonLead = cannonLead != null,
        };

        bool cannonAssist = cannonAssistAxis(own, combined, target, flight.simulationStateContext, in sight, ref step, out Vector3 cannonAimAxis);
        Vector3 axis = idleAssistAxis(own, combined, target, cannonAssist, in sight, ref step);
        // The idle axis is the base, and the cannon axis replaces it in proportion to the fade-in.
        // When the cannon assist does not steer, its axis is left out at once, and the fading
        // value only sets where a later engagement resumes.
        if (cannonAssist) axis = UtilExtensions.lerp(axis, cannonAimAxis, step.cannonAutoAimFadeInPercent);
        // A NaN or infinity from any calculation above would otherwise reach the flight step, so
        // the pilot's unassisted axis is used instead.
        step.axis = VehicleState.isFinite(axis) ? axis : u;
    }

    /// <summary>The lead of the first cannon's bullets, when it has one that hits within reach.</summary>
    static CannonLeadDirectionResult? cannonLeadOrNull(VehicleState own, CombinedVehicleState combined, CombinedVehicleState target, Vector3 targetCenter,
        Vector3 ownCenter, in FlightContext flight)
    {
        var firstCannon = combined.vehicleInfo.firstCannonEquippedModuleInfo;
        if (firstCannon?.cannonStats is not { } cannonStats) return null;
        // The average muzzle position is stored relative to the vehicle, so it is rotated and
        // moved into the world before the lead is solved from it.
        Vector3 muzzle = own.location + Rotations.Rotate(own.rotation, flight.locators.averageCannonMuzzleLocationRelativeToVehicle);
        bool ignoresAttackerVelocity = firstCannon.moduleConfig.cannonConfig?.usesRotationForCannonDirection ?? false;
        var lead = CannonLeadDirectionResult.calculateGunInterceptDirection(targetCenter, cannonStats, own, target.state, ownCenter, muzzle,
            ignoresAttackerVelocity, true);
        return lead.timeOfFlight <= maxCannonLeadSeconds && lead.bestMissDistance <= maxLeadMissDistance ? lead : null;
    }

    /// <summary>
    /// Whether the cannon assist steers, while the cannons fire at a target inside the lead-reticle range, and its
    /// axis; the assist fades in toward its strength at the target's angle and range, or out, in the step's fade-in.
    /// </summary>
    static bool cannonAssistAxis(VehicleState own, CombinedVehicleState combined, CombinedVehicleState target, SimulationStateContext? context,
        in Sight sight, ref VehicleState.FlightStep step, out Vector3 cannonAimAxis)
    {
        var globals = SkyrendGlobals.current;
        var firstCannon = combined.vehicleInfo.firstCannonEquippedModuleInfo;
        float range = firstCannon != null ? combined.getCannonLeadReticleRange() : 0f;
        // The target's resistance shortens the range: 0.25 turns a range of 1000 into 750. Without
        // a first cannon the range is 0 and the distance test below cannot pass.
        float effectiveRange = range * (1f - target.getLeadReticleResistance());
        float autoAimSetting = VehicleState.finiteClamp01(step.aircraftControls.cannonAutoAimSetting);
        float cannonAngle = sight.cannonAngle;
        float distance = sight.distance;
        Vector3 u = sight.pilotAxis;
        cannonAimAxis = u;
        // All of these must hold in the same step. The angle and range limits are strict, so a
        // target exactly at either limit gets no cannon assist.
        bool cannonAssist = sight.hasCannonLead && step.cannonReady && firstCannon != null && own.controls.wantsCannonsFiring
            && distance < effectiveRange && autoAimSetting > 0.01f && cannonAngle < globals.autoAimMaxAngle;
        if (!cannonAssist)
        {
            // The fade falls gradually from its last value, so a brief break in firing does not
            // restart it from zero.
            step.cannonAutoAimFadeInPercent = own.cannonAutoAimFadeInPercent.moveTowards(0f, globals.autoAimFadeOutRate * step.dt);
            return false;
        }

        Vector3 cannonAxis = getAutoAxisForAutoAimDirection(sight.inputs, sight.commonControls, in sight.aim, sight.nose, sight.cannonDirection, cannonAngle,
            globals.autoAimCorrectionSensitivity);
        float maxAngle = globals.autoAimMaxAngle;
        float fullAngle = maxAngle * globals.autoAimFullAtPercentOfMaxAngle;
        // Stays 1 up to fullAngle, then changes linearly to the multiplier at maxAngle. For
        // example, with a maximum of 10, a full angle of 5 and a multiplier of 0.2, an angle of
        // 7.5 is halfway and gives 1 + 0.5 * (0.2 - 1) = 0.6.
        float angleFactor = 1f + ((cannonAngle - fullAngle) / (maxAngle - fullAngle).safeDivisor()).clampZeroOne()
            * (globals.autoAimMultiplierAtMaxAngle - 1f);
        float fullRange = effectiveRange * globals.autoAimFullAtPercentOfMaxRange;
        // The same ramp over distance, from full strength at fullRange to the multiplier at
        // effectiveRange.
        float rangeFactor = 1f + ((distance - fullRange) / (effectiveRange - fullRange).safeDivisor()).clampZeroOne()
            * (globals.autoAimMultiplierAtMaxRange - 1f);
        // The two factors set the goal that the fade approaches, not the strength itself, so a
        // sudden change of angle or range is eased in both directions at the fade-in rate.
        float fadeIn = own.cannonAutoAimFadeInPercent.moveTowards(angleFactor * rangeFactor, globals.autoAimFadeInRate * step.dt);
        // Without a simulation context the time passed is -1.
        float disruption = combined.reliableState.getAimAssistDisruptionPercent(context?.simulationTime ?? -1f);
        float pilotMagnitude = MathF.Min(u.withZ(0f).Length(), 1f);
        // The pilot's share: 1 leaves the axis to the pilot, lower values give way to the assist.
        // With no disruption, setting 1, fade-in 0.5 and maximum strength 0.8 it starts at 0.6;
        // half stick with an ignore share of 0.5 then moves it a quarter of the way to 1, giving
        // 0.7.
        float t = UtilExtensions.lerp(1f - (1f - disruption) * autoAimSetting * fadeIn * globals.autoAimMaxStrength, 1f,
            pilotMagnitude * globals.userInputIgnoresAutoAimPercent);
        // Taking the pilot's z on both sides of the blend leaves roll untouched.
        cannonAimAxis = UtilExtensions.lerp(cannonAxis.withZ(u.Z), u, t);
        step.cannonAutoAimFadeInPercent = fadeIn;
        return true;
    }

    /// <summary>
    /// The pilot's axis with the idle assist blended in, toward the selected weapon's lead as its lock or reticle
    /// allows; the pilot's disagreement with the assist, eased, weakens it. The angle between two directions comes out
    /// the same to the bit whichever is named first, so each is worked out once.
    /// </summary>
    static Vector3 idleAssistAxis(VehicleState own, CombinedVehicleState combined, CombinedVehicleState target, bool cannonAssist, in Sight sight,
        ref VehicleState.FlightStep step)
    {
        var globals = SkyrendGlobals.current;
        Vector3 u = sight.pilotAxis;
        Vector3 nose = sight.nose;
        Vector3 aimDirection = sight.aimDirection;
        float angleDirect = nose.angleDegreesBetweenDirections(sight.direct);
        float angleAim = nose.angleDegreesBetweenDirections(aimDirection);
        float angleCannon = sight.cannonAngle;
        // The cannon angle counts only while the cannon assist steers and the cannon lead lies
        // nearer the nose than the weapon's aim direction.
        float angleChosen = cannonAssist && angleCannon < angleAim ? angleCannon : angleAim;

        var missileStats = step.activeModule?.missileStats;
        var moduleConfig = step.activeModule?.moduleConfig;
        float unguided = 0f;
        if (missileStats != null)
        {
            // The flat bonus is added before the percentage is applied: 400 with a bonus of 100
            // and 20 percent gives 1.2 * 500 = 600. A weapon without a reticle range of its own
            // stays at 0 whatever the bonuses.
            float reticleRange = missileStats.leadReticleRange > 0.001f
                ? (1f + combined.getBonusRocketLeadReticleRangePercent()) * (combined.getBonusRocketLeadReticleRange() + missileStats.leadReticleRange)
                : 0f;
            // Only weapons that cannot lock take this path. A missing module configuration matches
            // neither this pattern nor the canLock one below.
            if (reticleRange > sight.distance && moduleConfig is { canLock: false })
            {
                // Falls from 1 on the nose to 0 at the maximum angle and beyond. At 5 of 10
                // degrees with exponent 2, the power is 0.25 and the result 0.75.
                float power = MathF.Pow(angleAim / globals.idleAutoAim_maxAngleUnguided, globals.idleAutoAim_maxAngleExponentUnguided);
                unguided = float.IsNaN(power) || power < 0f ? 1f : 1f - MathF.Min(power, 1f);
            }
        }

        // A target with no lock state counts as zero progress, not as an error.
        var lockState = combined.uncontrolledState.missileLockStatesByTargetId.TryGetValue(target.id, out MissileLockState? found) ? found : null;
        float lockProgress = lockState?.lockProgress ?? 0f;
        float continued = lockState?.continuedLockProgressForFieldOfView ?? 0f;
        float angleToAim = angleAim;
        if (missileStats != null && moduleConfig is { canLock: true })
        {
            float fieldOfView = combined.getMissileFieldOfView(missileStats, MathF.Max(lockProgress, continued), moduleConfig.sensorType);
            // Limits the direction steered toward to 90 percent of the field of view off the nose,
            // so with a field of 20 degrees a lead 30 degrees away is pulled in to 18. angleAim
            // keeps the full angle for the strength below, while angleToAim follows the limited
            // direction.
            aimDirection = UtilExtensions.slerpMaxAngle(nose, aimDirection, 0.9f * fieldOfView);
            angleToAim = aimDirection.angleDegreesBetweenDirections(nose);
        }

        float lockPow = MathF.Pow(lockProgress, globals.idleAutoAim_lockPercentExponent);
        // The smaller angle is used, so pointing at either the chosen lead or the target itself
        // keeps the assist strong.
        float anglePow = MathF.Pow(MathF.Min(angleChosen, angleDirect) / globals.idleAutoAim_maxAngleWithLock,
            globals.idleAutoAim_maxAngleExponentWithLock);
        float angleFactorWithLock = float.IsNaN(anglePow) || anglePow < 0f ? 1f : 1f - MathF.Min(anglePow, 1f);
        // The stronger of the lock and reticle terms is taken rather than their sum, so the two
        // never add up beyond the larger. Sensitivity follows the same rule.
        float strength = MathF.Max(globals.idleAutoAim_maxStrengthWithLock * lockPow * angleFactorWithLock,
            unguided * globals.idleAutoAim_maxStrengthUnguided);
        float sensitivity = MathF.Max(lockPow * globals.idleAutoAim_correctionSensitivityWithLock,
            unguided * globals.idleAutoAim_correctionSensitivityUnguided);

        var inputs = sight.inputs;
        var commonControls = sight.commonControls;
        // Three ways to steer, toward the weapon's aim direction, the target itself and the cannon
        // lead, all with the same sensitivity. The one closest to what the pilot is already doing
        // is kept.
        Vector3 k1 = getAutoAxisForAutoAimDirection(inputs, commonControls, in sight.aim, nose, aimDirection, angleToAim, sensitivity);
        Vector3 k2 = getAutoAxisForAutoAimDirection(inputs, commonControls, in sight.aim, nose, sight.direct, angleDirect, sensitivity);
        Vector3 k3 = getAutoAxisForAutoAimDirection(inputs, commonControls, in sight.aim, nose, sight.cannonDirection, angleCannon, sensitivity);
        Vector3 k = chooseCandidate(u, k1, k2, k3);

        // The lesser of the stick's deflection and its distance from the assist, ignoring roll. A
        // centred stick gives 0 however hard the assist pulls, and so does a stick that matches
        // it; a stick at 0.6 against an assist at -0.2 gives min(0.6, 0.8) = 0.6.
        float targetDisagreement = MathF.Min(MathF.Min(u.withZ(0f).Length(), 1f), MathF.Min((u - k).withZ(0f).Length(), 1f));
        // The vehicle must have an aircraft state here, since the previous step's value is the
        // start of the easing.
        float old = own.aircraftState!.interpolatedGeneralAutoAimUserInputDisagreement;
        // Rising and falling disagreement have separate rates, so the assist can yield at one pace
        // and return at another.
        float rate = targetDisagreement > old
            ? globals.idleAutoAim_userInputIgnoresAutoAimPercentWithLockDisagreementRate
            : globals.idleAutoAim_userInputIgnoresAutoAimPercentWithLockAgreementRate;
        float disagreement = old.moveTowards(targetDisagreement, rate * step.dt);
        step.autoAimDisagreement = disagreement;

        // Disagreement counts twice: it picks the ignore share and then scales it. With shares of
        // 0.2 and 1, a disagreement of 0.5 gives 0.6 and a product of 0.3; at strength 0.6 the
        // pilot's part rises from 0.4 to 0.58.
        float ignore = UtilExtensions.lerp(globals.idleAutoAim_userInputIgnoresAutoAimPercentWithLockAgreed,
            globals.idleAutoAim_userInputIgnoresAutoAimPercentWithLockDisagreed, disagreement);
        float blendToPilot = UtilExtensions.lerp(1f - strength, 1f, disagreement * ignore);
        return UtilExtensions.lerp(k.withZ(u.Z), u, blendToPilot);
    }

    /// <summary>The candidate nearest the pilot's axis; near-ties prefer the aim direction, then the direct one.</summary>
    internal static Vector3 chooseCandidate(Vector3 u, Vector3 k1, Vector3 k2, Vector3 k3)
    {
        float d1 = Vector3.Distance(k1, u), d2 = Vector3.Distance(k2, u), d3 = Vector3.Distance(k3, u);
        float smallest = MathF.Min(d1, MathF.Min(d2, d3));
        // The margin stops tiny differences from switching the choice between steps. Distances of
        // 0.2005, 0.2 and 0.5 give k1, because it is within 0.001 of the smallest. A NaN distance
        // fails both comparisons and yields k3.
        return d1 - smallest <= candidateTieMargin ? k1 : d2 - smallest <= candidateTieMargin ? k2 : k3;
    }

    /// <summary>
    /// The axis that turns the nose toward <paramref name="direction"/> led by how far it lies off the nose and by the
    /// line of sight's turning, each up to 8 degrees; the assist never rolls. <paramref name="angle"/> is the angle in
    /// degrees between the two directions, as <see cref="UnityExtensions.angleDegreesBetweenDirections"/> gives it.
    /// </summary>
    private static Vector3 getAutoAxisForAutoAimDirection(CommonAutoAxisInputs inputs, CommonAutoAxisControls commonControls, in AimDirectionInputs aim,
        Vector3 nose, Vector3 direction, float angle, float sensitivity)
    {
        Vector3 axis1 = normalizedOrZero(Vector3.Cross(nose, direction));
        // Scales the first lead by the off-nose angle relative to the turn rate. An angle of 3
        // with sensitivity 10 and a turn rate of 60 gives 0.5, a lead of 4 degrees.
        float r1 = (angle * sensitivity / aim.criticalTurnRateGuess.safeDivisor()).clamp(-1f, 1f);
        float r2 = (aim.lineOfSightChangeRate / aim.criticalTurnRateGuess.safeDivisor()).clamp(-1f, 1f);
        // When the nose is parallel or opposite to the direction, the cross product vanishes and
        // there is no axis to turn about, so this lead is left out.
        Quaternion q1 = axis1 == Vector3.Zero ? Quaternion.Identity : Rotations.AngleAxis(assistTurnDegrees * r1, axis1);
        Quaternion q2 = aim.lineOfSightChangeAxis == Vector3.Zero ? Quaternion.Identity : Rotations.AngleAxis(assistTurnDegrees * r2, aim.lineOfSightChangeAxis);
        // The product applies q2 first, then q1, so the line-of-sight lead comes before the
        // off-nose lead.
        Vector3 lead = Rotations.Rotate(q1 * q2, direction);
        return VehicleControlAxis.steerToward(inputs, commonControls, lead, Vector3.Zero, assistTurnDegrees, out AutoAxisResult result)
            ? result.autoAxis.withZ(0f)
            : Vector3.Zero;
    }

    /// <summary>
    /// Returns zero for a vector too short to have a direction, where dividing by its length could
    /// produce NaN. Callers test for that zero before building a rotation.
    /// </summary>
    static Vector3 normalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= safeZero ? Vector3.Zero : v / length;
    }
}
