/*
 * Turns a spawn request into a live server vehicle and takes everything back when a step throws.
 * spawnVehicle sets the order: resolve the vehicle info, create five states under one vehicle id,
 * build the rig, join them in a combined state and a record, register the record with the host,
 * then spawn child vehicles by calling itself through spawnChildVehicles. The progress of one call
 * lives in a SpawnInProgress, and each step notes its result there as soon as it succeeds.
 * withdrawSpawn reads those notes to decide what to remove, so a new step that creates something
 * must also note it and be undone there.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Platform;

namespace Skyrend;

internal sealed partial class SpawnSystem
{
    /// <summary>
    /// Puts a vehicle into the match: its five replicated states, the server rig, the combined state and the server
    /// record, then its child vehicles. The static state is announced at once, the other four once the record exists.
    /// A spawn that fails part way withdraws what it made (states, rig, children) before the failure propagates.
    /// </summary>
    // Compiled optimized from the start: a spawn runs too seldom for the runtime to optimize it before the round
    // start runs it for every member in one step, and the server compiles it while the match loads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ServerLocalVehicleState spawnVehicle(SpawnRequest request)
    {
        var (equipmentSet, equippedModInfos, location, rotation, reason, ownerAccountId, teamIndex) = request;
        // Raised before anything can fail and not lowered by a withdrawal, so failed attempts
        // count, and so do child vehicles, which come through this method too.
        totalVehiclesSpawned++;
        var vehicleConfig = host.configContext.getConfig<VehicleConfig>(equipmentSet.equippedVehicleInstance.configId);
        int sendRateMultiplier = host.getSendRateMultiplierForVehicle(vehicleConfig, equipmentSet);
        int vehicleId = host.getNextStateId();
        // Info prepared by the warm-up is used when there is some; null falls back to resolving it
        // now. Both paths need the vehicle id, so the id is drawn first.
        VehicleInfo vehicleInfo = warmUp.adoptPreparedVehicleInfo(equipmentSet, vehicleId) ?? host.skyrendSharedSimulation.resolveVehicleInfo(equipmentSet, vehicleId);

        Vector3 reloadDirection = host.skyrendSharedSimulation.getReloadAreaDirectionForTeamIndex(teamIndex);
        // Moves the start along the team's reload direction and then up. With location (0, 1000,
        // 0), direction (0, 0, 1), distance offset 100 and height offset 5, the vehicle starts at
        // (0, 1005, 100).
        Vector3 spawnLocation = location + reloadDirection * vehicleInfo.vehicleStats.spawnDistanceOffset
                                + new Vector3(0f, vehicleInfo.vehicleStats.spawnHeightOffset, 0f);

        string debugText = buildSpawnDebugText(vehicleConfig, vehicleId, ownerAccountId, teamIndex, equipmentSet, reason);
        // The 61st spawn and later ones log an error but still go ahead; this is a warning sign,
        // not a limit.
        if (totalVehiclesSpawned > 60) logSpawnPastExpectedCount(debugText);

        var staticState = buildSpawnStaticState(request, vehicleConfig, spawnLocation);

        var tags = buildSpawnTags(staticState, vehicleConfig, ownerAccountId, teamIndex);

        int layer = request.useDetachedLayer ? host.serverDetachedPartsLayer : host.serverLayer;
        // A vehicle that cannot take off starts airborne whatever the request says; one that can
        // does so only when the request forces it.
        bool airborneStart = request.forcePreTakeOff || !vehicleConfig.canTakeOff;

        // Declared outside the try so that the catch block can still reach it.
        var spawned = new SpawnInProgress(vehicleId);
        try
        {
            // The fifth argument is true for this state and false for the other four, which wait
            // for the broadcasts further down. withdrawSpawn depends on that difference when it
            // chooses which removals clients hear of.
            var staticHolder = host.createSimulationState(staticState, 1, false, vehicleId, true, debugText);
            // Noted only after the creation call returns, so a creation that throws is not listed
            // for removal.
            spawned.created.Add(typeof(VehicleStaticState));
            // The factor is 6 with AI overrides and 2 without: a send rate multiplier of 2 gives
            // 12 or 4. The presence of the overrides object decides, not its contents.
            var uncontrolledHolder = host.createSimulationState(buildSpawnUncontrolledState(equipmentSet, request.startingActiveAbilityMeter, request.startingActiveAbilityCooldown),
                sendRateMultiplier * (request.aiOverrides != null ? 6 : 2), false, vehicleId, false, debugText);
            spawned.created.Add(typeof(VehicleUncontrolledState));

            var locators = buildSpawnRig(request, vehicleInfo, vehicleConfig, vehicleId, layer);
            spawned.locators = locators;
            var reliableHolder = host.createSimulationState(buildSpawnReliableState(request, vehicleInfo), 1, false, vehicleId, false, debugText);
            spawned.created.Add(typeof(VehicleReliableState));

            var awarenessHolder = host.createSimulationState(new VehicleAwarenessState(), sendRateMultiplier, false, vehicleId, false, debugText);
            spawned.created.Add(typeof(VehicleAwarenessState));

            var vehicleState = buildSpawnVehicleState(request, vehicleConfig, vehicleInfo, spawnLocation, airborneStart);

            var stateHolder = host.createSimulationState(vehicleState, sendRateMultiplier, false, vehicleId, false, debugText);
            spawned.created.Add(typeof(VehicleState));

            // The parent is looked up by id, so it must already be registered. The result is null
            // both when the request names no parent and when no vehicle has that id.
            CombinedVehicleState? parent = request.parentVehicleId is { } parentId ? host.getLocalVehicleStateOrNull(parentId)?.combinedVehicleState : null;
            var combined = new CombinedVehicleState(vehicleId, parent,
                new VehicleStateAccesses(reliableHolder, staticHolder, stateHolder, uncontrolledHolder, awarenessHolder), vehicleInfo,
                host.simulationStateContext, locators, host.configContext);
            locators.updateAnalysis(combined);
            Vector3 center = combined.resolveCenter();

            // Stats in the request win. Otherwise the last level of the configured missile module
            // supplies them, levels[2] of three, and a vehicle with neither gets null.
            var vehicleAsInFlightMissileStats = request.vehicleAsInFlightMissileStats
                                                ?? (vehicleConfig.inFlightMissileModuleConfig is { } missileModule ? missileModule.levels[^1].getMissileStats() : null);

            var record = new ServerLocalVehicleState(locators, vehicleConfig, combined, host, vehicleInfo, new PreviousVehicleState(center), new VehicleRecordRequest
            {
                resolvedAiOverrides = request.aiOverrides, vehicleAsInFlightMissileInfo = request.vehicleAsInFlightMissileInfo,
                vehicleAsInFlightMissileStats = vehicleAsInFlightMissileStats, tags = tags,
            })
            {
                configuredScoreValueMultiplier = request.configuredScoreValueMultiplier,
            };
            spawned.record = record;

            // The lookup by id and the list must hold the same records, so both are filled here
            // and both are cleared in either withdrawal method.
            host.localVehicleStatesById[vehicleId] = record;
            host.localVehicleStates.Add(record);
            if (ownerAccountId != null)
            {
                // Read before the next line overwrites the entry, since a failing spawn has to put
                // the owner's earlier vehicle back.
                spawned.previousOwnerVehicle = host.mostRecentLocalVehicleStatesByAccountId.GetValueOrDefault(ownerAccountId);
                host.mostRecentLocalVehicleStatesByAccountId[ownerAccountId] = record;
            }

            record.applyTransform();
            host.broadcastStateCreatedMessage(uncontrolledHolder);
            host.broadcastStateCreatedMessage(awarenessHolder);
            host.broadcastStateCreatedMessage(reliableHolder);
            host.broadcastStateCreatedMessage(stateHolder);
            spawned.announced = true;

            if (!host.developerConfig.disableChildVehicles)
            {
                // Comes last because a child reads this vehicle's transform and finds its record
                // by id. A failing child has already withdrawn itself when its exception arrives
                // here; the catch below then removes the finished siblings and this vehicle.
                spawnChildVehicles(record, debugText, request.childLevelMultiplier, spawned);
            }

            return record;
        }
        catch
        {
            withdrawSpawn(spawned, ownerAccountId);
            throw;
        }
    }

    /// <summary>The record's tags: the spawn's own, the vehicle's, whether a player flies it, and its team.</summary>
    static List<string> buildSpawnTags(VehicleStaticState staticState, VehicleConfig vehicleConfig, string? ownerAccountId, int teamIndex)
    {
        // Copies the list, so the tags added below do not end up in the static state's
        // runtimeTags, which may be the request's own list.
        var tags = new List<string>(staticState.runtimeTags);
        tags.AddRange(vehicleConfig.tags);
        tags.Add(ownerAccountId != null ? "player" : "npc");
        // With runtime tag "boss", vehicle tag "jet", no owner and team 2, the result is "boss",
        // "jet", "npc", "team2".
        tags.Add("team" + teamIndex.ToString(CultureInfo.InvariantCulture));
        return tags;
    }

    /// <summary>The vehicle's server rig: the one the warm-up prepared for it, else one built now.</summary>
    VehicleLocators buildSpawnRig(SpawnRequest request, VehicleInfo vehicleInfo, VehicleConfig vehicleConfig, int vehicleId, int layer)
    {
        string owner = request.ownerAccountId ?? "";
        try
        {
            // A null from the warm-up means no prepared rig, and one is built now. Both calls get
            // the same template, hit point, pilot and layer choices, so a new rig option has to
            // reach both.
            return warmUp.takePreparedRig(vehicleInfo, request.templateOverridePath, request.maxHpOverride, !request.noPilot, layer, owner)
                   ?? buildServerLocators(vehicleInfo, request.templateOverridePath, request.maxHpOverride, !request.noPilot, layer);
        }
        catch (Exception e)
        {
            // Adds the vehicle to the message and keeps the cause as the inner exception. At this
            // point spawnVehicle has noted two states and no rig, so the withdrawal destroys just
            // those two.
            throw new InvalidOperationException(
                "Exception while building locators for client vehicle: " + vehicleConfig.configId + ":" + vehicleId.ToString(CultureInfo.InvariantCulture), e);
        }
    }

    /// <summary>The first reliable state: the first selectable missile active, full flares, no damage yet.</summary>
    static VehicleReliableState buildSpawnReliableState(SpawnRequest request, VehicleInfo vehicleInfo)
    {
        // The order of this list decides which missile starts active: its first entry, or null
        // when the list is empty.
        var firstSelectable = vehicleInfo.selectableMissileOrderedModuleConfigInfos;
        var onlyStats = vehicleInfo.combinedVehicleOnlyStats;
        return new VehicleReliableState
        {
            activeModuleConfigIndex = firstSelectable.Count == 0 ? null : firstSelectable[0].moduleConfigIndex,
            partStatesByIndex = new Dictionary<byte, PartState>(),
            ammoBySlotIndex = new Dictionary<byte, int>(),
            vehicleControlOverrides = request.vehicleControlOverrides,
            iconHiddenOnMinimap = request.iconHiddenOnMinimap,
            partialFlareAmmoAtLastDeployment = onlyStats.rechargingFlareMaxAmmo(),
            nonRechargingFlareAmmo = onlyStats.flareAmmo(),
        };
    }

    /// <summary>The static state a spawn announces first: who owns the vehicle, where it starts and what it is.</summary>
    VehicleStaticState buildSpawnStaticState(SpawnRequest request, VehicleConfig vehicleConfig, Vector3 spawnLocation)
    {
        // The request's own location is discarded here; the spawnLocation parameter already
        // includes the distance and height offsets.
        var (equipmentSet, equippedModInfos, _, rotation, _, ownerAccountId, teamIndex) = request;
        // Stays null for a vehicle that is not a missile in flight. Only the target and the firing
        // attacker go into this state; the missile stats are kept on the record.
        VehicleAsInFlightMissileStaticState? missileStaticState = request.vehicleAsInFlightMissileInfo == null ? null : new VehicleAsInFlightMissileStaticState
        {
            targetVehicleId = request.vehicleAsInFlightMissileInfo.targetVehicleId,
            firingAttackerInfo = request.vehicleAsInFlightMissileInfo.firingAttackerInfo,
        };

        // Missing runtime tags and pilot skills become empty objects, so buildSpawnTags can copy
        // the tags without a null check. isAiControlled follows from the overrides object being
        // present, so an empty one also marks the vehicle as AI controlled.
        return new VehicleStaticState
        {
            ownerAccountId = ownerAccountId,
            equipmentSet = equipmentSet,
            initialLocation = spawnLocation,
            initialRotation = rotation,
            teamIndex = teamIndex,
            isAiControlled = request.aiOverrides != null,
            isPrimaryObjective = request.isPrimaryObjective,
            isInvulnerable = request.isInvulnerable,
            isRearmLocation = request.isRearmLocation,
            useDetachedLayer = request.useDetachedLayer,
            parentVehicleId = request.parentVehicleId,
            vehicleAsInFlightMissileStaticState = missileStaticState,
            pilotNameOverride = request.pilotNameOverride,
            vehicleNameOverride = request.vehicleNameOverride,
            unlimitedFuel = request.unlimitedFuel,
            noPilot = request.noPilot,
            alwaysVisible = request.alwaysVisible || vehicleConfig.targetType.alwaysVisible,
            disableDamageScoring = request.disableDamageScoring,
            runtimeTags = request.runtimeTags ?? new List<string>(),
            identifierIndex = request.identifierIndex,
            normalizedPilotSkills = request.normalizedPilotSkills ?? new NormalizedPilotSkills(),
            prefabOverridePath = request.templateOverridePath,
            equippedModInfos = equippedModInfos,
            maxHpOverride = request.maxHpOverride,
            simulationSpawnTime = host.simulationTime,
        };
    }

    /// <summary>The first flight state: at the spawn location, moving at the starting speed when it starts in the air.</summary>
    static VehicleState buildSpawnVehicleState(SpawnRequest request, VehicleConfig vehicleConfig, VehicleInfo vehicleInfo, Vector3 spawnLocation,
        bool airborneStart)
    {
        var rotation = request.rotation;
        var onlyStats = vehicleInfo.combinedVehicleOnlyStats;
        AircraftState? aircraftState = null;
        // Vehicles with simple movement get no aircraft state, and the controls below leave out
        // aircraftControls on the same condition; keep the two in step.
        if (!vehicleConfig.usesSimpleMovement)
        {
            // A velocity override wins even for a start on the ground. Otherwise an airborne start
            // moves along the rotated forward direction at the override speed or the starting
            // speed, so an initialSpeedOverride of 200 without rotation gives 200 along
            // Vectors.forward; a ground start gets zero.
            Vector3 velocity = request.velocityOverride
                               ?? (airborneStart ? Vector3.Transform(Vectors.forward, rotation) * (request.initialSpeedOverride ?? onlyStats.startingSpeed(0f)) : Vector3.Zero);
            aircraftState = new AircraftState { velocity = velocity, wingSweepPercent = request.catapultPlacement is { wantsWingSweep: true } ? 1f : 0f };
        }

        // Any catapult placement asks for the landing gear to be deployed, even one that does not
        // want the wings swept.
        var vehicleState = new VehicleState
        {
            location = spawnLocation,
            rotation = rotation,
            aircraftState = aircraftState,
            fuelPercent = 1f,
            overfuelPercent = vehicleInfo.initialOverfuelPercent,
            controls = new VehicleControls
            {
                aircraftControls = vehicleConfig.usesSimpleMovement ? null : new AircraftControls { wantsLandingGearDeployed = request.catapultPlacement != null },
            },
        };
        // Adds one fresh state per configured bay, in the order of the configuration, so three
        // bays append three states.
        foreach (var _ in vehicleConfig.moduleBayConfigs)
        {
            vehicleState.moduleBayStates.Add(new ModuleBayState());
        }

        foreach (var cannon in vehicleInfo.cannonEquippedModuleInfos)
        {
            vehicleState.cannonStatesBySlotIndex[(byte)cannon.slotIndex] = CannonVehicleState.defaultState;
        }

        return vehicleState;
    }

    /// <summary>What a spawn has made so far, so that a failing spawn can take it back.</summary>
    sealed class SpawnInProgress(int vehicleId)
    {
        public readonly int vehicleId = vehicleId;
        /// <summary>
        /// Kept in creation order as types, because destroyState finds a state by its type and the
        /// vehicle id.
        /// </summary>
        public readonly List<Type> created = new();
        /// <summary>
        /// Matters to the withdrawal only while record is null; after that the record takes care of
        /// the rig.
        /// </summary>
        public VehicleLocators? locators;
        public ServerLocalVehicleState? record;
        public ServerLocalVehicleState? previousOwnerVehicle;
        /// <summary>
        /// Turns true once the four delayed states have been broadcast, and from then on a
        /// withdrawal tells clients about every state it destroys.
        /// </summary>
        public bool announced;
        /// <summary>
        /// Holds only children whose spawn returned.
        /// </summary>
        public readonly List<ServerLocalVehicleState> children = new();
    }

    void spawnChildVehicles(ServerLocalVehicleState parent, string parentDebugText, float childLevelMultiplier, SpawnInProgress spawned)
    {
        var parentConfig = parent.vehicleConfig;
        Transform vehicleTransform = parent.vehicleSceneObject.transform;
        foreach (var placement in parentConfig.childPlacements)
        {
            var childConfig = placement.getVehicleConfig(host.configContext);
            // A placement without a locator name is logged and skipped, while a name that the rig
            // lacks throws below and fails the parent's spawn as well.
            if (placement.locatorName is not { } locatorName)
            {
                host.logInfo("ChildVehiclePlacement locatorName is null on spawn:" + childConfig.configId);
                continue;
            }

            Transform locator = findTransformNamed(vehicleTransform, locatorName)
                                ?? throw new InvalidOperationException("Failed to find locator for name " + locatorName + " for on " + parentConfig.configId + " "
                                                                       + parentConfig.lowestPrefabPath + " for child " + childConfig.configId);
            Quaternion inverseVehicleRotation = Quaternion.Inverse(vehicleTransform.rotation);
            // Turns the world offset into the parent's frame. For a parent at (100, 0, 0) turned
            // 90 degrees about Y and a locator at (110, 0, 0), the offset (10, 0, 0) becomes (0,
            // 0, 10). Scale is not divided out, so distances stay in world units.
            Vector3 childLocation = Vector3.Transform(locator.position - vehicleTransform.position, inverseVehicleRotation);
            // The inverse stands on the left, so parent rotation times this result gives the
            // locator's world rotation; a locator turned exactly like its parent yields identity.
            Quaternion childRotation = inverseVehicleRotation * locator.rotation;
            var parentStatic = parent.combinedVehicleState.staticState;

            // The null owner tags the child "npc" and leaves the owner's most recent vehicle
            // alone, even under a player's vehicle. The multiplier picks the child's level: 0.5
            // over four levels gives 0.5 * 3 + 1 = 2.5, rounded to level 2.
            var child = spawnVehicle(new SpawnRequest(buildDefaultEquipmentSet(childConfig, childLevelMultiplier), parentStatic.equippedModInfos,
                childLocation, childRotation, "Child of vehicle: " + parentDebugText, null, parent.teamIndex)
            {
                parentVehicleId = parent.id,
                forcePreTakeOff = true,
                isInvulnerable = parentStatic.isInvulnerable,
                useDetachedLayer = !parentConfig.usesSimpleMovement,
                aiOverrides = new ResolvedAiOverrides(),
                configuredScoreValueMultiplier = 1f,
                identifierIndex = -1,
            });
            spawned.children.Add(child);
        }
    }

    /// <summary>
    /// Searches depth first and returns the first match, so a deep match under an early child beats
    /// a direct child that comes later. The root's own name is not tested, and names must match in
    /// case.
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
        for (int i = spawned.children.Count - 1; i >= 0; i--)
        {
            withdrawVehicle(spawned.children[i]);
        }

        if (spawned.record is { } record)
        {
            host.localVehicleStatesById.Remove(record.id);
            host.localVehicleStates.Remove(record);
            /// <summary>
            /// The entry is touched only while it still points at this record; a newer vehicle of
            /// the same owner stays in place.
            /// </summary>
            if (ownerAccountId != null && host.mostRecentLocalVehicleStatesByAccountId.GetValueOrDefault(ownerAccountId) == record)
            {
                if (spawned.previousOwnerVehicle != null) host.mostRecentLocalVehicleStatesByAccountId[ownerAccountId] = spawned.previousOwnerVehicle;
                else host.mostRecentLocalVehicleStatesByAccountId.Remove(ownerAccountId);
            }

            /// <summary>
            /// Only one of these branches runs: a finished record cleans up through onDestroyed,
            /// and a rig that never got a record is released directly below.
            /// </summary>
            record.onDestroyed();
        }
        else if (spawned.locators is { } locators)
        {
            locators.removeAssetReferences();
            EngineObject.Destroy(locators.vehicleSceneObject);
        }

        // Walks backwards so that the static state, created first, is destroyed last, the same
        // order withdrawVehicle uses.
        for (int i = spawned.created.Count - 1; i >= 0; i--)
        {
            Type stateClass = spawned.created[i];
            // After a failed rig build the list holds the static and uncontrolled states and
            // announced is false: the uncontrolled state goes silently, and clients are told only
            // about the static one.
            host.destroyState(stateClass, spawned.vehicleId, notifyClients: spawned.announced || stateClass == typeof(VehicleStaticState));
        }
    }

    /// <summary>Removes a vehicle this spawn made and already finished: its record, rig and five states.</summary>
    void withdrawVehicle(ServerLocalVehicleState vehicle)
    {
        host.localVehicleStatesById.Remove(vehicle.id);
        host.localVehicleStates.Remove(vehicle);
        vehicle.onDestroyed();
        // All five states of a finished vehicle were announced, so every removal notifies clients.
        // The list is written out by hand: a state type added to spawnVehicle must be added here
        // too.
        host.destroyState(typeof(VehicleUncontrolledState), vehicle.id, true);
        host.destroyState(typeof(VehicleAwarenessState), vehicle.id, true);
        host.destroyState(typeof(VehicleReliableState), vehicle.id, true);
        host.destroyState(typeof(VehicleState), vehicle.id, true);
        host.destroyState(typeof(VehicleStaticState), vehicle.id, true);
    }

    /// <summary>
    /// A new vehicle's uncontrolled state: an equipped ability starts with the given meter, and its cooldown runs out
    /// the given seconds from now.
    /// </summary>
    internal VehicleUncontrolledState buildSpawnUncontrolledState(VehicleEquipmentSet equipmentSet, float startingActiveAbilityMeter, float startingActiveAbilityCooldown)
    {
        var state = new VehicleUncontrolledState();
        if (equipmentSet.equippedActiveAbilityInfo is { } abilityInfo)
        {
            var ability = new VehicleEquippedActiveAbility(abilityInfo, host.configContext);
            // An ability without a cooldown limit counts as zero seconds.
            float cooldown = ability.abilityConfig.abilityLimit.cooldown?.getValueForLevel(ability.abilityLevel) ?? 0f;
            // The activation time is set back so that adding the full cooldown lands on the wanted
            // moment. At time 100, with a cooldown of 30 and 5 seconds to start with, it is 75,
            // and 75 + 30 = 105, five seconds from now.
            state.activeAbilityState = new ActiveAbilityState
            {
                meterAtLastEvent = startingActiveAbilityMeter,
                lastMeterEventSimulationTime = host.simulationTime,
                lastActivationTime = host.simulationTime + startingActiveAbilityCooldown - cooldown,
            };
        }

        return state;
    }

    /// <summary>Logs the error of a spawn past the match's expected count, its count and debug text joined by the log.</summary>
    void logSpawnPastExpectedCount(string debugText)
    {
        // The fixed text takes 45 characters and a 32-bit count at most 11, so 64 are enough and
        // the result of TryWrite needs no check.
        Span<char> start = stackalloc char[64];
        start.TryWrite(CultureInfo.InvariantCulture, $"More total vehicles spawned than expected: {totalVehiclesSpawned}, ", out int written);
        host.logError(start[..written], debugText);
    }

    // Compiled optimized from the start, as the spawn is (see spawnVehicle).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    string buildSpawnDebugText(VehicleConfig vehicleConfig, int vehicleId, string? ownerAccountId, int teamIndex, VehicleEquipmentSet equipmentSet, string reason)
    {
        // Written in one pass into one text: a format's boxed numbers and arguments, and each station's text joined after,
        // were made at every spawn for a line that is only read when something goes wrong.
        var text = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.InvariantCulture, stackalloc char[512]);
        append(ref text, "configId = ", vehicleConfig.configId);
        append(ref text, ", vehicleId = ", vehicleId);
        // A null owner writes nothing after its label.
        append(ref text, ", ownerAccountId = ", ownerAccountId);
        append(ref text, ", teamIndex = ", teamIndex);
        text.AppendLiteral(", equipment = ");
        bool first = true;
        foreach ((string stationId, ModuleEquipmentInstance module) in equipmentSet.equippedModuleInstancesByStationId)
        {
            // The flag keeps the separator away from the first station, giving for example "left:
            // gun/2, right: pod/1"; without modules nothing follows "equipment = ".
            append(ref text, first ? "" : ", ", stationId);
            append(ref text, ": ", module.configId);
            append(ref text, "/", module.totalModuleCount);
            first = false;
        }

        append(ref text, ", matchId = ", host.matchId);
        append(ref text, ", reason = ", reason);
        append(ref text, ", sim time ", host.simulationTime);
        append(ref text, ", unscaled time ", host.unscaledSimulationTime);
        append(ref text, ", frameCount ", Time.frameCount);
        append(ref text, ", totalVehiclesSpawn ", totalVehiclesSpawned);
        // Text longer than the 512 stack characters moves into a pooled array, which this call
        // returns to the pool, so nothing may be appended afterwards.
        return text.ToStringAndClear();
    }

    /// <summary>
    /// The handler is a struct that tracks its own write position, so it must be passed by ref;
    /// appends to a copy would be lost to the caller.
    /// </summary>
    static void append<T>(ref DefaultInterpolatedStringHandler text, string label, T value)
    {
        text.AppendLiteral(label);
        text.AppendFormatted(value);
    }

    /// <summary>A vehicle's server rig as a spawn builds it: no visual template, no level of detail, its module objects.</summary>
    internal VehicleLocators buildServerLocators(VehicleInfo vehicleInfo, string? templateOverridePath, int? maxHpOverride, bool shouldSpawnPilots, int layer) =>
        VehicleLocators.build(vehicleInfo, host.skyrendSharedSimulation.mutator ?? new GameModeMutator(), UnityIntegration.assetLoader, host.configContext,
            new RigBuildOptions
            {
                forServer = true, prefabOverridePath = templateOverridePath, maxHpOverride = maxHpOverride, shouldSpawnPilots = shouldSpawnPilots,
                useNoVisualPrefab = true, layer = layer, copies = rigCopies,
            });
}
