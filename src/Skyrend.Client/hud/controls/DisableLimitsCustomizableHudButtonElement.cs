/*
 * Flips a flag on the simulation's input generator once per press, then colours its title from
 * that same flag on each update, so the text stays in step with the flag wherever it was changed.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>Toggles the angle-of-attack limit off and on with each press.</summary>
public class DisableLimitsCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public const string title = "AOA LIMIT";

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly Text titleText;

    public DisableLimitsCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("DisableLimitsCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.clientSimulation = clientSimulation;
        titleText = ZoomCustomizableHudButtonElement.title(this, title, 20);
    }

    protected override void onDown(InputPointer pointer)
    {
        closeTransientMenus(clientSimulation, true, true);
        var input = clientSimulation.userInputGenerator;
        // The base class calls onDown just for the first finger of a press, so a second finger
        // does not flip the flag back. Release has no handler here, so the state outlasts the
        // touch.
        input.disableAngleOfAttackLimitToggleIsOn = !input.disableAngleOfAttackLimitToggleIsOn;
    }

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool visibleByDefault)
    {
        setVisible(visibleByDefault);
        titleText.color = clientSimulation.userInputGenerator.disableAngleOfAttackLimitToggleIsOn ? HudGlobals.activeControlColor : HudGlobals.controlContentColor;
    }
}
