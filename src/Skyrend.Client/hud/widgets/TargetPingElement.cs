using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The pop-up that shows a team ping (attack, defend, help, attention) above a target or a waypoint: the pill or
/// bubble pops in, its glow flashes out, and after six seconds the whole of it fades away. The same ping passed
/// again keeps playing; a new ping id restarts it. Callers hide it themselves when they have nothing to show.
/// </summary>
public class TargetPingElement : RectElement
{
    /// <summary>How long one ping stays up, in seconds.</summary>
    public const float displayDuration = 6f;

    public readonly ImageElement pingBackground;
    public readonly ImageElement pingGlow;
    public readonly LabelElement pingLabel;
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public float animationTime;
    public readonly CanvasGroup canvasGroup;
    public Ping? displayedPing;

    public TargetPingElement(Element parent, string debugInfo, SkyrendNativeClientRealtimeSimulation? clientSimulation, Element? mountParent)
        : base("TargetPingElement:" + debugInfo, parent,
            new RectProperties { anchorMaxX = 0, anchorMaxY = 0, pivotX = 0.5f, pivotY = 0, sizeDeltaX = 150, sizeDeltaY = 45 }, mountParent)
    {
        this.clientSimulation = clientSimulation;
        canvasGroup = this.apply(new CanvasGroupProperties { blocksRaycasts = false });
        bool capsule = SkyrendClientSettings.current.showPingEmoteText_beacon;
        pingGlow = new ImageElement("pingGlow", this,
            capsule
                ? new ImageProperties { path = HudAssetPaths.current.emote_ui_capsule_glow, ignoreLayoutChanges = true }
                : new ImageProperties { path = HudAssetPaths.current.emote_ui_circle_glow, preserveAspect = true },
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, sizeDeltaY = capsule ? 50 : 1 });
        pingBackground = new ImageElement("pingBackground", this,
            capsule
                ? new ImageProperties
                {
                    path = HudAssetPaths.current.emote_ui_capsule, ignoreLayoutChanges = true, imageType = Image.Type.Sliced,
                    spriteProperties = new SpriteProperties { pixelsPerUnit = 150, border = new Vector4(50, 0, 50, 0) },
                }
                : new ImageProperties { path = HudAssetPaths.current.emote_ui_circle, preserveAspect = true },
            RectProperties.centerPivot);
        pingLabel = new LabelElement(pingBackground, "pingLabel",
            new TextProperties { text = "", fontSize = 30, fontStyle = FontStyle.Normal, alignment = TextAnchor.LowerCenter, ignoreLayoutChanges = true },
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = -36, positionY = -4 });
    }

    public void update(float unscaledDeltaTimeSeconds, Ping? inboundPing, Vector2 anchoredPosition)
    {
        unhide();
        if (inboundPing != null && (displayedPing == null || displayedPing.pingId != inboundPing.pingId))
        {
            animationTime = 0f;
            displayedPing = inboundPing;
            // The name is localized once per ping, not every frame it shows.
            pingLabel.text.text = emoteConfigFor(inboundPing.pingType)?.name is { } key ? localize(key) : "";
        }

        animationTime += unscaledDeltaTimeSeconds;
        float t = animationTime;
        if (displayedPing == null || t > displayDuration)
        {
            pingBackground.hide();
            pingGlow.hide();
            return;
        }

        pingBackground.unhide();
        pingGlow.unhide();
        rect.anchoredPosition = anchoredPosition;
        EmoteConfig? emote = emoteConfigFor(displayedPing.pingType);
        Color tint = emote?.tint ?? Color.white;

        pingBackground.rect.localScale = uniform(backgroundScale(t));
        float d = t / 0.4f;
        pingGlow.rect.localScale = uniform(0.5f + 3f * d.clampZeroOne());
        pingGlow.color = tint.withAlpha(UtilExtensions.lerp(0.6f * d.clampZeroOne(), 0f, d * d * d));
        canvasGroup.alpha = groupAlpha(t);
        pingBackground.color = tint;
        pingLabel.text.color = tint;
    }

    /// <summary>Starts at 0.6, swells past 1 and settles at 1 a quarter second in.</summary>
    public static float backgroundScale(float t)
    {
        float s = 4f * t;
        float b = 0.6f + 0.8f * s.clampZeroOne();
        return UtilExtensions.lerp(b, 1f, s * s);
    }

    /// <summary>Fades in over a quarter second and out linearly from 5.65 s to 6 s.</summary>
    // The fade-in term is clamped before it is lerped: unclamped, 4t near 23 would hold the alpha at 1 until
    // almost the end instead of fading out over the last 0.35 s.
    public static float groupAlpha(float t) => UtilExtensions.lerp((4f * t).clampZeroOne(), 0f, (t - 5.65f) / 0.35f).clampZeroOne();

    EmoteConfig? emoteConfigFor(PingType type)
    {
        if (clientSimulation?.emoteSystem?.emoteCollection is not { } collection) return null;
        return type switch
        {
            PingType.Attack => collection.attackEmoteConfig,
            PingType.Defend => collection.defendEmoteConfig,
            PingType.Help => collection.helpEmoteConfig,
            _ => collection.moveEmoteConfig,
        };
    }

    static Vector3 uniform(float scale) => new(scale, scale, scale);

    static string localize(string key) => KotlinLuaRuntimeDriver.isRuntimeLoaded ? KotlinLuaRuntimeDriver.runtime.localizeKey(key, null) : key;
}
