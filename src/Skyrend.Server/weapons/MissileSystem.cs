using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Missiles in flight: the shared model moves and guides them; the server spawns them, and every step decides their
/// timer fuze, search after launch, tracking losses, continuous guidance, proximity fuze, direct hits and lifetime,
/// and detonates or removes them.
/// </summary>
internal sealed class MissileSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;
    readonly DamageSystem damage;

    public MissileSystem(SkyrendNativeServerRealtimeSimulation host, DamageSystem damage)
    {
        this.host = host;
        this.damage = damage;
    }

    const float timerFuzeClosingRateInterval = 0.01f;
    const float maxTimeToImpactForEffectiveness = 60f;
    const float trackingLossSeconds = 0.5f;
    const float ineffectiveLossSeconds = 0.2f;
    const float debugExplosionKeepSeconds = 5f;

    public readonly Dictionary<int, ServerLocalMissileState> localMissileStatesById = new();
    public readonly List<ServerLocalMissileState> localMissileStates = new();
    public readonly List<ServerLocalMissileState> localMissileStatesForRadarSensors = new();
    public readonly List<CombinedMissileState> combinedMissileStates = new();

    /// <summary>One list with two holders: the shared simulation reads the same object.</summary>
    public readonly List<CombinedMissileState> combinedMissileStatesWithTarget = new();

    /// <summary>Raised by every add to, removal from and clearing of <see cref="combinedMissileStatesWithTarget"/>.</summary>
    public int missilesWithTargetChanges { get; private set; }

    /// <summary>Empties <see cref="combinedMissileStatesWithTarget"/>, as a reset does.</summary>
    public void clearMissilesWithTarget()
    {
        combinedMissileStatesWithTarget.Clear();
        missilesWithTargetChanges++;
    }
    public readonly List<DebugMissileExplosion> debugMissileExplosions = new();
    public Action<MissileExplodedEvent>? missileExplodedEventListener;

    /// <summary>The missile models by path, loaded once: every launch reads its warhead from one.</summary>
    readonly Dictionary<string, GameObject> missileTemplatesByPath = new(StringComparer.Ordinal);

    /// <summary>The copy of the missile map one step iterates over, kept to spare the allocation.</summary>
    readonly List<ServerLocalMissileState> missilesBeingUpdated = new();

    /// <summary>The enemies near the missile whose proximity sweep is under way: refilled by each sweep and read only within it.</summary>
    readonly List<ServerLocalVehicleState> nearbyBeingSwept = new();

    /// <summary>
    /// Removed missiles' lists of the vehicles their fuzes watched, emptied: a later missile's list is filled in one
    /// of them. Nobody else holds one, as the removed missile let go of it.
    /// </summary>
    readonly Stack<List<ServerLocalVehicleState>> freeFuzeVehicleLists = new();

    // More missiles than this are seldom removed between two launches.
    const int maxFreeFuzeVehicleLists = 64;

    /// <summary>
    /// Creates a missile's two replicated states and its server record, and registers it. Reseeds the server's random
    /// generator first, as every launch does.
    /// </summary>
    public ServerLocalMissileState spawnMissile(MissileLaunch launch)
    {
        var (moduleConfig, location, velocity, rotation) = launch;
        var firingAttackerInfo = launch.firingAttackerInfo;
        var targetVehicleId = launch.targetVehicleId;
        var overrides = launch.overrides;
        var missileConfig = moduleConfig.missileConfig ?? throw new InvalidOperationException("Missile module does not have a missile config: " + moduleConfig.configId);
        int id = host.getNextStateId();
        ServerRandom.generator.InitState(ServerRandom.launchSeed(id));

        var configState = new MissileConfigState
        {
            moduleConfigId = moduleConfig.configId, firingAttackerInfo = firingAttackerInfo, zeroBasedLevelIndex = launch.zeroBasedLevelIndex,
            targetVehicleId = targetVehicleId, initialLocation = location, internalMissileIndex = launch.internalMissileIndex, startTime = host.simulationTime,
            guidanceOffset = overrides?.guidanceOffset, debugMode = launch.debugMode, firedFromSlotIndex = launch.firedFromSlotIndex,
            serverTriggeredLaunch = launch.isServerTriggered, fromSpecialAbilityLaunch = launch.fromActiveAbility,
        };
        string debugInfo = "missile " + moduleConfig.configId + ":" + id.ToString(CultureInfo.InvariantCulture);
        var configStateAccess = host.createSimulationState(configState, 1, false, id, true, debugInfo);

        var missileState = new MissileState
        {
            location = location, velocity = velocity, rotation = rotation, droppedMissile = launch.dropped, updatedSimulationTime = host.simulationTime,
        };
        // Clients extrapolate unguided missiles themselves: their updates serve replays only.
        var stateAccess = moduleConfig.canLock
            ? host.createSimulationState(missileState, SimulationGlobals.current.guidedMissileSendRateMultiplier, false, id, true, debugInfo)
            : host.createSimulationState(missileState, SimulationGlobals.current.unguidedMissileSendRateMultiplier, true, id, true, debugInfo);

        var template = loadMissileTemplate(missileConfig.prefabPath);
        var combined = new CombinedMissileState(id, stateAccess, configStateAccess, host.configContext, host.skyrendSharedSimulation);
        if (targetVehicleId != null || moduleConfig.sensorType == SensorType.LockOnAfterLaunch)
        {
            combinedMissileStatesWithTarget.Add(combined);
            missilesWithTargetChanges++;
        }

        combinedMissileStates.Add(combined);

        var missile = new ServerLocalMissileState(combined, host, template, overrides, launch.damageMultiplier, location);
        if (missileConfig.hasTimerFuze && overrides?.neverExplode != true && targetVehicleId is { } targetId
            && host.getLocalVehicleStateOrNull(targetId) is { } target && target.combinedVehicleState.exists)
        {
            var targetCenter = target.combinedVehicleState.resolveCenter();
            float closingSpeed = MathF.Max(PhysicsGlobals.calculateSignedClosingRate(location, velocity, targetCenter,
                target.combinedVehicleState.state.velocity, timerFuzeClosingRateInterval), 1f);
            missile.timerFuzeDuration = Vector3.Distance(location, targetCenter) / closingSpeed;
        }

        missile.proximityFuzeDisabled = overrides?.neverExplode == true;

        localMissileStatesById[id] = missile;
        localMissileStates.Add(missile);
        if (missile.shouldBeCheckedByRadarSensors)
        {
            localMissileStatesForRadarSensors.Add(missile);
        }

        if (firingAttackerInfo?.vehicleId is { } firingVehicleId)
        {
            host.getLocalVehicleStateOrNull(firingVehicleId)?.missileLaunchedCallback?.Invoke(moduleConfig, missileConfig);
        }

        return missile;
    }

    GameObject loadMissileTemplate(string prefabPath)
    {
        if (!missileTemplatesByPath.TryGetValue(prefabPath, out var template))
        {
            template = UnityIntegration.assetLoader.loadAsset<GameObject>(prefabPath);
            missileTemplatesByPath[prefabPath] = template;
        }

        return template;
    }

    /// <summary>Runs the server's checks of every missile; a missile may detonate or go while the others are updated.</summary>
    public void updateMissiles(float deltaTimeSeconds)
    {
        // The vehicles moved since the last missiles' step: no fuze look of it is read again.
        fuzeLookSteps = fuzeLookSteps == int.MaxValue ? 1 : fuzeLookSteps + 1;
        fuzeLookRound = fuzeLookSteps;
        missilesBeingUpdated.Clear();
        foreach (var missile in localMissileStatesById.Values)
        {
            missilesBeingUpdated.Add(missile);
        }

        try
        {
            foreach (var missile in missilesBeingUpdated)
            {
                updateMissile(deltaTimeSeconds, missile);
            }
        }
        finally
        {
            fuzeLookRound = 0;
        }

        missilesBeingUpdated.Clear();
        if (SkyrendServerSettings.current.editorShowDebugExplosionsShapes)
        {
            float now = host.simulationTime;
            debugMissileExplosions.RemoveAll(explosion => now - explosion.startTime >= debugExplosionKeepSeconds);
        }
    }

    /// <summary>One missile's step of checks, in order: timer fuze, lock and target checks, proximity fuze, direct hit, lifetime.</summary>
    public void updateMissile(float deltaTimeSeconds, ServerLocalMissileState missile)
    {
        var combined = missile.combinedMissileState;
        if (!combined.exists || !localMissileStatesById.ContainsKey(missile.id))
        {
            return;
        }

        MissileState state = combined.state;
        MissileConfigState configState = combined.configState;
        var stats = missile.missileStats;
        float now = host.simulationTime;
        float age = now - configState.startTime;

        if (missile.timerFuzeDuration is { } timerFuze && age >= timerFuze)
        {
            detonateMissile(missile, false, MissileDetonation.inAir);
            return;
        }

        if (missile.moduleConfig.canLock && !updateMissileTarget(deltaTimeSeconds, missile, state, configState))
        {
            return;
        }

        if (missile.missileConfig.hasProximityFuze && age >= stats.missile_armDelay && !missile.proximityFuzeDisabled
            && checkProximityFuze(missile, state, configState, age))
        {
            return;
        }

        if (checkDirectHit(missile, state, configState))
        {
            return;
        }

        if (age > stats.missileLifetimeSeconds)
        {
            if (missile.missileConfig.shouldExplodeWhenExpired)
            {
                detonateMissile(missile, false, MissileDetonation.inAir);
            }
            else
            {
                destroyMissileState(missile.id);
            }
        }
    }

    /// <summary>The checks of a guided missile against its target; false when the missile was removed and the step ends.</summary>
    bool updateMissileTarget(float deltaTimeSeconds, ServerLocalMissileState missile, MissileState state, MissileConfigState configState)
    {
        var combined = missile.combinedMissileState;
        var stats = missile.missileStats;
        var sensorType = missile.moduleConfig.sensorType;
        var firing = configState.firingAttackerInfo?.vehicleId is { } firingId ? host.getLocalVehicleStateOrNull(firingId) : null;
        if (firing != null && !firing.combinedVehicleState.exists)
        {
            firing = null;
        }

        if (sensorType == SensorType.LockOnAfterLaunch && configState.targetVehicleId == null && firing != null)
        {
            searchForTargetAfterLaunch(deltaTimeSeconds, missile, state, configState, firing);
        }

        var target = configState.targetVehicleId is { } targetId ? host.getLocalVehicleStateOrNull(targetId) : null;
        if (target == null || !target.combinedVehicleState.exists)
        {
            return true;
        }

        var targetCombined = target.combinedVehicleState;
        var targetCenter = targetCombined.resolveCenter();
        var targetVelocity = targetCombined.state.velocity;
        bool effective = combined.isEffectiveAgainstTarget(targetCenter, targetVelocity, host.simulationTime, maxTimeToImpactForEffectiveness);

        if (missile.missileConfig.requiresContinuousGuidance)
        {
            bool hasGuidance = hasContinuousGuidance(missile, firing, targetCenter);
            if (hasGuidance != state.hasContinuousGuidance)
            {
                modifyMissileState(combined, hasGuidance, static (missileState, guided) => missileState.hasContinuousGuidance = guided);
            }
        }

        var toTarget = targetCenter - state.location;
        float distance = toTarget.Length();
        float closingRate = PhysicsGlobals.calculateSignedClosingRate(state.location, state.velocity, targetCenter, targetVelocity, timerFuzeClosingRateInterval);
        if (closingRate > 0.1f && distance / closingRate < 3f && targetCombined.stateAccess.getArtifact() is VehicleStateArtifact artifact
            && artifact.totalMassKg > 0.01f)
        {
            missile.targetAccumulatedDodgeG += artifact.wingLiftForce * deltaTimeSeconds / artifact.totalMassKg / PhysicsGlobals.gravityMagnitude;
            missile.targetAccumulatedDodgeSeconds += deltaTimeSeconds;
        }

        // Only the scenery can hide the target, and only the nearest hit's distance matters: the cast leaves the
        // aircraft out before testing their shapes, and makes no hit record.
        bool occluded = distance > 0f && host.checkSceneryRayDistance(1.5f * distance, state.location, toTarget / distance) is { } hitDistance
            && hitDistance < distance;
        missile.lineOfSightOccludedDuration = occluded ? missile.lineOfSightOccludedDuration + deltaTimeSeconds : 0f;
        if (occluded != state.lineOfSightOccluded)
        {
            modifyMissileState(combined, occluded, static (missileState, isOccluded) => missileState.lineOfSightOccluded = isOccluded);
        }

        bool outsideFieldOfView = combined.stateAccess.getArtifact() is MissileStateArtifact { targetLineOfSightOutsideFieldOfView: true };
        missile.targetLineOfSightOutsideFieldOfViewDuration = outsideFieldOfView ? missile.targetLineOfSightOutsideFieldOfViewDuration + deltaTimeSeconds : 0f;
        missile.ineffectiveDuration = effective ? 0f : missile.ineffectiveDuration + deltaTimeSeconds;

        if (!combined.state.isDefeated && missile.timerFuzeDuration == null
            && (missile.lineOfSightOccludedDuration > trackingLossSeconds || missile.targetLineOfSightOutsideFieldOfViewDuration > trackingLossSeconds
                || missile.ineffectiveDuration > ineffectiveLossSeconds))
        {
            if (sensorType == SensorType.LockOnAfterLaunch)
            {
                missile.lineOfSightOccludedDuration = 0f;
                missile.targetLineOfSightOutsideFieldOfViewDuration = 0f;
                missile.ineffectiveDuration = 0f;
                combined.configStateAccess.modifyState(current =>
                {
                    var lost = current.copy();
                    lost.targetVehicleId = null;
                    return lost;
                });
                modifyMissileState(combined, missileState => missileState.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>());
            }
            else
            {
                missile.defeat(host);
            }
        }

        if (stats.speed > 0.01f && missile.overrides?.disableSelfDestruct != true && !target.combinedVehicleState.vehicleConfig.usesSimpleMovement)
        {
            missile.ineffectiveDuration += deltaTimeSeconds;
            if (missile.ineffectiveDuration > SkyrendServerGlobals.current.missileSelfDestructTime)
            {
                destroyMissileState(missile.id);
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A missile that locks after launch looks for the enemy best in view and range, and grows a lock on it; a
    /// complete lock makes it the missile's target.
    /// </summary>
    void searchForTargetAfterLaunch(float deltaTimeSeconds, ServerLocalMissileState missile, MissileState state, MissileConfigState configState,
        ServerLocalVehicleState firing)
    {
        var stats = missile.missileStats;
        var sensorType = missile.moduleConfig.sensorType;
        var firingCombined = firing.combinedVehicleState;
        var forward = Rotations.Rotate(state.rotation, Vectors.forward);
        float fieldOfView = firingCombined.getLockAngleOverride() ?? (1f + firingCombined.getLockAngleBonus(sensorType)) * stats.acquireLockFieldOfView;
        int firingTeam = configState.firingAttackerInfo!.teamIndex;

        ServerLocalVehicleState? best = null;
        float bestScore = float.MaxValue;
        foreach (var vehicle in host.localVehicleStates)
        {
            var candidate = vehicle.combinedVehicleState;
            if (vehicle.teamIndex == firingTeam || !candidate.exists || candidate.isDeadOrReturningToBase)
            {
                continue;
            }

            var offset = candidate.resolveCenter() - state.location;
            float distance = offset.Length();
            var direction = distance > 0f ? offset / distance : forward;
            float angle = forward.angleDegreesBetweenDirections(direction);
            var candidateForward = Rotations.Rotate(candidate.resolveRotation(), Vectors.forward);
            float aspect = (direction.angleDegreesBetweenDirections(candidateForward) / 180f).clampZeroOne();
            float reach = (1f - candidate.getMissileRangeResistance()).clampZeroOne() * stats.lockRange
                          * MathF.Min(candidate.getRadarStealthRangeMultiplierForEnemyMissile(stats), candidate.getIRStealthRangeMultiplierForEnemyMissile(stats))
                          * (1f + aspect * (stats.frontAspectLockRangeMultiplier - 1f));
            if (distance > reach || angle > fieldOfView || isObstructedForSearch(firingCombined, vehicle.id, sensorType, state.location, direction, distance))
            {
                continue;
            }

            float score = angle * (distance / stats.lockRange.safeDivisor());
            if (best == null || score < bestScore)
            {
                best = vehicle;
                bestScore = score;
            }
        }

        var locks = new Dictionary<int, MissileLockState>();
        if (best != null)
        {
            var candidate = best.combinedVehicleState;
            float jamming = candidate.combinedVehicleOnlyStats.flatPenaltyJamming() + candidate.combinedVehicleOnlyStats.jamming() * stats.lockTime
                            + candidate.awarenessState.areaJamming;
            float rate = (1f + firingCombined.getLockSpeedBonus(sensorType))
                         / (stats.lockTime + jamming * (1f - stats.jammingResistance.clampZeroOne())).safeDivisor();
            var lockState = state.missileLockStatesByTargetId.TryGetValue(best.id, out var previous) ? previous.copy() : new MissileLockState();
            lockState.lockProgress = (lockState.lockProgress + rate * deltaTimeSeconds).clampZeroOne();
            lockState.changeRate = rate;
            locks[best.id] = lockState;
            if (lockState.isLocked)
            {
                int targetId = best.id;
                missile.combinedMissileState.configStateAccess.modifyState(current =>
                {
                    var found = current.copy();
                    found.targetVehicleId = targetId;
                    return found;
                });
            }
        }

        if (locks.Count > 0 || state.missileLockStatesByTargetId.Count > 0)
        {
            modifyMissileState(missile.combinedMissileState, missileState => missileState.missileLockStatesByTargetId = locks);
        }
    }

    bool isObstructedForSearch(CombinedVehicleState firing, int vehicleId, SensorType? sensorType, Vector3 origin, Vector3 direction, float distance)
    {
        if (host.checkSceneryRayDistance(1.5f * distance, origin, direction) is { } hitDistance && hitDistance < distance)
        {
            return true;
        }

        return sensorType is { } sensor && hasObstruction(firing.awarenessState.targetingObstructions, vehicleId, sensor);
    }

    internal static bool hasObstruction(List<TargetingObstruction> obstructions, int vehicleId, SensorType sensorType)
    {
        foreach (var obstruction in obstructions)
        {
            if (obstruction.obscuredVehicleId == vehicleId && obstruction.obscuredSensorTypes.Contains(sensorType))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The launcher guides while alive, with this missile's weapon selected, the target in its guidance cone and in clear view.</summary>
    bool hasContinuousGuidance(ServerLocalMissileState missile, ServerLocalVehicleState? firing, Vector3 targetCenter)
    {
        if (firing == null || firing.combinedVehicleState.isDeadOrReturningToBase)
        {
            return false;
        }

        var firingCombined = firing.combinedVehicleState;
        if (firingCombined.reliableState.activeModuleConfigIndex is not { } activeIndex
            || !ReferenceEquals(firingCombined.getModuleConfigInfoForIndex(activeIndex)?.moduleConfig, missile.moduleConfig))
        {
            return false;
        }

        var firingCenter = firingCombined.resolveCenter();
        var offset = targetCenter - firingCenter;
        float distance = offset.Length();
        var forward = Rotations.Rotate(firingCombined.resolveRotation(), Vectors.forward);
        if (forward.angleDegreesBetweenDirections(offset) > missile.combinedMissileState.getContinuousGuidanceFieldOfView(host.skyrendSharedSimulation))
        {
            return false;
        }

        return distance <= 0f || host.isRayClear(firingCenter, offset / distance, distance);
    }

    /// <summary>
    /// Sweeps the step's path of the missile and of each vehicle the fuze reacts to in sub-steps and detonates at the
    /// closest approach within range. True when the missile detonated.
    /// </summary>
    bool checkProximityFuze(ServerLocalMissileState missile, MissileState state, MissileConfigState configState, float age)
    {
        float range = proximityFuzeRange(missile, state, configState, age);
        var fuzeVehicles = missile.cachedEnemyCombinedVehicleStates!;
        int subSteps = missile.moduleConfig.canLock ? 10 : 5;
        var nearby = nearbyBeingSwept;
        nearby.Clear();
        var previousLocation = missile.previousMissileState.location;
        float missileTravel = Vector3.Distance(previousLocation, state.location);
        bool improved = false;
        for (int i = 0; i <= subSteps; i++)
        {
            if (i == 1 && nearby.Count == 0)
            {
                break;
            }

            float p = i / (float)subSteps;
            var vehicles = i == 0 ? fuzeVehicles : nearby;
            var missilePoint = Vector3.Lerp(previousLocation, state.location, p);
            foreach (var vehicle in vehicles)
            {
                Vector3 center, previousCenter;
                float vehicleTravel;
                if (vehicle.fuzeLookHolds(fuzeLookRound))
                {
                    center = vehicle.fuzeLookCenter;
                    previousCenter = vehicle.fuzeLookPreviousCenter;
                    vehicleTravel = vehicle.fuzeLookTravel;
                }
                else if (!lookAtFuzeVehicle(vehicle, out center, out previousCenter, out vehicleTravel))
                {
                    continue;
                }

                if (Vector3.Distance(state.location, center) > range + (missileTravel + vehicleTravel) * 1.5f + vehicle.todoBoundsRadius + 50f)
                {
                    continue;
                }

                if (i == 0)
                {
                    nearby.Add(vehicle);
                }

                var combined = vehicle.combinedVehicleState;
                var vehiclePoint = Vector3.Lerp(previousCenter, center, p);
                // The shape query places the vehicle by its location, which lies the centre offset away from its centre.
                var vehicleLocation = vehiclePoint - (center - combined.state.location);
                float contact = vehicle.getSimpleShapeDistanceToPoint(missilePoint, vehicleLocation, ServerLocalVehicleState.SimpleShapeCheckReason.MissileProximity);
                if (missile.bestProximityResult == null || contact < missile.bestProximityResult.distanceToContact)
                {
                    // The record alone holds its closest approach, so a closer one is written over it (or over the one it let go).
                    var closer = missile.bestProximityResult ?? missile.spentProximityResult ?? new MissileProximityResult();
                    missile.spentProximityResult = null;
                    closer.checkedMissileLocation = missilePoint;
                    closer.checkedTargetCenter = vehiclePoint;
                    closer.distanceToContact = contact;
                    closer.stepIndex = i;
                    closer.proximityCollisionResult = null;
                    closer.distanceToCenter = Vector3.Distance(missilePoint, vehiclePoint);
                    closer.targetLocalVehicleState = vehicle;
                    closer.wasLastStep = i == subSteps;
                    missile.bestProximityResult = closer;
                    improved = true;
                }
            }
        }

        if (missile.bestProximityResult is not { } best)
        {
            return false;
        }

        if (best.distanceToContact <= range && (best.distanceToContact < 1f || !best.wasLastStep))
        {
            var targetCombined = best.targetLocalVehicleState.combinedVehicleState;
            var explosionPoint = targetCombined.resolveCenter() + (best.checkedMissileLocation - best.checkedTargetCenter);
            detonateMissile(missile, false, new MissileDetonation
            {
                explosionLocationOverride = explosionPoint, visualExplosionLocationOverride = explosionPoint, relativeToVehicle = targetCombined,
                proximityCheckTargetCenterOverride = best.checkedTargetCenter, proximityCheckMissileCenterOverride = best.checkedMissileLocation,
            });
            return true;
        }

        // A missile that has just started to recede detonates at the next step.
        best.wasLastStep = false;
        if (!improved)
        {
            missile.spentProximityResult = best;
            missile.bestProximityResult = null;
        }

        return false;
    }

    /// <summary>
    /// The number of the running missiles' step, 0 outside one: a fuze look is kept and read only within the step it
    /// was made in, since the vehicles move between steps (and a missile updated on its own, outside the step, reads
    /// every vehicle afresh).
    /// </summary>
    int fuzeLookRound;

    /// <summary>How many missiles' steps have begun, wrapping past 0: the next one's number.</summary>
    int fuzeLookSteps;

    /// <summary>
    /// The vehicle's centre, its centre at the end of the last step (its centre where it has none yet) and the distance
    /// between them, worked out from its states; false when it no longer exists. Kept as the vehicle's fuze look of this
    /// step where its centre follows its own state alone: the missiles after this one read it from there while none of
    /// its states is replaced (every fuze reads every enemy's, most of them far away).
    /// </summary>
    bool lookAtFuzeVehicle(ServerLocalVehicleState vehicle, out Vector3 center, out Vector3 previousCenter, out float travel)
    {
        var combined = vehicle.combinedVehicleState;
        if (!combined.exists)
        {
            center = previousCenter = default;
            travel = 0f;
            return false;
        }

        center = combined.resolveCenter();
        // A record made outside spawning has no previous centre yet: the vehicle counts as still.
        previousCenter = vehicle.previousVehicleState?.center ?? center;
        travel = Vector3.Distance(previousCenter, center);
        if (fuzeLookRound != 0 && vehicle.lockTargetRecordChangesFollowed && combined.parentCombinedVehicleState == null
            && combined.reliableState.positionOverride == null)
        {
            vehicle.fuzeLookCenter = center;
            vehicle.fuzeLookPreviousCenter = previousCenter;
            vehicle.fuzeLookTravel = travel;
            vehicle.fuzeLookRound = fuzeLookRound;
            vehicle.fuzeLookChanges = vehicle.lockTargetRecordChanges.value;
        }

        return true;
    }

    /// <summary>
    /// The fuze's range at the missile's age, shortened while its target's flares disrupt it, or the defeated range;
    /// the enemies the fuze watches are gathered at the first call.
    /// </summary>
    float proximityFuzeRange(ServerLocalMissileState missile, MissileState state, MissileConfigState configState, float age)
    {
        var stats = missile.missileStats;
        float baseRange = UtilExtensions.lerp(stats.initialProximityFuzeRange, stats.proximityFuzeRange,
            (age / stats.proximityFuzeBlendTime.safeDivisor()).clampZeroOne());
        var fuzeVehicles = missile.cachedEnemyCombinedVehicleStates ??= buildProximityFuzeVehicles(configState.firingAttackerInfo);

        float fullRange = stats.proximityFuzeRange;
        if (configState.targetVehicleId is { } targetId)
        {
            foreach (var vehicle in fuzeVehicles)
            {
                if (vehicle.id == targetId && vehicle.combinedVehicleState.exists
                    && vehicle.combinedVehicleState.reliableState.lastFlareDeploymentSimulationTime is { } flaredAt
                    && host.simulationTime - flaredAt < vehicle.combinedVehicleState.getFlareDisruptionTime())
                {
                    fullRange = stats.proximityFuzeRange * (1f - stats.flareProximityFuzePenalty);
                }
            }
        }

        return state.isDefeated ? stats.defeatedProximityFuzeRange : MathF.Min(baseRange, fullRange);
    }

    /// <summary>Every vehicle without a firer; else the others of another team or, when allowed, the firer's team and the firer itself.</summary>
    List<ServerLocalVehicleState> buildProximityFuzeVehicles(AttackerInfo? firingAttackerInfo)
    {
        // Counted first and made at its size (or a removed missile's list grown to it): grown by doubling, a crowd's
        // list left a trail of smaller arrays per missile.
        int count = 0;
        foreach (var vehicle in host.localVehicleStates)
        {
            if (isProximityFuzeVehicle(vehicle, firingAttackerInfo)) count++;
        }

        if (freeFuzeVehicleLists.TryPop(out var result)) result.EnsureCapacity(count);
        else result = new List<ServerLocalVehicleState>(count);
        foreach (var vehicle in host.localVehicleStates)
        {
            if (isProximityFuzeVehicle(vehicle, firingAttackerInfo)) result.Add(vehicle);
        }

        return result;
    }

    bool isProximityFuzeVehicle(ServerLocalVehicleState vehicle, AttackerInfo? firingAttackerInfo) =>
        firingAttackerInfo == null
        || (vehicle.id == firingAttackerInfo.vehicleId ? host.allowSelfProximityFuze
            : vehicle.teamIndex != firingAttackerInfo.teamIndex || host.allowTeamProximityFuze);

    /// <summary>The missile's path of this step against the scenery and every vehicle but its firer and the firer's carrier. True when it detonated.</summary>
    bool checkDirectHit(ServerLocalMissileState missile, MissileState state, MissileConfigState configState)
    {
        var previousLocation = missile.previousMissileState.location;
        var path = state.location - previousLocation;
        float length = path.Length();
        if (length <= 0f)
        {
            return false;
        }

        var hit = host.checkRayCollision(length, previousLocation, path / length, missile.directHitVehicleFilter ??= buildDirectHitFilter(configState), null,
            SkyrendSharedRealtimeSimulation.RayType.Weapon);
        if (hit == null || missile.proximityFuzeDisabled)
        {
            return false;
        }

        var normal = hit.collision.normal;
        detonateMissile(missile, hit.hitCombinedVehicleState == null, new MissileDetonation
        {
            surfaceNormal = normal, surfaceType = hit.getSurfaceType(), explosionLocationOverride = hit.collision.point + 0.1f * normal,
            visualExplosionLocationOverride = hit.collision.point, relativeToVehicle = hit.hitCombinedVehicleState,
        });
        return true;
    }

    Func<CombinedVehicleState, bool> buildDirectHitFilter(MissileConfigState configState)
    {
        if (configState.firingAttackerInfo?.vehicleId is not { } firingId)
        {
            return static _ => true;
        }

        int? parentId = host.getLocalVehicleStateOrNull(firingId)?.combinedVehicleState.parentVehicleId;
        return vehicle => vehicle.id != firingId && vehicle.id != parentId;
    }

    /// <summary>
    /// Explodes the missile: the explosion service damages what is near, every client and the recording learn of it,
    /// and the missile's states go. Returns what the clients were told.
    /// </summary>
    public MissileExplodedEvent detonateMissile(ServerLocalMissileState missile, bool wasDestroyed, MissileDetonation where)
    {
        var relativeToVehicle = where.relativeToVehicle;
        var combined = missile.combinedMissileState;
        if (!combined.exists)
        {
            throw new InvalidOperationException("detonateMissile called on non-existent missile: " + missile.id.ToString(CultureInfo.InvariantCulture));
        }

        var state = combined.state;
        var configState = combined.configState;
        var stats = missile.missileStats;
        var normal = where.surfaceNormal ?? Vectors.up;
        var location = where.explosionLocationOverride ?? state.location;
        var forward = Rotations.Rotate(state.rotation, Vectors.forward);

        var explosion = damage.spawnExplosion(new ExplosionSpec(stats.hitRadius, stats.fullDamageRadius, (int)MathF.Ceiling(missile.damageMultiplier * stats.damage), location)
        {
            direction = forward, surfaceNormal = normal, surfaceType = where.surfaceType, attackerMissileState = missile,
            visualExplosionLocationOverride = where.visualExplosionLocationOverride, attackerInfo = configState.firingAttackerInfo,
            explosionType = missile.missileConfig.explosionType, damageOverridesByVehicleId = missile.overrides?.damageOverridesByVehicleId,
            relativeToVehicle = relativeToVehicle, maxHitRadiusDamagePercent = stats.maxHitRadiusDamagePercent,
            damageFalloffExponent = stats.damageFalloffExponent, damageControlsSeconds = stats.damageControlsSeconds,
        });

        if (SkyrendServerSettings.current.editorShowDebugExplosionsShapes)
        {
            debugMissileExplosions.Add(new DebugMissileExplosion
            {
                startTime = host.simulationTime, radius = stats.proximityFuzeRange, simulationLocation = location,
                triggerVehicleLocation = relativeToVehicle?.resolveLocation(), triggerVehicleLocationAtProximityCalculation = where.proximityCheckTargetCenterOverride,
                missileLocationAtProximityCalculation = where.proximityCheckMissileCenterOverride, triggerVehicleRotation = relativeToVehicle?.resolveRotation(),
                triggerVehicleConfig = relativeToVehicle?.vehicleConfig,
                sizeMultiplier = relativeToVehicle?.combinedVehicleOnlyStats.explosionCalculationSizeMultiplier(relativeToVehicle.getWingSweepPercent()),
            });
        }

        var exploded = new MissileExplodedEvent
        {
            simulationTime = host.simulationTime, missileId = missile.id, wasDestroyed = wasDestroyed, targetVehicleId = configState.targetVehicleId,
            attackerInfo = configState.firingAttackerInfo, explosionEvent = explosion.explosionEvent,
        };
        missileExplodedEventListener?.Invoke(exploded);
        host.broadcastMessage(new MissileExplodedUdpMessage { missileExplodedEvent = exploded }, shouldRecord: true, shouldSend: true);
        destroyMissileState(missile.id);
        missile.overrides?.onExplodedCallback(exploded);
        return exploded;
    }

    /// <summary>
    /// Removes a missile without an explosion: its two states and its record. A missile already gone is left alone,
    /// so a script's late removal of a missile that has detonated does not fail.
    /// </summary>
    public void destroyMissileState(int missileId)
    {
        if (host.getServerStateOrNull(missileId, typeof(MissileState)) != null)
        {
            host.destroyState<MissileState>(missileId);
        }

        if (host.getServerStateOrNull(missileId, typeof(MissileConfigState)) != null)
        {
            host.destroyState<MissileConfigState>(missileId);
        }

        if (!localMissileStatesById.Remove(missileId, out var missile))
        {
            return;
        }

        localMissileStates.Remove(missile);
        if (missile.cachedEnemyCombinedVehicleStates is { } fuzeVehicles && freeFuzeVehicleLists.Count < maxFreeFuzeVehicleLists)
        {
            fuzeVehicles.Clear();
            freeFuzeVehicleLists.Push(fuzeVehicles);
        }

        missile.releaseVehicles();
        if (missile.shouldBeCheckedByRadarSensors)
        {
            localMissileStatesForRadarSensors.Remove(missile);
        }

        var combined = missile.combinedMissileState;
        if (combined.targetVehicleId != null || missile.moduleConfig.sensorType == SensorType.LockOnAfterLaunch)
        {
            combinedMissileStatesWithTarget.Remove(combined);
            missilesWithTargetChanges++;
        }

        combinedMissileStates.Remove(combined);
    }

    /// <summary>Writes the text to the log under "Missile Analysis: " while developers debug damage.</summary>
    public void missileAnalysisLog(string text)
    {
        if (host.developerConfig.debugDamage)
        {
            Debug.Log("Missile Analysis: " + text);
        }
    }

    static void modifyMissileState(CombinedMissileState missile, Action<MissileState> change) =>
        missile.stateAccess.modifyState(state =>
        {
            var changed = state.copy();
            change(changed);
            return changed;
        });

    /// <summary>The same with a static callback given its value: a lambda capturing a local makes its closure on every call of the caller.</summary>
    static void modifyMissileState<TArgument>(CombinedMissileState missile, TArgument argument, Action<MissileState, TArgument> change)
    {
        var changed = missile.stateAccess.state.copy();
        change(changed, argument);
        missile.stateAccess.setState(changed);
    }
}
