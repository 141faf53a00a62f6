using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that switches the vehicle's stance.</summary>
public class StanceHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly PerspectiveVehicleData perspectiveVehicleData;

    public StanceHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData) : base(parent, mountParent, "StanceHudButtonElement")
    {
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
    }

    public void update(float unscaledDeltaTimeSeconds, bool isControllingVehicle, bool isDeadOrReturningToBase, PerspectiveVehicleFrameData? perspectiveVehicleFrameData)
    {
    }
}
