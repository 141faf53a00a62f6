using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that lifts the flight limits.</summary>
public class DisableLimitsCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public DisableLimitsCustomizableHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation) : base(parent, mountParent, "DisableLimitsCustomizableHudButtonElement")
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool visibleByDefault)
    {
        visible = visibleByDefault;
    }
}
