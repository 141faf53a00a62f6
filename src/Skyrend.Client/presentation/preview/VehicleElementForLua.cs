using System.Globalization;
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// An aircraft shown outside any match, for the hangar and the menus: its rig over a private set of states that no
/// simulation replicates, advanced by its own clock with the flight model held in place, and driven by the wishes the
/// Lua app writes. The Lua app calls <see cref="update"/> each frame while it is shown and <see cref="destroy"/> when done.
/// </summary>
public class VehicleElementForLua : VehicleElementDelegate
{
    /// <summary>Where a preview stands before the Lua app places it, and where a fresh state starts.</summary>
    public static readonly Vector3 initialLocation = new(0f, 3f, 0f);

    public readonly Element rootElement;

    /// <summary>The aircraft's scene element under the root, made for menus; destroying the root takes the rig's scene objects with it.</summary>
    public readonly VehicleElement vehicleElement;
    public readonly string identityString;
    public Vector3 interpolatedAxis;
    public VehicleElementForLuaControls vehicleElementForLuaControls;
    public float simulationTime;

    public readonly VehicleInfo vehicleInfo;
    public readonly ConfigContext configContext;
    public readonly VehicleLocators locators;
    public readonly CombinedVehicleState combinedVehicleState;
    readonly CachedStateAccess<VehicleState> stateAccess;
    readonly CachedStateAccess<VehicleReliableState> reliableStateAccess;

    /// <summary>The aircraft heard from outside, as in a match; none when its configuration names no fly-by sound pack.</summary>
    public readonly FlybySoundElement? flybySoundElement;

    /// <summary>The bridge of the Lua state that made this preview; its tables for Lua are made there.</summary>
    readonly LuaBridge bridge;

    /// <summary>What the last <see cref="update"/> measured and decided, for the parts it configures.</summary>
    public float cameraDistance;
    public bool xRayMode;

