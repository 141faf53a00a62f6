using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The player's weapon actions: each is a request to the server, checked and predicted here first so that the player
/// sees no delay (the chosen weapon, the missiles leaving the rails as local placeholders, the spent rounds, the flare
/// count and cooldown, a toggled ability). The server's state and answers replace the predictions as they arrive.
/// </summary>
internal sealed class WeaponControls(SkyrendNativeClientRealtimeSimulation client, int firstInternalMissileIndex)
{
    /// <summary>Launches within this much unscaled time of the last one continue its launch index.</summary>
    const float clientLaunchIndexContinuationTime = 6f;

    /// <summary>The rate check never takes an interval below this, so a weapon without one cannot fire twice in a frame.</summary>
    const float minimumSlotActivationInterval = 0.001f;

    /// <summary>Stands for "never" in the flare cooldown.</summary>
    const float noFlareDeployment = -1000f;

    /// <summary>The generator of the placeholders' dispersion, reseeded for each; the engine's shared generator is never touched.</summary>
    readonly RandomGenerator placeholderDispersionRandom = new(1);

    /// <summary>Set while the client creates a placeholder, so that its state-created handling knows the missile is local.</summary>
    public bool isCreatingPlaceholderMissile { get; private set; }

    /// <summary>Internal indices of locally launched missiles the server has not confirmed yet.</summary>
    public readonly HashSet<int> pendingInternalMissileIndices = new();

    public readonly Dictionary<int, int> localMissilePlaceholderIdsByInternalIndex = new();

    /// <summary>The next internal launch index; starts at a random value, so that two clients of one account do not collide.</summary>
    public int nextInternalMissileIndex { get; private set; } = firstInternalMissileIndex;

    bool ownsPerspectiveVehicle(PerspectiveVehicleData perspective) => perspective.staticState.ownerAccountId == client.accountId;

    // ----- the active weapon -----

    /// <summary>Asks the server for the active weapon; a launch uses the request until it is forgotten 2 s later.</summary>
    public void activateModuleConfigIndex(int moduleConfigIndex)
    {
        if (client.perspectiveVehicleData is not { } perspective || perspective.requestedActiveModuleConfigIndex == moduleConfigIndex) return;
        if (!ownsPerspectiveVehicle(perspective) || client.isReplay || moduleConfigIndex is < 0 or > byte.MaxValue) return;
        perspective.requestedActiveModuleConfigIndex = (byte)moduleConfigIndex;
        perspective.requestedActiveModuleConfigIndexUnscaledSimulationTime = client.unscaledSimulationTime;
        client.messenger.sendMessage(new SetActiveModuleConfigIndexUdpMessage
        {
            activeModuleConfigIndex = moduleConfigIndex, unscaledSimulationTime = client.unscaledSimulationTime, vehicleId = perspective.vehicleId,
        });
    }

    /// <summary>Requests the selectable missile weapon at that position; nothing outside the list.</summary>
    public void activateFilteredWeaponAtIndex(int index)
    {
        if (client.perspectiveVehicleData is not { } perspective) return;
        var selectable = perspective.vehicleInfo.selectableMissileOrderedModuleConfigInfos;
        if (index < 0 || index >= selectable.Count) return;
        activateModuleConfigIndex(selectable[index].moduleConfigIndex);
    }

    /// <summary>Requests the selectable weapon after (or before) the server's active one, wrapping; the first when none is active.</summary>
    public void activateNextWeapon(bool reverse)
    {
        if (client.perspectiveVehicleData is not { } perspective) return;
        var selectable = perspective.vehicleInfo.selectableMissileOrderedModuleConfigInfos;
        if (selectable.Count == 0) return;
        byte? active = perspective.combinedVehicleState.reliableState.activeModuleConfigIndex;
        int found = selectable.FindIndex(info => info.moduleConfigIndex == active);
        int next = found < 0 ? 0 : (found + (reverse ? selectable.Count - 1 : 1)) % selectable.Count;
        activateModuleConfigIndex(selectable[next].moduleConfigIndex);
    }

