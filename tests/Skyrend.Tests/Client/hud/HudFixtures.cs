using System.Numerics;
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

    /// <summary>A started client whose HUD has a per-vehicle HUD and whose camera looks down +z from the origin with a 60° field of view.</summary>
    public static (SkyrendNativeClientRealtimeSimulation client, VehicleHudElement vehicleHud) startWithVehicleHudLookingDownZ(SkyrendNativeClientRealtimeSimulation client)
    {
        client.onStart();
        var vehicleHud = client.hudElement!.attachVehicleHud();
        var camera = client.cameraRig.camera;
        camera.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        camera.fieldOfView = 60f;
        return (client, vehicleHud);
    }
}