    public VehicleElementForLua(LuaTable luaVehicleInfo, LuaTable luaConfigContext, string identityString,
        VehicleElementForLua? transferStateFromPreviousVehicleElementForLua, LuaTable initialLuaControls)
    {
        ArgumentNullException.ThrowIfNull(luaVehicleInfo);
        bridge = LuaBridge.of(luaVehicleInfo);
        rootElement = new Element(null, null, "VehicleElementForLua");
        this.identityString = identityString;
        vehicleElementForLuaControls = readControls(initialLuaControls);

        VehicleEquipmentSet equipmentSet;
        using (var equipmentTable = luaVehicleInfo.getTable("equipmentSet")) equipmentSet = new VehicleEquipmentSet(equipmentTable);
        equipmentSet.equippedModInfos ??= [];
        configContext = new ConfigContext(luaConfigContext, allowLocalization: true);
        vehicleInfo = VehicleInfo.buildNativeVehicleInfoFromLua(luaVehicleInfo, equipmentSet, configContext, 0);

        try
        {
            locators = VehicleLocators.build(vehicleInfo, new GameModeMutator(), UnityIntegration.assetLoader, configContext, new RigBuildOptions
            {
                shouldSpawnPilots = vehicleElementForLuaControls.initial_shouldSpawnPilots ?? false,
                useLod1Prefab = !SkyrendGraphicsSettings.current.highGeometryDetailInHangar,
                layer = Layers.NameToLayer(SkyrendNativeGlobals.clientLayerName),
            });
            // The hangar's rigs paint their decals through the client's atlases too.
            VehicleRigVisuals.add(locators, configContext, "", true, DecalRenderManagerSkins.instance);
        }
        catch
        {
            rootElement.destroy();
            throw;
        }

        var controls = vehicleElementForLuaControls.buildVehicleControls(vehicleInfo);
        VehicleState state;
        if (transferStateFromPreviousVehicleElementForLua is { } previous)
        {
            // Engines, gear, canopy and bays carry over; the pose is the fresh one. The previous aircraft may be
            // another one: the bays are fitted to this one's, so every bay has its state and no state lacks a bay.
            state = previous.combinedVehicleState.state.copy();
            int bays = vehicleInfo.vehicleConfig.moduleBayConfigs.Count;
            if (state.moduleBayStates.Count != bays)
            {
                var fitted = state.moduleBayStates.Take(bays).ToList();
                while (fitted.Count < bays) fitted.Add(new ModuleBayState());
                state.moduleBayStates = fitted;
            }
        }
        else
        {
            state = new VehicleState
            {
                aircraftState = new AircraftState(),
                fuelPercent = 1f,
                afterburnerPercent = vehicleElementForLuaControls.wantsAfterburner == true ? 1f : 0f,
            };
            foreach (var _ in vehicleInfo.vehicleConfig.moduleBayConfigs) state.moduleBayStates.Add(new ModuleBayState());
            foreach (var cannon in vehicleInfo.cannonEquippedModuleInfos) state.cannonStatesBySlotIndex[(byte)cannon.slotIndex] = CannonVehicleState.defaultState;
        }

        state.controls = controls;
        state.location = initialLocation;
        state.rotation = Quaternion.Identity;

        var reliable = new VehicleReliableState { activeSlotIndex = activeSlot(vehicleElementForLuaControls) };
        var staticState = new VehicleStaticState
        {
            equipmentSet = equipmentSet, equippedModInfos = equipmentSet.equippedModInfos, ownerAccountId = null, initialLocation = initialLocation,
            initialRotation = Quaternion.Identity, teamIndex = 0, isPrimaryObjective = false, runtimeTags = [], identifierIndex = -1,
            normalizedPilotSkills = new NormalizedPilotSkills(), unlimitedFuel = true,
        };
        stateAccess = new CachedStateAccess<VehicleState>(state, 0);
        reliableStateAccess = new CachedStateAccess<VehicleReliableState>(reliable, 0);
        combinedVehicleState = new CombinedVehicleState(0, null, new VehicleStateAccesses(reliableStateAccess,
            new CachedStateAccess<VehicleStaticState>(staticState, 0), stateAccess,
            new CachedStateAccess<VehicleUncontrolledState>(new VehicleUncontrolledState(), 0),
            new CachedStateAccess<VehicleAwarenessState>(new VehicleAwarenessState(), 0)), vehicleInfo, null, locators, configContext);

        try
        {
            vehicleElement = new VehicleElement(rootElement, vehicleInfo, combinedVehicleState, Layers.NameToLayer(SkyrendNativeGlobals.clientLayerName),
                configContext, this, new GameModeMutator(), true);
        }
        catch
        {
            // The rig is not under an element yet: it goes with the root only once the vehicle element holds it.
            EngineObject.Destroy(locators.vehicleSceneObject);
            locators.onDestroy();
            rootElement.destroy();
            throw;
        }

        if (vehicleInfo.vehicleConfig.flybySoundPackPrefabPath is { } flybyPath) flybySoundElement = new FlybySoundElement(vehicleElement, null, flybyPath);
        moveToGroundPosition(Vector3.Zero, 0f);
    }

    static VehicleElementForLuaControls readControls(LuaTable? lua)
    {
        var controls = new VehicleElementForLuaControls();
        if (lua != null) ApplyLuaFields.applyInstance(controls, lua, null);
        return controls;
    }

    static byte? activeSlot(VehicleElementForLuaControls controls) =>
        controls.activeSlotIndex is int slot && slot >= 0 && slot <= byte.MaxValue ? (byte)slot : null;

    /// <summary>Stands the aircraft on the ground at the location, turned by the spin in degrees about the vertical axis.</summary>
    public void moveToGroundPosition(Vector3 groundLocation, float spinAngle)
    {
        var position = locators.resolvePositionForGroundContact(groundLocation, Rotations.Euler(0f, spinAngle, 0f));
        replaceState(next => { next.location = position.location; next.rotation = position.rotation; });
        applyTransform();
    }

    public void moveToGroundPosition(LuaTable groundLocation, float spinAngle) => moveToGroundPosition(groundLocation.toVector3(), spinAngle);