    /// <summary>Whether the player's guns fire in the last frame; false without a perspective vehicle.</summary>
    public bool isFiringCannons() => client.frameData.perspectiveVehicleFrameData != null && client.userInputGenerator.resolvedWantsCannonsFiring;

    // ----- launches -----

    /// <summary>Launches the requested (else the server's) active weapon; none when the player cannot launch.</summary>
    public LocallyActivateModuleResult? launchActiveModuleConfig()
    {
        if (client.isReplay || client.spectateTarget != null || client.perspectiveVehicleData is not { } perspective || !ownsPerspectiveVehicle(perspective)) return null;
        int? index = perspective.requestedActiveModuleConfigIndex ?? perspective.combinedVehicleState.reliableState.activeModuleConfigIndex;
        if (index is not { } moduleConfigIndex) return null;
        return launchModuleConfigIndexSingle(moduleConfigIndex, true, null, false, false, false);
    }

    /// <summary>
    /// Picks the equipped module of the configuration that can fire now, checks and predicts the launch and sends the
    /// request. None when nothing can fire (reported only with <paramref name="showFireRateFailureLogMessages"/>).
    /// </summary>
    public LocallyActivateModuleResult? launchModuleConfigIndexSingle(int moduleConfigIndex, bool showFireRateFailureLogMessages, int? preSelectedSlotIndex,
        bool isActiveAbilityRequest, bool dropMissile, bool followFire)
    {
        if (client.gameModeConfig.isForBenchmarking || client.frameData.perspectiveVehicleFrameData is not { } snapshot) return null;
        var perspective = snapshot.perspectiveVehicleData;

        var combined = snapshot.combinedVehicleState;
        var info = combined.vehicleInfo;
        if (moduleConfigIndex < 0 || moduleConfigIndex >= info.orderedModuleConfigs.Count) return null;
        var moduleConfig = info.getModuleConfigForIndex(moduleConfigIndex);
        var localUsage = perspective.getFilteredLocalAmmoUsage();
        var selection = combined.selectAvailableEquippedModuleForModuleConfig(info, moduleConfig, client.simulationTime, client.skyrendSharedSimulation, null, localUsage,
            perspective.localModuleActivationByModuleConfigIndex, preSelectedSlotIndex);
        switch (selection)
        {
            case SelectAvailableEquippedModuleResult.NotAvailable notAvailable:
                if (showFireRateFailureLogMessages) reportActivateFailure(notAvailable.result, isActiveAbilityRequest);
                return null;
            case SelectAvailableEquippedModuleResult.Available available:
                var result = locallyActivateModuleConfigIndexSingle(available.selectedEquippedModuleInfo.slotIndex, snapshot, isActiveAbilityRequest, dropMissile, followFire);
                if (result is LocallyActivateModuleResult.Success success)
                {
                    client.messenger.sendMessage(new LaunchModuleUdpMessage
                    {
                        requests = [success.request],
                        allowLaunchWithoutLockSetting = SkyrendClientSettings.current.allowLaunchWithoutLock,
                        unscaledSimulationTime = client.unscaledSimulationTime,
                        vehicleId = perspective.vehicleId,
                    });
                }
                else if (result is LocallyActivateModuleResult.Failed failed)
                {
                    reportActivateFailure(failed.result, isActiveAbilityRequest);
                }

                return result;
            default:
                return null;
        }
    }

    /// <summary>The player sees why a launch was refused, through the client's own log-message intake; nothing is sent.</summary>
    void reportActivateFailure(ActivateModuleResultStatus status, bool isActiveAbilityRequest)
    {
        client.messenger.dispatchMessage(new LogMessageUdpMessage
        {
            logMessage = new ActivateSlotFailedLogMessage { activateSlotResult = status, fromServer = false },
            simulationTime = client.simulationTime,
        });
        if (isActiveAbilityRequest) client.userInputGenerator.lastCachedActivationAttemptIndex = null;
    }

