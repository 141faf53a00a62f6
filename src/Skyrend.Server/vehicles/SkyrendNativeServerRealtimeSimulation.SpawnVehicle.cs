/*
 * Spawning a vehicle on the server runs from equipment set to live record: stats are resolved,
 * five replicated states are created under one vehicle id, a rig is built, and a combined state
 * and server record join them. The record is entered in the simulation's vehicle tables before
 * clients hear of the remaining states and before child vehicles are spawned through the same
 * method. Progress is noted in a SpawnInProgress as each step succeeds, and the catch block hands
 * that note to the withdrawal code, which undoes just what was made. A new creation step therefore
 * needs a matching entry in the note and in the withdrawal.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>
    /// Puts a vehicle into the match: its five replicated states, the server rig, the combined state and the server
    /// record, then its child vehicles. The static state is announced at once, the other four once the record exists.
    /// A spawn that fails part way withdraws what it made (states, rig, children) before the failure propagates.
    /// </summary>
    // Compiled optimized from the start: a spawn runs too seldom for the runtime to optimize it before the round
    // start runs it for every member in one step, and the server compiles it while the match loads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ServerLocalVehicleState spawnVehicle(VehicleEquipmentSet equipmentSet, List<EquippedModInfo> equippedModInfos, Vector3 location,
        Quaternion rotation, string reason, string? ownerAccountId, int teamIndex, int? parentVehicleId = null, bool forcePreTakeOff = false,
        bool isObjective = false, bool isPrimaryObjective = false, bool isInvulnerable = false, bool isRearmLocation = false,
        float? initialSpeedOverride = null, Vector3? velocityOverride = null, float childLevelMultiplier = 1f, bool useDetachedLayer = false,
        bool iconHiddenOnMinimap = false, ResolvedAiOverrides? aiOverrides = null, VehicleAsInFlightMissileInfo? vehicleAsInFlightMissileInfo = null,
        MissileStats? vehicleAsInFlightMissileStats = null, string? pilotNameOverride = null, string? vehicleNameOverride = null,
        CatapultPlacement? catapultPlacement = null, bool alwaysVisible = false, bool unlimitedVision = false, bool unlimitedFuel = false, bool noPilot = false,
        bool disableDamageScoring = false, List<string>? runtimeTags = null, float configuredScoreValueMultiplier = 1f, int? scoreValueOverride = null,
        int identifierIndex = -1, NormalizedPilotSkills? normalizedPilotSkills = null, string? templateOverridePath = null, int? maxHpOverride = null,
        VehicleControlOverrides? vehicleControlOverrides = null, float startingActiveAbilityMeter = 0f, float startingActiveAbilityCooldown = 0f)
    {
        _ = isObjective;
        _ = unlimitedVision;
        _ = scoreValueOverride;

        // Counted before anything can fail and not taken back by a withdrawal, so the total covers
        // failed attempts too. Child vehicles pass through here as well and count one each.
        totalVehiclesSpawned++;
        var vehicleConfig = configContext.getConfig<VehicleConfig>(equipmentSet.equippedVehicleInstance.configId);
        int sendRateMultiplier = getSendRateMultiplierForVehicle(vehicleConfig, equipmentSet);
        // The one id is shared by the five states; a state is later destroyed by its class
        // together with this id.
        int vehicleId = getNextStateId();
        VehicleInfo vehicleInfo = adoptPreparedVehicleInfo(equipmentSet, vehicleId) ?? skyrendSharedSimulation.resolveVehicleInfo(equipmentSet, vehicleId);
        var onlyStats = vehicleInfo.combinedVehicleOnlyStats;

        Vector3 reloadDirection = skyrendSharedSimulation.getReloadAreaDirectionForTeamIndex(teamIndex);
        // The offsets come from the vehicle's own stats: a location of (0, 500, 0), a reload
        // direction of (0, 0, 1), a distance offset of 100 and a height offset of 20 give (0, 520,
        // 100). The shifted point goes into both the static state and the moving state, so the two
        // agree at spawn.
        Vector3 spawnLocation = location + reloadDirection * vehicleInfo.vehicleStats.spawnDistanceOffset
                                + new Vector3(0f, vehicleInfo.vehicleStats.spawnHeightOffset, 0f);

        // Only the target and the firing attacker are replicated; the full info stays on the
        // server, in the record.
        VehicleAsInFlightMissileStaticState? missileStaticState = vehicleAsInFlightMissileInfo == null ? null : new VehicleAsInFlightMissileStaticState
        {
            targetVehicleId = vehicleAsInFlightMissileInfo.targetVehicleId,
            firingAttackerInfo = vehicleAsInFlightMissileInfo.firingAttackerInfo,
        };

        string debugText = buildSpawnDebugText(vehicleConfig, vehicleId, ownerAccountId, teamIndex, equipmentSet, reason);
        // Passing 60 is only reported: the spawn carries on, and the 61st and each later one logs
        // an error.
        if (totalVehiclesSpawned > 60)
        {
            logError("More total vehicles spawned than expected: " + totalVehiclesSpawned.ToString(CultureInfo.InvariantCulture) + ", " + debugText);
        }

        // The presence of aiOverrides, even an empty object, is what marks the vehicle as AI
        // controlled. Null tags and pilot skills are replaced by empty objects here, and the tag
        // list below is built from this state's runtimeTags.
        var staticState = new VehicleStaticState
        {
            ownerAccountId = ownerAccountId,
            equipmentSet = equipmentSet,
            initialLocation = spawnLocation,
            initialRotation = rotation,
            teamIndex = teamIndex,
            isAiControlled = aiOverrides != null,
            isPrimaryObjective = isPrimaryObjective,
            isInvulnerable = isInvulnerable,
            isRearmLocation = isRearmLocation,
            useDetachedLayer = useDetachedLayer,
            parentVehicleId = parentVehicleId,
            vehicleAsInFlightMissileStaticState = missileStaticState,
            pilotNameOverride = pilotNameOverride,
            vehicleNameOverride = vehicleNameOverride,
            unlimitedFuel = unlimitedFuel,
            noPilot = noPilot,
            alwaysVisible = alwaysVisible || vehicleConfig.targetType.alwaysVisible,
            disableDamageScoring = disableDamageScoring,
            runtimeTags = runtimeTags ?? new List<string>(),
            identifierIndex = identifierIndex,
            normalizedPilotSkills = normalizedPilotSkills ?? new NormalizedPilotSkills(),
            prefabOverridePath = templateOverridePath,
            equippedModInfos = equippedModInfos,
            maxHpOverride = maxHpOverride,
            simulationSpawnTime = simulationTime,
        };

        // A copy, so that the tags added below do not end up in the replicated runtimeTags.
        // Runtime tag "boss", configuration tag "jet", no owner and team 1 give boss, jet, npc,
        // team1; a repeated tag collapses later in the record's set.
        var tags = new List<string>(staticState.runtimeTags);
        tags.AddRange(vehicleConfig.tags);
        tags.Add(ownerAccountId != null ? "player" : "npc");
        tags.Add("team" + teamIndex.ToString(CultureInfo.InvariantCulture));

        int layer = useDetachedLayer ? serverDetachedPartsLayer : serverLayer;
        // Decides only the default velocity further down: a vehicle that cannot take off has to
        // start moving, as does one whose caller forces it.
        bool airborneStart = forcePreTakeOff || !vehicleConfig.canTakeOff;

        // Declared outside the try so that the catch block can read how far the spawn came.
        var spawned = new SpawnInProgress(vehicleId);
        try
        {
            var staticHolder = createSimulationState(staticState, 1, false, vehicleId, true, debugText);
            // Noted only after the creation has returned, here and for the four other states, so
            // the withdrawal does not try to destroy a state that was never made.
            spawned.created.Add(typeof(VehicleStaticState));
            // An AI-controlled vehicle gets three times the multiplier of a piloted one for this
            // state: with a sendRateMultiplier of 2 that is 12 against 4.
            var uncontrolledHolder = createSimulationState(buildSpawnUncontrolledState(equipmentSet, startingActiveAbilityMeter, startingActiveAbilityCooldown),
                sendRateMultiplier * (aiOverrides != null ? 6 : 2), false, vehicleId, false, debugText);
            spawned.created.Add(typeof(VehicleUncontrolledState));

            VehicleLocators locators;
            try
            {
                // A rig prepared ahead is taken if one is available for these arguments; otherwise
                // one is built now, with the same template, hit-point override, pilot choice and
                // layer.
                locators = takePreparedRig(vehicleInfo, templateOverridePath, maxHpOverride, !noPilot, layer, ownerAccountId ?? "")
                           ?? buildServerLocators(vehicleInfo, templateOverridePath, maxHpOverride, !noPilot, layer);
            }
            catch (Exception e)
            {
                // Adds the configuration and vehicle id to the failure and keeps the cause as
                // inner exception. It still passes through the outer catch, which withdraws the
                // static and uncontrolled states made by then.
                throw new InvalidOperationException(
                    "Exception while building locators for client vehicle: " + vehicleConfig.configId + ":" + vehicleId.ToString(CultureInfo.InvariantCulture), e);
            }

            // From here until the record is noted, a failing spawn has to release the rig
            // directly.
            spawned.locators = locators;
            var firstSelectable = vehicleInfo.selectableMissileOrderedModuleConfigInfos;
            // The first selectable missile module starts out active; with none to select, the
            // index is null.
            var reliableHolder = createSimulationState(new VehicleReliableState
            {
                activeModuleConfigIndex = firstSelectable.Count == 0 ? null : firstSelectable[0].moduleConfigIndex,
                partStatesByIndex = new Dictionary<byte, PartState>(),
                ammoBySlotIndex = new Dictionary<byte, int>(),
                vehicleControlOverrides = vehicleControlOverrides,
                iconHiddenOnMinimap = iconHiddenOnMinimap,
                partialFlareAmmoAtLastDeployment = onlyStats.rechargingFlareMaxAmmo(),
                nonRechargingFlareAmmo = onlyStats.flareAmmo(),
            }, 1, false, vehicleId, false, debugText);
            spawned.created.Add(typeof(VehicleReliableState));

            AircraftState? aircraftState = null;
            // With simple movement aircraftState stays null, matching the record, which then has
            // no rigidbody.
            if (!vehicleConfig.usesSimpleMovement)
            {
                // An explicit velocityOverride wins. Otherwise an airborne start flies along its
                // nose at initialSpeedOverride or, without one, at the stats' starting speed. A
                // vehicle starting on the ground stands still: an initialSpeedOverride of 200
                // alone does not move it.
                Vector3 velocity = velocityOverride
                                   ?? (airborneStart ? Vector3.Transform(Vectors.forward, rotation) * (initialSpeedOverride ?? onlyStats.startingSpeed(0f)) : Vector3.Zero);
                aircraftState = new AircraftState { velocity = velocity, wingSweepPercent = catapultPlacement is { wantsWingSweep: true } ? 1f : 0f };
            }

            var awarenessHolder = createSimulationState(new VehicleAwarenessState(), sendRateMultiplier, false, vehicleId, false, debugText);
            spawned.created.Add(typeof(VehicleAwarenessState));

            var vehicleState = new VehicleState
            {
                location = spawnLocation,
                rotation = rotation,
                aircraftState = aircraftState,
                fuelPercent = 1f,
                overfuelPercent = vehicleInfo.initialOverfuelPercent,
                controls = new VehicleControls
                {
                    aircraftControls = vehicleConfig.usesSimpleMovement ? null : new AircraftControls { wantsLandingGearDeployed = catapultPlacement != null },
                },
            };
            // One state is added per configured bay, in configuration order, so position n in the
            // list belongs to bay n.
            foreach (var _ in vehicleConfig.moduleBayConfigs)
            {
                vehicleState.moduleBayStates.Add(new ModuleBayState());
            }

            foreach (var cannon in vehicleInfo.cannonEquippedModuleInfos)
            {
                // The key is a single byte, so slot indexes have to stay within 0 to 255 to remain
                // distinct.
                vehicleState.cannonStatesBySlotIndex[(byte)cannon.slotIndex] = CannonVehicleState.defaultState;
            }

            var stateHolder = createSimulationState(vehicleState, sendRateMultiplier, false, vehicleId, false, debugText);
            spawned.created.Add(typeof(VehicleState));

            // The parent stays null both when no parent was asked for and when its id is not
            // found. A parent enters its own record before it spawns children, which is what lets
            // them find it here.
            CombinedVehicleState? parent = parentVehicleId is { } parentId ? getLocalVehicleStateOrNull(parentId)?.combinedVehicleState : null;
            var combined = new CombinedVehicleState(vehicleId, parent, reliableHolder, staticHolder, stateHolder, uncontrolledHolder, awarenessHolder,
                vehicleInfo, simulationStateContext, locators, configContext);
            locators.updateAnalysis(combined);
            Vector3 center = combined.resolveCenter();

            // Stats given by the caller take precedence; otherwise the last entry of the module's
            // levels is used, index 2 of three. An empty level list would throw here and withdraw
            // the spawn.
            if (vehicleAsInFlightMissileStats == null && vehicleConfig.inFlightMissileModuleConfig is { } missileModule)
            {
                vehicleAsInFlightMissileStats = missileModule.levels[^1].getMissileStats();
            }

            var record = new ServerLocalVehicleState(locators, vehicleConfig, combined, this, vehicleInfo, new PreviousVehicleState(center), aiOverrides,
                vehicleAsInFlightMissileInfo, vehicleAsInFlightMissileStats, tags)
            {
                configuredScoreValueMultiplier = configuredScoreValueMultiplier,
            };
            // From now on a withdrawal goes through the record, whose container has the rig under
            // it, instead of through the bare locators.
            spawned.record = record;

            // The dictionary and the list hold the same records and have to change together; both
            // withdrawal methods remove from the two.
            localVehicleStatesById[vehicleId] = record;
            localVehicleStates.Add(record);
            if (ownerAccountId != null)
            {
                // Remembered before being overwritten, so that a failed respawn can give the
                // account its earlier vehicle back.
                spawned.previousOwnerVehicle = mostRecentLocalVehicleStatesByAccountId.GetValueOrDefault(ownerAccountId);
                mostRecentLocalVehicleStatesByAccountId[ownerAccountId] = record;
            }

            // The record's constructor only hangs the rig under a new container; this call moves
            // the container to the spawn pose, before clients are told of the moving state.
            record.applyTransform();
            broadcastStateCreatedMessage(uncontrolledHolder);
            broadcastStateCreatedMessage(awarenessHolder);
            broadcastStateCreatedMessage(reliableHolder);
            broadcastStateCreatedMessage(stateHolder);
            // Makes a later withdrawal tell clients that the five states are gone; until then only
            // the static state's removal is sent.
            spawned.announced = true;

            if (!developerConfig.disableChildVehicles)
            {
                // Runs last because a child needs its parent registered. The child's configuration
                // may have placements of its own, so this recurses.
                spawnChildVehicles(record, debugText, childLevelMultiplier, spawned);
            }

            return record;
        }
        catch
        {
            // A failing child withdraws itself in its own call first. The exception then arrives
            // here, where its finished siblings and this vehicle are withdrawn too, so one bad
            // child fails the whole spawn.
            withdrawSpawn(spawned, ownerAccountId);
            throw;
        }
    }

    /// <summary>What a spawn has made so far, so that a failing spawn can take it back.</summary>
    sealed class SpawnInProgress(int vehicleId)
    {
        public readonly int vehicleId = vehicleId;
        /// <summary>
        /// In order of creation; the withdrawal walks it backwards.
        /// </summary>
        public readonly List<Type> created = new();
        public VehicleLocators? locators;
        public ServerLocalVehicleState? record;
        public ServerLocalVehicleState? previousOwnerVehicle;
        public bool announced;
        /// <summary>
        /// Holds only children whose spawn returned; a child that failed has already cleaned up
        /// after itself.
        /// </summary>
        public readonly List<ServerLocalVehicleState> children = new();
    }

    /// <summary>
    /// Turns each placement of the parent's configuration into a vehicle posed at a named transform
    /// of the parent's rig, in placement order.
    /// </summary>
    void spawnChildVehicles(ServerLocalVehicleState parent, string parentDebugText, float childLevelMultiplier, SpawnInProgress spawned)
    {
        var parentConfig = parent.vehicleConfig;
        Transform vehicleTransform = parent.vehicleSceneObject.transform;
        foreach (var placement in parentConfig.childPlacements)
        {
            var childConfig = placement.getVehicleConfig(configContext);
            // A placement without a locator name is merely logged and skipped, whereas a name that
            // the rig does not contain throws below and brings down the parent's spawn.
            if (placement.locatorName is not { } locatorName)
            {
                logInfo("ChildVehiclePlacement locatorName is null on spawn:" + childConfig.configId);
                continue;
            }

            Transform locator = findTransformNamed(vehicleTransform, locatorName)
                                ?? throw new InvalidOperationException("Failed to find locator for name " + locatorName + " for on " + parentConfig.configId + " "
                                                                       + parentConfig.lowestPrefabPath + " for child " + childConfig.configId);
            Quaternion inverseVehicleRotation = Quaternion.Inverse(vehicleTransform.rotation);
            // Child poses are relative to the parent: with an unrotated parent at (100, 50, 0) and
            // a locator at (103, 52, 0), the child's location is (3, 2, 0).
            Vector3 childLocation = Vector3.Transform(locator.position - vehicleTransform.position, inverseVehicleRotation);
            Quaternion childRotation = inverseVehicleRotation * locator.rotation;
            var parentStatic = parent.combinedVehicleState.staticState;

            // The child takes mods, team and invulnerability from its parent but has no owner, so
            // it is tagged "npc" and leaves the account table alone. The empty ResolvedAiOverrides
            // makes it AI controlled. childLevelMultiplier shapes this child's equipment only; it
            // is not passed on, so grandchildren get the default of 1.
            var child = spawnVehicle(buildDefaultEquipmentSet(childConfig, childLevelMultiplier), parentStatic.equippedModInfos, childLocation,
                childRotation, "Child of vehicle: " + parentDebugText, null, parent.teamIndex, parent.id, forcePreTakeOff: true,
                isInvulnerable: parentStatic.isInvulnerable, useDetachedLayer: !parentConfig.usesSimpleMovement,
                aiOverrides: new ResolvedAiOverrides(), configuredScoreValueMultiplier: 1f, identifierIndex: -1);
            spawned.children.Add(child);
        }
    }

    /// <summary>
    /// Searches depth first and compares names exactly, case included; the root itself is not
    /// tested. If the root holds A and then X, and A also holds an X, the one under A is returned.
    /// Null means no match.
    /// </summary>
    static Transform? findTransformNamed(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.gameObject.name == name)
            {
                return child;
            }

            if (findTransformNamed(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Takes back a failed spawn: its children, its record and rig, then its states (clients hear of those they were told of).</summary>
    void withdrawSpawn(SpawnInProgress spawned, string? ownerAccountId)
    {
        // Children go before their parent, the latest first.
        for (int i = spawned.children.Count - 1; i >= 0; i--)
        {
            withdrawVehicle(spawned.children[i]);
        }

        if (spawned.record is { } record)
        {
            localVehicleStatesById.Remove(record.id);
            localVehicleStates.Remove(record);
            /// <summary>
            /// The account's entry is touched only while it still points at this record; it then
            /// returns to the earlier vehicle, or disappears if there was none.
            /// </summary>
            if (ownerAccountId != null && mostRecentLocalVehicleStatesByAccountId.GetValueOrDefault(ownerAccountId) == record)
            {
                if (spawned.previousOwnerVehicle != null) mostRecentLocalVehicleStatesByAccountId[ownerAccountId] = spawned.previousOwnerVehicle;
                else mostRecentLocalVehicleStatesByAccountId.Remove(ownerAccountId);
            }

            record.onDestroyed();
        }
        else if (spawned.locators is { } locators)
        {
            // No record took over the rig, so its asset references are released and its scene
            // object destroyed here, the work onDestroyed does otherwise.
            locators.removeAssetReferences();
            EngineObject.Destroy(locators.vehicleSceneObject);
        }

        // Reverse order leaves the static state for last: a failure right after the reliable state
        // destroys reliable, uncontrolled, static.
        for (int i = spawned.created.Count - 1; i >= 0; i--)
        {
            Type stateClass = spawned.created[i];
            destroyState(stateClass, spawned.vehicleId, notifyClients: spawned.announced || stateClass == typeof(VehicleStaticState));
        }
    }

    /// <summary>Removes a vehicle this spawn made and already finished: its record, rig and five states.</summary>
    void withdrawVehicle(ServerLocalVehicleState vehicle)
    {
        // The account table needs no care here, since children are spawned without an owner.
        // Clients are notified for each state, because a finished spawn has announced the five of
        // them.
        localVehicleStatesById.Remove(vehicle.id);
        localVehicleStates.Remove(vehicle);
        vehicle.onDestroyed();
        destroyState(typeof(VehicleUncontrolledState), vehicle.id, true);
        destroyState(typeof(VehicleAwarenessState), vehicle.id, true);
        destroyState(typeof(VehicleReliableState), vehicle.id, true);
        destroyState(typeof(VehicleState), vehicle.id, true);
        destroyState(typeof(VehicleStaticState), vehicle.id, true);
    }

    /// <summary>
    /// A new vehicle's uncontrolled state: an equipped ability starts with the given meter, and its cooldown runs out
    /// the given seconds from now.
    /// </summary>
    VehicleUncontrolledState buildSpawnUncontrolledState(VehicleEquipmentSet equipmentSet, float startingActiveAbilityMeter, float startingActiveAbilityCooldown)
    {
        var state = new VehicleUncontrolledState();
        if (equipmentSet.equippedActiveAbilityInfo is { } abilityInfo)
        {
            var ability = new VehicleEquippedActiveAbility(abilityInfo, configContext);
            // An ability whose limit has no cooldown counts as zero seconds.
            float cooldown = ability.abilityConfig.abilityLimit.cooldown?.getValueForLevel(ability.abilityLevel) ?? 0f;
            // The activation is dated so that the cooldown ends at the wanted moment: at time 100,
            // with a cooldown of 30 and 10 seconds to wait, it is set to 80, and 80 + 30 = 110.
            // With nothing to wait it is 70, and the ability is off cooldown at once.
            state.activeAbilityState = new ActiveAbilityState
            {
                meterAtLastEvent = startingActiveAbilityMeter,
                lastMeterEventSimulationTime = simulationTime,
                lastActivationTime = simulationTime + startingActiveAbilityCooldown - cooldown,
            };
        }

        return state;
    }

    // Compiled optimized from the start, as the spawn is (see spawnVehicle).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    string buildSpawnDebugText(VehicleConfig vehicleConfig, int vehicleId, string? ownerAccountId, int teamIndex, VehicleEquipmentSet equipmentSet, string reason)
    {
        // Each station is written as "station: configId/count", separated by commas.
        string equipment = string.Join(", ", equipmentSet.equippedModuleInstancesByStationId.Select(entry =>
            entry.Key + ": " + entry.Value.configId + "/" + entry.Value.totalModuleCount.ToString(CultureInfo.InvariantCulture)));
        // The total already includes this spawn. The text accompanies each of the five states and
        // becomes part of a child's reason, so a child's text contains its parent's.
        return string.Format(CultureInfo.InvariantCulture,
            "configId = {0}, vehicleId = {1}, ownerAccountId = {2}, teamIndex = {3}, equipment = {4}, matchId = {5}, reason = {6}, sim time {7}, unscaled time {8}, frameCount {9}, totalVehiclesSpawn {10}",
            vehicleConfig.configId, vehicleId, ownerAccountId, teamIndex, equipment, matchId, reason, simulationTime, unscaledSimulationTime, Time.frameCount,
            totalVehiclesSpawned);
    }

    /// <summary>A vehicle's server rig as a spawn builds it: no visual template, no level of detail, its module objects.</summary>
    VehicleLocators buildServerLocators(VehicleInfo vehicleInfo, string? templateOverridePath, int? maxHpOverride, bool shouldSpawnPilots, int layer) =>
        VehicleLocators.build(true, vehicleInfo, skyrendSharedSimulation.mutator ?? new GameModeMutator(), UnityIntegration.assetLoader, configContext,
            templateOverridePath, maxHpOverride, shouldSpawnPilots, true, false, false, layer);
}
