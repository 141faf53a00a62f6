using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Three rings pulsing outward over a control while a hint asks the player to use it. The owner sets
/// <see cref="shouldShowPing"/> and calls <see cref="update"/> every frame; the rings fade in and out over half a
/// second, so switching the ping off lets the current pulse fade rather than vanish.
/// </summary>
public class ControlHighlightElement : Element
{
    public const int ringCount = 3;

    public readonly RectElement container;
    public readonly List<ImageElement> ringElements = new(ringCount);
    public float animationTime;
    public Color color = new(1f, 235f / 255f, 4f / 255f, 1f);
    public bool shouldShowPing;
    public float fadeInPercent;

    public ControlHighlightElement(Element? parent, float inset) : base(parent, null, "ControlHighlightElement")
    {
        container = new RectElement("PingAttractAnimationElement-container", this,
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = -inset, sizeDeltaY = -inset });
        container.apply(new CanvasGroupProperties { blocksRaycasts = false });
        for (int i = 0; i < ringCount; i++)
        {
            ringElements.Add(new ImageElement("ping-attract-ring-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), container,
                new ImageProperties { path = ClientUiAssetPaths.current.ring8, color = new Color(1f, 1f, 1f, 0f) }, RectProperties.centerPivot));
        }
    }

    public void resetAnimation() => animationTime = 0f;

    public void update(float unscaledDeltaTimeSeconds)
    {
        if (!fadeRings(this, ref fadeInPercent, shouldShowPing, unscaledDeltaTimeSeconds)) return;
        animationTime += unscaledDeltaTimeSeconds;
        for (int i = 0; i < ringCount; i++) paintRing(ringElements[i], color, fadeInPercent, ringPulse(animationTime, i));
    }

    /// <summary>Fades a ring set in or out at 2 per second; hides its owner and answers false once it is faded out.</summary>
    public static bool fadeRings(Element owner, ref float fadeInPercent, bool shouldShow, float unscaledDeltaTimeSeconds)
    {
        fadeInPercent = fadeInPercent.moveTowards(shouldShow ? 1f : 0f, 2f * unscaledDeltaTimeSeconds);
        if (fadeInPercent < 0.001f)
        {
            owner.hide();
            return false;
        }

        owner.unhide();
        return true;
    }

    public static void paintRing(ImageElement ring, Color color, float fadeInPercent, (float scale, float alpha) pulse)
    {
        ring.rect.localScale = new Vector3(pulse.scale, pulse.scale, pulse.scale);
        ring.color = color with { a = color.a * fadeInPercent * pulse.alpha };
    }

    /// <summary>
    /// Ring <paramref name="index"/>'s scale and pulse alpha at the time: each ring grows from 60 % to full size while it
    /// flashes in and fades out over 0.8 s, 0.25 s after the one before, and the cycle repeats every 1.5 s.
    /// </summary>
    public static (float scale, float alpha) ringPulse(float animationTime, int index)
    {
        // The remainder keeps the dividend's sign, so a ring whose start lies ahead stays at its rest size.
        float t = Math.Clamp((animationTime - 0.25f * index) % 1.5f / 0.8f, 0f, 1f);
        float e = MathExtensions.quadraticEaseInOut(t);
        return (0.6f + 0.4f * e, pulseAlpha(e));
    }

    /// <summary>A ring's flash over its eased progress: up over the first quarter, held to the half, down to 0 at the end.</summary>
    public static float pulseAlpha(float eased) => eased <= 0.5f ? MathF.Min(4f * eased, 1f) : 2f - 2f * eased;
}