    /// <summary>
    /// Checks a launch from the slot against the client's copy of the vehicle, in order, and on success predicts it:
    /// the activation times, the launch index, the unconfirmed round and the placeholder missiles.
    /// </summary>
    public LocallyActivateModuleResult locallyActivateModuleConfigIndexSingle(int slotIndex, PerspectiveVehicleFrameData perspectiveVehicleFrameData,
        bool isActiveAbilityRequest, bool dropMissile, bool followFire)
    {
        static LocallyActivateModuleResult failed(ActivateModuleResultStatus status) => new LocallyActivateModuleResult.Failed(status);

        var perspective = perspectiveVehicleFrameData.perspectiveVehicleData;
        var combined = perspective.combinedVehicleState;
        if (!client.canSendMessages || client.skyrendSharedSimulation.getMemberStateAccessOrNull(client.accountId) == null || client.isReplay || !client.matchState.allowWeaponUsageAndDamage)
        {
            return failed(ActivateModuleResultStatus.Failure);
        }

        if (combined.autoFireWhenLocked()) return failed(ActivateModuleResultStatus.AutoFireEnabled);
        if (!client.vehicleControllerElementsById.TryGetValue(perspective.vehicleId, out var element)) return failed(ActivateModuleResultStatus.Failure);
        var locator = (element.locators ?? perspective.locators).getEquippedModuleLocatorForSlotIndexOrNull(slotIndex);
        if (locator == null) return failed(ActivateModuleResultStatus.Failure);
        var module = locator.equippedModuleInfo;
        if (combined.isDeadOrReturningToBase) return failed(ActivateModuleResultStatus.Failure);

        int? preferredTargetId = client.getLaunchTarget(perspectiveVehicleFrameData, followFire)?.id;

        var localUsage = perspective.getFilteredLocalAmmoUsage();
        int unconfirmed = localUsage.TryGetValue(slotIndex, out var slotUsage) ? slotUsage.entries.Count : 0;
        if (combined.getSlotAmmo(slotIndex) - unconfirmed <= 0) return failed(ActivateModuleResultStatus.OutOfAmmo);

        byte moduleConfigIndex = module.moduleConfigIndex;
        float? lastActivation = perspective.localModuleActivationByModuleConfigIndex.TryGetValue(moduleConfigIndex, out float local) ? local
            : combined.reliableState.activationTimesByModuleConfigIndex.TryGetValue(moduleConfigIndex, out float recorded) ? recorded : null;
        if (lastActivation is { } last && client.simulationTime - last < MathF.Max(module.moduleStats.slotActivationInterval, minimumSlotActivationInterval))
        {
            return failed(ActivateModuleResultStatus.StationNotReady);
        }

        var moduleConfig = module.moduleConfig;
        bool mayLaunchWithoutLock = SkyrendClientSettings.current.allowLaunchWithoutLock || (moduleConfig.canLock && moduleConfig.allowLaunchWithoutLock) || !moduleConfig.canLock;
        if (preferredTargetId is { } targetId)
        {
            var uncontrolled = combined.uncontrolledState;
            bool lockedFromThisSlot = uncontrolled.missileLockStatesByTargetId.TryGetValue(targetId, out var lockState) && lockState.isLocked
                                      && uncontrolled.missileLockStateSlotIndex == slotIndex;
            if (!followFire && !lockedFromThisSlot)
            {
                if (!mayLaunchWithoutLock) return failed(ActivateModuleResultStatus.NoLock);
                preferredTargetId = null;
            }
        }
        else if (!mayLaunchWithoutLock)
        {
            return failed(ActivateModuleResultStatus.NoLock);
        }

        float activationTime = client.simulationTime;
        perspective.localModuleActivationByModuleConfigIndex[moduleConfigIndex] = activationTime;
        perspective.localModuleActivationBySlotIndex[slotIndex] = activationTime;
        int launchIndexBase = client.unscaledSimulationTime - perspective.clientLaunchIndexUnscaledSimulationTime > clientLaunchIndexContinuationTime
            ? combined.reliableState.clientLaunchIndex
            : perspective.clientLaunchIndex;
        int launchIndex = launchIndexBase + 1;
        perspective.clientLaunchIndex = launchIndex;
        perspective.clientLaunchIndexUnscaledSimulationTime = client.unscaledSimulationTime;
        if (slotUsage == null)
        {
            slotUsage = new CombinedVehicleState.LocalAmmoUsage();
            perspective.localAmmoUsageBySlotIndex[slotIndex] = slotUsage;
        }

        slotUsage.entries.Add(new CombinedVehicleState.LocalAmmoUsageEntry { unscaledSimulationTime = client.unscaledSimulationTime, clientLaunchIndex = launchIndex });

        var internalIndices = new List<int>();
        MissileControllerElement? firstPlaceholder = null;
        if (moduleConfig.missileConfig != null)
        {
            spawnPlaceholderMissiles(perspective, locator, module, preferredTargetId, activationTime, dropMissile, internalIndices,
                placeholder => firstPlaceholder ??= placeholder);
        }

        var request = new LaunchModuleRequest
        {
            slotIndex = (byte)slotIndex,
            clientLaunchIndex = launchIndex,
            internalMissileIndices = internalIndices,
            requestedPreferredTargetId = preferredTargetId,
            isActiveAbilityRequest = isActiveAbilityRequest,
        };
        return new LocallyActivateModuleResult.Success(request, firstPlaceholder);
    }