    public void setControls(LuaTable luaControls)
    {
        vehicleElementForLuaControls = readControls(luaControls);
        byte? slot = activeSlot(vehicleElementForLuaControls);
        reliableStateAccess.modifyState(state =>
        {
            var next = state.copy();
            next.activeSlotIndex = slot;
            return next;
        });
        var controls = vehicleElementForLuaControls.buildVehicleControls(vehicleInfo);
        replaceState(next => { next.controls = controls; });
    }

    /// <summary>
    /// One frame of the preview: its clock, the flight model in place (moving parts, engines and bays follow the wishes,
    /// the aircraft stays where it stands), then the scene element as the perspective vehicle of a match would be shown,
    /// with the smoothed control axis and the x-ray flag, at full size.
    /// </summary>
    public void update(Vector3 cameraSceneLocation, Vector3 cameraDirection, float cameraFov, bool xRayModeToggle, float deltaTimeSeconds)
    {
        simulationTime += deltaTimeSeconds;
        var intergame = new IntergameVehicleControls { selectedStationId = vehicleElementForLuaControls.selectedStationId };
        var flight = new FlightContext
        {
            locators = locators, mutator = new GameModeMutator(), resolvedTimeScale = 1f, developerConfig = vehicleElement.developerConfig,
            preventMovement = true, intergameVehicleControls = intergame,
        };
        var advanced = combinedVehicleState.state.simulateWithKnownContext(combinedVehicleState, deltaTimeSeconds, in flight);
        stateAccess.setState(advanced);

        var state = combinedVehicleState.state;
        var reliable = combinedVehicleState.reliableState;
        cameraDistance = Vector3.Distance(cameraSceneLocation, state.location);
        applyTransform();
        vehicleElement.everyFrameUpdateParts(deltaTimeSeconds);
        flybySoundElement?.update(deltaTimeSeconds, false, true,
            new FlybySource(state.location, state.location, Rotations.Rotate(vehicleElement.containerTransform.rotation, Vectors.forward), state), cameraSceneLocation,
            Vector3.Zero);
        vehicleElement.update(new VehicleElementFrame
        {
            isPerspectiveVehicle = true, subFrameBulletsMode = SubFrameBulletsMode.AllVehicles, deltaTimeSeconds = deltaTimeSeconds,
            unscaledDeltaTimeSeconds = deltaTimeSeconds, simulationTime = simulationTime, isHalted = false, resolvedTimeScale = 1f,
            vehicleSimulationLocation = state.location, vehicleRotation = state.rotation, cameraLineOfSightAngle = 0f, cameraDistance = cameraDistance,
            cameraFieldOfView = cameraFov,
        }, null, null);

        interpolatedAxis = SkyrendClientSettings.current.disableControlSurfaceInterpolation
            ? state.axis
            : Vector3.Lerp(interpolatedAxis, state.axis, Math.Clamp(3f * deltaTimeSeconds, 0f, 1f));
        xRayMode = xRayModeToggle || SkyrendKeyBindings.singleton.viewXRay.isActive;

        var values = new VehicleControllerElement.ConfiguredPresentationValues(state.afterburnerPercent, state.engineThrustPercent, state.canopyOpenPercent,
            state.landingGearDeployedPercent, state.brakesPercent, interpolatedAxis, state.flapsPercent, 0f);
        vehicleElement.configureParts(new VehiclePartsConfiguration
        {
            reliableState = reliable, vehicleState = state, vehicleStats = vehicleInfo.vehicleStats,
            combinedVehicleOnlyStats = combinedVehicleState.combinedVehicleOnlyStats, altitude = 0f, isPerspectiveVehicle = true, isHalted = false,
            forMenus = true, simulationTime = 0f, deltaTimeForConfigureParts = deltaTimeSeconds, signedPitchAngleOfAttack = 0f,
            cameraDistance = cameraDistance, xRayMode = xRayMode, changedTeamIntro = false, isInTeamIntro = false,
        }, values);
        vehicleElement.updateMagnification(cameraDistance, cameraFov, true);
    }

