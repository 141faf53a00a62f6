using Platform;

namespace Skyrend.HUD;

/// <summary>The tray along the bottom: the vehicle's health and its mods.</summary>
public class BottomTrayHudElement : Element
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly IReadOnlyList<ModConfig> equippedModConfigs;
    public readonly RectElement hpContainer;

    public BottomTrayHudElement(Element parent, VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation, IReadOnlyList<ModConfig> equippedModConfigs)
        : base(parent, null, "BottomTrayHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
        this.equippedModConfigs = equippedModConfigs;
        hpContainer = new RectElement("hpContainer", this, mountParent: vehicleHudElement.normalContainer);
    }

    public void update(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData? frameData)
    {
    }

    public void applySettings()
    {
    }
}
