using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that selects the next weapon.</summary>
public class SwapWeaponCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly VehicleHudElement vehicleHudElement;
    public readonly PerspectiveVehicleData perspectiveVehicleData;
    /// <summary>The attention ping the hints turn on.</summary>
    public readonly ControlHighlightElement highlightElement = new();

    public SwapWeaponCustomizableHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, VehicleHudElement vehicleHudElement, PerspectiveVehicleData perspectiveVehicleData) : base(parent, mountParent, "SwapWeaponCustomizableHudButtonElement")
    {
        this.clientSimulation = clientSimulation;
        this.vehicleHudElement = vehicleHudElement;
        this.perspectiveVehicleData = perspectiveVehicleData;
    }

    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool visibleByDefault, float unscaledDeltaTimeSeconds)
    {
        visible = visibleByDefault;
    }

    public void applySettings()
    {
    }
}
