using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that brakes.</summary>
public class BrakesCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    /// <summary>The attention ping the hints turn on.</summary>
    public readonly ControlHighlightElement highlightElement = new();

    public BrakesCustomizableHudButtonElement(Element parent, Element mountParent, VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation) : base(parent, mountParent, "BrakesCustomizableHudButtonElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
    }

    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool visibleByDefault, float unscaledDeltaTimeSeconds)
    {
        visible = visibleByDefault;
    }
}
