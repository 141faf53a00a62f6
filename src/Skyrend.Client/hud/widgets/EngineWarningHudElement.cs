using Platform;

namespace Skyrend.HUD;

/// <summary>The warning of a flamed-out or failing engine.</summary>
public class EngineWarningHudElement : Element
{

    public EngineWarningHudElement(Element parent)
        : base(parent, null, "EngineWarningHudElement")
    {
    }

    public void update(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData, SkyrendNativeClientRealtimeSimulation clientSimulation, FrameData frameData)
    {
    }
}
