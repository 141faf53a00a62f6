using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>What firing a module gave: its status and the missile or missile vehicle it launched.</summary>
public sealed class ActivateModuleResult
{
    public readonly ActivateModuleResultStatus status;
    public readonly ServerLocalMissileState? missile;
    public readonly ServerLocalVehicleState? vehicleAsInFlightMissile;

    public ActivateModuleResult(ActivateModuleResultStatus status, ServerLocalMissileState? missile = null, ServerLocalVehicleState? vehicleAsInFlightMissile = null)
    {
        this.status = status;
        this.missile = missile;
        this.vehicleAsInFlightMissile = vehicleAsInFlightMissile;
    }
}

/// <summary>
/// The one gate through which every weapon module is fired (players' requests, bots, scripts, abilities and the
/// automatic fuel-tank drop), the active weapon bookkeeping, and the queue of launch requests from clients.
/// </summary>
internal sealed class ModuleSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;
    readonly MissileSystem missiles;

    public ModuleSystem(SkyrendNativeServerRealtimeSimulation host, MissileSystem missiles)
    {
        this.host = host;
        this.missiles = missiles;
    }

    const float launchRequestRetrySeconds = 0.5f;
    const float autoDropTankFallbackSeconds = 5f;

    // The refusals without a launch share one result each: a result never changes.
    static readonly ActivateModuleResult failureResult = new(ActivateModuleResultStatus.Failure);
    static readonly ActivateModuleResult noLockResult = new(ActivateModuleResultStatus.NoLock);
    static readonly ActivateModuleResult noTargetResult = new(ActivateModuleResultStatus.NoTarget);
    static readonly ActivateModuleResult outOfAmmoResult = new(ActivateModuleResultStatus.OutOfAmmo);
    static readonly ActivateModuleResult slotNotReadyResult = new(ActivateModuleResultStatus.SlotNotReady);

    /// <summary>
    /// Fires the module of the slot when the vehicle, the lock, the ammunition and the slot's interval allow:
    /// spends one unit, places the launch at the slot and hands it to the missile or vehicle spawner.
    /// </summary>
    public ActivateModuleResult activateModuleOnVehicleIfAvailable(CombinedVehicleState combinedVehicleState, in ModuleActivation activation)
    {
        int slotIndex = activation.slotIndex;
        var localVehicleState = host.getLocalVehicleState(combinedVehicleState.id);
        var overrides = activation.overrides ?? localVehicleState.pendingActivateModuleOverrides;
        float now = host.simulationTime;

        if (combinedVehicleState.reliableState.isDeadOrReturningToBase || !host.allowWeaponUsageAndDamage())
        {
            return failureResult;
        }

        var vehicleInfo = combinedVehicleState.vehicleInfo;
        var locator = combinedVehicleState.locators.getEquippedModuleLocatorForSlotIndexOrNull(slotIndex);
        var equippedModuleInfo = locator?.equippedModuleInfo ?? vehicleInfo.equippedModuleInfosBySlotIndex.GetValueOrDefault(slotIndex)
            ?? throw new InvalidOperationException("equippedModuleInfo is null for slot index: " + slotIndex.ToString(CultureInfo.InvariantCulture));
        var moduleConfig = equippedModuleInfo.moduleConfig;
        var missileConfig = moduleConfig.missileConfig;
        byte orderedModuleConfigIndex = equippedModuleInfo.orderedModuleConfigInfo.moduleConfigIndex;
        var moduleStats = equippedModuleInfo.moduleStats;
        var missileStats = equippedModuleInfo.missileStats;

        int? launchTargetId = activation.launchTargetId;
        if (overrides != null && moduleConfig.canLock && !takeOverridesTarget(moduleConfig, overrides, ref launchTargetId))
        {
            return noTargetResult;
        }

        bool launchWithoutLockAllowed = overrides != null || activation.allowLaunchWithoutLockSetting || !moduleConfig.canLock || moduleConfig.allowLaunchWithoutLock;
        bool targetLocked = isLaunchTargetLocked(combinedVehicleState, slotIndex, launchTargetId, overrides, activation.followFire,
            activation.intentionallyUsingUnequippedSlot);
        if (launchWithoutLockAllowed)
        {
            if (!targetLocked)
            {
                launchTargetId = null;
            }
        }
        else if (launchTargetId == null || !targetLocked)
        {
            return noLockResult;
        }

        int ammo = combinedVehicleState.getSlotAmmo(slotIndex);
        if (ammo <= 0)
        {
            return outOfAmmoResult;
        }

        var reliable = combinedVehicleState.reliableState;
        byte slot = equippedModuleInfo.slotIndex;
        if (reliable.activationTimesBySlotIndex.TryGetValue(slot, out float lastActivation) && now - lastActivation < moduleStats.slotActivationInterval)
        {
            return slotNotReadyResult;
        }

        if (!(host.developerConfig.unlimitedAmmo && !combinedVehicleState.staticState.isAiControlled))
        {
            combinedVehicleState.modifyReliableState(state =>
            {
                state.activationTimesBySlotIndex = new Dictionary<byte, float>(state.activationTimesBySlotIndex) { [slot] = now };
                state.activationTimesByModuleConfigIndex = new Dictionary<byte, float>(state.activationTimesByModuleConfigIndex) { [orderedModuleConfigIndex] = now };
                state.ammoBySlotIndex = new Dictionary<byte, int>(state.ammoBySlotIndex) { [slot] = ammo - 1 };
            });
        }

        if (missileConfig == null || missileStats == null)
        {
            throw new InvalidOperationException("Unhandled module type during activation: " + moduleConfig.configId);
        }

        var firing = new ModuleFiring(combinedVehicleState, equippedModuleInfo, missileConfig, missileStats, overrides, launchTargetId);
        var result = launch(firing, locator?.locatorTransform, activation);

        if (localVehicleState.ownerAccountId is { } ownerAccountId)
        {
            host.getLocalMemberState(ownerAccountId).incrementMatchPerformanceModuleActivations(moduleConfig);
        }

        updateActiveSlotIndexForVehicle(localVehicleState, activation.preserveMissileLockStates);
        if (!activation.preserveMissileLockStates)
        {
            keepLockOnFiredAt(combinedVehicleState, launchTargetId, missileStats.lockPercentAfterLaunch, now);
        }

        return result;
    }

    /// <summary>
    /// Checks the overrides of a locking module against the request: their module must be the one fired, and a target
    /// both name must agree; a request without a target takes theirs. Whether the launch may go on.
    /// </summary>
    bool takeOverridesTarget(ModuleConfig moduleConfig, ActivateModuleOverrides overrides, ref int? launchTargetId)
    {
        if (!ReferenceEquals(overrides.moduleConfig, moduleConfig))
        {
            host.logError("Requested module doesn't match overrides: module = " + moduleConfig.configId + ", overrides.targetVehicleId=" + overrides.moduleConfig.configId);
            return false;
        }

        if (launchTargetId != null)
        {
            if (overrides.targetVehicleId != null && overrides.targetVehicleId != launchTargetId)
            {
                host.logError(string.Format(CultureInfo.InvariantCulture,
                    "Requested launch target doesn't match overrides: launchTargetId = {0}, overrides.targetVehicleId={1}", launchTargetId, overrides.targetVehicleId));
                return false;
            }
        }
        else
        {
            host.logInfo(string.Format(CultureInfo.InvariantCulture, "Using launch target from overrides {0}", overrides.targetVehicleId));
            launchTargetId = overrides.targetVehicleId;
        }

        return true;
    }

    /// <summary>What a module launch that passed its checks fires: the vehicle, its module, the missile and the target.</summary>
    readonly record struct ModuleFiring(CombinedVehicleState vehicle, EquippedModuleInfo module, MissileConfig missileConfig, MissileStats missileStats,
        ActivateModuleOverrides? overrides, int? launchTargetId);

    /// <summary>
    /// Places the launch at the slot, along the vehicle's nose with the slot's up, spread by a random roll and then
    /// pitch, and hands it to the missile or the missile-vehicle spawner.
    /// </summary>
    ActivateModuleResult launch(in ModuleFiring firing, Transform? slotTransform, in ModuleActivation activation)
    {
        var combinedVehicleState = firing.vehicle;
        var missileStats = firing.missileStats;
        var moduleConfig = firing.module.moduleConfig;
        var position = slotTransform?.position ?? combinedVehicleState.resolveLocation();
        var vehicleRotation = combinedVehicleState.resolveRotation();
        var forward = Rotations.Rotate(vehicleRotation, Vectors.forward);
        var up = slotTransform != null ? Rotations.Rotate(slotTransform.rotation, Vectors.up) : Rotations.Rotate(vehicleRotation, Vectors.up);
        var baseRotation = Rotations.LookRotation(forward, up);
        float roll = ServerRandom.generator.Range(0f, 360f);
        float pitch = ServerRandom.generator.value * missileStats.missileAccuracyAngle;
        var spreadRotation = baseRotation * Rotations.AngleAxis(roll, Vectors.forward) * Rotations.AngleAxis(pitch, Vectors.right);
        float launchSpeed = (missileStats.accelerationFactor >= 0.5f && missileStats.accelerationFactor <= 100f) || activation.dropModule
            ? combinedVehicleState.state.velocity.Length()
            : missileStats.speed;
        var launchVelocity = Rotations.Rotate(baseRotation, Vectors.forward) * launchSpeed;

        var firingAttacker = buildFiringAttackerInfo(combinedVehicleState, moduleConfig);

        if (!activation.preserveMissileLockStates)
        {
            combinedVehicleState.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>());
        }

        var internalMissileIndices = activation.internalMissileIndices;
        int internalMissileIndex = internalMissileIndices is { Count: > 0 } ? internalMissileIndices[0] : -1;
        var overrides = firing.overrides;
        var launchTargetId = firing.launchTargetId;

        if (firing.missileConfig.inFlightMissileVehicleConfig is { } inFlightVehicleConfig)
        {
            var info = new VehicleAsInFlightMissileInfo(launchTargetId, firingAttacker, overrides?.damageOverridesByVehicleId, overrides?.guidanceOffset ?? Vector3.Zero);
            var vehicleAsInFlightMissile = host.spawnVehicle(new SpawnRequest(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(inFlightVehicleConfig, 0f),
                new List<EquippedModInfo>(), position, spreadRotation, "inFlightMissileVehicleConfig: " + moduleConfig.configId, null, combinedVehicleState.teamIndex)
            {
                forcePreTakeOff = true,
                velocityOverride = launchVelocity,
                useDetachedLayer = true,
                vehicleAsInFlightMissileInfo = info,
                vehicleAsInFlightMissileStats = missileStats,
            });
            return new ActivateModuleResult(ActivateModuleResultStatus.Success, null, vehicleAsInFlightMissile);
        }

        float damageMultiplier = combinedVehicleState.combinedVehicleOnlyStats.missileDamageMultiplier();
        var missileLaunch = new MissileLaunch(moduleConfig, position, launchVelocity, spreadRotation)
        {
            firingAttackerInfo = firingAttacker, targetVehicleId = launchTargetId, internalMissileIndex = internalMissileIndex,
            zeroBasedLevelIndex = firing.module.zeroBasedLevelIndex, firedFromSlotIndex = firing.module.slotIndex, overrides = overrides,
            damageMultiplier = damageMultiplier, dropped = activation.dropModule, isServerTriggered = activation.isServerTriggered,
            fromActiveAbility = activation.fromActiveAbility,
        };
        var missile = missiles.spawnMissile(missileLaunch);
        if (host.developerConfig.debugFlares)
        {
            missiles.spawnMissile(missileLaunch with { debugMode = MissileDebugMode.IgnoreFlares, fromActiveAbility = false });
            missiles.spawnMissile(missileLaunch with { debugMode = MissileDebugMode.FullFlareInfluence, fromActiveAbility = false });
        }

        return new ActivateModuleResult(ActivateModuleResultStatus.Success, missile, null);
    }

    /// <summary>The target just fired at stays locked on the active slot at the module's after-launch progress.</summary>
    static void keepLockOnFiredAt(CombinedVehicleState combinedVehicleState, int? launchTargetId, float progress, float now)
    {
        if (launchTargetId is not { } firedAt || combinedVehicleState.reliableState.activeSlotIndex is not { } activeSlot) return;
        combinedVehicleState.modifyUncontrolledState(state =>
        {
            state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
            {
                [firedAt] = new()
                {
                    lockProgress = progress, changeRate = 0.01f, continuedLockProgressForFieldOfView = progress > 0.0001f ? 1f : 0f,
                    lastUpdateSimulationTime = now,
                },
            };
            state.missileLockStateSlotIndex = activeSlot;
        });
    }

    static bool isLaunchTargetLocked(CombinedVehicleState combinedVehicleState, int slotIndex, int? launchTargetId, ActivateModuleOverrides? overrides,
        bool followFire, bool intentionallyUsingUnequippedSlot)
    {
        if (overrides != null && (overrides.hasInitialAutomaticDetectionOfTarget || overrides.hasAutomaticDetectionOfTarget) && launchTargetId != null)
        {
            return true;
        }

        if (followFire)
        {
            return true;
        }

        var uncontrolled = combinedVehicleState.uncontrolledState;
        return launchTargetId is { } targetId && uncontrolled.missileLockStatesByTargetId.TryGetValue(targetId, out var lockState)
                                              && (uncontrolled.missileLockStateSlotIndex == slotIndex || intentionallyUsingUnequippedSlot) && lockState.isLocked;
    }

    /// <summary>Who fired: the vehicle's owner, or its carrier's owner when it has none, with the vehicle and the module.</summary>
    AttackerInfo buildFiringAttackerInfo(CombinedVehicleState combinedVehicleState, ModuleConfig moduleConfig) => new()
    {
        accountId = combinedVehicleState.staticState.ownerAccountId ?? combinedVehicleState.parentCombinedVehicleState?.staticState.ownerAccountId,
        vehicleId = combinedVehicleState.id,
        identifierIndex = combinedVehicleState.staticState.identifierIndex,
        vehicleConfigId = combinedVehicleState.vehicleConfig.configId,
        teamIndex = combinedVehicleState.teamIndex,
        moduleConfigId = moduleConfig.configId,
    };

    /// <summary>
    /// Moves the active slot to the slot the shared model picks for the active module configuration, or clears it
    /// when none is available. A move wipes the locks unless they are to be kept.
    /// </summary>
    /// <summary>Apart from the slot update, so that a step whose slot stays makes no closure.</summary>
    static void publishActiveSlot(CombinedVehicleState combined, byte slot) => combined.modifyReliableState(state => state.activeSlotIndex = slot);

    public void updateActiveSlotIndexForVehicle(ServerLocalVehicleState localVehicleState, bool preserveMissileLockStates)
    {
        var combined = localVehicleState.combinedVehicleState;
        var reliable = combined.reliableState;
        EquippedModuleInfo? available = null;
        if (reliable.activeModuleConfigIndex is { } activeIndex && combined.getModuleConfigInfoForIndex(activeIndex) is { } info)
        {
            available = combined.selectAvailableEquippedModuleForModuleConfigWithoutReason(combined.vehicleInfo, info.moduleConfig, host.simulationTime,
                host.skyrendSharedSimulation);
        }

        bool changed;
        if (available != null)
        {
            byte slot = available.slotIndex;
            changed = reliable.activeSlotIndex != slot;
            if (changed)
            {
                publishActiveSlot(combined, slot);
            }
        }
        else
        {
            changed = reliable.activeSlotIndex != null;
            if (changed)
            {
                combined.modifyReliableState(state => state.activeSlotIndex = null);
            }
        }

        if (changed && !preserveMissileLockStates)
        {
            combined.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>());
        }
    }

    /// <summary>
    /// Selects the weapon. An index outside the vehicle's module configurations is refused and nothing is written:
    /// the slot update reads the stored index every step, whoever set it.
    /// </summary>
    public void setActiveModuleConfigIndex(CombinedVehicleState combinedVehicleState, int? activeModuleConfigIndex)
    {
        if (activeModuleConfigIndex is { } requested && (requested < 0 || requested >= combinedVehicleState.vehicleInfo.orderedModuleConfigInfos.Count))
        {
            return;
        }

        byte? index = activeModuleConfigIndex is { } value ? (byte)value : null;
        if (combinedVehicleState.reliableState.activeModuleConfigIndex != index)
        {
            // A static callback given the index: a lambda capturing it would make its closure on every call, changed or
            // not, and a bot's decision selects its weapon every time.
            combinedVehicleState.modifyReliableState(index, static (state, selected) => state.activeModuleConfigIndex = selected);
        }

        // A vehicle the server holds no record of has no slot to follow the selection.
        if (host.getLocalVehicleStateOrNull(combinedVehicleState.id) is { } localVehicleState)
        {
            updateActiveSlotIndexForVehicle(localVehicleState, false);
        }
    }

    /// <summary>Deselects the weapon; the next step's slot update clears the slot.</summary>
    public void clearActiveModuleConfigIndex(CombinedVehicleState combinedVehicleState)
    {
        if (combinedVehicleState.reliableState.activeModuleConfigIndex != null)
        {
            combinedVehicleState.modifyReliableState(state => state.activeModuleConfigIndex = null);
        }
    }

    /// <summary>
    /// Works through a player's queued launch requests in order; a request stays only while its slot is not ready
    /// and it is at most half a second old. A request whose processing fails leaves the queue, with its failure
    /// notice, before the failure goes on: it would otherwise fail again every step and wedge the match.
    /// </summary>
    public void updatePendingLaunchRequests(ServerLocalVehicleState localVehicleState)
    {
        if (localVehicleState.ownerAccountId == null)
        {
            return;
        }

        var requests = localVehicleState.pendingLaunchModuleRequests;
        int kept = 0;
        for (int i = 0; i < requests.Count; i++)
        {
            var pending = requests[i];
            bool keep;
            try
            {
                keep = processPendingLaunchRequest(localVehicleState, pending);
            }
            catch
            {
                // The failing request goes, and those not yet processed stay for the next step.
                requests.RemoveRange(kept, i - kept + 1);
                sendLaunchFailure(localVehicleState, pending);
                throw;
            }

            if (keep)
            {
                requests[kept++] = pending;
            }
        }

        requests.RemoveRange(kept, requests.Count - kept);
    }

    /// <summary>One queued request; true when it stays queued for the next step.</summary>
    bool processPendingLaunchRequest(ServerLocalVehicleState localVehicleState, ServerLocalVehicleState.PendingLaunchModuleRequest pending)
    {
        var request = pending.request;
        var combined = localVehicleState.combinedVehicleState;
        if (host.isHalted)
        {
            sendLaunchFailure(localVehicleState, pending);
            return false;
        }

        var special = combined.equippedActiveAbility?.abilityConfig.specialModuleActivation;
        if (request.isActiveAbilityRequest)
        {
            if (special == null)
            {
                throw new InvalidOperationException("Processing launch request from a null ability module activation");
            }

            if (combined.getAbilityUnavailableReason(host.simulationTime) is not AbilityUnavailableReason.None)
            {
                sendLaunchFailure(localVehicleState, pending);
                return false;
            }

            if (special.additionalLaunchesAllowed > 0)
            {
                launchAdditionalAbilityMissiles(localVehicleState, pending, special.additionalLaunchesAllowed);
            }
        }

        bool isAbility = request.isActiveAbilityRequest;
        var result = activateModuleOnVehicleIfAvailable(combined, new ModuleActivation(request.slotIndex)
        {
            internalMissileIndices = request.internalMissileIndices,
            allowLaunchWithoutLockSetting = pending.allowLaunchWithoutLockSetting,
            launchTargetId = request.requestedPreferredTargetId, dropModule = isAbility && special!.drop,
            followFire = isAbility && special!.followFire, isServerTriggered = request.isServerTriggered,
            fromActiveAbility = request.isActiveAbilityRequest,
        });

        switch (result.status)
        {
            case ActivateModuleResultStatus.Success:
                if (isAbility)
                {
                    localVehicleState.triggerActiveAbility(host.simulationTime, 0f, 0, true);
                }

                applyClientLaunchIndex(combined, request);
                return false;
            case ActivateModuleResultStatus.StationNotReady or ActivateModuleResultStatus.SlotNotReady
                when host.simulationTime - pending.simulationTime <= launchRequestRetrySeconds:
                return true;
            default:
                host.logInfo(string.Format(CultureInfo.InvariantCulture, "Server rejects client weapon launch request: {0}, slotIndex = {1}", result.status,
                    request.slotIndex));
                sendLaunchFailure(localVehicleState, pending);
                applyClientLaunchIndex(combined, request);
                return false;
        }
    }

    /// <summary>An ability's extra launches: the other slots of the module, each at another locked target, nearest the nose first.</summary>
    void launchAdditionalAbilityMissiles(ServerLocalVehicleState localVehicleState, ServerLocalVehicleState.PendingLaunchModuleRequest pending,
        int additionalLaunchesAllowed)
    {
        var request = pending.request;
        var combined = localVehicleState.combinedVehicleState;
        var candidates = new List<(float angle, int id)>();
        foreach (var (targetId, lockState) in combined.uncontrolledState.missileLockStatesByTargetId)
        {
            if (lockState.isLocked && targetId != request.requestedPreferredTargetId && targetId > 0
                && host.skyrendSharedSimulation.getCombinedVehicleStateOrNull(targetId) is { } target)
            {
                candidates.Add((combined.getAngleToOtherVehicle(target), targetId));
            }
        }

        candidates.Sort((a, b) => a.angle.CompareTo(b.angle));
        var equippedModuleInfo = combined.vehicleInfo.equippedModuleInfosBySlotIndex.GetValueOrDefault(request.slotIndex)
            ?? throw new InvalidOperationException("equippedModuleInfo is null for slot index: " + request.slotIndex.ToString(CultureInfo.InvariantCulture));
        var slots = combined.getSlotIndicesForModuleConfig(combined.vehicleInfo, equippedModuleInfo.moduleConfig, request.slotIndex);
        int launches = Math.Min(additionalLaunchesAllowed, Math.Min(candidates.Count, slots.Count));
        for (int i = 0; i < launches; i++)
        {
            activateModuleOnVehicleIfAvailable(combined, new ModuleActivation(slots[i])
            {
                allowLaunchWithoutLockSetting = pending.allowLaunchWithoutLockSetting, launchTargetId = candidates[i].id,
                preserveMissileLockStates = true, intentionallyUsingUnequippedSlot = true,
                fromActiveAbility = request.isActiveAbilityRequest,
            });
        }
    }

    /// <summary>Tells the owner's client its launch failed; an ability request also counts as an activation attempt.</summary>
    void sendLaunchFailure(ServerLocalVehicleState localVehicleState, ServerLocalVehicleState.PendingLaunchModuleRequest pending)
    {
        if (localVehicleState.ownerAccountId is { } accountId)
        {
            host.sendMessageToClientForAccountId(accountId, new FireMissileFailedUdpMessage { internalMissileIndices = pending.request.internalMissileIndices }, false);
        }

        if (pending.request.isActiveAbilityRequest)
        {
            localVehicleState.registerActivationAttempt(host.simulationTime);
        }
    }

    static void applyClientLaunchIndex(CombinedVehicleState combined, LaunchModuleRequest request)
    {
        int index = Math.Max(combined.reliableState.clientLaunchIndex, request.clientLaunchIndex);
        if (index != combined.reliableState.clientLaunchIndex)
        {
            combined.modifyReliableState(state => state.clientLaunchIndex = index);
        }
    }

    /// <summary>Fails every queued launch of the vehicle at once (its owner's client is told of each) and empties the queue.</summary>
    public void notifyAllPendingLaunchRequestsFailed(ServerLocalVehicleState localVehicleState)
    {
        if (localVehicleState.ownerAccountId is { } accountId)
        {
            foreach (var pending in localVehicleState.pendingLaunchModuleRequests)
            {
                host.sendMessageToClientForAccountId(accountId, new FireMissileFailedUdpMessage { internalMissileIndices = pending.request.internalMissileIndices }, false);
            }
        }

        localVehicleState.pendingLaunchModuleRequests.Clear();
    }

    /// <summary>
    /// Drops the external fuel tanks once their fuel is spent: a player's after five seconds, a bot's at once. The
    /// timer runs while overfuel stays empty and is not reset by the drop.
    /// </summary>
    public void autoDropExternalFuelTanksFallback(ServerLocalVehicleState localVehicleState, float deltaTimeSeconds, bool isAiControlled)
    {
        var combined = localVehicleState.combinedVehicleState;
        var tanks = combined.vehicleInfo.fuelTankEquippedModuleInfos;
        if (tanks.Count == 0 || combined.state.overfuelPercent > 0.0001f)
        {
            localVehicleState.autoDropTankFallbackTime = 0f;
            return;
        }

        localVehicleState.autoDropTankFallbackTime += deltaTimeSeconds;
        if (localVehicleState.autoDropTankFallbackTime <= autoDropTankFallbackSeconds && !isAiControlled)
        {
            return;
        }

        foreach (var tank in tanks)
        {
            if (combined.getSlotAmmo(tank.slotIndex) > 0)
            {
                activateModuleOnVehicleIfAvailable(combined, new ModuleActivation(tank.slotIndex));
            }
        }
    }
}