    // ----- placeholder missiles -----

    /// <summary>
    /// One placeholder per missile the launch spawns, at its spawn interval on the simulation clock; the first is made
    /// at once, so it exists before the request goes out.
    /// </summary>
    void spawnPlaceholderMissiles(PerspectiveVehicleData perspective, EquippedModuleLocator locator, EquippedModuleInfo module, int? preferredTargetId,
        float activationTime, bool dropMissile, List<int> internalIndices, Action<MissileControllerElement> spawned)
    {
        if (module.missileStats is not { } missileStats) return;
        int count = (int)missileStats.missilesSpawnedPerLaunch;
        for (int spawnIndex = 0; spawnIndex < count; spawnIndex++)
        {
            int internalIndex = nextInternalMissileIndex++;
            pendingInternalMissileIndices.Add(internalIndex);
            internalIndices.Add(internalIndex);
            client.skyrendSharedSimulation.callAfterSimulationDelay(spawnIndex * missileStats.missileSpawnInterval, "spawnMissile", () =>
            {
                if (client.hasDisconnected) return;
                if (spawnPlaceholderMissile(perspective, locator, module, internalIndex, preferredTargetId, activationTime, dropMissile) is { } element) spawned(element);
            }, invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: false);
        }
    }

    /// <summary>The seed of a placeholder's dispersion, in 64 bits so that a long-running process does not overflow; the low 32 bits are kept.</summary>
    public static int placeholderDispersionSeed(double processTimeSeconds, int internalMissileIndex) =>
        unchecked((int)(long)(processTimeSeconds * 10000.0 + internalMissileIndex * 100.0));

    /// <summary>
    /// The base orientation, rolled by r1 x 360 degrees about its forward axis, then pitched by the weapon's accuracy
    /// angle x r2 about its right axis; r1 and r2 are the first two draws of the seeded generator.
    /// </summary>
    public static Quaternion dispersedMissileRotation(Quaternion baseRotation, float missileAccuracyAngle, RandomGenerator generator, int seed)
    {
        generator.InitState(seed);
        float r1 = generator.value;
        float r2 = generator.value;
        return baseRotation * Rotations.AngleAxis(r1 * 360f, Vectors.forward) * Rotations.AngleAxis(missileAccuracyAngle * r2, Vectors.right);
    }

