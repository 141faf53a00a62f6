using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>Puts a per-vehicle HUD in place for tests of its users that have no vehicle in perspective.</summary>
public static class HudFixtures
{
    public const int fixtureVehicleId = 900;

    /// <summary>
    /// A per-vehicle HUD of a flown vehicle, as the HUD root would build it, over the client's perspective vehicle
    /// or, without one, a computer-flown falcon that arrives for it; the next frame with a vehicle in
    /// perspective replaces it.
    /// </summary>
    /// <summary>A per-vehicle HUD over the client's perspective vehicle, none included, as the HUD root would build it.</summary>
    public static VehicleHudElement attachVehicleHud(this HudElement hud)
    {
        hud.vehicleIdHudElementEntry?.element.destroy();
        var vehicleHud = new VehicleHudElement(hud, hud.clientSimulation, hud.worldSpaceGlowCanvasElement, hud.worldSpaceGlowCanvasElementAbove, false, true, false,
            hud.clientSimulation.perspectiveVehicleData!);
        hud.vehicleIdHudElementEntry = ("", vehicleHud);
        return vehicleHud;
    }

    public static VehicleHudElement attachVehicleHud(this HudElement hud, LuaBridge bridge)
    {
        var client = hud.clientSimulation;
        hud.vehicleIdHudElementEntry?.element.destroy();
        var perspective = client.perspectiveVehicleData;
        if (perspective == null)
        {
            if (!client.vehicleControllerElementsById.ContainsKey(fixtureVehicleId))
            {
                ClientVehicles.arrives(bridge, client, fixtureVehicleId, null);
            }

            var element = client.vehicleControllerElementsById[fixtureVehicleId];
            perspective = new PerspectiveVehicleData(element.combinedVehicleState!, new(), element);
        }

        var vehicleHud = new VehicleHudElement(hud, client, hud.worldSpaceGlowCanvasElement, hud.worldSpaceGlowCanvasElementAbove, false, true, false, perspective);
        hud.vehicleIdHudElementEntry = ("", vehicleHud);
        return vehicleHud;
    }
}
