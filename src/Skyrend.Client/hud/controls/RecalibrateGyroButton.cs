using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that recalibrates the gyroscope.</summary>
public class RecalibrateGyroButton : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public RecalibrateGyroButton(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation) : base(parent, mountParent, "RecalibrateGyroButton")
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(bool hiddenByMission)
    {
    }
}
