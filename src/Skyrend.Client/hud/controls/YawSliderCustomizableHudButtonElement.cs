using Platform;

namespace Skyrend.HUD;

/// <summary>The touch slider that yaws the vehicle.</summary>
public class YawSliderCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public YawSliderCustomizableHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation) : base(parent, mountParent, "YawSliderCustomizableHudButtonElement")
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool visibleByDefault)
    {
        visible = visibleByDefault;
    }
}
