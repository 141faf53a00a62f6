using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that drops flares or chaff.</summary>
public class CountermeasuresCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public CountermeasuresCustomizableHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation) : base(parent, mountParent, "CountermeasuresCustomizableHudButtonElement")
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool visibleByDefault)
    {
        visible = visibleByDefault;
    }

    public void applySettings()
    {
    }
}
