using Platform;

namespace Skyrend.HUD;

/// <summary>The panel that names who shot the player down.</summary>
public class KilledByInfoHudElement : RectElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public KilledByInfoHudElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("KilledByInfoHudElement", parent, mountParent: mountParent)
    {
        this.clientSimulation = clientSimulation;
        hide();
    }

    public void update(FrameData frameData, float unscaledDeltaTimeSeconds)
    {
    }

    public void applySettings()
    {
    }
}
