using System.Numerics;
using Engine;
using NLua;
using Platform;
using Platform.Tests.Realtime;

namespace Skyrend.Tests;

/// <summary>
/// Live vehicles for rule and pose tests: the shipped app's information for an aircraft, the five states in a fake
/// host, the aircraft's server rig, and the combined view over them.
/// </summary>
sealed class TestVehicle
{
    public required CombinedVehicleState combined;
    public required FakeStateAccess<VehicleState> stateAccess;
    public required FakeStateAccess<VehicleReliableState> reliableAccess;
    public required FakeStateAccess<VehicleUncontrolledState> uncontrolledAccess;
    public required FakeStateAccess<VehicleAwarenessState> awarenessAccess;
    public required FakeStateAccess<VehicleStaticState> staticAccess;

    public int id => combined.id;

    /// <summary>The index of the core part, under which the reliable state keeps the vehicle's damage.</summary>
    public byte coreIndex => combined.locators.corePart.index;

    /// <summary>Makes the vehicle vanish as the simulation sees it: its vehicle state no longer exists.</summary>
    public void vanish() => stateAccess.exists = false;
}

static class TestVehicles
{
    /// <summary>The shipped default loadout of an aircraft, without mods or ability unless given.</summary>
    public static VehicleEquipmentSet equipment(LuaBridge bridge, string aircraft = "aircraft-falcon", List<EquippedModInfo>? mods = null,
        EquippedActiveAbilityInfo? ability = null)
    {
        var lua = (LuaTable)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('" + aircraft + "')"), "vehicle").First()!;
        using (lua)
        {
            var set = new VehicleEquipmentSet(lua);
            set.equippedModInfos = mods ?? [];
            set.equippedActiveAbilityInfo = ability;
            return set;
        }
    }

    public static TestVehicle spawn(SkyrendSharedRealtimeSimulation shared, FakeStateHost host, VehicleEquipmentSet equipment, int id,
        int teamIndex = 1, Vector3 location = default, Quaternion? rotation = null, TestVehicle? parent = null, int maxHp = 100,
        bool aircraft = true, List<string>? runtimeTags = null, Func<VehicleInfo, VehicleLocators>? rig = null, bool owned = true)
    {
        var staticState = new VehicleStaticState
        {
            teamIndex = teamIndex, equipmentSet = equipment, equippedModInfos = equipment.equippedModInfos, runtimeTags = runtimeTags ?? [],
            parentVehicleId = parent?.id, ownerAccountId = owned ? "account-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) : null,
        };
        var state = new VehicleState
        {
            controls = new VehicleControls(), location = location, rotation = rotation ?? Quaternion.Identity,
            aircraftState = aircraft ? new AircraftState() : null, fuelPercent = 1f,
        };
        var reliableAccess = host.add(id, new VehicleReliableState());
        var staticAccess = host.add(id, staticState);
        var stateAccess = host.add(id, state);
        var uncontrolledAccess = host.add(id, new VehicleUncontrolledState());
        var awarenessAccess = host.add(id, new VehicleAwarenessState());
        var info = shared.resolveVehicleInfo(equipment, id);
        // The server's rig of the aircraft, its core holding the given hit points.
        var locators = rig?.Invoke(info) ?? VehicleLocators.build(info, new GameModeMutator(), UnityIntegration.assetLoader, shared.configContext,
            new RigBuildOptions { forServer = true, maxHpOverride = maxHp, useNoVisualPrefab = true, noModuleObjects = true });
        var combined = new CombinedVehicleState(id, parent?.combined,
            new VehicleStateAccesses(reliableAccess, staticAccess, stateAccess, uncontrolledAccess, awarenessAccess), info,
            shared.simulationStateContext, locators, shared.configContext);
        return new TestVehicle
        {
            combined = combined, stateAccess = stateAccess, reliableAccess = reliableAccess, uncontrolledAccess = uncontrolledAccess,
            awarenessAccess = awarenessAccess, staticAccess = staticAccess,
        };
    }

    /// <summary>A rig of a core part and the given further parts, with a module locator per equipped slot at the airframe's origin.</summary>
    public static VehicleLocators rig(VehicleInfo info, List<VehiclePart>? furtherParts = null)
    {
        var root = new GameObject("vehicle");
        var core = new VehiclePart(new([], [], new GameObject("p_core").transform), VehiclePartType.Core, null, 0, "core", 100, null);
        var locatorsBySlot = new Dictionary<int, EquippedModuleLocator>();
        foreach (var module in info.equippedModuleInfos)
        {
            var mount = new GameObject("loc_slot").transform;
            locatorsBySlot[module.slotIndex] = new EquippedModuleLocator
            {
                attachmentLocator = new AttachmentLocator(mount, [], 0), locatorTransform = mount, equippedModuleInfo = module, childOfPart = core,
            };
        }

        return new VehicleLocators(new VehicleRigFindings
        {
            vehicleInfo = info, vehicleSceneObject = root, layer = 0, parts = [core, .. furtherParts ?? []], corePart = core,
            equippedModulesLocatorsBySlotIndex = locatorsBySlot, moduleBayPartsByStationConfig = new Dictionary<StationConfig, VehiclePart>(),
            adapterMountLocatorsByStationId = new Dictionary<string, List<AttachmentLocator>>(), decalLocators = [], adapters = [],
            originalSceneObjects = [], generatedSceneObjects = [], yawTransforms = [], pitchTransforms = [], luaAssetReference = null,
            assetLoader = Platform.UnityIntegration.assetLoader, referencedAssetPaths = [],
        });
    }

    /// <summary>Lets the shared simulation find the vehicles by id and as a list, as a host does.</summary>
    public static void register(SkyrendSharedRealtimeSimulation shared, List<TestVehicle> vehicles)
    {
        TestSimulationHost.of(shared).vehicle = id => vehicles.FirstOrDefault(v => v.id == id)?.combined;
        TestSimulationHost.of(shared).all = () => vehicles.Select(v => v.combined).ToList();
    }
}
