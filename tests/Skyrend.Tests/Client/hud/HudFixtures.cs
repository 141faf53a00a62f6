using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>Puts a per-vehicle HUD in place for tests of its users that have no vehicle in perspective.</summary>
public static class HudFixtures
{
    /// <summary>A per-vehicle HUD of a flown vehicle, as the HUD root would build it; the next frame with a vehicle in perspective replaces it.</summary>
    public static VehicleHudElement attachVehicleHud(this HudElement hud)
    {
        hud.vehicleIdHudElementEntry?.element.destroy();
        var vehicleHud = new VehicleHudElement(hud, hud.clientSimulation, hud.worldSpaceGlowCanvasElement, hud.worldSpaceGlowCanvasElementAbove, false, true, false,
            hud.clientSimulation.perspectiveVehicleData);
        hud.vehicleIdHudElementEntry = ("", vehicleHud);
        return vehicleHud;
    }
}
