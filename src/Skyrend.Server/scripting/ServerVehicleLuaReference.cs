/*
 * Gives Lua scripts a handle on one server vehicle, turning Lua tables into engine values on the
 * way in and back on the way out. Reads go straight to the vehicle's combined state. Simple writes
 * change that state through its modify methods, while actions such as launches, damage, flares and
 * AI changes are passed to the simulation that owns the vehicle. Setters that take a table convert
 * it before they touch any state, so a table that fails conversion leaves the vehicle unchanged.
 * Writes that shift the vehicle's centre must also mark the simulation's neighbourhood as moved.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The handle through which mission and game-mode scripts see and steer one server vehicle. It never owns the
/// vehicle: once the vehicle is gone most reads keep returning the last values, <see cref="exists"/> turns false,
/// and the guarded members fail.
/// </summary>
public class ServerVehicleLuaReference
{
    public readonly ServerLocalVehicleState localVehicleState;
    public readonly CombinedVehicleState combinedVehicleState;
    public readonly ConfigContext configContext;
    public readonly SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation;
    public readonly int id;
    public readonly string vehicleConfigId;
    public readonly VehicleConfig vehicleConfig;
    public readonly VehicleInfo vehicleInfo;

    public ServerVehicleLuaReference(ServerLocalVehicleState localVehicleState)
    {
        // The simulation, id, configuration and equipment information are read once here, so the
        // handle can still answer for them after the vehicle is gone.
        this.localVehicleState = localVehicleState;
        combinedVehicleState = localVehicleState.combinedVehicleState;
        serverRealtimeSimulation = localVehicleState.serverRealtimeSimulation;
        configContext = serverRealtimeSimulation.configContext;
        id = localVehicleState.id;
        vehicleConfig = combinedVehicleState.vehicleConfig;
        vehicleConfigId = vehicleConfig.configId;
        vehicleInfo = combinedVehicleState.vehicleInfo;
    }

    /// <summary>
    /// Throws for a vehicle that is gone; the reason passed in names the calling member. Members
    /// that do not call it or a similar check work on the last state held.
    /// </summary>
    void validateExists(string reason) => combinedVehicleState.validateExists(reason);

    // ----- identity and position -----

    public bool exists => combinedVehicleState.exists;

    /// <summary>
    /// A vehicle that is gone counts as dead, whatever its last reliable state said.
    /// </summary>
    public bool isDead => !combinedVehicleState.exists || combinedVehicleState.reliableState.isDead;

    public string? ownerAccountId => combinedVehicleState.staticState.ownerAccountId;

    public int teamIndex => combinedVehicleState.teamIndex;

    public LuaTable? tags => localVehicleState.tagsLuaTableSet;

    /// <summary>The vehicle state itself, which Lua may keep: it is never written again.</summary>
    public VehicleState state
    {
        get
        {
            // The state has to be marked as kept before it is handed out. The modifyState
            // callbacks in this class assign into the object they are given, so an unmarked state
            // could change under a script that holds it.
            var current = combinedVehicleState.state;
            localVehicleState.stateOwnership.keep(current);
            return current;
        }
    }

    /// <summary>The parent vehicle's reference while the server still holds the parent, else nil.</summary>
    public ServerVehicleLuaReference? getParent() =>
        combinedVehicleState.staticState.parentVehicleId is { } parentId
            ? serverRealtimeSimulation.getLocalVehicleStateOrNull(parentId)?.luaReference
            : null;

    /// <summary>Reads the vehicle's centre; writes its origin, so writing back a read value moves it by the centre offset.</summary>
    public LuaTable location
    {
        get => LuaVectors.toLua(combinedVehicleState.resolveCenter());
        set
        {
            // Converted outside the callback, so a bad table throws before the state is opened for
            // writing and before the neighbourhood is marked.
            var vector = value.toVector3();
            combinedVehicleState.modifyState(state => state.location = vector);
            // This moves the centre the step's neighbourhood placed the vehicle by.
            serverRealtimeSimulation.vehicleNeighbourhood.markMoved();
        }
    }

    public LuaTable rotation
    {
        get => LuaVectors.toLua(combinedVehicleState.resolveRotation());
        set
        {
            var rotation = value.toQuaternion();
            // The check precedes the write, so a rotation it throws on never reaches the state.
            // The centre sits at an offset from the origin, which is why a pure turn moves it too.
            rotation.checkIsRegularRelease("ServerVehicleLuaReference.rotation setter");
            combinedVehicleState.modifyState(state => state.rotation = rotation);
            // This moves the centre the step's neighbourhood placed the vehicle by.
            serverRealtimeSimulation.vehicleNeighbourhood.markMoved();
        }
    }

    public LuaTable velocity
    {
        get => LuaVectors.toLua(combinedVehicleState.state.velocity);
        set
        {
            var vector = value.toVector3();
            // Only a vehicle with an aircraft state takes the new velocity; for others the write
            // does nothing and raises no error. The neighbourhood is not marked, because a new
            // velocity alone does not move the centre.
            combinedVehicleState.modifyAircraftState(state =>
            {
                if (state.aircraftState != null) state.aircraftState.velocity = vector;
            });
        }
    }

    /// <summary>
    /// Falls back to the vehicle's nose direction both when it has no controls and when its
    /// controls carry no view direction.
    /// </summary>
    public LuaTable viewDirection =>
        LuaVectors.toLua(combinedVehicleState.state.controls?.viewDirection
                         ?? Rotations.Rotate(combinedVehicleState.resolveRotation(), Vectors.forward));

    public void snapState()
    {
        serverRealtimeSimulation.getLocalVehicleState(id);
        combinedVehicleState.stateAccess.snapState();
    }

    // ----- flight read-outs -----

    public float fuelPercent => combinedVehicleState.state.fuelPercent;
    public float afterburnerPercent => combinedVehicleState.state.afterburnerPercent;
    /// <summary>
    /// Reads the engine's present thrust from the state, not what the controls ask for.
    /// </summary>
    public float throttlePercent => combinedVehicleState.state.engineThrustPercent;
    public float flapsPercent => combinedVehicleState.state.flapsPercent;
    public float brakesPercent => combinedVehicleState.state.brakesPercent;
    public float blackoutPercent => combinedVehicleState.state.blackOutPercent;
    public float canopyOpenPercent => combinedVehicleState.state.canopyOpenPercent;

    public float wingSweepPercent
    {
        get => combinedVehicleState.getWingSweepPercent();
        // As with velocity, the write is dropped for a vehicle without an aircraft state, so a
        // value read back may differ from the one written.
        set => setWingSweepPercent(value);
    }

    public float stallSpeed => combinedVehicleState.getStallSpeed();
    public float cornerSpeed => combinedVehicleState.getCornerSpeed();
    /// <summary>
    /// The reads taken from the controls answer false or 0 while the vehicle has none.
    /// </summary>
    public bool wantsAfterburner => combinedVehicleState.state.controls?.wantsAfterburner ?? false;
    public bool afterburnerIsLocked => combinedVehicleState.state.controls?.afterburnerIsLocked ?? false;
    public float desiredBrakesPercent => combinedVehicleState.state.controls?.desiredBrakesPercent ?? 0f;
    public bool wantsCannonsFiring => combinedVehicleState.state.controls?.wantsCannonsFiring ?? false;
    public bool wantsRadarSensors => true;
    public bool isFollowingMissile => false;
    public bool hasCompletedTrack => localVehicleState.hasCompletedTrack;

    /// <summary>
    /// -1 stands for no active module, so a script gets a number here rather than nil. The setter
    /// takes a module's configuration id, or nil for none, and not this index.
    /// </summary>
    public int activeModuleConfigIndexOrNegativeOne => combinedVehicleState.reliableState.activeModuleConfigIndex ?? -1;

    // ----- controls and overrides -----

    /// <summary>
    /// Controls from a table of <see cref="VehicleElementForLuaControls"/> fields. They pass the same checks as a
    /// client's input before they are stored, so a bad table fails this call instead of a later server step.
    /// </summary>
    public void setControls(LuaTable lua)
    {
        // Starts from a fresh element, not from the current controls, so a field the table leaves
        // out does not keep the vehicle's present value.
        var element = new VehicleElementForLuaControls();
        ApplyLuaFields.applyInstance(element, lua, null);
        var controls = element.buildVehicleControls(vehicleInfo);
        controls.validate();
        combinedVehicleState.modifyState(state => state.controls = controls);
        // Flares are an action, not a stored control, so they are deployed separately, and only
        // after the controls have passed validation and been stored. A field that was not set to
        // true deploys nothing.
        if (element.wantsFlareDeployment == true) serverRealtimeSimulation.deployFlaresForVehicle(localVehicleState);
    }

    public void setVehicleControlOverrides(LuaTable? lua)
    {
        // Nil removes the overrides. A table replaces them as a whole and is not merged with those
        // already there.
        var overrides = lua == null ? null : new VehicleControlOverrides(lua);
        combinedVehicleState.modifyReliableState(state => state.vehicleControlOverrides = overrides);
    }

    public void setVelocityOverride(LuaTable vector)
    {
        // A vector is required here; nil is not the way to end the override, which is what
        // clearVelocityOverride is for.
        var velocityOverride = vector.toVector3();
        combinedVehicleState.modifyReliableState(state => state.velocityOverride = velocityOverride);
    }

    public void clearVelocityOverride() => combinedVehicleState.modifyReliableState(state => state.velocityOverride = null);

    public void setPositionOverride(LuaTable? lua)
    {
        // Nil lifts the override. The neighbourhood is marked in both cases, since setting and
        // lifting it can each change where the vehicle resolves to.
        var position = lua == null ? null : new ScriptedPosition(lua);
        combinedVehicleState.modifyReliableState(state => state.positionOverride = position);
        // This moves the centre the step's neighbourhood placed the vehicle by.
        serverRealtimeSimulation.vehicleNeighbourhood.markMoved();
    }

    public void setCursorDirectionOverride(LuaTable? lua)
    {
        // Nil lifts the override. It steers a direction and not a place, so the neighbourhood
        // needs no mark.
        var position = lua == null ? null : new ScriptedPosition(lua);
        combinedVehicleState.modifyReliableState(state => state.cursorDirectionOverride = position);
    }

    public void setAfterburnerLockOverride(bool locked) => combinedVehicleState.modifyReliableState(state => state.afterburnerLockOverride = locked);

    public void setWingSweepPercent(float percent) =>
        combinedVehicleState.modifyAircraftState(state =>
        {
            if (state.aircraftState != null) state.aircraftState.wingSweepPercent = percent;
        });

    // ----- modules and weapons -----

    public string getModuleConfigIdForModuleConfigIndex(int index) => vehicleInfo.getModuleConfigForIndex(index).configId;

    /// <summary>
    /// The indices go out as long, the width of Lua's own integers.
    /// </summary>
    public LuaTable getActiveModuleIndices() => combinedVehicleState.state.activeModuleSlotIndices.toLuaArray(index => (long)index);

    /// <summary>
    /// Built from the configuration id alone, so it describes the kind of module in the slot and
    /// not that slot's ammunition.
    /// </summary>
    public ModuleConfigForLua getModuleInfoForSlotIndex(int slotIndex) =>
        new(vehicleInfo.getEquippedModuleInfoForSlotIndex(slotIndex).moduleConfig.configId);

    /// <summary>
    /// The total covers the slots that carry this module, not a single one.
    /// </summary>
    public int getModuleAmmo(string moduleConfigId) =>
        combinedVehicleState.getTotalCurrentAmmoForOrderedModuleConfigIndex(orderedIndexOf(moduleConfigId));

    /// <summary>
    /// Turns a configuration id into the module's place in this vehicle's ordered module
    /// configurations, the index that the ammunition totals and the active module go by.
    /// </summary>
    int orderedIndexOf(string moduleConfigId) => vehicleInfo.indexOfModuleConfig(configContext.getConfig<ModuleConfig>(moduleConfigId));

    /// <summary>
    /// Empties or refills whole slots of the module, in the configuration's order, until the total no longer
    /// differs in the same direction: a slot is emptied while the total exceeds the wish, refilled while below it.
    /// </summary>
    public void setModuleAmmo(string moduleConfigId, int desiredAmmo)
    {
        var moduleConfig = configContext.getConfig<ModuleConfig>(moduleConfigId);
        int orderedIndex = vehicleInfo.indexOfModuleConfig(moduleConfig);
        bool isCannon = moduleConfig.cannonConfig != null;
        // Each slot is visited once and changed whole, so the total may end on either side of the
        // wish. With two full slots of 4, a wish of 4 empties the first and stops at 4, while a
        // wish of 3 empties both and ends at 0. From two empty slots, a wish of 5 fills both and
        // ends at 8.
        foreach (var module in vehicleInfo.getEquippedModuleInfosForModuleConfig(moduleConfig))
        {
            // Read again for each slot, because the write for the slot before has changed it. The
            // direction is therefore decided anew each time: with slots of 4, 4 and 2 and a wish
            // of 5, the first two are emptied, leaving 2, and the third is then refilled.
            int total = combinedVehicleState.getTotalCurrentAmmoForOrderedModuleConfigIndex(orderedIndex);
            byte slot = module.slotIndex;
            if (desiredAmmo < total)
            {
                // Cannon ammunition lives in the vehicle state as a fraction-capable number, other
                // ammunition in the reliable state as whole rounds, so each kind needs its own
                // write.
                if (isCannon)
                {
                    // A new dictionary takes the place of the old one instead of being edited, so
                    // a state that a script has kept, or that shares the dictionary, does not
                    // change.
                    combinedVehicleState.modifyState(state => state.cannonStatesBySlotIndex =
                        new Dictionary<byte, CannonVehicleState>(state.cannonStatesBySlotIndex) { [slot] = new CannonVehicleState { cannonAmmo = 0f } });
                }
                else
                {
                    combinedVehicleState.modifyReliableState(state => state.ammoBySlotIndex =
                        new Dictionary<byte, int>(state.ammoBySlotIndex) { [slot] = 0 });
                }
            }
            else if (desiredAmmo > total)
            {
                if (isCannon)
                {
                    combinedVehicleState.modifyState(state =>
                    {
                        var cannons = new Dictionary<byte, CannonVehicleState>(state.cannonStatesBySlotIndex);
                        // A slot without an entry counts as full, so removing the entry is the
                        // refill and no capacity has to be looked up. The same holds for the other
                        // modules' ammunition below.
                        cannons.Remove(slot);
                        state.cannonStatesBySlotIndex = cannons;
                    });
                }
                else
                {
                    combinedVehicleState.modifyReliableState(state =>
                    {
                        var ammo = new Dictionary<byte, int>(state.ammoBySlotIndex);
                        ammo.Remove(slot);
                        state.ammoBySlotIndex = ammo;
                    });
                }
            }
        }
    }

    public void setActiveModule(string? moduleConfigId)
    {
        if (moduleConfigId == null)
        {
            // Clearing needs no module lookup and is written directly; choosing a module goes
            // through the simulation.
            combinedVehicleState.modifyReliableState(state => state.activeModuleConfigIndex = null);
            return;
        }

        serverRealtimeSimulation.setActiveModuleConfigIndex(combinedVehicleState, orderedIndexOf(moduleConfigId));
    }

    public void selectFirstNonRestrictedModule() => serverRealtimeSimulation.selectFirstNonRestrictedModule(combinedVehicleState);

    /// <summary>
    /// Holds one set of overrides on the vehicle; a second call replaces the first.
    /// </summary>
    public void setPendingActivateModuleOverrides(LuaTable lua) =>
        localVehicleState.pendingActivateModuleOverrides = new ActivateModuleOverrides(lua, configContext);

    public void clearPendingActivateModuleOverrides() => localVehicleState.pendingActivateModuleOverrides = null;

    /// <summary>
    /// Fires a module now. The result table holds "failureReason" when nothing was fired or the launch was refused,
    /// and the Lua references of what was launched.
    /// </summary>
    public LuaTable activateModule(LuaTable lua)
    {
        var overrides = new ActivateModuleOverrides(lua, configContext);
        var result = new Dictionary<string, object?>();
        // The module to fire is named inside the overrides table. The selection looks for a slot
        // of that module which can fire at the present simulation time, and the activation below
        // then asks for exactly that slot.
        var selection = combinedVehicleState.selectAvailableEquippedModuleForModuleConfig(vehicleInfo, overrides.moduleConfig,
            serverRealtimeSimulation.simulationTime, serverRealtimeSimulation.skyrendSharedSimulation, overrides, null, null);
        if (selection is not SelectAvailableEquippedModuleResult.Available available)
        {
            // The text is the same whatever made the module unavailable. The early return means no
            // launch is attempted.
            result["failureReason"] = "Module not available: " + nameof(SelectAvailableEquippedModuleResult.NotAvailable);
            return result.toLuaTable(KotlinLuaRuntimeDriver.luaState);
        }

        var activation = new ModuleActivation(available.selectedEquippedModuleInfo.slotIndex)
        {
            overrides = overrides,
        };
        var launch = serverRealtimeSimulation.activateModuleOnVehicleIfAvailable(combinedVehicleState, activation);
        // The simulation can still refuse a slot that was selected, and its status name then
        // becomes the reason. On success the key is left out, so a script tests it for nil.
        if (launch.status != ActivateModuleResultStatus.Success) result["failureReason"] = launch.status.ToString();
        // Each reference is added only when there is one, so a launch that produced neither kind
        // leaves both keys nil.
        if (launch.missile != null) result["missileLuaReference"] = launch.missile.luaReference;
        if (launch.vehicleAsInFlightMissile != null) result["vehicleAsInFlightMissileLuaReference"] = launch.vehicleAsInFlightMissile.luaReference;
        return result.toLuaTable(KotlinLuaRuntimeDriver.luaState);
    }

    public void reArmVehicle() => serverRealtimeSimulation.rearmVehicle(combinedVehicleState);

    // ----- combat queries -----

    /// <summary>The closest a shot of the first cannon fired now would pass the target; nil without the target or a cannon.</summary>
    public float? getCannonMissDistanceAgainstTarget(int targetVehicleId)
    {
        // Only the first cannon is considered: if it has no stats the answer is nil, even when a
        // later slot holds another cannon.
        if (serverRealtimeSimulation.getLocalVehicleStateOrNull(targetVehicleId) is not { } target
            || firstEquippedCannon() is not { cannonStats: { } cannonStats } cannon)
        {
            return null;
        }

        // Uses this cannon's own mounting, position and rotation, since the question is where the
        // barrel points now. A cannon without a locator is an error in the vehicle's setup and
        // throws instead of giving nil.
        var gun = combinedVehicleState.locators.getEquippedModuleLocatorForSlotIndex(cannon.slotIndex)?.locatorTransform
                  ?? throw new InvalidOperationException("No module locator for cannon slot " + cannon.slotIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var targetCombined = target.combinedVehicleState;
        return CannonLeadDirectionResult.calculateCannonShotMissDistance(combinedVehicleState.state, targetCombined.state,
            targetCombined.resolveCenter(), gun.rotation, gun.position, cannonStats);
    }

    /// <summary>The first cannon's aim direction that leads the target, as a Lua array; nil without the target or a cannon.</summary>
    public LuaTable? getCannonInterceptDirectionAgainstTarget(int targetVehicleId)
    {
        if (serverRealtimeSimulation.getLocalVehicleStateOrNull(targetVehicleId) is not { } target
            || firstEquippedCannon() is not { cannonStats: { } cannonStats })
        {
            return null;
        }

        // The average muzzle position is given relative to the vehicle, so it is turned by the
        // vehicle's rotation and added to its origin, not to its centre. One aim direction thus
        // serves cannons mounted apart.
        var muzzle = combinedVehicleState.resolveLocation()
                     + Vector3.Transform(combinedVehicleState.locators.averageCannonMuzzleLocationRelativeToVehicle, combinedVehicleState.resolveRotation());
        var targetCombined = target.combinedVehicleState;
        var lead = CannonLeadDirectionResult.calculateGunInterceptDirection(targetCombined.resolveCenter(), cannonStats, combinedVehicleState.state,
            targetCombined.state, combinedVehicleState.resolveCenter(), muzzle, false, true);
        return LuaVectors.toLua(lead.directionWithBulletVelocityCompensation);
    }

    EquippedModuleInfo? firstEquippedCannon()
    {
        // Goes by the equipment's own order and tests for a cannon configuration; callers check
        // separately that the cannon has stats.
        foreach (var module in vehicleInfo.equippedModuleInfos)
        {
            if (module.moduleConfig.cannonConfig != null) return module;
        }

        return null;
    }

    /// <summary>
    /// A target without a lock entry counts as not locked, so an unknown id is no error.
    /// </summary>
    public bool hasLockOnVehicleId(int targetVehicleId) =>
        combinedVehicleState.uncontrolledState.missileLockStatesByTargetId.TryGetValue(targetVehicleId, out var lockState) && lockState.isLocked;

    /// <summary>
    /// Nil means there is no lock entry for the target, which a script can tell apart from a lock
    /// at 0 progress.
    /// </summary>
    public float? lockPercentOnVehicleId(int targetVehicleId) =>
        combinedVehicleState.uncontrolledState.missileLockStatesByTargetId.TryGetValue(targetVehicleId, out var lockState) ? lockState.lockProgress : null;

    public bool hasActiveModuleLockOnVehicleId(int targetVehicleId) => false;

    public bool hasRadarLockOnVehicleId(int targetVehicleId) => false;

    // ----- actions -----

    public void explode() => serverRealtimeSimulation.explodeVehicle(localVehicleState, false, false, false, null);

    public void remove() => serverRealtimeSimulation.destroyVehicle(id);

    public void applyDamage(LuaTable lua) => serverRealtimeSimulation.applyDamageOverride(new DamageOverride(lua), localVehicleState, null);

    public void setInvulnerable(bool invulnerable)
    {
        // Checked first, so that no debug state is created for a vehicle that is gone.
        validateExists(nameof(setInvulnerable));
        var access = serverRealtimeSimulation.getOrCreateVehicleDebugStateAccess(combinedVehicleState);
        access.modifyState(state =>
        {
            // This state is replaced by the one the callback returns, unlike the vehicle states
            // above, so the change goes into a copy.
            var changed = state.copy();
            changed.invulnerable = invulnerable;
            return changed;
        });
    }

    public void setIconHiddenOnMinimap(bool shouldHide)
    {
        validateExists(nameof(setIconHiddenOnMinimap));
        // Setting the value it already has writes nothing, so a script may call this every step.
        if (combinedVehicleState.reliableState.iconHiddenOnMinimap == shouldHide) return;
        combinedVehicleState.modifyReliableState(state => state.iconHiddenOnMinimap = shouldHide);
    }

    public void resetKillCounter() => localVehicleState.killsThisLife = 0;

    public void useEmote(string emoteConfigId)
    {
        // The emote is sent in the name of the owner's account, so a vehicle without an owner
        // cannot use one and the call throws.
        string owner = ownerAccountId ?? throw new InvalidOperationException("useEmote: ownerAccountId for vehicle is null");
        var emoteConfig = configContext.getConfig<EmoteConfig>(emoteConfigId);
        serverRealtimeSimulation.broadcastEmote(owner, emoteConfig, null, null, null);
    }

    public LuaTable getNativeVehiclePartsReport()
    {
        validateExists(nameof(getNativeVehiclePartsReport));
        return serverRealtimeSimulation.skyrendSharedSimulation.getNativeVehiclePartsReport(combinedVehicleState, combinedVehicleState.locators);
    }

    // ----- AI and callbacks -----

    public void updateAiOverrides(LuaTable lua)
    {
        var overrides = new AiOverrides(lua);
        // Scripts poll this flag to learn that a track is finished. It is cleared before the new
        // overrides are applied, so that the end of an earlier track is not taken for the end of
        // the new one.
        localVehicleState.hasCompletedTrack = false;
        serverRealtimeSimulation.updateVehicleAiOverrides(localVehicleState, overrides);
    }

    /// <summary>
    /// Leaves hasCompletedTrack as it stands; only new overrides reset it here.
    /// </summary>
    public void clearAiOverrides() => serverRealtimeSimulation.clearVehicleAiOverrides(localVehicleState);

    public void setVehicleAiDisabled(bool disabled) => serverRealtimeSimulation.setVehicleAiDisabled(localVehicleState, disabled);

    /// <summary>The function hears the launching module's configuration id on every missile this vehicle launches; a later one replaces it.</summary>
    public void registerMissileLaunchedCallback(LuaFunction callback) =>
        localVehicleState.missileLaunchedCallback = (moduleConfig, _) => callback.invoke(moduleConfig.configId);

    /// <summary>
    /// There is one callback per vehicle, so a later registration replaces the earlier one.
    /// Whatever the Lua function returns is dropped.
    /// </summary>
    public void registerCountermeasureLaunchedCallback(LuaFunction callback) =>
        localVehicleState.countermeasureLaunchedCallback = callback.invokeDroppingResults;
}
