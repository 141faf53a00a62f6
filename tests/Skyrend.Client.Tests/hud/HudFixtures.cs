using System.Numerics;
using Engine;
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

    /// <summary>A started client whose HUD has a per-vehicle HUD and whose camera looks down +z from the origin with a 60° field of view.</summary>
    public static (SkyrendNativeClientRealtimeSimulation client, VehicleHudElement vehicleHud) startWithVehicleHudLookingDownZ(SkyrendNativeClientRealtimeSimulation client,
        LuaBridge bridge)
    {
        client.onStart();
        var vehicleHud = client.hudElement!.attachVehicleHud(bridge);
        var camera = client.cameraRig.camera;
        camera.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        camera.fieldOfView = 60f;
        return (client, vehicleHud);
    }

    /// <summary>Moves the HUD element of the id so that its screen rectangle is the given one in pixels (origin bottom-left).</summary>
    public static void placeAtScreenRect(this VehicleHudElement vehicleHud, UiElementId id, Rect screen)
    {
        var element = (GameObjectElement)vehicleHud.getElementForUiElementId(id)!;
        var rect = (RectTransform)element.gameObject!.transform;
        var canvas = rect.root.gameObject.GetComponent<Canvas>()!;
        var canvasRect = (RectTransform)canvas.transform;
        float f = canvas.scaleFactor;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.localScale = Vector3.One;
        rect.sizeDelta = new Vector2(screen.width / f, screen.height / f);
        rect.position = canvasRect.TransformPoint(new Vector3(screen.x / f - canvasRect.rect.width * canvasRect.pivot.X, screen.y / f - canvasRect.rect.height * canvasRect.pivot.Y, 0f));
        Rect placed = vehicleHud.getScreenSpaceRectForUiElementId(id) ?? throw new InvalidOperationException(id + " shows nowhere");
        if (Vector2.Distance(placed.position, screen.position) > 0.01f || Vector2.Distance(placed.size, screen.size) > 0.01f)
            throw new InvalidOperationException(id + " placed at " + placed + " instead of " + screen);
    }
}
