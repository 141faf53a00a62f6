using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>Seconds of silence after which a player's aircraft flies on by itself.</summary>
    public const float fallbackControlsSilenceSeconds = 2.5f;

    /// <summary>Names each sub-step of the server step as it starts, with the vehicle it runs for (-1 outside the vehicle loop).</summary>
    internal Action<string, int>? subStepObserver;

    /// <summary>This step's timings of the parts the performance metrics leave out (a benchmark's figures; never sent).</summary>
    public ServerStepTimings currentStepTimings => metrics.currentStepTimings;

    /// <summary>The step's reused lists and the numbering of its vehicle loops.</summary>
    internal readonly VehicleLoopLists loopLists = new();

    /// <summary>The running vehicle loop's number, 0 outside one.</summary>
    internal int vehicleLoop => loopLists.vehicleLoop;

    internal VehicleNeighbourhood vehicleNeighbourhood => loopLists.vehicleNeighbourhood;

    internal void observe(string subStep, int vehicleId = -1) => subStepObserver?.Invoke(subStep, vehicleId);

    /// <summary>
    /// One server frame of the combat world: match flow, idle tracking and the emote drain always run; gameplay and
    /// respawns only while the match is not halted; then the halted time scale, member performance and the metrics.
    /// </summary>
    public override void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        currentFramePerformanceMetrics.reset();
        var timings = currentStepTimings;
        timings.reset();

        long started = Stopwatch.GetTimestamp();
        observe(nameof(updateMatchFlow));
        updateMatchFlow(deltaTimeSeconds, unscaledDeltaTimeSeconds);
        bool teamIntro = isInTeamIntro;

        observe(nameof(updateIdleFromDisconnectedStatus));
        updateIdleFromDisconnectedStatus(unscaledDeltaTimeSeconds);
        connections.sendHeldMemberNotices();

        foreach (var member in matchData.members)
        {
            var record = getLocalMemberState(member.accountId);
            record.emoteBuildUp = MathF.Max(record.emoteBuildUp - unscaledDeltaTimeSeconds, 0f);
        }

        timings.matchFlow += elapsedSince(started);

        if (!isHalted)
        {
            // The step's own list, refilled each step: its sub-steps read it during the step only.
            var combinedVehicleStates = loopLists.stepCombinedVehicleStates;
            combinedVehicleStates.Clear();
            foreach (var vehicle in localVehicleStates)
            {
                combinedVehicleStates.Add(vehicle.combinedVehicleState);
            }

            updateGameplay(deltaTimeSeconds, teamIntro, buildCombinedMissileStates(), combinedVehicleStates);
            if (hasRoundStarted && !hasRoundEnded)
            {
                started = Stopwatch.GetTimestamp();
                observe(nameof(updateRespawns));
                updateRespawns(false, "update");
                timings.respawns += elapsedSince(started);
            }
        }

        started = Stopwatch.GetTimestamp();
        observe(nameof(applyHaltedTimeScale));
        applyHaltedTimeScale();
        observe(nameof(updateMemberPerformanceStates));
        updateMemberPerformanceStates();
        observe(nameof(averageAndSendPerformanceMetrics));
        averageAndSendPerformanceMetrics(deltaTimeSeconds, unscaledDeltaTimeSeconds);
        timings.closingUpkeep += elapsedSince(started);
    }

    /// <summary>The gameplay sub-steps of one unhalted step, in their fixed order.</summary>
    public void updateGameplay(float deltaTimeSeconds, bool isInTeamIntro, List<CombinedMissileState> combinedMissileStates,
        List<CombinedVehicleState> combinedVehicleStates)
    {
        var timings = currentStepTimings;
        observe(nameof(flightPhysics.updateLocalVehicleStates));
        // The plans follow at once: the reading that ends the vehicle states' update begins them.
        long started = flightPhysics.updateLocalVehicleStatesTimed(deltaTimeSeconds);
        observe(nameof(updateAiPlansByTeamIndex));
        updateAiPlansByTeamIndex(combinedVehicleStates, deltaTimeSeconds);
        observe(nameof(updateAreaEffects));
        updateAreaEffects();
        long loopStarted = Stopwatch.GetTimestamp();
        timings.plansAndAreaEffects += Stopwatch.GetElapsedTime(started, loopStarted).TotalSeconds;
        updateVehicles(deltaTimeSeconds, combinedMissileStates, combinedVehicleStates, isInTeamIntro);
        started = Stopwatch.GetTimestamp();
        timings.vehicleLoop += Stopwatch.GetElapsedTime(loopStarted, started).TotalSeconds;
        observe(nameof(updateBullets));
        updateBullets(deltaTimeSeconds);
        observe(nameof(flightPhysics.updateMapBounds));
        flightPhysics.updateMapBounds(combinedVehicleStates);
        observe(nameof(updateActiveCountermeasures));
        updateActiveCountermeasures(deltaTimeSeconds);
        observe(nameof(updateMissiles));
        updateMissiles(deltaTimeSeconds);
        long rulesStarted = Stopwatch.GetTimestamp();
        timings.weaponsInFlight += Stopwatch.GetElapsedTime(started, rulesStarted).TotalSeconds;
        observe(nameof(updateMissionState));
        updateMissionState(deltaTimeSeconds);
        observe(nameof(flightPhysics.updateTurbulence));
        flightPhysics.updateTurbulence(deltaTimeSeconds, combinedVehicleStates);
        observe(nameof(flightPhysics.updatePreviousStatesAfterCollisionChecks));
        flightPhysics.updatePreviousStatesAfterCollisionChecks();
        observe(nameof(updateVehicleCleanup));
        updateVehicleCleanup(combinedVehicleStates, deltaTimeSeconds);
        timings.missionAndRules += elapsedSince(rulesStarted);
    }

    /// <summary>
    /// The per-vehicle weapon, awareness and AI step over a copy of the vehicles taken first: vehicles added meanwhile
    /// wait for the next step, removed ones are still visited. A failure stops the step, naming the vehicle.
    /// </summary>
    public void updateVehicles(float deltaTimeSeconds, List<CombinedMissileState> combinedMissileStates, List<CombinedVehicleState> combinedVehicleStates,
        bool isInTeamIntro)
    {
        bool weaponsAllowed = allowWeaponUsageAndDamage();
        var vehicleLoopSnapshot = loopLists.vehicleLoopSnapshot;
        vehicleLoopSnapshot.Clear();
        vehicleLoopSnapshot.AddRange(localVehicleStatesById.Values);
        vehicleNeighbourhood.build(combinedVehicleStates, loopLists.beginLoop());
        try
        {
            foreach (var vehicle in vehicleLoopSnapshot)
            {
                try
                {
                    updateVehicle(vehicle, deltaTimeSeconds, combinedMissileStates, combinedVehicleStates, isInTeamIntro, weaponsAllowed);
                }
                catch (Exception exception)
                {
                    throw new InvalidOperationException("Exception while updating vehicle: " + vehicle.vehicleConfig?.configId + ":"
                                                        + vehicle.id.ToString(CultureInfo.InvariantCulture), exception);
                }
            }
        }
        finally
        {
            vehicleLoopSnapshot.Clear();
            vehicleNeighbourhood.clear();
            loopLists.vehicleLoop = 0;
        }
    }

    void updateVehicle(ServerLocalVehicleState vehicle, float deltaTimeSeconds, List<CombinedMissileState> combinedMissileStates,
        List<CombinedVehicleState> combinedVehicleStates, bool isInTeamIntro, bool weaponsAllowed)
    {
        int id = vehicle.id;
        observe(nameof(updateVehicleFallbackControls), id);
        updateVehicleFallbackControls(vehicle);

        // What this turn reads stays as it was at its start: the sub-steps' own changes show next step.
        var combined = vehicle.combinedVehicleState;
        var staticState = combined.staticState;
        var reliableState = combined.reliableState;
        var vehicleState = combined.state;
        var vehicleInfo = skyrendSharedSimulation.resolveVehicleInfo(combined);
        Vector3 center = combined.resolveCenter();
        Vector3 forward = Vector3.Transform(Vectors.forward, combined.resolveRotation());
        int? preferredTargetId = vehicleState.controls?.launchTargetId;

        observe(nameof(buildPotentialLocks), id);
        long started = Stopwatch.GetTimestamp();
        var potentialLocks = buildPotentialLocks(id, staticState.teamIndex, center, forward);
        // Awareness follows at once: the reading that ends the potential locks begins it.
        long locksBuilt = Stopwatch.GetTimestamp();
        currentStepTimings.potentialLocks += Stopwatch.GetElapsedTime(started, locksBuilt).TotalSeconds;

        observe(nameof(updateVehicleAwareness), id);
        started = locksBuilt;
        // The line-of-sight rays of awareness and of locks start inside this vehicle and see scenery only, and neither
        // moves anything: each is one bundle of queries, judging this vehicle's colliders once.
        Physics.beginQueryBundle();
        try
        {
            updateVehicleAwareness(vehicleInfo, combined, potentialLocks, center, vehicle);
        }
        finally
        {
            Physics.endQueryBundle();
        }

        currentFramePerformanceMetrics.updateVehicleAwareness += secondsSince(started);

        observe(nameof(updateVehicleMissileDodgeGrading), id);
        updateVehicleMissileDodgeGrading(center, vehicle, combinedMissileStates, deltaTimeSeconds);
        observe(nameof(updateActiveSlotIndexForVehicle), id);
        updateActiveSlotIndexForVehicle(vehicle, false);
        observe(nameof(updateVehicleDisintegration), id);
        updateVehicleDisintegration(vehicle, deltaTimeSeconds);

        var inFlightMissiles = loopLists.inFlightMissilesBeingBuilt;
        skyrendSharedSimulation.fillInFlightMissilesForFiringVehicleId_needingGuidance(vehicleInfo.vehicleId, inFlightMissiles);
        vehicle.lockedTargetIds.Clear();
        bool lockingDisabled = isLockingDisabled(isInTeamIntro, staticState.isAiControlled);

        observe(nameof(updateMissileLockForVehicle), id);
        started = Stopwatch.GetTimestamp();
        Physics.beginQueryBundle();
        try
        {
            updateMissileLockForVehicle(vehicleInfo, vehicle, potentialLocks, deltaTimeSeconds, inFlightMissiles,
                new LockAllowance(preferredTargetId, lockingDisabled, combined.getAdditionalLockTargetCount(), combined.additionalLockCountLimitedByAmmo()));
        }
        finally
        {
            Physics.endQueryBundle();
        }

        currentFramePerformanceMetrics.updateMissileLocking += secondsSince(started);

        queueAutoFireWhenLocked(vehicle, reliableState, vehicleInfo);
        updateCannonAutoTarget(vehicle, potentialLocks);

        observe(nameof(updatePendingLaunchRequests), id);
        updatePendingLaunchRequests(vehicle);

        bool deadOrReturning = reliableState.isDeadOrReturningToBase;
        bool aiFlown = isAiFlown(staticState);
        if (!deadOrReturning)
        {
            observe(nameof(autoDropExternalFuelTanksFallback), id);
            autoDropExternalFuelTanksFallback(vehicle, deltaTimeSeconds, aiFlown);
        }

        if (aiFlown && hasMatchStarted && !deadOrReturning)
        {
            observe(nameof(dispatchUpdateVehicleAi), id);
            started = Stopwatch.GetTimestamp();
            aiDispatch.dispatchUpdateVehicleAi(vehicle, deltaTimeSeconds, potentialLocks, combinedMissileStates, combinedVehicleStates, inFlightMissiles);
            currentFramePerformanceMetrics.updateAiTime += secondsSince(started);
        }

        if (!deadOrReturning && weaponsAllowed)
        {
            observe(nameof(updateCannonFiring), id);
            updateCannonFiring(deltaTimeSeconds, vehicle, vehicleInfo, staticState, id);
        }

        observe(nameof(updateEjectionForVehicle), id);
        updateEjectionForVehicle(vehicle);
    }

    /// <summary>No locking during the team introduction, nor while the mission hides locking (the lock ring, for a player).</summary>
    bool isLockingDisabled(bool isInTeamIntro, bool isAiControlled)
    {
        var mission = missionServerState?.state ?? MissionState.defaultState;
        return isInTeamIntro || mission.isUiElementHidden(nameof(UiElementId.WeaponLocking))
               || (mission.isUiElementHidden(nameof(UiElementId.MissileLockProgressRing)) && !isAiControlled);
    }

    /// <summary>The AI flies a bot, and an idle player's aircraft where idle players are flown.</summary>
    bool isAiFlown(VehicleStaticState staticState) =>
        staticState.isAiControlled || (staticState.ownerAccountId is { } owner && allowIdleBots && getLocalMemberState(owner).isIdle);

    /// <summary>A vehicle that fires when locked asks to launch its active slot at its first lock, as the server's own request.</summary>
    void queueAutoFireWhenLocked(ServerLocalVehicleState vehicle, VehicleReliableState reliableState, VehicleInfo vehicleInfo)
    {
        var combined = vehicle.combinedVehicleState;
        if (vehicle.lockedTargetIds.Count > 0 && combined.autoFireWhenLocked() && reliableState.activeSlotIndex is { } activeSlot
            && vehicleInfo.equippedModuleInfosBySlotIndex.ContainsKey(activeSlot))
        {
            vehicle.pendingLaunchModuleRequests.Add(new ServerLocalVehicleState.PendingLaunchModuleRequest
            {
                allowLaunchWithoutLockSetting = false,
                simulationTime = simulationTime,
                request = new LaunchModuleRequest
                {
                    slotIndex = activeSlot,
                    internalMissileIndices = new List<int>(),
                    clientLaunchIndex = 0,
                    requestedPreferredTargetId = vehicle.lockedTargetIds[0],
                    isActiveAbilityRequest = false,
                    isServerTriggered = true,
                },
            });
        }
    }

    /// <summary>The cannon ability's automatic target, when the vehicle has one, published on the uncontrolled state.</summary>
    void updateCannonAutoTarget(ServerLocalVehicleState vehicle, List<PotentialLock> potentialLocks)
    {
        int id = vehicle.id;
        var combined = vehicle.combinedVehicleState;
        var autoFireInfo = combined.getCannonAbilityAutoFireInfo();
        int? autoTarget = null;
        if (autoFireInfo != null)
        {
            observe(nameof(calculateBestCannonAutoTarget), id);
            autoTarget = calculateBestCannonAutoTarget(vehicle, autoFireInfo, potentialLocks);
        }
        // Published only for a change: a copy that holds the same target would change nothing.
        if (combined.uncontrolledState.cannonAutoTargetAbilityVehicleId != autoTarget)
        {
            var uncontrolled = combined.uncontrolledState.copy();
            uncontrolled.cannonAutoTargetAbilityVehicleId = autoTarget;
            combined.uncontrolledStateAccess.setState(uncontrolled);
        }
    }

    static float secondsSince(long timestamp) => (float)Stopwatch.GetElapsedTime(timestamp).TotalSeconds;

    /// <summary>Seconds since the timestamp, unrounded: the step timings add up many small parts.</summary>
    static double elapsedSince(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalSeconds;

    /// <summary>Sets the halted entry of the global time scale to 0 while the match is halted, and clears it otherwise or when the end is forced.</summary>
    public void applyHaltedTimeScale()
    {
        if (forceNotHaltedToReachMatchEnd)
        {
            foreach (string key in receivedDeveloperTimeScaleKeys)
            {
                timeScale.removeTimeScaleForKey(key);
            }
        }

        if (!isHalted || forceNotHaltedToReachMatchEnd)
        {
            timeScale.removeTimeScaleForKey(haltedTimeScaleKey);
        }
        else
        {
            timeScale.setTimeScaleForKey(haltedTimeScaleKey, 0f);
        }
    }

    /// <summary>
    /// A player's aircraft whose input stopped coming, or whose controls are not allowed, flies on along its current
    /// heading, levelling off when it was descending, without brakes or afterburner.
    /// </summary>
    public void updateVehicleFallbackControls(ServerLocalVehicleState localVehicleState)
    {
        var combined = localVehicleState.combinedVehicleState;
        var staticState = combined.staticState;
        if (staticState.ownerAccountId is not { } owner)
        {
            return;
        }

        bool idleBotFlies = getLocalMemberState(owner).isIdle && allowIdleBots;
        bool recentInput = unscaledSimulationTime - localVehicleState.lastReceivedControlsUnscaledSimulationTime <= fallbackControlsSilenceSeconds;
        if ((recentInput && allowControls()) || idleBotFlies || gameModeConfig.isForBenchmarking)
        {
            return;
        }

        if (staticState.isAiControlled || combined.reliableState.isDead)
        {
            return;
        }

        var state = combined.state;
        Vector3 direction = fallbackDirection(state.velocity, Vector3.Transform(Vectors.forward, state.rotation));
        // A static callback given the direction: a lambda capturing it would make its closure on every call.
        combined.modifyState(direction, static (changed, desiredDirection) => changed.controls = new VehicleControls
        {
            aircraftControls = new AircraftControls
            {
                desiredBrakesPercent = 0f,
                wantsAfterburner = false,
                afterburnerIsLocked = false,
                desiredDirection = desiredDirection,
            },
        });
    }

    /// <summary>The velocity's direction (forward when still) with any descent taken out, as a unit vector.</summary>
    internal static Vector3 fallbackDirection(Vector3 velocity, Vector3 forward)
    {
        Vector3 direction = velocity.LengthSquared() > 0f ? Vector3.Normalize(velocity) : forward;
        direction.Y = MathF.Max(direction.Y, 0f);
        return direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : forward;
    }

    /// <summary>Every server vehicle's combined state, in list order, in a new list (the step itself refills one of its own).</summary>
    public List<CombinedVehicleState> buildCombinedVehicleStates()
    {
        var result = new List<CombinedVehicleState>(localVehicleStates.Count);
        foreach (var vehicle in localVehicleStates)
        {
            result.Add(vehicle.combinedVehicleState);
        }

        return result;
    }

    /// <summary>The server's own list of missile states, as the missile step keeps it.</summary>
    public List<CombinedMissileState> buildCombinedMissileStates() => combinedMissileStates;

    /// <summary>How many send intervals pass between unreliable updates of the vehicle's states, by kind of vehicle.</summary>
    public int getSendRateMultiplierForVehicle(VehicleConfig vehicleConfig, VehicleEquipmentSet equipmentSet)
    {
        if (!vehicleConfig.usesSimpleMovement)
        {
            return SimulationGlobals.current.aircraftSendRateMultiplier;
        }

        foreach (var module in equipmentSet.equippedModuleInstancesByStationId.Values)
        {
            var moduleConfig = configContext.getConfigOrNull<ModuleConfig>(module.configId);
            if (moduleConfig != null && (moduleConfig.cannonConfig != null || moduleConfig.missileConfig != null))
            {
                return SimulationGlobals.current.simpleMovementCombatSendRateMultiplier;
            }
        }

        return SimulationGlobals.current.simpleMovementIdleSendRateMultiplier;
    }
}
