using Platform;

namespace Skyrend.HUD;

/// <summary>The arrows that show which way to turn.</summary>
public class TurnArrowHudElement : Element
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly PerspectiveVehicleData perspectiveVehicleData;

    public TurnArrowHudElement(VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData)
        : base(vehicleHudElement, null, "TurnArrowHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
    }

    public void update(FrameData frameData, float unscaledDeltaTimeSeconds)
    {
    }
}
