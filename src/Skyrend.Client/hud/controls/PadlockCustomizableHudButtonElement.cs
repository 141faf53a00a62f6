using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that locks the camera on the target.</summary>
public class PadlockCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public PadlockCustomizableHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation) : base(parent, mountParent, "PadlockCustomizableHudButtonElement")
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
