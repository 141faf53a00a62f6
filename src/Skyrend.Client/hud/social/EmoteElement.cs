/*
 * Animates one emote bubble from its creation until it can be removed. The constructor builds both
 * an icon and a text label, and applyLook shows one of them, depending on whether the config has
 * an icon path. EmoteContainerElement calls updateAnimation on each of its updates and destroys
 * the bubble once that returns true. Until interrupt is called, scale and alpha follow a fixed
 * curve of the bubble's age; afterwards a second clock shrinks it from the last values recorded.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>Where a bubble stands beside its owner; recorded on the first frame, the drawing does not depend on it.</summary>
public enum EmoteDirection
{
    Top = 0,
    Left = 1,
    Right = 2,
}

/// <summary>
/// One emote bubble: the icon on a tinted capsule, or the emote's text on a white one. It pops in, stays two
/// seconds and shrinks away; when a newer bubble interrupts it, it vanishes at most as slowly as it appeared.
/// </summary>
public class EmoteElement : RectElement
{
    public const float popInDuration = 0.3f;
    public const float holdUntil = 2.3f;
    public const float shrinkDuration = 0.2f;
    /// <summary>
    /// Upper limit of an interrupted exit. A younger bubble leaves in the time it has been showing,
    /// so one interrupted at 0.1 s takes 0.1 s and one at 2 s takes 0.25 s.
    /// </summary>
    public const float maxInterruptDuration = 0.25f;

    public readonly ImageElement background;
    public readonly ImageElement icon;
    public readonly TMPLabelElement label;
    /// <summary>
    /// The container writes this after calling updateAnimation, so a changed size shows one update
    /// later.
    /// </summary>
    public float emoteSizeMultiplier;
    public readonly EmoteConfig emoteConfig;
    /// <summary>
    /// Age in seconds. It stands still once the bubble is interrupted, because the length of the
    /// exit is taken from it.
    /// </summary>
    public float animationTime;
    public bool interrupted;
    public EmoteDirection appliedDirection;
    /// <summary>
    /// Last scale of the normal curve, kept with animatedAlpha as the start of an interrupted exit;
    /// both are 0 if no update came before the interruption.
    /// </summary>
    public float animatedScale;
    public float animatedAlpha;
    public float interruptedTime;
    public bool firstFrame = true;

    public EmoteElement(Element? parent, EmoteConfig emoteConfig, string? name, float emoteSizeMultiplier)
        : base(name, parent, new RectProperties
        {
            anchorMinX = 0.5f, anchorMinY = 0.5f, anchorMaxX = 0.5f, anchorMaxY = 0.5f, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 0f, sizeDeltaY = 0f,
            scale = Vector3.One,
        })
    {
        this.emoteConfig = emoteConfig;
        this.emoteSizeMultiplier = emoteSizeMultiplier;
        this.apply(new CanvasGroupProperties { blocksRaycasts = false });
        background = new ImageElement("emote-background", this, new ImageProperties(), new RectProperties());
        icon = new ImageElement("emote-icon", this, new ImageProperties { path = emoteConfig.emoteIconPath, preserveAspect = true }, RectProperties.centered());
        label = new TMPLabelElement(this, "emote-label",
            new TextProperties
            {
                text = emoteConfig.name == null ? "" : HudTexts.localize(emoteConfig.name), fontStyle = FontStyle.Normal, alignment = TextAnchor.MiddleCenter,
                fontSize = 36, resizeToFit = true, color = emoteConfig.tint,
            },
            rect: RectProperties.centered());
        // Has to come last, since it configures the background, icon and label made above.
        applyLook();
    }

    bool hasIcon => emoteConfig.emoteIconPath != null;

    /// <summary>
    /// Repeated calls change nothing, as the exit's own clock is not restarted.
    /// </summary>
    public void interrupt() => interrupted = true;

    /// <summary>Advances the bubble by the frame; true once it is finished.</summary>
    public bool updateAnimation(float deltaTimeSeconds, EmoteDirection direction)
    {
        if (firstFrame)
        {
            appliedDirection = direction;
            firstFrame = false;
        }

        float scale;
        float alpha;
        bool finished;
        if (!interrupted)
        {
            animationTime += deltaTimeSeconds;
            (scale, alpha) = normalScaleAndAlpha(animationTime);
            animatedScale = scale;
            animatedAlpha = alpha;
            finished = animationTime > holdUntil + shrinkDuration;
        }
        else
        {
            interruptedTime += deltaTimeSeconds;
            // The floor keeps the division below from being 0 / 0 when the bubble is interrupted
            // at age 0.
            float duration = MathF.Max(MathF.Min(animationTime, maxInterruptDuration), 1e-6f);
            float f = Math.Clamp(interruptedTime / duration, 0f, 1f);
            alpha = animatedAlpha + (0f - animatedAlpha) * f;
            // Runs down to half the recorded scale while alpha runs to 0: from scale 1, halfway
            // through gives 0.75.
            scale = animatedScale + (0.5f * animatedScale - animatedScale) * f;
            finished = interruptedTime > duration;
        }

        // The look depends only on the config's kind, so it was applied once at construction.
        icon.color = new Color(1f, 1f, 1f, alpha);
        float uniform = scale * emoteSizeMultiplier;
        transform!.localScale = new Vector3(uniform, uniform, uniform);
        return finished;
    }

    /// <summary>The scale and alpha of an uninterrupted bubble of that age.</summary>
    public static (float scale, float alpha) normalScaleAndAlpha(float t)
    {
        if (t <= popInDuration)
        {
            float b = t / popInDuration;
            // Scale starts at 0.5, overshoots to about 1.04 near b = 0.82 and lands on 1 at b = 1,
            // which meets the hold without a jump. Alpha is already full at b = 0.5, that is after
            // 0.15 s.
            return (0.5f + Math.Clamp(b, 0f, 1f) * (1f - 0.5f * MathF.Min(b * b, 1f)), MathF.Min(MathF.Sqrt(2f * b), 1f));
        }

        if (t <= holdUntil) return (1f, 1f);
        // At 2.4 s c is 0.5, giving scale 0.7 and alpha 0.5; the curve ends at scale 0.4 and alpha
        // 0.
        float c = Math.Clamp((t - holdUntil) / shrinkDuration, 0f, 1f);
        return (1f - 0.6f * c, 1f - c);
    }

    void applyLook()
    {
        bool withIcon = hasIcon;
        rect.pivot = withIcon ? new Vector2(0.2f, 0f) : Vector2.Zero;
        background.apply(new ImageProperties
        {
            path = withIcon ? HudAssetPaths.current.emote_ui_capsule : HudAssetPaths.current.emote_ui_capsule_square, color = withIcon ? emoteConfig.tint : Color.white,
            imageType = Image.Type.Sliced, spriteProperties = new SpriteProperties { pixelsPerUnit = 130f, border = new Vector4(37f, 17f, 37f, 17f) },
        });
        var backgroundRect = background.rect;
        // The pivot decides where the capsule grows from as the bubble scales: the middle of its
        // bottom edge with an icon, the middle of its left edge with text.
        backgroundRect.pivot = withIcon ? new Vector2(0.5f, 0f) : new Vector2(0f, 0.5f);
        backgroundRect.anchoredPosition = withIcon ? new Vector2(-5f, 0f) : Vector2.Zero;
        backgroundRect.sizeDelta = withIcon ? new Vector2(100f, 117f) : new Vector2(200f, 54f);
        icon.visible = withIcon;
        label.visible = !withIcon;
        if (withIcon)
        {
            icon.rect.anchoredPosition = new Vector2(0f, 13.4f);
            icon.rect.sizeDelta = new Vector2(100f, 100f);
        }
        else
        {
            label.rect.pivot = new Vector2(0f, 0.5f);
            label.rect.anchoredPosition = new Vector2(32f, 0f);
            label.rect.sizeDelta = new Vector2(160f, 50f);
        }
    }
}