    MissileControllerElement? spawnPlaceholderMissile(PerspectiveVehicleData perspective, EquippedModuleLocator locator, EquippedModuleInfo module, int internalIndex,
        int? preferredTargetId, float activationTime, bool dropMissile)
    {
        // Answered already (taken over or refused) or never asked for: nothing to show.
        if (!pendingInternalMissileIndices.Remove(internalIndex)) return null;
        var combined = perspective.combinedVehicleState;
        if (!combined.exists || combined.reliableState.explodedAtTime.HasValue) return null;
        var missileConfig = module.moduleConfig.missileConfig!;
        if (missileConfig.inFlightMissileVehicleConfig != null) return null;

        var launchPoint = locator.locatorTransform.position;
        var vehicleForward = Rotations.Rotate(combined.resolveRotation(), Vectors.forward);
        var baseRotation = Rotations.LookRotation(vehicleForward, locator.locatorTransform.up);
        var rotation = dispersedMissileRotation(baseRotation, module.missileStats!.missileAccuracyAngle, placeholderDispersionRandom,
            placeholderDispersionSeed(ProcessTime.seconds, internalIndex));
        var velocity = Rotations.Rotate(rotation, Vectors.forward) * combined.state.speed;
        var staticState = combined.staticState;

        var configAccess = createPlaceholderState(new MissileConfigState
        {
            moduleConfigId = module.moduleConfig.configId,
            zeroBasedLevelIndex = module.zeroBasedLevelIndex,
            targetVehicleId = preferredTargetId,
            firingAttackerInfo = new AttackerInfo
            {
                accountId = client.accountId, vehicleId = combined.id, identifierIndex = staticState.identifierIndex, teamIndex = staticState.teamIndex,
                vehicleConfigId = combined.vehicleConfig.configId, moduleConfigId = module.moduleConfig.configId,
            },
            internalMissileIndex = internalIndex,
            startTime = activationTime,
            initialLocation = launchPoint,
        }, null);
        int id = configAccess.clientSimulationState.id;
        createPlaceholderState(new MissileState
        {
            location = launchPoint, updatedSimulationTime = activationTime, velocity = velocity, rotation = rotation, droppedMissile = dropMissile,
            hasContinuousGuidance = missileConfig.requiresContinuousGuidance,
        }, id);
        localMissilePlaceholderIdsByInternalIndex[internalIndex] = id;
        return client.missileElementsById.GetValueOrDefault(id) ?? throw new InvalidOperationException("missileElement is null after local proxy creation");
    }

    ClientSimulationStateAccess<STATE> createPlaceholderState<STATE>(STATE state, int? id) where STATE : SimulationState
    {
        isCreatingPlaceholderMissile = true;
        try
        {
            return client.createLocalClientSimulationState(state, id);
        }
        finally
        {
            isCreatingPlaceholderMissile = false;
        }
    }

    // ----- flares -----

