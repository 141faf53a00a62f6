using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The server step's turn of every vehicle: fallback controls, potential locks, awareness, dodge grading, locking,
/// launches, the AI and the cannons, in that order, over the step's reused lists.
/// </summary>
internal sealed class VehicleLoopSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    /// <summary>The lists the loop refills step after step, and its numbering.</summary>
    public readonly VehicleLoopLists lists = new();

    public VehicleLoopSystem(SkyrendNativeServerRealtimeSimulation host)
    {
        this.host = host;
    }

    /// <summary>
    /// The per-vehicle weapon, awareness and AI step over a copy of the vehicles taken first: vehicles added meanwhile
    /// wait for the next step, removed ones are still visited. A failure stops the step, naming the vehicle.
    /// </summary>
    public void updateVehicles(float deltaTimeSeconds, List<CombinedMissileState> combinedMissileStates, List<CombinedVehicleState> combinedVehicleStates,
        bool isInTeamIntro)
    {
        bool weaponsAllowed = host.allowWeaponUsageAndDamage();
        var vehicleLoopSnapshot = lists.vehicleLoopSnapshot;
        vehicleLoopSnapshot.Clear();
        vehicleLoopSnapshot.AddRange(host.localVehicleStatesById.Values);
        lists.vehicleNeighbourhood.build(combinedVehicleStates, lists.beginLoop());
        // Each turn asks for the guided missiles its vehicle fired: their firers are read once for the whole loop,
        // and a launch or a missile gone meanwhile sends the turns after it back to the whole list.
        var missiles = host.missiles;
        lists.missileFirers.gather(missiles.combinedMissileStatesWithTarget, missiles.missilesWithTargetChanges);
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
            lists.vehicleNeighbourhood.clear();
            lists.missileFirers.forget();
            lists.vehicleLoop = 0;
        }
    }

    void updateVehicle(ServerLocalVehicleState vehicle, float deltaTimeSeconds, List<CombinedMissileState> combinedMissileStates,
        List<CombinedVehicleState> combinedVehicleStates, bool isInTeamIntro, bool weaponsAllowed)
    {
        int id = vehicle.id;
        host.observe(nameof(updateVehicleFallbackControls), id);
        updateVehicleFallbackControls(vehicle);

        // What this turn reads stays as it was at its start: the sub-steps' own changes show next step.
        var combined = vehicle.combinedVehicleState;
        var staticState = combined.staticState;
        var reliableState = combined.reliableState;
        var vehicleState = combined.state;
        var vehicleInfo = host.skyrendSharedSimulation.resolveVehicleInfo(combined);
        Vector3 center = combined.resolveCenter();
        Vector3 forward = Vector3.Transform(Vectors.forward, combined.resolveRotation());
        int? preferredTargetId = vehicleState.controls?.launchTargetId;

        host.observe(nameof(host.buildPotentialLocks), id);
        long started = Stopwatch.GetTimestamp();
        var potentialLocks = host.buildPotentialLocksFor(vehicle, staticState.teamIndex, center, forward);
        // Awareness follows at once: the reading that ends the potential locks begins it.
        long locksBuilt = Stopwatch.GetTimestamp();
        host.currentStepTimings.potentialLocks += Stopwatch.GetElapsedTime(started, locksBuilt).TotalSeconds;

        host.observe(nameof(host.updateVehicleAwareness), id);
        started = locksBuilt;
        // The line-of-sight rays of awareness and of locks start inside this vehicle and see scenery only, and neither
        // moves anything: each is one bundle of queries, judging this vehicle's colliders once.
        Physics.beginQueryBundle();
        try
        {
            host.updateVehicleAwareness(vehicleInfo, combined, potentialLocks, center, vehicle);
        }
        finally
        {
            Physics.endQueryBundle();
        }

        host.currentFramePerformanceMetrics.updateVehicleAwareness += secondsSince(started);

        host.observe(nameof(host.updateVehicleMissileDodgeGrading), id);
        host.updateVehicleMissileDodgeGrading(center, vehicle, combinedMissileStates, deltaTimeSeconds);
        host.observe(nameof(host.updateActiveSlotIndexForVehicle), id);
        host.updateActiveSlotIndexForVehicle(vehicle, false);
        host.observe(nameof(host.updateVehicleDisintegration), id);
        host.updateVehicleDisintegration(vehicle, deltaTimeSeconds);

        var inFlightMissiles = lists.inFlightMissilesBeingBuilt;
        host.skyrendSharedSimulation.fillInFlightMissilesForFiringVehicleId_needingGuidance(vehicleInfo.vehicleId, inFlightMissiles, lists.missileFirers,
            host.missiles.missilesWithTargetChanges);
        vehicle.lockedTargetIds.Clear();
        bool lockingDisabled = isLockingDisabled(isInTeamIntro, staticState.isAiControlled);

        host.observe(nameof(host.updateMissileLockForVehicle), id);
        started = Stopwatch.GetTimestamp();
        Physics.beginQueryBundle();
        try
        {
            host.updateMissileLockForVehicle(vehicleInfo, vehicle, potentialLocks, deltaTimeSeconds, inFlightMissiles,
                new LockAllowance(preferredTargetId, lockingDisabled, combined.getAdditionalLockTargetCount(), combined.additionalLockCountLimitedByAmmo()));
        }
        finally
        {
            Physics.endQueryBundle();
        }

        host.currentFramePerformanceMetrics.updateMissileLocking += secondsSince(started);

        queueAutoFireWhenLocked(vehicle, reliableState, vehicleInfo);
        updateCannonAutoTarget(vehicle, potentialLocks);

        host.observe(nameof(host.updatePendingLaunchRequests), id);
        host.updatePendingLaunchRequests(vehicle);

        bool deadOrReturning = reliableState.isDeadOrReturningToBase;
        bool aiFlown = isAiFlown(staticState);
        if (!deadOrReturning)
        {
            host.observe(nameof(host.autoDropExternalFuelTanksFallback), id);
            host.autoDropExternalFuelTanksFallback(vehicle, deltaTimeSeconds, aiFlown);
        }

        if (aiFlown && host.hasMatchStarted && !deadOrReturning)
        {
            host.observe(nameof(host.aiDispatch.dispatchUpdateVehicleAi), id);
            started = Stopwatch.GetTimestamp();
            host.aiDispatch.dispatchUpdateVehicleAi(vehicle, deltaTimeSeconds, potentialLocks, combinedMissileStates, combinedVehicleStates, inFlightMissiles);
            host.currentFramePerformanceMetrics.updateAiTime += secondsSince(started);
        }

        if (!deadOrReturning && weaponsAllowed)
        {
            host.observe(nameof(host.updateCannonFiring), id);
            host.updateCannonFiring(deltaTimeSeconds, vehicle, vehicleInfo, staticState, id);
        }

        host.observe(nameof(host.updateEjectionForVehicle), id);
        host.updateEjectionForVehicle(vehicle);
    }

    /// <summary>No locking during the team introduction, nor while the mission hides locking (the lock ring, for a player).</summary>
    bool isLockingDisabled(bool isInTeamIntro, bool isAiControlled)
    {
        var mission = host.missionServerState?.state ?? MissionState.defaultState;
        return isInTeamIntro || mission.isUiElementHidden(nameof(UiElementId.WeaponLocking))
               || (mission.isUiElementHidden(nameof(UiElementId.MissileLockProgressRing)) && !isAiControlled);
    }

    /// <summary>The AI flies a bot, and an idle player's aircraft where idle players are flown.</summary>
    bool isAiFlown(VehicleStaticState staticState) =>
        staticState.isAiControlled || (staticState.ownerAccountId is { } owner && host.allowIdleBots && host.getLocalMemberState(owner).isIdle);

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
                simulationTime = host.simulationTime,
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
            host.observe(nameof(host.calculateBestCannonAutoTarget), id);
            autoTarget = host.calculateBestCannonAutoTarget(vehicle, autoFireInfo, potentialLocks);
        }
        // Published only for a change: a copy that holds the same target would change nothing.
        if (combined.uncontrolledState.cannonAutoTargetAbilityVehicleId != autoTarget)
        {
            var uncontrolled = combined.uncontrolledState.copy();
            uncontrolled.cannonAutoTargetAbilityVehicleId = autoTarget;
            combined.uncontrolledStateAccess.setState(uncontrolled);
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

        bool idleBotFlies = host.getLocalMemberState(owner).isIdle && host.allowIdleBots;
        bool recentInput = host.unscaledSimulationTime - localVehicleState.lastReceivedControlsUnscaledSimulationTime <= SkyrendNativeServerRealtimeSimulation.fallbackControlsSilenceSeconds;
        if ((recentInput && host.allowControls()) || idleBotFlies || host.gameModeConfig.isForBenchmarking)
        {
            return;
        }

        if (staticState.isAiControlled || combined.reliableState.isDead)
        {
            return;
        }

        var state = combined.state;
        Vector3 direction = fallbackDirection(state.velocity, Vector3.Transform(Vectors.forward, state.rotation));
        // Written into an earlier fallback's pair that nobody can hold any more, through the account a bot's turns
        // use (one change of the controls a step either way), and given to a static callback: a lambda capturing the
        // controls would make its closure on every call.
        var controls = BotTurnControls.writeFallback(localVehicleState.stateOwnership.takeTurnControls(), direction);
        combined.modifyState(controls, static (changed, given) => changed.controls = given);
        localVehicleState.stateOwnership.madeTurnControls(controls);
    }

    /// <summary>The velocity's direction (forward when still) with any descent taken out, as a unit vector.</summary>
    internal static Vector3 fallbackDirection(Vector3 velocity, Vector3 forward)
    {
        Vector3 direction = velocity.LengthSquared() > 0f ? Vector3.Normalize(velocity) : forward;
        direction.Y = MathF.Max(direction.Y, 0f);
        return direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : forward;
    }

    static float secondsSince(long timestamp) => (float)Stopwatch.GetElapsedTime(timestamp).TotalSeconds;
}
