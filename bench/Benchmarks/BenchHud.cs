/*
 * Builds the client, vehicle and HUD objects that a HUD benchmark needs, without a server. It
 * feeds the client the five states of one vehicle, takes the controller element that results,
 * makes that vehicle the perspective vehicle and then builds the vehicle HUD and its frame data on
 * top. The order matters, as each stage reads objects made by the one before.
 */
using Engine;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace Benchmarks;

/// <summary>A shipped client on a 1920 × 1080 screen with a kestrel of the local player in perspective and its per-vehicle HUD, for the HUD benchmarks.</summary>
static class BenchHud
{
    /// <summary>
    /// The data, the frame and the record itself refer to the same combined state and element, so a
    /// change made through one is seen through the others.
    /// </summary>
    public sealed record Setup(SkyrendNativeClientRealtimeSimulation client, HudElement hud, VehicleHudElement vehicleHud, VehicleControllerElement element,
        CombinedVehicleState combined, PerspectiveVehicleData data, PerspectiveVehicleFrameData frame);

    public static Setup withKestrelInPerspective()
    {
        Screen.setSize(1920, 1080);
        var client = ShippedLuaApp.launchTwoMemberClient();
        var equipment = new VehicleEquipmentSet((NLua.LuaTable)KotlinLuaRuntimeDriver.runtime.luaServer!.runChunk(System.Text.Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-kestrel')"), "bench")[0]!);
        const int id = 1001;
        // All five states carry the same id, which ties them to one vehicle. The element is looked
        // up by that id right after the last of them, so it must exist by then.
        client.createLocalClientSimulationState(new VehicleReliableState(), id);
        client.createLocalClientSimulationState(new VehicleStaticState
        {
            teamIndex = 1, equipmentSet = equipment, equippedModInfos = equipment.equippedModInfos, ownerAccountId = "a1", runtimeTags = [],
        }, id);
        client.createLocalClientSimulationState(new VehicleUncontrolledState(), id);
        client.createLocalClientSimulationState(new VehicleAwarenessState(), id);
        client.createLocalClientSimulationState(new VehicleState { controls = new VehicleControls(), aircraftState = new AircraftState(), fuelPercent = 1f }, id);
        var element = client.vehicleControllerElementsById[id];
        var combined = element.combinedVehicleState!;
        var data = new PerspectiveVehicleData(combined, new(), element);
        client.perspectiveVehicleData = data;
        var hud = client.hudElement!;
        hud.update(0.02f, 0.02f, 0.02f, false, false, new FrameData());
        var vehicleHud = new VehicleHudElement(hud, client, hud.worldSpaceGlowCanvasElement, hud.worldSpaceGlowCanvasElementAbove, false, true, false, data);
        hud.vehicleIdHudElementEntry = ("bench", vehicleHud);
        // The state members are read from the combined state once, here. If the combined state is
        // later given another state object, this frame still holds the earlier one.
        var frame = new PerspectiveVehicleFrameData
        {
            combinedVehicleState = combined, notCombinedServerCombinedVehicleState = combined, vehicleId = id, state = combined.state,
            reliableState = combined.reliableState, vehicleInfo = combined.vehicleInfo, staticState = combined.staticState, perspectiveVehicleData = data,
            vehicleControllerElement = element, abilityUnavailableReason = AbilityUnavailableReason.None,
        };
        return new Setup(client, hud, vehicleHud, element, combined, data, frame);
    }
}
