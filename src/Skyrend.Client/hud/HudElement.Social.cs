using Platform;

namespace Skyrend.HUD;

// The HUD root's emote feed (and, as they are built, the other social elements), built once and updated every frame.
public partial class HudElement
{
    public EmoteFeedElement emoteFeedElement { get; private set; } = null!;

    void buildSocialElements()
    {
        emoteFeedElement = new EmoteFeedElement(this, clientSimulation, emoteFeedCanvasElement, minimapHudElement, emoteFeedCanvasElement);
    }

    void updateSocialElements(float rawDeltaTimeSeconds, float unscaledDeltaTimeSeconds, FrameData frameData)
    {
        emoteFeedElement.update(unscaledDeltaTimeSeconds);
    }
}
