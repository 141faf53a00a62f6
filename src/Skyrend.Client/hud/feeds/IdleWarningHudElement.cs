using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>Darkens the screen and warns a player who has given no input for a while, before the client reports them idle.</summary>
public class IdleWarningHudElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ImageElement backgroundImage;
    public readonly ImageElement iconElement;
    public readonly LabelElement warningLabelElement;
    public float fadeAlpha;

    public IdleWarningHudElement(HudElement hudElement, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(hudElement, hudElement.normalSafeAreaContainer, "IdleWarningHudElement")
    {
        this.clientSimulation = clientSimulation;
        bool mobile = UnityIntegration.isMobilePlatform;
        backgroundImage = new ImageElement("IdleWarningHudElement-background", this, new ImageProperties { color = new Color(0f, 0f, 0f, 0f) },
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 1000f, sizeDeltaY = 1000f });
        iconElement = new ImageElement("IdleWarningHudElement-icon", this,
            new ImageProperties { path = mobile ? HudAssetPaths.current.idleWarningGraphicMobile : HudAssetPaths.current.idleWarningGraphicDesktop, preserveAspect = true },
            RectProperties.centered(0f, mobile ? -72f : 0f, 800f, 500f), layoutElement: new LayoutElementProperties { ignoreLayout = true });
        string text = "<b>" + localize("idle_warning_title") + "</b>\n<size=35>" + localize("idle_warning_details") + "</size>";
        warningLabelElement = new LabelElement(this, "IdleWarningHudElement-label",
            new TextProperties { text = text, alignment = TextAnchor.MiddleCenter, fontSize = 55, resizeToFit = false, color = new Color(1f, 1f, 1f, 0f) },
            RectProperties.anchoredAt(0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 256f));
        // A notice, not a control: a tap on it must reach the touch controls and the stick, and count as the player's input.
        backgroundImage.image.raycastTarget = false;
        iconElement.image.raycastTarget = false;
        warningLabelElement.text.raycastTarget = false;
        hide();
    }

    static string localize(string key) => KotlinLuaRuntimeDriver.runtime.localizeKey(key, null);

    /// <summary>
    /// Fades the warning in and out by the idle build-up. While it waits for a banner in its place that matters more,
    /// it keeps fading out of sight and shows again, as far faded in as it got, once that banner goes.
    /// </summary>
    public void update(float unscaledDeltaTimeSeconds, bool waiting = false)
    {
        if (clientSimulation.isReplay)
        {
            hide();
            return;
        }

        float target = clientSimulation.userInputGenerator.idleBuildUp > SkyrendGlobals.current.idleWarnDuration ? 1f : 0f;
        fadeAlpha = fadeAlpha.moveTowards(target, 4f * unscaledDeltaTimeSeconds);
        if (fadeAlpha <= 0.01f || waiting)
        {
            hide();
            return;
        }

        unhide();
        var white = new Color(1f, 1f, 1f, fadeAlpha);
        warningLabelElement.text.color = white;
        iconElement.color = white;
        backgroundImage.color = new Color(0f, 0f, 0f, 0.5f * fadeAlpha);
    }
}
