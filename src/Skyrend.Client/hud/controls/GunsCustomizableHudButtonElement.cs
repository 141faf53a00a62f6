using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that fires the cannons.</summary>
public class GunsCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public GunsCustomizableHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation) : base(parent, mountParent, "GunsCustomizableHudButtonElement")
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
