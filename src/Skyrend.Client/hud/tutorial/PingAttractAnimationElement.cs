using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Three rings that contract onto a HUD control to show a tap or a hold. The owner writes the control's screen
/// rectangle and <see cref="shouldShowPing"/> each frame; the ping fades in and out over half a second.
/// </summary>
public class PingAttractAnimationElement : Element
{
    public const int ringCount = 3;

    public readonly RectElement container;
    public readonly List<ImageElement> ringElements = new(ringCount);
    public float animationTime;
    public Color color = new(1f, 0.92156863f, 0.015686275f, 1f);
    public bool shouldShowPing;
    public float fadeInPercent;
    public readonly CanvasElement parentCanvasElement;
    public Rect targetScreenSpaceRect;

    public PingAttractAnimationElement(CanvasElement parentCanvasElement) : base(parentCanvasElement, null, "PingAttractAnimationElement")
    {
        this.parentCanvasElement = parentCanvasElement;
        container = new RectElement("PingAttractAnimationElement-container", this,
            new RectProperties { anchorMaxX = 0f, anchorMaxY = 0f, sizeDeltaX = 150f, sizeDeltaY = 150f, pivotX = 0.5f, pivotY = 0.5f });
        container.apply(new CanvasGroupProperties { blocksRaycasts = false });
        for (int i = 0; i < ringCount; i++)
        {
            ringElements.Add(new ImageElement("ping-attract-ring-" + i.ToString(CultureInfo.InvariantCulture), container,
                new ImageProperties { path = ClientUiAssetPaths.current.ring8, color = new Color(0f, 0f, 0f, 0f) }, RectProperties.centerPivot));
        }
    }

    public void resetAnimation() => animationTime = 0f;

    public void update(float unscaledDeltaTimeSeconds)
    {
        if (!ControlHighlightElement.fadeRings(this, ref fadeInPercent, shouldShowPing, unscaledDeltaTimeSeconds)) return;
        float scale = parentCanvasElement.scaleFactor;
        container.rect.anchoredPosition = targetScreenSpaceRect.center / scale;
        container.rect.sizeDelta = targetScreenSpaceRect.size * 1.25f / scale;
        animationTime += unscaledDeltaTimeSeconds;
        for (int i = 0; i < ringCount; i++) ControlHighlightElement.paintRing(ringElements[i], color, fadeInPercent, ringPulse(animationTime, i));
    }

    /// <summary>
    /// Ring <paramref name="index"/>'s scale and pulse alpha: in the first 1.5 s cycle the rings shrink from four times
    /// the control's size onto it, later they grow from 0.6 times onto it, each 0.25 s after the one before.
    /// </summary>
    public static (float scale, float alpha) ringPulse(float animationTime, int index)
    {
        float d = MathExtensions.quadraticEaseInOut(UtilExtensions.clampZeroOne((animationTime - 0.25f * index) % 1.5f / 0.8f));
        float b = animationTime <= 1.5f ? 4f : 0.6f;
        return (b + (1f - b) * d, ControlHighlightElement.pulseAlpha(d));
    }
}
