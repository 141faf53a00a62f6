using Platform;

namespace Skyrend.HUD;

/// <summary>The weapon tray shown without the touch buttons.</summary>
public class StandaloneWeaponTrayHudElement : Element
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly PerspectiveVehicleData perspectiveVehicleData;

    public StandaloneWeaponTrayHudElement(Element parent, VehicleHudElement vehicleHudElement, PerspectiveVehicleData perspectiveVehicleData)
        : base(parent, null, "StandaloneWeaponTrayHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.perspectiveVehicleData = perspectiveVehicleData;
    }

    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData frameData)
    {
    }

    public void applySettings()
    {
    }
}