    /// <summary>Replaces the vehicle state with a changed copy, as every change of a replicated state is made.</summary>
    void replaceState(Action<VehicleState> change)
    {
        var next = combinedVehicleState.state.copy();
        change(next);
        stateAccess.setState(next);
    }

    /// <summary>The frame as Lua calls it, with its vectors as arrays.</summary>
    public void update(LuaTable cameraSceneLocation, LuaTable cameraDirection, float cameraFov, bool xRayModeToggle, float deltaTimeSeconds) =>
        update(cameraSceneLocation.toVector3(), cameraDirection.toVector3(), cameraFov, xRayModeToggle, deltaTimeSeconds);

    void applyTransform()
    {
        var state = combinedVehicleState.state;
        vehicleElement.applyTransform(state.location, state.rotation, Quaternion.Identity);
    }

    // ----- values for Lua -----

    // Lua reads and writes vectors and rotations as arrays; each write replaces the state with a copy.

    public LuaTable positionForLua
    {
        get => combinedVehicleState.state.location.toLuaTable(bridge.lua);
        set
        {
            Vector3 location = value.toVector3();
            replaceState(next => { next.location = location; });
        }
    }

    /// <summary>The aircraft's velocity; a vehicle without an aircraft state has none to set.</summary>
    public LuaTable velocityForLua
    {
        get => combinedVehicleState.state.velocity.toLuaTable(bridge.lua);
        set
        {
            Vector3 velocity = value.toVector3();
            stateAccess.modifyState(state =>
            {
                if (state.aircraftState is not { } aircraft) return null;
                var next = state.copy();
                next.aircraftState = aircraft.copy();
                next.aircraftState.velocity = velocity;
                return next;
            });
        }
    }

    public LuaTable rotationForLua
    {
        get => combinedVehicleState.state.rotation.toLuaTable(bridge.lua);
        set
        {
            Quaternion rotation = value.toQuaternion();
            replaceState(next => { next.rotation = rotation; });
        }
    }

    /// <summary>The ammunition of a slot counted from 1, as Lua counts.</summary>
    public int getAmmoForSlot(int slot) => combinedVehicleState.getSlotAmmo(slot - 1);

    public void setAmmoForSlot(int slot, int ammo)
    {
        byte index = luaSlotIndex(slot);
        reliableStateAccess.modifyState(state =>
        {
            var next = state.copy();
            next.ammoBySlotIndex = new Dictionary<byte, int>(state.ammoBySlotIndex) { [index] = ammo };
            return next;
        });
    }

    /// <summary>Where the module of a slot counted from 1 hangs on the rig, in the world.</summary>
    public LuaTable getSlotTransformLocation(int slot) =>
        (locators.getEquippedModuleLocatorForSlotIndexOrNull(slot - 1)
         ?? throw new ArgumentOutOfRangeException(nameof(slot), "no equipped module at slot " + slot.ToString(CultureInfo.InvariantCulture)))
        .locatorTransform.position.toLuaTable(bridge.lua);

    static byte luaSlotIndex(int slot) =>
        slot >= 1 && slot <= byte.MaxValue + 1 ? (byte)(slot - 1)
        : throw new ArgumentOutOfRangeException(nameof(slot), "slots count from 1, got " + slot.ToString(CultureInfo.InvariantCulture));

    /// <summary>Takes the equipment of the table (its decals among it) and puts the rig's decals on again.</summary>
    public void updateDecals(LuaTable luaEquipmentSet, bool isHangarView)
    {
        var equipmentSet = new VehicleEquipmentSet(luaEquipmentSet);
        equipmentSet.equippedModInfos ??= [];
        // The preview's own static state: nothing else holds it, so it takes the equipment in place.
        combinedVehicleState.staticState.equipmentSet = equipmentSet;
        combinedVehicleState.staticState.equippedModInfos = equipmentSet.equippedModInfos;
        locators.visuals().updateDecals(equipmentSet, isHangarView);
    }

    public LuaTable cameraLocatorRelativePosition => locators.cameraLocatorRelativePosition.toLuaTable(bridge.lua);

