using Platform;

namespace Skyrend.HUD;

/// <summary>The countdown to the player's next spawn.</summary>
public class HudRespawnCountdownElement : RectElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public HudRespawnCountdownElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("HudRespawnCountdownElement", parent, mountParent: mountParent)
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(FrameData frameData)
    {
    }
}
