using Platform;

namespace Skyrend.HUD;

/// <summary>The banner that names the spectated or replayed pilot.</summary>
public class SpectateHudElement : RectElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly PerspectiveVehicleData perspectiveVehicleData;
    public readonly bool isReplay;

    public SpectateHudElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData, bool isReplay)
        : base("SpectateHudElement", parent, mountParent: mountParent)
    {
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
        this.isReplay = isReplay;
    }

    public void update()
    {
    }
}
