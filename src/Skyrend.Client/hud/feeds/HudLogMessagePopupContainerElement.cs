using Platform;

namespace Skyrend.HUD;

/// <summary>The centre pop-ups of the log-message receiver.</summary>
public class HudLogMessagePopupContainerElement : RectElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public HudLogMessagePopupContainerElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("HudLogMessagePopupContainerElement", parent, RectProperties.centerPivot, mountParent)
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(float deltaTimeSeconds)
    {
    }
}
