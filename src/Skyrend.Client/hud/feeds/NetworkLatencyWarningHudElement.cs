using Platform;

namespace Skyrend.HUD;

/// <summary>The warning shown while the connection to the server lags.</summary>
public class NetworkLatencyWarningHudElement : RectElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public NetworkLatencyWarningHudElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("NetworkLatencyWarningHudElement", parent, mountParent: mountParent)
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
