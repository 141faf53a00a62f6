using Platform;

namespace Skyrend.HUD;

/// <summary>The developer's panel of the perspective vehicle's inner state.</summary>
public class VehicleInspectionOverlayElement : Element
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly PerspectiveVehicleData perspectiveVehicleData;

    public VehicleInspectionOverlayElement(VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData)
        : base(vehicleHudElement, null, "VehicleInspectionOverlayElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
    }

    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData)
    {
    }
}
