using Platform;

namespace Skyrend.HUD;

/// <summary>A status row showing the throttle, or "AB" under afterburner, whenever the throttle is off full.</summary>
internal class ThrottleButtonHudElement : Element
{
    public const string title = "Throttle";
    public const string afterburnerValue = "AB";

    public readonly UserInputGenerator userInputGenerator;
    public readonly HudVehicleStatusElement statusElement;
    public readonly RectElement container;

    public ThrottleButtonHudElement(UserInputGenerator userInputGenerator, Element? parent) : base(parent, null, "element")
    {
        this.userInputGenerator = userInputGenerator;
        container = new RectElement("HudVehicleStatusElement: " + name, this, layoutElement: new LayoutElementProperties { preferredHeight = 50 },
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 4 });
        // The row has nothing to show until its status element exists, so it is made here rather than left to the placer.
        statusElement = new HudVehicleStatusElement(container, "throttle", 50f);
    }

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData)
    {
        var state = perspectiveVehicleFrameData.state;
        float thrust = state.engineThrustPercent;
        float afterburner = state.afterburnerPercent;
        if (MathF.Abs(thrust - 1f) > 0.01f || MathF.Abs(afterburner) > 0.1f)
        {
            statusElement.display(HudGlobals.defaultColor, title, afterburner > 0.5f ? afterburnerValue : HudGlobals.localizePercent(thrust, 0));
        }
        else
        {
            statusElement.hide();
        }
    }
}
