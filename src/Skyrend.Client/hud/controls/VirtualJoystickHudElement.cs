using Platform;

namespace Skyrend.HUD;

/// <summary>The on-screen stick of the virtual-joystick input.</summary>
public class VirtualJoystickHudElement : Element
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement backgroundElement;

    public VirtualJoystickHudElement(VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(vehicleHudElement, null, "VirtualJoystickHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
        backgroundElement = new RectElement("virtualJoystickBackground", this, mountParent: vehicleHudElement.normalContainer);
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
