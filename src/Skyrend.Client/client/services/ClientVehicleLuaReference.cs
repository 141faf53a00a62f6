/*
 * Wraps one scene element so that Lua scripts can query its vehicle. The constructor takes a
 * one-time copy of the configuration, id, team index and tag table, and throws if the element
 * lacks a vehicle state or a client simulation. The remaining members go back to
 * combinedVehicleState when called, so two reads in one script can differ. Vectors and module
 * status reach Lua as tables, and an absent value usually as null. Other vehicles are found by id
 * through the client simulation, and both gunnery queries pick their gun with firstCannonModule
 * before handing the maths to CannonLeadDirectionResult.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The Lua app's handle on one aircraft of the client's scene: identity, tags, flight values, weapon modules and
/// locks, and two gunnery queries. Values are read from the live state on every call; once the aircraft is gone
/// they are its last ones, <see cref="exists"/> turns false, and the guarded members fail.
/// </summary>
public sealed class ClientVehicleLuaReference
{
    public readonly VehicleControllerElement vehicleControllerElement;
    public readonly CombinedVehicleState combinedVehicleState;
    public readonly ConfigContext configContext;
    public readonly SkyrendNativeClientRealtimeSimulation clientRealtimeSimulation;
    public readonly VehicleConfig vehicleConfig;
    public readonly VehicleInfo vehicleInfo;
    public readonly int id;
    public readonly string vehicleConfigId;

    /// <summary>Each tag a key with the value true.</summary>
    public readonly LuaTable tags;
    /// <summary>
    /// Read once in the constructor, like the tags, so the number and the "team" tag come from the
    /// same static state.
    /// </summary>
    public readonly int teamIndex;

    public ClientVehicleLuaReference(VehicleControllerElement vehicleControllerElement)
    {
        this.vehicleControllerElement = vehicleControllerElement;
        // Comes first because the configuration, id, team index and tags are all derived from this
        // state.
        combinedVehicleState = vehicleControllerElement.combinedVehicleState
            ?? throw new InvalidOperationException("A vehicle reference needs an element with a vehicle state");
        clientRealtimeSimulation = vehicleControllerElement.clientSimulation
            ?? throw new InvalidOperationException("A vehicle reference needs an element of a client");
        configContext = clientRealtimeSimulation.configContext;
        vehicleConfig = combinedVehicleState.vehicleConfig;
        vehicleInfo = combinedVehicleState.vehicleInfo;
        id = combinedVehicleState.id;
        vehicleConfigId = vehicleConfig.configId;
        var staticState = combinedVehicleState.staticState;
        teamIndex = staticState.teamIndex;
        // Needs clientRealtimeSimulation to be assigned already, since the table is created
        // through that simulation's Lua state.
        tags = buildTags(LuaBridge.of(clientRealtimeSimulation.lua), staticState, vehicleConfig);
    }

    /// <summary>The static state's runtime tags, the configuration's, "player" or "npc", and "team" with the team index.</summary>
    static LuaTable buildTags(LuaBridge bridge, VehicleStaticState staticState, VehicleConfig vehicleConfig)
    {
        var table = bridge.newTable();
        // Null runtime tags count as none. A tag that is also in the configuration just sets the
        // same key again, so duplicates collapse into one entry.
        foreach (string tag in staticState.runtimeTags ?? []) bridge.setValue(table, tag, true);
        foreach (string tag in vehicleConfig.tags) bridge.setValue(table, tag, true);
        bridge.setValue(table, staticState.ownerAccountId != null ? "player" : "npc", true);
        // The invariant culture keeps the key the same on every machine: team index 2 gives
        // "team2".
        bridge.setValue(table, "team" + staticState.teamIndex.ToString(CultureInfo.InvariantCulture), true);
        return table;
    }

    /// <summary>
    /// Fetched again on each access, so callers follow the vehicle even if its state object is
    /// replaced.
    /// </summary>
    VehicleState state => combinedVehicleState.state;

    public string? ownerAccountId => combinedVehicleState.staticState.ownerAccountId;
    public bool exists => combinedVehicleState.exists;
    /// <summary>
    /// A vehicle that no longer exists counts as dead, whatever its last reliable state said.
    /// </summary>
    public bool isDead => !combinedVehicleState.exists || combinedVehicleState.reliableState.isDead;
    public LuaTable location => combinedVehicleState.resolveCenter().toLuaTable(KotlinLuaRuntimeDriver.luaState);
    public LuaTable rotation => combinedVehicleState.resolveRotation().toLuaTable(KotlinLuaRuntimeDriver.luaState);
    public LuaTable velocity => state.velocity.toLuaTable(KotlinLuaRuntimeDriver.luaState);
    public float afterburnerPercent => state.afterburnerPercent;
    public float throttlePercent => state.engineThrustPercent;
    public float flapsPercent => state.flapsPercent;
    public float brakesPercent => state.brakesPercent;
    public float canopyOpenPercent => state.canopyOpenPercent;
    /// <summary>
    /// Without controls this reads as false, and desiredBrakesPercent as 0.
    /// </summary>
    public bool wantsRadarSensors => state.controls?.wantsRadarSensors ?? false;
    public float desiredBrakesPercent => state.controls?.desiredBrakesPercent ?? 0f;
    public float cornerSpeed => combinedVehicleState.getCornerSpeed();
    /// <summary>
    /// Index 0 is a real module config, so -1 stands for no active one.
    /// </summary>
    public int activeModuleConfigIndexOrNegativeOne => combinedVehicleState.reliableState.activeModuleConfigIndex ?? -1;
    public int orderedModuleConfigCount => vehicleInfo.orderedModuleConfigs.Count;

    /// <summary>
    /// Null both when the vehicle has no parent and when the parent's id has no element in the
    /// client's scene.
    /// </summary>
    public ClientVehicleLuaReference? getParent() =>
        combinedVehicleState.staticState.parentVehicleId is { } parentId
        && clientRealtimeSimulation.vehicleControllerElementsById.TryGetValue(parentId, out var parent)
            ? parent.getLuaReference()
            : null;

    /// <summary>
    /// False covers two cases: no lock state for that target, and a lock still in progress.
    /// lockPercentOnVehicleId tells them apart, as it gives null only for the first.
    /// </summary>
    public bool hasLockOnVehicleId(int targetVehicleId) =>
        combinedVehicleState.uncontrolledState.missileLockStatesByTargetId.TryGetValue(targetVehicleId, out var lockState) && lockState.isLocked;

    public float? lockPercentOnVehicleId(int targetVehicleId) =>
        combinedVehicleState.uncontrolledState.missileLockStatesByTargetId.TryGetValue(targetVehicleId, out var lockState) ? lockState.lockProgress : null;

    public string getModuleConfigIdForModuleConfigIndex(int orderedModuleConfigIndex) => vehicleInfo.getModuleConfigForIndex(orderedModuleConfigIndex).configId;

    /// <summary>
    /// The argument is a position in the ordered list, while the table's "moduleConfigIndex" is the
    /// value stored in that entry. Ammo is looked up by the argument, so the two must not be
    /// swapped.
    /// </summary>
    public LuaTable getModuleStatusForModuleConfigIndex(int orderedModuleConfigIndex)
    {
        var ordered = vehicleInfo.orderedModuleConfigInfos[orderedModuleConfigIndex];
        var bridge = LuaBridge.of(clientRealtimeSimulation.lua);
        var table = bridge.newTable();
        bridge.setValue(table, "moduleConfigIndex", (long)ordered.moduleConfigIndex);
        bridge.setValue(table, "moduleConfig", ordered.moduleConfig.lua);
        bridge.setValue(table, "ammo", (long)combinedVehicleState.getTotalCurrentAmmoForOrderedModuleConfigIndex(orderedModuleConfigIndex));
        bridge.setValue(table, "equippedModulesCount", (long)ordered.equippedModulesCount);
        bridge.setValue(table, "useRepeatFire", ordered.useRepeatFire);
        return table;
    }

    /// <summary>
    /// Takes an equipment slot, not an ordered module config index as the methods above do.
    /// </summary>
    public ModuleConfigForLua getModuleInfoForSlotIndex(int slotIndex) => new(vehicleInfo.getEquippedModuleInfoForSlotIndex(slotIndex).moduleConfig.configId);

    /// <summary>
    /// Takes the first match in equipped order, so an aircraft with several cannon types is judged
    /// by that one alone. Null when none has a cannon configuration.
    /// </summary>
    EquippedModuleInfo? firstCannonModule()
    {
        foreach (var module in vehicleInfo.equippedModuleInfos)
        {
            if (module.moduleConfig.cannonConfig != null) return module;
        }

        return null;
    }

    /// <summary>How far in metres a burst fired now along the gun would pass the target; nil without a target or a cannon.</summary>
    public float? getCannonMissDistanceAgainstTarget(int targetVehicleId)
    {
        if (clientRealtimeSimulation.skyrendSharedSimulation.getCombinedVehicleStateOrNull(targetVehicleId) is not { } target) return null;
        // The pattern also demands cannon stats: if the first cannon has none, the result is null
        // and later cannons are not tried.
        if (firstCannonModule() is not { cannonStats: { } cannonStats } cannon) return null;
        if (combinedVehicleState.locators.getEquippedModuleLocatorForSlotIndexOrNull(cannon.slotIndex) is not { } locator) return null;
        var gun = locator.locatorTransform;
        // Uses the gun's own position and rotation, so the result reflects where this mount points
        // now and not the ideal lead.
        return CannonLeadDirectionResult.calculateCannonShotMissDistance(state, target.state, target.resolveCenter(), gun.rotation, gun.position, cannonStats);
    }

    /// <summary>The direction to aim the cannon at the target, as an array (x, y, z); nil without a target or a cannon.</summary>
    public LuaTable? getCannonInterceptDirectionAgainstTarget(int targetVehicleId)
    {
        // The target must have an element in the client's scene, whereas the miss distance query
        // looks it up in the shared simulation.
        if (!clientRealtimeSimulation.vehicleControllerElementsById.TryGetValue(targetVehicleId, out var targetElement)
            || targetElement.combinedVehicleState is not { } target)
        {
            return null;
        }

        if (firstCannonModule() is not { cannonStats: { } cannonStats }) return null;
        // The averaged muzzle offset is relative to the vehicle, so it is rotated before the
        // location is added. With no rotation, location (100, 50, 0) and offset (0, 0, 3) give
        // (100, 50, 3).
        Vector3 muzzle = combinedVehicleState.resolveLocation()
                         + Rotations.Rotate(combinedVehicleState.resolveRotation(), combinedVehicleState.locators.averageCannonMuzzleLocationRelativeToVehicle);
        // The attacker's own velocity and the target's acceleration are both taken into account,
        // so changing either flag shifts the aim direction scripts receive.
        var solution = CannonLeadDirectionResult.calculateGunInterceptDirection(target.resolveCenter(), cannonStats, state, target.state,
            combinedVehicleState.resolveCenter(), muzzle, ignoresAttackerVelocity: false, includeTargetAcceleration: true);
        return solution.directionWithBulletVelocityCompensation.toLuaTable(KotlinLuaRuntimeDriver.luaState);
    }

    public LuaTable getNativeVehiclePartsReport()
    {
        // Runs before the report is requested, so a vanished vehicle fails here, with this
        // method's name as the reason.
        validateExists("getNativeVehiclePartsReport");
        return clientRealtimeSimulation.skyrendSharedSimulation.getNativeVehiclePartsReport(combinedVehicleState, combinedVehicleState.locators);
    }

    public void validateExists(string reason) => combinedVehicleState.validateExists(reason);
}
