using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that zooms the camera.</summary>
public class ZoomCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public ZoomCustomizableHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation) : base(parent, mountParent, "ZoomCustomizableHudButtonElement")
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(bool visibleByDefault)
    {
        visible = visibleByDefault;
    }
}
