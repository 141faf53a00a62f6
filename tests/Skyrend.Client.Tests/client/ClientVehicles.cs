using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>Vehicles of the shipped falcon arriving at and leaving a client, state by state, as the server's states do.</summary>
static class ClientVehicles
{
    /// <summary>A vehicle's five states of the shipped falcon, the vehicle state last, as the server's arrive.</summary>
    public static void arrives(LuaBridge bridge, SkyrendNativeClientRealtimeSimulation client, int id, string? owner, bool dead = false, string? templateOverride = null,
        Vector3 location = default, int teamIndex = 1, int? parentVehicleId = null, Quaternion? rotation = null, string? loadoutVariant = null,
        EquippedActiveAbilityInfo? ability = null, string aircraft = "aircraft-falcon")
    {
        var equipment = loadoutVariant == null ? TestVehicles.equipment(bridge, aircraft, ability: ability) : variant(bridge, loadoutVariant);
        client.createLocalClientSimulationState(new VehicleReliableState { explodedAtTime = dead ? 1f : null }, id);
        client.createLocalClientSimulationState(new VehicleStaticState
        {
            teamIndex = teamIndex, equipmentSet = equipment, equippedModInfos = equipment.equippedModInfos, ownerAccountId = owner, runtimeTags = [],
            prefabOverridePath = templateOverride, parentVehicleId = parentVehicleId,
        }, id);
        client.createLocalClientSimulationState(new VehicleUncontrolledState(), id);
        client.createLocalClientSimulationState(new VehicleAwarenessState(), id);
        client.createLocalClientSimulationState(new VehicleState
        {
            controls = new VehicleControls(), aircraftState = new AircraftState(), fuelPercent = 1f, location = location, rotation = rotation ?? Quaternion.Identity,
        }, id);
    }

    /// <summary>The shipped falcon's equipment in a loadout variant of the app, or its default loadout with its mods and ability.</summary>
    public static VehicleEquipmentSet variant(LuaBridge bridge, string? variantName)
    {
        string name = variantName == null ? "nil" : "'" + variantName + "'";
        var lua = (NLua.LuaTable)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-falcon', " + name + ")"), "variant").First()!;
        using (lua) return new VehicleEquipmentSet(lua);
    }

    public static void goes(SkyrendNativeClientRealtimeSimulation client, int id)
    {
        client.destroyLocalClientSimulationState<VehicleState>(id);
        foreach (var destroy in new Action<int>[]
                 {
                     client.destroyLocalClientSimulationState<VehicleReliableState>, client.destroyLocalClientSimulationState<VehicleStaticState>,
                     client.destroyLocalClientSimulationState<VehicleUncontrolledState>, client.destroyLocalClientSimulationState<VehicleAwarenessState>,
                 })
        {
            destroy(id);
        }
    }

    /// <summary>A missile's state goes, as when the server removes it.</summary>
    public static void missileGoes(SkyrendNativeClientRealtimeSimulation client, int id) => client.destroyLocalClientSimulationState<MissileState>(id);

    /// <summary>A missile of the client's, as the server's arrive.</summary>
    public static CombinedMissileState missile(SkyrendNativeClientRealtimeSimulation client, int id, string moduleConfigId, int firedBy, int? target,
        Vector3 location = default, Vector3 velocity = default, Dictionary<int, MissileLockState>? locks = null, bool defeated = false)
    {
        client.createLocalClientSimulationState(new MissileConfigState
        {
            moduleConfigId = moduleConfigId, targetVehicleId = target, firingAttackerInfo = new AttackerInfo { accountId = "b1", vehicleId = firedBy },
        }, id);
        client.createLocalClientSimulationState(new MissileState
        {
            location = location, velocity = velocity, rotation = Quaternion.Identity, missileLockStatesByTargetId = locks ?? new(), isDefeated = defeated,
        }, id);
        return client.combinedMissileStates.Single(missile => missile.id == id);
    }

    /// <summary>
    /// Vehicle 5 arrived at 1,000 m and flying (a turn, and controls of its own), shown as the server made it: the
    /// shown state is blended towards the server's state brought forward.
    /// </summary>
    public static ClientSimulationState flying(LuaBridge bridge, SkyrendNativeClientRealtimeSimulation client)
    {
        arrives(bridge, client, 5, "b1", location: new Vector3(0f, 1000f, 0f));
        var record = client.vehicleControllerElementsById[5].clientSimulationState!;
        var moving = ((VehicleState)record.currentUpdatedState).copy();
        moving.aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 180f), angularVelocity = new Vector3(0f, 20f, 5f) };
        moving.controls = new VehicleControls { aircraftControls = new AircraftControls { axis = new Vector3(0.3f, -0.2f, 0.1f) } };
        record.currentUpdatedState = moving;
        record.state = moving;
        record.createdByServer = true;
        return record;
    }
}
