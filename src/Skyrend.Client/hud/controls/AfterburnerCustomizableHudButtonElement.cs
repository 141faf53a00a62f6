using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that lights the afterburner.</summary>
public class AfterburnerCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    /// <summary>The attention ping the hints turn on.</summary>
    public readonly ControlHighlightElement highlightElement = new();

    public AfterburnerCustomizableHudButtonElement(Element parent, Element mountParent, VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation) : base(parent, mountParent, "AfterburnerCustomizableHudButtonElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
    }

    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool visibleByDefault, float unscaledDeltaTimeSeconds)
    {
        visible = visibleByDefault;
    }
}
