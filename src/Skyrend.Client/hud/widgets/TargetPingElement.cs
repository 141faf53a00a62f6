using System.Numerics;
using Platform;

namespace Skyrend.HUD;

/// <summary>A ping marker; for now it places itself and keeps the ping it was last given.</summary>
public class TargetPingElement : RectElement
{
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public Ping? displayedPing;

    public TargetPingElement(Element parent, string debugInfo, SkyrendNativeClientRealtimeSimulation? clientSimulation, Element? mountParent)
        : base("TargetPingElement:" + debugInfo, parent, RectProperties.centerPivot, mountParent)
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(float unscaledDeltaTimeSeconds, Ping? inboundPing, Vector2 anchoredPosition)
    {
        unhide();
        rect.anchoredPosition = anchoredPosition;
        displayedPing = inboundPing;
    }
}
