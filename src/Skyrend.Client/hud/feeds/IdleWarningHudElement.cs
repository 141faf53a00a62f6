using Platform;

namespace Skyrend.HUD;

/// <summary>The warning that an idle player is about to be removed from the match.</summary>
public class IdleWarningHudElement : RectElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    /// <summary>How far the warning shows, 0..1.</summary>
    public float fadeAlpha;

    public IdleWarningHudElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("IdleWarningHudElement", parent, mountParent: mountParent)
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
