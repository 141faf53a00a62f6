using System.Numerics;
using Engine;
using NLua;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>Shipped falcons arriving on a benchmark's client as the server's vehicles do.</summary>
static class BenchVehicles
{
    /// <summary>The shipped falcon's default equipment.</summary>
    public static VehicleEquipmentSet falconEquipment()
    {
        var lua = KotlinLuaRuntimeDriver.runtime.luaServer!;
        using var loadout = (LuaTable)lua.runChunk(System.Text.Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-falcon')"), "bench")[0]!;
        return new VehicleEquipmentSet(loadout);
    }

    /// <summary>A vehicle of the owner and team at the location, flying 200 m/s along its nose with 60 % fuel.</summary>
    public static void arrive(SkyrendNativeClientRealtimeSimulation client, int id, string owner, int team, Vector3 location, Quaternion rotation,
        VehicleEquipmentSet equipment)
    {
        client.createLocalClientSimulationState(new VehicleReliableState(), id);
        client.createLocalClientSimulationState(new VehicleStaticState
        {
            teamIndex = team, equipmentSet = equipment, equippedModInfos = equipment.equippedModInfos, ownerAccountId = owner, runtimeTags = [],
        }, id);
        client.createLocalClientSimulationState(new VehicleUncontrolledState(), id);
        client.createLocalClientSimulationState(new VehicleAwarenessState(), id);
        client.createLocalClientSimulationState(new VehicleState
        {
            controls = new VehicleControls(), aircraftState = new AircraftState { velocity = Rotations.Rotate(rotation, new Vector3(0f, 0f, 200f)) }, fuelPercent = 0.6f,
            location = location, rotation = rotation,
        }, id);
    }
}
