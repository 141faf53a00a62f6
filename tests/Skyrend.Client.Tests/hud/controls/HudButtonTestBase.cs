/*
 * Gives the touch-button tests a client that flies one vehicle on a 1920 x 1080 screen, and puts
 * the static screen and HUD settings back afterwards. xUnit builds a new instance for each test,
 * so the constructor and Dispose bracket every test. A test calls flying() for the client, HUD and
 * frame snapshot, builds its button on them, then drives it with pointer() or layOut(). The shared
 * collection keeps these classes from running in parallel, which the static settings require.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>A started client flying the shipped falcon, its HUD root and per-vehicle HUD, for the touch-button tests.</summary>
[Collection("Process-wide state")]
public abstract class HudButtonTestBase : SharedSimulationTestBase
{
    protected const int ownId = 1001;

    /// <summary>
    /// Field initializers run before the constructor body, so these hold the values from before the
    /// screen and scale are changed.
    /// </summary>
    readonly (int width, int height) savedScreen = (Screen.width, Screen.height);
    readonly bool savedFlip = SkyrendClientSettings.current.flipHudControls;
    readonly float savedAlpha = SkyrendClientSettings.current.hudControlsAlpha;
    readonly float savedCanvasScale = SkyrendClientSettings.current.hudCanvasScaleFactor;

    protected HudButtonTestBase()
    {
        Screen.setSize(1920, 1080);
        SkyrendClientSettings.current.hudCanvasScaleFactor = 1f;
    }

    /// <summary>
    /// The constructor leaves the flip alone, but tests in derived classes set it, so it is
    /// restored here. A derived class that changes other settings must save them itself and then
    /// call this.
    /// </summary>
    public override void Dispose()
    {
        Screen.setSize(savedScreen.width, savedScreen.height);
        SkyrendClientSettings.current.flipHudControls = savedFlip;
        SkyrendClientSettings.current.hudControlsAlpha = savedAlpha;
        SkyrendClientSettings.current.hudCanvasScaleFactor = savedCanvasScale;
        base.Dispose();
    }

    /// <summary>The client, its HUD, a per-vehicle HUD of the own vehicle and that vehicle's frame snapshot.</summary>
    protected (SkyrendNativeClientRealtimeSimulation client, HudElement hud, VehicleHudElement vehicleHud, PerspectiveVehicleFrameData frame) flying(
        string? loadoutVariant = null, bool controlling = true, EquippedActiveAbilityInfo? ability = null, string aircraft = "aircraft-falcon")
    {
        var client = this.client();
        client.onStart();
        ClientVehicles.arrives(bridge, client, ownId, "a1", loadoutVariant: loadoutVariant, ability: ability, aircraft: aircraft);
        var combined = client.vehicleControllerElementsById[ownId].combinedVehicleState!;
        // Must be set before the per-vehicle HUD is built, because that constructor takes it.
        client.perspectiveVehicleData = new PerspectiveVehicleData(combined, new(), client.vehicleControllerElementsById[ownId]);
        var hud = client.hudElement!;
        hud.update(0.02f, 0.02f, 0.02f, false, false, new FrameData());
        var vehicleHud = new VehicleHudElement(hud, client, hud.worldSpaceGlowCanvasElement, hud.worldSpaceGlowCanvasElementAbove, false, controlling, !controlling,
            client.perspectiveVehicleData);
        hud.vehicleIdHudElementEntry = ("", vehicleHud);
        var frame = new PerspectiveVehicleFrameData
        {
            combinedVehicleState = combined, vehicleId = ownId, state = combined.state, reliableState = combined.reliableState, vehicleInfo = combined.vehicleInfo,
            staticState = combined.staticState, perspectiveVehicleData = client.perspectiveVehicleData, abilityUnavailableReason = AbilityUnavailableReason.None,
        };
        return (client, hud, vehicleHud, frame);
    }

    protected static InputPointer pointer(int id, InputPointerPhase phase, float x = 0f, float y = 0f, float downX = 0f, float downY = 0f, float deltaX = 0f) => new()
    {
        id = id,
        phase = phase,
        position = new Vector2(x, y),
        deltaPosition = new Vector2(deltaX, 0f),
        downData = new InputPointerDownData { position = new Vector2(downX, downY), withinSafeArea = true },
    };

    protected static void layOut(CustomizableHudButtonElement button, float x, float y, float diameter = 100f, float? width = null)
    {
        button.applyLayout(new CustomizableHudButtonSettings { positionX = x, positionY = y, diameter = diameter, width = width }, true);
        // Forces the layout pass now, so that rects are up to date without waiting for a frame.
        CanvasUpdate.UpdateLayout();
    }
}
