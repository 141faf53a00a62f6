using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The full-screen black the missions and the team introduction fade to.</summary>
public class FadeToBlackOverlayElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly CanvasGroup canvasGroup;
    public float animatedPercent;

    public FadeToBlackOverlayElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "element")
    {
        this.clientSimulation = clientSimulation;
        var overlay = new ImageElement("FadeToBlackOverlayElement", this, new ImageProperties { color = Color.black });
        canvasGroup = overlay.apply(CanvasGroupProperties.nonInteractable);
        canvasGroup.alpha = 0f;
    }

    /// <summary>The introduction's own fade wins; else a snap is full black at once, and a fade moves at one per second.</summary>
    public void update(float rawDeltaTimeSeconds)
    {
        MissionState missionState = clientSimulation.missionSimulation?.getMissionState() ?? MissionState.defaultState;
        if (clientSimulation.teamIntroductionState?.currentResult is { } introduction) animatedPercent = introduction.fadeToBlackPercent;
        else if (missionState.snapToBlack) animatedPercent = 1f;
        else animatedPercent = animatedPercent.moveTowards(missionState.fadeToBlack ? 1f : 0f, rawDeltaTimeSeconds);
        canvasGroup.alpha = animatedPercent;
    }
}