    /// <summary>
    /// Drops flares when the player may, the cooldown has passed and one is left: shown at once, predicted the way the
    /// server spends them, and requested. With none left the player is told and nothing is sent.
    /// </summary>
    public bool deployFlares()
    {
        if (client.frameData.perspectiveVehicleFrameData is not { } snapshot || client.isUiElementHidden(UiElementId.ChaffFlare)) return false;
        var perspective = snapshot.perspectiveVehicleData;
        var combined = perspective.combinedVehicleState;
        if (combined.areFlaresDisabled() || !ownsPerspectiveVehicle(perspective) || client.isReplay || client.spectateTarget != null) return false;

        float lastDeployment = MathF.Max(combined.reliableState.lastFlareDeploymentSimulationTime ?? noFlareDeployment,
            perspective.getPredictedLastFlareDeploymentTime() ?? noFlareDeployment);
        if (client.simulationTime - lastDeployment <= combined.combinedVehicleOnlyStats.flareCooldown() * combined.getFlareCooldownMultiplier()) return false;

        if (perspective.getCurrentFlareAmmo() > 0)
        {
            client.vehicleControllerElementsById.GetValueOrDefault(perspective.vehicleId)?.emitFlares(isPerspectiveVehicle: true);
            perspective.predictFlareDeployment(client.simulationTime);
            client.messenger.sendMessage(new DeployFlaresUdpMessage { unscaledSimulationTime = client.unscaledSimulationTime, vehicleId = perspective.vehicleId });
            return true;
        }

        client.hudElement?.vehicleHudElement?.hintNotificationHudElement.showMessage("out-of-flares", localize("out_of_flares"), 2f, 1000, HUD.HudGlobals.dangerColor, 0f);
        return false;
    }

    static string localize(string key) => KotlinLuaRuntimeDriver.isRuntimeLoaded ? KotlinLuaRuntimeDriver.runtime.localizeKey(key, null) : key;

    // ----- active abilities -----

    bool mayUseAbility(PerspectiveVehicleData perspective) => ownsPerspectiveVehicle(perspective) && !client.isReplay && client.spectateTarget == null;

    /// <summary>The ability button went down: a Tap ability fires (its module launch, or a trigger); a Toggle or Hold one is asked for once until the server answers.</summary>
    public void useActiveAbility()
    {
        if (client.frameData.perspectiveVehicleFrameData is not { } snapshot || client.isUiElementHidden(UiElementId.ActiveAbility)) return;
        var perspective = snapshot.perspectiveVehicleData;
        if (!mayUseAbility(perspective) || snapshot.abilityUnavailableReason != AbilityUnavailableReason.None) return;
        if (perspective.combinedVehicleState.equippedActiveAbility?.abilityConfig is not { } ability) return;

        switch (ability.activationType)
        {
            case ActiveAbilityActivationType.Tap:
                if (ability.specialModuleActivation is { } special)
                {
                    launchModuleConfigIndexSingle(special.moduleConfigIndex, true, null, true, special.drop, special.followFire);
                }
                else
                {
                    sendTriggerActiveAbility(perspective, forceDeactivation: false);
                }

                break;
            case ActiveAbilityActivationType.Toggle when perspective.pendingAbilityToggleValue == null:
                sendTriggerActiveAbility(perspective, forceDeactivation: false);
                perspective.pendingAbilityToggleValue = !perspective.combinedVehicleState.activeAbilityState.controlActive;
                break;
            case ActiveAbilityActivationType.Hold when perspective.pendingAbilityToggleValue == null:
                sendTriggerActiveAbility(perspective, forceDeactivation: false);
                perspective.pendingAbilityToggleValue = true;
                break;
        }
    }

    /// <summary>The button of a held Hold ability was released.</summary>
    public void turnOffHeldActiveAbility()
    {
        if (client.frameData.perspectiveVehicleFrameData is not { } snapshot) return;
        var perspective = snapshot.perspectiveVehicleData;
        if (!mayUseAbility(perspective) || perspective.combinedVehicleState.equippedActiveAbility?.abilityConfig is not { } ability) return;
        if (ability.activationType != ActiveAbilityActivationType.Hold)
        {
            throw new InvalidOperationException("Got into hold-to-use code that should with an incompatible ability");
        }

        sendTriggerActiveAbility(perspective, forceDeactivation: true);
        perspective.pendingAbilityToggleValue = false;
    }

    void sendTriggerActiveAbility(PerspectiveVehicleData perspective, bool forceDeactivation) =>
        client.messenger.sendMessage(new TriggerActiveAbilityUdpMessage
        {
            unscaledSimulationTime = client.unscaledSimulationTime, vehicleId = perspective.vehicleId, forceDeactivation = forceDeactivation,
        });
}
