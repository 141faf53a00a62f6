/*
 * Sets the brake flag on the simulation's user input generator for as long as the button is
 * pressed, and colours the icon to show braking. A pointer passes through handleInputPointer,
 * which drops it without vehicle control, before the base class can lead it to onDown and onUp.
 * Each update then reads either the local flag or the watched vehicle's state.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Holds the brakes while pressed. Only the player's own vehicle brakes from it; a spectated vehicle's button lights
/// while that vehicle brakes, but never presses.
/// </summary>
public class BrakesCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ImageElement icon;
    public readonly Image iconImage;
    public readonly VehicleHudElement vehicleHudElement;
    public readonly ControlHighlightElement highlightElement;
    public readonly UserInputGenerator userInputGenerator;

    public BrakesCustomizableHudButtonElement(Element? parent, Element? mountParent, VehicleHudElement vehicleHudElement,
        SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("BrakesCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.clientSimulation = clientSimulation;
        this.vehicleHudElement = vehicleHudElement;
        userInputGenerator = clientSimulation.userInputGenerator;
        icon = centeredIcon("icon", HudAssetPaths.current.brakeButton, 78f, 78f, offsetY: -4f);
        iconImage = icon.image;
        highlightElement = new ControlHighlightElement(container, 0f);
    }

    public override void handleInputPointer(InputPointer pointer)
    {
        // Keeps the base class from seeing the pointer at all while spectating, so such a press
        // starts no button handling.
        if (vehicleHudElement.isControllingVehicle) base.handleInputPointer(pointer);
    }

    protected override void onDown(InputPointer pointer)
    {
        userInputGenerator.notifyInputNotIdle();
        closeTransientMenus(clientSimulation, true, true);
        if (!vehicleHudElement.isControllingVehicle) return;
        // Stays set until onUp, or until a press of the afterburner button clears it.
        userInputGenerator.brakesButtonIsDown = true;
        // Braking ends a held or locked afterburner.
        userInputGenerator.afterburnerButtonIsDown = false;
        userInputGenerator.wantsAfterburnerLocked = false;
    }

    protected override void onUp(InputPointer pointer)
    {
        userInputGenerator.notifyInputNotIdle();
        userInputGenerator.brakesButtonIsDown = false;
    }

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool visibleByDefault, float unscaledDeltaTimeSeconds)
    {
        setVisible(visibleByDefault);
        highlightElement.update(unscaledDeltaTimeSeconds);
        // A spectated vehicle counts as braking only above 0.1: a desired value of 0.25 lights the
        // icon, exactly 0.1 does not, and a vehicle without aircraft controls counts as 0.
        bool braking = vehicleHudElement.isControllingVehicle
            ? userInputGenerator.brakesButtonIsDown
            : (perspectiveVehicleFrameData.state.controls.aircraftControls?.desiredBrakesPercent ?? 0f) > 0.1f;
        iconImage.color = (braking ? HudGlobals.activeControlColor : HudGlobals.controlContentColor) with { a = 1f };
    }
}
