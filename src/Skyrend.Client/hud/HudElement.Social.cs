using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// The HUD root's social elements: the send-emote pop-up's frame, the emote feed and the emote touch button.
public partial class HudElement
{
    public EmoteFeedElement emoteFeedElement { get; private set; } = null!;
    public EmoteHudButtonElement emoteHudButtonElement { get; private set; } = null!;
    public KilledByInfoHudElement killedByInfoHudElement { get; private set; } = null!;

    void buildSocialElements()
    {
        emoteFeedElement = new EmoteFeedElement(this, clientSimulation, emoteFeedCanvasElement, minimapHudElement, emoteFeedCanvasElement);
        emoteHudButtonElement = new EmoteHudButtonElement(customizableButtonsContainer, customizableButtonsContainer, clientSimulation, this);
        customizableButtons.Add(emoteHudButtonElement);
        killedByInfoHudElement = new KilledByInfoHudElement(this, normalSafeAreaContainer, clientSimulation);
    }

    void applySocialSettings()
    {
        emoteFeedElement.applySettings(emoteFeedCanvasElement);
        killedByInfoHudElement.applySettings();
    }

    void updateSocialElements(float rawDeltaTimeSeconds, float unscaledDeltaTimeSeconds, FrameData frameData)
    {
        sendEmotePopupElement.update(rawDeltaTimeSeconds);
        emoteFeedElement.update(unscaledDeltaTimeSeconds);
        emoteHudButtonElement.visible = shouldShowEmoteButton;
        emoteHudButtonElement.update();
        killedByInfoHudElement.update(frameData, unscaledDeltaTimeSeconds);
    }

    /// <summary>Touch platforms only, while emotes are on and the player takes part in a live match.</summary>
    bool shouldShowEmoteButton =>
        UnityIntegration.isMobilePlatform && SkyrendClientSettings.enableEmotes_new && !clientSimulation.isReplay
        && !clientSimulation.isUiElementHidden(UiElementId.Chat) && !clientSimulation._isShowingMatchStatus && !clientSimulation._isShowingMatchSummary
        && clientSimulation.sessionMember?.teamIndex != null && clientSimulation.teamIntroductionState == null;

    static readonly Vector3[] worldCorners = new Vector3[4];

    /// <summary>The element's rectangle in screen pixels (its canvas draws in screen space, so its world corners are pixels).</summary>
    public Rect getScreenSpaceSpaceRect(GameObjectElement element, CanvasElement? knownCanvas = null)
    {
        if (element.transform is not RectTransform rect) return default;
        rect.GetWorldCorners(worldCorners);
        Vector3 min = worldCorners[0];
        Vector3 max = worldCorners[2];
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
