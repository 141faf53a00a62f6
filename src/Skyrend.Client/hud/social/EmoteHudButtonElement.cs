using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that opens the send-emote pop-up.</summary>
public class EmoteHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public EmoteHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "emoteButton")
    {
        this.clientSimulation = clientSimulation;
    }

    public void update()
    {
    }
}