    public GameObject containerGameObject => vehicleElement.containerTransform.gameObject;

    /// <summary>How loud the fly-by sound plays; 1 for an aircraft without one, whose writes change nothing.</summary>
    public float flybyAudioVolumeMultiplier
    {
        get => flybySoundElement?.volumeMultiplier ?? 1f;
        set
        {
            if (flybySoundElement != null) flybySoundElement.volumeMultiplier = value;
        }
    }

    /// <summary>
    /// The rig's locators for the Lua app: "parts" in rig order, "equippedModulesLocators" and "decalLocators".
    /// </summary>
    public LuaTable getLocatorsForLua()
    {
        var luaState = bridge.lua;
        var result = bridge.newTable();

        using var parts = bridge.newTable();
        long index = 1;
        foreach (var part in locators.parts)
        {
            using var entry = bridge.newTable();
            setDisposing(bridge, entry, "initialLocalPosition", part.initialLocalPosition.toLuaTable(luaState));
            setDisposing(bridge, entry, "initialLocalRotation", part.initialLocalRotation.toLuaTable(luaState));
            setDisposing(bridge, entry, "initialPositionRelativeToVehicle", part.initialPositionRelativeToVehicle.toLuaTable(luaState));
            setDisposing(bridge, entry, "initialRotationRelativeToVehicle", part.initialRotationRelativeToVehicle.toLuaTable(luaState));
            bridge.setValue(entry, "index", (long)part.index);
            bridge.setValue(entry, "maxHp", (long)part.maxHp);
            bridge.setValue(entry, "debugName", part.debugName);
            bridge.setValue(entry, "transform", part.rootTransform);
            using (var shortNames = bridge.newTable())
            {
                long nameIndex = 1;
                foreach (string shortName in part.partType.shortNames) bridge.setValue(shortNames, nameIndex++, shortName);
                bridge.setValue(entry, "shortNames", shortNames);
            }

            if (part.forStationConfig is { } station) bridge.setValue(entry, "forStationId", station.identifier);
            bridge.setValue(entry, "subName", part.subName ?? "");
            bridge.setValue(parts, index++, entry);
        }

        bridge.setValue(result, "parts", parts);

        using var modules = bridge.newTable();
        index = 1;
        foreach (var locator in locators.equippedModulesLocators)
        {
            using var entry = bridge.newTable();
            bridge.setValue(entry, "moduleConfigId", locator.equippedModuleInfo.moduleConfig.configId);
            bridge.setValue(entry, "forStationId", locator.equippedModuleInfo.stationConfig.identifier);
            if (locator.containingModuleBayPart?.moduleBayPartLink is { } bay) bridge.setValue(entry, "containingModuleBayIndex", (long)bay.moduleBayConfigIndex);
            bridge.setValue(entry, "attachedContainerGameObject", locator.attachedContainerSceneObject);
            bridge.setValue(entry, "attachedGameObject", locator.attachedSceneObject);
            bridge.setValue(modules, index++, entry);
        }

        bridge.setValue(result, "equippedModulesLocators", modules);

        using var decals = bridge.newTable();
        index = 1;
        foreach (var locator in locators.decalLocators)
        {
            using var entry = bridge.newTable();
            bridge.setValue(entry, "displayName", locator.displayName);
            bridge.setValue(entry, "attachedGameObject", locator.attachedSceneObject);
            bridge.setValue(entry, "attachedContainerGameObject", locator.attachedContainerSceneObject);
            bridge.setValue(decals, index++, entry);
        }

        bridge.setValue(result, "decalLocators", decals);
        return result;
    }

    static void setDisposing(LuaBridge bridge, LuaTable table, string key, LuaTable value)
    {
        using (value) bridge.setValue(table, key, value);
    }

    public void destroy() => rootElement.destroy();

    // ----- the vehicle element's host -----

    public void cameraShakeForCannon()
    {
    }

    /// <summary>A preview runs nothing later: retired effects stay as they are.</summary>
    public void callAfterSimulationDelay(float delay, Action logic)
    {
    }

    public int? getClientCollisionLayerMask() => null;
}
