using Platform;

namespace Skyrend.HUD;

/// <summary>The arrows that echo the stick input.</summary>
public class InputAxisFeedbackHudElement : Element
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public InputAxisFeedbackHudElement(VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(vehicleHudElement, null, "InputAxisFeedbackHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
    }

    public void update(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData)
    {
    }
}
