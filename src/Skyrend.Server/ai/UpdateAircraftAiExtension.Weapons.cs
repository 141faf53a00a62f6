/*
 * Each decision turns missile and target states into gun fire, missile launches, flares and an aim
 * for steering. run first calls watchIncomingMissiles, which leaves soonestIncomingMissile and
 * timeToImpact for dropFlaresWhenDue to read later in the same decision. engageTarget checks
 * sight, solves the gun lead, then has selectMissileModule choose a module and aimAndLaunchMissile
 * fire it. Fields such as steeringAim are cleared by begin for each decision, while whatever must
 * build up over several decisions, such as awareness progress, goodShotTime and the shot timers,
 * lives in aiState.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// Perception of incoming missiles, the guns and missiles at the target, and the flares.
sealed partial class AircraftAiUpdate
{
    const float closingRateInterval = 0.01f;

    // What the target stage found for steering.
    Vector3? steeringAim;
    /// <summary>
    /// Null until engageTarget runs in this decision, and still null after it when no missile
    /// configuration qualifies.
    /// </summary>
    EquippedModuleInfo? selectedModule;

    /// <summary>
    /// Grows the bot's awareness of each missile aimed at it, slower for far missiles and weak bots, and finds the
    /// noticed missile that will arrive first.
    /// </summary>
    void watchIncomingMissiles()
    {
        var globals = SkyrendServerGlobals.current;
        float delay = UtilExtensions.lerp(globals.easyBotMissileAwarenessDelay, globals.hardBotMissileAwarenessDelay, evasionSkill.clampZeroOne());
        var progressById = aiState.missileAwarenessProgressByMissileId;
        bool anyIncoming = false;
        foreach (var missile in combinedMissileStates)
        {
            if (missile.configState.targetVehicleId == vehicleId)
            {
                anyIncoming = true;
                break;
            }
        }

        // Returning here leaves soonestIncomingMissile at the null set by begin, so the flare
        // window stays shut.
        if (!anyIncoming)
        {
            return;
        }

        // Missiles no longer aimed at the bot are forgotten (the filter made once: this update object is kept).
        progressById.filterInPlace(isIncomingFilter ??= (id, _) => isIncoming(id));
        foreach (var missile in combinedMissileStates)
        {
            if (missile.configState.targetVehicleId != vehicleId) continue;
            var missileState = missile.state;
            float distance = Vector3.Distance(missileState.location, center);
            // The factor depends only on missile id and start time, so a missile's awareness grows
            // at a steady pace instead of being redrawn each decision.
            float factor = UpdateAircraftAiExtension.missileAwarenessFactor(missile.id, missile.configState.startTime);
            // Progress reaches 1 after factor * distance term * delay seconds. With factor 1,
            // delay 1 and a missile at 5000, the term is 1 + 3 * 0.5, so noticing takes 2.5
            // seconds; from 10000 outward it stays at 4.
            float progress = progressById.GetValueOrDefault(missile.id)
                + dt / (factor * (1f + 3f * (distance / 10000f).clampZeroOne()) * delay).safeDivisor();
            progressById[missile.id] = progress;
            // An unnoticed missile keeps its stored progress but cannot become the soonest one, so
            // the bot does not answer it with flares yet.
            if (progress < 1f) continue;

            float missileTimeToImpact;
            // A time of 0 beats any positive arrival time, and it also fails the timeToImpact > 0
            // test in isFlareWindowOpen.
            if (distance < 10f)
            {
                missileTimeToImpact = 0f;
            }
            else
            {
                float closingRate = PhysicsGlobals.calculateSignedClosingRate(missileState.location, missileState.velocity, center, state.velocity,
                    closingRateInterval);
                // A missile that is not closing has no arrival time. Dividing by a zero or
                // negative rate would give an infinite or negative time, and a negative one would
                // win as the soonest.
                if (closingRate <= 0.0001f) continue;
                missileTimeToImpact = distance / closingRate;
            }

            // The null test is needed because timeToImpact starts at 0, which no arrival time
            // could undercut. On a tie the earlier missile in the list stays.
            if (soonestIncomingMissile == null || missileTimeToImpact < timeToImpact)
            {
                soonestIncomingMissile = missile;
                timeToImpact = missileTimeToImpact;
            }
        }
    }

    Func<int, float, bool>? isIncomingFilter;

    /// <summary>
    /// A missile that has left the list gives false as well, so its progress entry is dropped along
    /// with those of missiles that changed target.
    /// </summary>
    bool isIncoming(int missileId)
    {
        foreach (var missile in combinedMissileStates)
        {
            if (missile.id == missileId) return missile.configState.targetVehicleId == vehicleId;
        }

        return false;
    }

    /// <summary>
    /// Guns and missiles at the target snapshot: fires guns only with a close solution inside the cone, picks the
    /// strongest missile in range, launches after the shot has stayed good long enough, and leaves the aim for steering.
    /// </summary>
    bool engageTarget(AiTargetSnapshot snapshot, float distance, Vector3 towardsTarget)
    {
        var info = combined.vehicleInfo;
        var potentialLock = snapshot.originalPotentialLock;
        int targetId = snapshot.vehicleId;

        // Line of sight through the scenery. Vehicles never count here, so the target and its carrier (which the
        // blocking test would let through) cannot be the hit: only the nearest scenery hit's distance matters, and the
        // cast leaves vehicles out before any shape test and builds no result.
        bool hasLineOfSight = true;
        // The cast stops 5 short of the target; at 5 or closer there is nothing left to cast and
        // sight is taken as clear.
        if (distance - 5f > 0f)
        {
            float? sceneryDistance = SkyrendSharedRealtimeSimulation.checkEngineCollisionDistanceFiltered(distance - 5f, center, towardsTarget,
                server.aiCollisionLayerMask, SkyrendSharedRealtimeSimulation.noVehicleColliders);
            // With no hit sceneryDistance is null, the comparison is false and the negation gives
            // a clear line. Writing this as >= would turn "no hit" into "blocked".
            hasLineOfSight = !(sceneryDistance < distance - CollisionResultExtensions.lineOfSightTargetMargin);
        }

        if (isDebugging)
        {
            context.aiDebugInfo.hasTargetLineOfSight = hasLineOfSight;
            if (!hasLineOfSight)
            {
                debug("hasTargetLineOfSight", "ai", "NO TARGET LOS", "", new Color(1f, 0f, 0f, 1f));
            }
        }

        // Gun solution, with the bot's aim error.
        Vector3? cannonLead = null;
        float cannonTimeOfFlight = 0f;
        // cannonStats is null when takeStockOfWeapons found no gun able to fire or the overrides
        // disable cannons. The lead then stays null, so guns hold fire and steering can fall back
        // to the missile aim.
        if (hasLineOfSight && cannonStats != null && cannonStats.leadReticleRange >= distance)
        {
            Vector3 muzzle = combined.resolveLocation() + Vector3.Transform(combined.locators.averageCannonMuzzleLocationRelativeToVehicle, combined.resolveRotation());
            var solution = CannonLeadDirectionResult.calculateGunInterceptDirection(snapshot.targetCenter, cannonStats, state, snapshot.velocity,
                snapshot.targetAcceleration, center, muzzle, true);
            // These limits are for aiming and are looser than the firing test below, which wants a
            // flight time of 3 or less. Between 3 and 5 the bot already steers along the lead
            // without shooting.
            if (solution.timeOfFlight <= 5f && solution.bestMissDistance <= 100f)
            {
                cannonLead = applyAimError(solution.directionWithBulletVelocityCompensation);
                cannonTimeOfFlight = solution.timeOfFlight;
            }
        }

        // The nose is compared with the lead that already carries the aim error, so a weak bot
        // fires at its mistaken point. The 25 is a radius at the target's distance, so the
        // permitted angle shrinks as distance grows.
        bool fireGuns = cannonLead is { } lead && cannonAllowed
            && MathExtensions.coneRadiusFromHeightAndAngleDegrees(distance, forward.angleDegreesBetweenDirections(lead)) <= 25f
            && cannonTimeOfFlight <= 3f;

        selectedModule = selectMissileModule(info, potentialLock, distance);
        Vector3? missileAim = null;
        if (selectedModule != null)
        {
            // The module becomes active even when the line of sight is blocked; only aiming and
            // launching need a clear view.
            aiState.setActiveModuleConfigIndexCallback(selectedModule.moduleConfigIndex);
            if (selectedModule.missileStats is { } missileStats && hasLineOfSight)
            {
                missileAim = aimAndLaunchMissile(selectedModule, missileStats, snapshot, distance, towardsTarget);
            }
            else
            {
                // Losing sight wipes the built-up time at once, whereas a poor aim in
                // aimAndLaunchMissile only drains it gradually.
                aiState.goodShotTime = 0f;
            }
        }
        else
        {
            aiState.goodShotTime = 0f;
            // With nothing to select, the active module goes back to the configuration of the
            // missile still being guided, or to null if the vehicle has no entry for it.
            if (inFlightMissileNeedingGuidance != null)
            {
                aiState.setActiveModuleConfigIndexCallback(
                    info.orderedModuleConfigInfosByModuleConfig.GetValueOrDefault(inFlightMissileNeedingGuidance.moduleConfig)?.moduleConfigIndex);
            }
        }

        // Keep the nose on a target the bot's own missile is being guided to.
        steeringAim = hasLineOfSight && inFlightMissileNeedingGuidance?.configState.targetVehicleId == targetId ? towardsTarget
            : cannonLead ?? missileAim;
        // The result speaks for the guns only; a missile has already been launched through the
        // callback by now.
        return fireGuns;
    }

    /// <summary>The lead turned by the noise-driven aim error: the weaker the bot, the wider the error circle.</summary>
    Vector3 applyAimError(Vector3 leadDirection)
    {
        float randomValue = aiState.randomValue;
        float spin = SinWaveComponent.calculateSinWave(simulationTime, 1f, aiState.cannonAimErrorSpinSinWave, 360f, randomValue * 100f, false);
        // At the top of the wave the error is 0.6 degrees for skill 0, 0.35 for 0.5 and 0.1 for 1,
        // so the best bot still wanders a little.
        float errorAngle = UtilExtensions.lerp(0f, 0.6f - 0.5f * weaponSkill.clampZeroOne(),
            SinWaveComponent.calculateSinWave(simulationTime, 1f + 0.5f * randomValue, aiState.cannonAimErrorAngleSinWave, 1f, randomValue * 150f, false));
        // The spin turns around the lead and picks the side, then the second turn tips the aim off
        // it by errorAngle. In the opposite order the spin would not move the forward direction,
        // and the error would stay in one plane.
        var rotation = Rotations.LookRotation(leadDirection, Vector3.UnitY) * Rotations.Euler(0f, 0f, spin) * Rotations.Euler(errorAngle, 0f, 0f);
        Vector3 aimed = rotation.forward();
        if (isDebugging)
        {
            debug("aimErrorAngle", "ai", "Aim Error Angle", errorAngle.ToString("0.0", CultureInfo.InvariantCulture) + " / "
                + aimed.angleDegreesBetweenDirections(leadDirection).ToString("0.0", CultureInfo.InvariantCulture));
        }

        return aimed;
    }

    /// <summary>The missile module to use: the strongest configuration in range with ammunition, when a module of it is ready.</summary>
    EquippedModuleInfo? selectMissileModule(VehicleInfo info, PotentialLock potentialLock, float distance)
    {
        OrderedModuleConfigInfo? best = null;
        float bestEstimate = 0f;
        foreach (var configInfo in info.selectableMissileOrderedModuleConfigInfos)
        {
            var moduleConfig = configInfo.moduleConfig;
            // While a missile needs guidance only its own configuration may be chosen, so the bot
            // does not switch to another type in mid-guidance.
            if (inFlightMissileNeedingGuidance != null && moduleConfig != inFlightMissileNeedingGuidance.moduleConfig) continue;
            var first = configInfo.firstEquippedModuleInfo;
            if (first.missileStats is not { } missileStats) continue;
            // canLock is tested first, so a beam rider that can also lock is judged by its lock
            // range.
            bool inRange = moduleConfig.canLock ? distance <= missileStats.lockRange
                : moduleConfig.missileConfig is { isBeamRiding: true } ? distance <= SkyrendServerGlobals.current.aiBeamRiderEffectiveRange
                : distance <= missileStats.leadReticleRange;
            if (!inRange) continue;

            // The estimate comes before the ammunition test, so the debug view also scores
            // configurations that have run empty.
            float estimate = SkyrendSharedRealtimeSimulation.getDamageEstimateForEquippedModuleInfo(first, potentialLock.vehicleInfo, false, distance);
            if (isDebugging)
            {
                debug("weapon-" + moduleConfig.configId, "weapon-score", "Weapon: " + moduleConfig.strings.hudName,
                    estimate.ToString("0.0", CultureInfo.InvariantCulture));
            }

            // Highest estimate first; the first of equal ones, and only configurations with ammunition left.
            if (combined.getTotalCurrentAmmoForOrderedModuleConfigIndex(configInfo.moduleConfigIndex) > 0 && (best == null || estimate > bestEstimate))
            {
                best = configInfo;
                bestEstimate = estimate;
            }
        }

        // Readiness is asked only for the winner; a weaker configuration is not tried in its
        // place.
        return best == null ? null
            : combined.selectAvailableEquippedModuleForModuleConfigWithoutReason(info, best.moduleConfig, simulationTime, shared);
    }

    /// <summary>Aims the selected missile and launches it once the shot has been good long enough; the aim, or none out of reach.</summary>
    Vector3? aimAndLaunchMissile(EquippedModuleInfo module, MissileStats missileStats, AiTargetSnapshot snapshot, float distance, Vector3 towardsTarget)
    {
        var moduleConfig = module.moduleConfig;
        int targetId = snapshot.vehicleId;
        float skill = weaponSkill.clampZeroOne();
        var geometry = new CannonLeadDirectionResult.InterceptGeometry(snapshot.targetCenter, snapshot.velocity, snapshot.targetAcceleration, center, center);
        Vector3 intercept = CannonLeadDirectionResult.calculateProjectileInterceptDirection(in geometry, missileStats.speed, state, false, true, false)
            .directionWithBulletVelocityCompensation;
        var uncontrolled = combined.uncontrolledState;
        var lockState = uncontrolled.missileLockStatesByTargetId.GetValueOrDefault(targetId);
        // A lock counts only when it belongs to this module's slot.
        bool locked = lockState is { isLocked: true } && uncontrolled.missileLockStateSlotIndex == module.slotIndex;
        bool lockable = moduleConfig.canLock && moduleConfig.sensorType != SensorType.LockOnAfterLaunch;
        bool isBeamRider = moduleConfig.missileConfig is { isBeamRiding: true };

        Vector3? aim = null;
        bool aimGood = false;
        bool turnLimited = false;
        if (distance < 1.15f * missileStats.lockRange || distance < missileStats.leadReticleRange || isBeamRider)
        {
            // Skill 0 leads 30 percent of the way from the target to the intercept direction,
            // skill 0.5 leads 65 percent and skill 1 all of it.
            Vector3 aimed = UtilExtensions.slerp(towardsTarget, intercept, 0.3f + 0.7f * skill);
            if (lockable)
            {
                // The permitted lead moves from the acquire angle to the maintain angle as the
                // lock builds, keeping the target in the seeker's view. With 10 and 30 and half
                // progress it is 20; no lock state counts as progress 0.
                float maxAngle = missileStats.acquireLockFieldOfView
                    + (missileStats.maintainLockFieldOfView - missileStats.acquireLockFieldOfView) * (lockState?.lockProgress ?? 0f).clampZeroOne();
                aimed = towardsTarget.slerpDirectionsMaxAngle(aimed, maxAngle);
            }

            aim = aimed;
            float offAim = forward.angleDegreesBetweenDirections(aimed);
            // A locked missile may be launched off the aim if it can turn that far on the way. At
            // turn rate 20, distance 3000 and speed 1000 it has 3 seconds, so anything under 45
            // degrees will do.
            turnLimited = locked && lockable && offAim < missileStats.turnRate * (distance / missileStats.speed.safeDivisor()) * 0.75f;
            if (moduleConfig.allowLaunchWithoutLock || locked)
            {
                if (moduleConfig.sensorType == SensorType.LockOnAfterLaunch)
                {
                    aimGood = offAim <= 0.75f * missileStats.acquireLockFieldOfView;
                }
                else
                {
                    // A timer fuze can burst near the target without a proximity trigger, so its
                    // blast size counts too. Proximity range 10 with radii 20 and 60 gives a reach
                    // of 40, and a miss below 55 passes.
                    float fuzeReach = moduleConfig.missileConfig is { hasTimerFuze: true }
                        ? MathF.Max(missileStats.proximityFuzeRange, 0.5f * (missileStats.hitRadius + missileStats.fullDamageRadius))
                        : missileStats.proximityFuzeRange;
                    aimGood = MathExtensions.coneRadiusFromHeightAndAngleDegrees(distance, offAim) < fuzeReach + 15f;
                }
            }
        }

        if (aim != null && (aimGood || turnLimited))
        {
            aiState.goodShotTime += dt;
            // For lockable missiles the wait runs from 2 seconds at skill 0 to 0.05 at skill 1,
            // for others from 0.5 to 0, before the random multiplier.
            float neededGoodTime = (lockable ? 2f - 1.95f * skill : 0.5f - 0.5f * skill) * aiState.goodShotTimeRandomMultiplier;
            // goodShotTime also grows while shooting is forbidden or the last shot is too recent,
            // so a launch can follow as soon as these conditions clear.
            if (simulationTime - aiState.lastMissileFireTime > aiState.durationBetweenShots && aiState.goodShotTime > neededGoodTime
                && !disableShooting && missilesAllowed)
            {
                var result = aiState.activateModuleCallback(targetId, module.slotIndex);
                // If no missile came out, the timers stay as they are and the next decision may
                // try again.
                if (result.missile != null)
                {
                    aiState.lastMissileFireTime = simulationTime;
                    // A lockable missile at skill 0 is followed by a gap of 7 to 12.5 seconds, at
                    // skill 0.5 by 3.5 to 6.25, and at skill 1 by none.
                    aiState.durationBetweenShots = lockable ? (10f - 10f * skill) * ServerRandom.generator.Range(0.7f, 1.25f)
                        : (1f - skill) * ServerRandom.generator.Range(0.5f, 1.5f);
                    aiState.goodShotTimeRandomMultiplier = ServerRandom.generator.Range(0.7f, 1.25f);
                }
            }
        }
        else
        {
            if (!snapshot.vehicleConfig.usesSimpleMovement)
            {
                // While the shot is poor, the last launch is treated as at most a third of the gap
                // ago. With a gap of 9, about 6 seconds must still pass once the aim is good
                // again.
                aiState.lastMissileFireTime = MathF.Max(aiState.lastMissileFireTime, simulationTime - 0.333f * aiState.durationBetweenShots);
            }

            aiState.goodShotTime = MathF.Max(aiState.goodShotTime - dt, 0f);
        }

        return aim;
    }

    /// <summary>Whether the soonest incoming missile is inside the flare window: shortly before impact, wider for good bots.</summary>
    bool isFlareWindowOpen() =>
        soonestIncomingMissile != null && timeToImpact > 0f
        && timeToImpact < (0.5f + 0.5f * evasionSkill.clampZeroOne()) * combined.combinedVehicleOnlyStats.flareMissileGuidanceDisruptionTime()
        + aiState.flareUsageTimeError;

    /// <summary>
    /// Needs watchIncomingMissiles and ration to have run in this decision, since it reads their
    /// results.
    /// </summary>
    void dropFlaresWhenDue()
    {
        var globals = SkyrendServerGlobals.current;
        if (!flaresAllowed || !isFlareWindowOpen())
        {
            return;
        }

        // The error is redrawn only on a drop and shifts the next window. A fresh draw every
        // decision would let the window open on the first lucky value. With a disruption time of 4
        // and an error share of 0.25 it lies between -1 and 1 second.
        aiState.flareUsageTimeError = ServerRandom.generator.Range(-1f, 1f) * combined.combinedVehicleOnlyStats.flareMissileGuidanceDisruptionTime()
            * UtilExtensions.lerp(globals.easyBotFlareErrorPercent, globals.hardBotFlareErrorPercent, evasionSkill.clampZeroOne());
        server.deployFlaresForVehicle(localVehicleState);
    }
}
