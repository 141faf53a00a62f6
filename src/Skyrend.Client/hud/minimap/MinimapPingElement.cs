using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The ring that pulses on a minimap beacon while a teammate's ping (or a mission's radar ping) lasts: it contracts
/// from 80 to 15 units over a second, rests for 0.2 s and starts again, fading in and out with each pulse. Its scene
/// object is made on first need and afterwards only hidden and shown.
/// </summary>
public class MinimapPingElement : Element
{
    public const float ringMinSize = 15f;
    public const float ringMaxSize = 80f;

    public UICircleBorder? pingCircle;
    public RectTransform? rectTransform;
    public bool pingActive { get; private set; }
    public PingType pingType;
    public GameObjectElement? lazyCircleElement;
    public float animationPercent;

    /// <summary>How many times the ring was started; the mission's radar pings start it once per listing.</summary>
    public int activationCount { get; private set; }

    public bool isActive => pingActive;

    public GameObjectElement? circleElement => lazyCircleElement;

    public MinimapPingElement(Element? parent = null)
        : base(parent, null, "element")
    {
    }

    public static Color getColorForPingType(PingType pingType) => pingType switch
    {
        PingType.Attack => new Color(1f, 0f, 0f, 1f),
        PingType.Help => new Color(0f, 1f, 0f, 1f),
        PingType.Defend => new Color(0f, 1f, 1f, 1f),
        _ => new Color(1f, 235f / 255f, 4f / 255f, 1f),
    };

    public GameObjectElement requireCircleElement()
    {
        if (lazyCircleElement != null) return lazyCircleElement;
        var element = new GameObjectElement(parent, useRectTransform: true, name: "ping-element");
        rectTransform = element.apply(RectProperties.centerPivot);
        pingCircle = element.apply(new CircleBorderProperties { width = 4, sides = 20 });
        pingCircle.ignoreLayoutChanges = true;
        lazyCircleElement = element;
        return element;
    }

    public virtual void activatePing(bool setActive)
    {
        pingActive = setActive;
        if (setActive)
        {
            activationCount++;
            requireCircleElement().unhide();
            animationPercent = 0f;
            update(0f);
            return;
        }

        if (lazyCircleElement == null) return;
        lazyCircleElement.hide();
        pingCircle!.color = pingCircle.color.withAlpha(0f);
    }

    /// <summary>
    /// Follows a teammate's ping: a ping more than a second newer than the last one seen restarts the ring, and the
    /// ring stops once the ping is older than the ping animation.
    /// </summary>
    public void follow(Ping ping, float simulationTime, ref float lastActivatedPingTime)
    {
        if (ping.simulationTime > lastActivatedPingTime + 1f) activatePing(true);
        pingType = ping.pingType;
        lastActivatedPingTime = ping.simulationTime;
        if (simulationTime - ping.simulationTime > HudGlobals.pingAnimationDuration) activatePing(false);
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
        if (!pingActive)
        {
            lazyCircleElement?.hide();
            return;
        }

        requireCircleElement().unhide();
        animationPercent += unscaledDeltaTimeSeconds;
        if (animationPercent > 1.2f) animationPercent = 0f;
        float a = animationPercent.clampZeroOne();
        float size = ringMaxSize + (ringMinSize - ringMaxSize) * MathExtensions.quadraticEaseInOut(a);
        rectTransform!.sizeDelta = new Vector2(size, size);
        pingCircle!.color = getColorForPingType(pingType).withAlpha(0.85f * MathF.Pow(ringAlpha(a), 0.75f));
    }

    /// <summary>Fades in over the first quarter of a pulse and out over its second half.</summary>
    public static float ringAlpha(float a) => UtilExtensions.lerp((4f * a).clampZeroOne(), 0f, (2f * (a - 0.5f)).clampZeroOne());
}
