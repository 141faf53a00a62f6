/*
 * Draws a bar whose fill is sized by anchors rather than by a width, so it scales with its
 * container. The constructor builds the layers once, box image, optional border, inset container
 * and fill, and update then recolours them and moves the fill's right anchor. The showBox flag is
 * fixed at construction and decides whether a border exists and whether update may colour the
 * fill.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A horizontal bar in a box; without the box every part of it is transparent.</summary>
public class HudProgressBarElement : GameObjectElement
{
    static readonly Color transparent = new(0f, 0f, 0f, 0f);

    public readonly bool showBox;
    public readonly RectTransform rect;
    public readonly Image backgroundImage;
    public readonly Image? borderImage;
    public readonly ImageElement progressBarFillContainer;
    public readonly ImageElement progressBarFill;
    public readonly CanvasGroup canvasGroup;

    public HudProgressBarElement(Element? parent, string name, float inset, float? borderWidth = null, RectProperties? rect = null, Color? backgroundColor = null,
        bool showBox = true)
        : base(parent, useRectTransform: true, name: name)
    {
        this.showBox = showBox;
        Color background = backgroundColor ?? HudGlobals.panelBackgroundColor;
        this.rect = this.apply(rect ?? new RectProperties());
        canvasGroup = this.apply(new CanvasGroupProperties());
        backgroundImage = this.apply(new ImageProperties { color = showBox ? HudGlobals.panelBackgroundColor : transparent });
        // The border is always one unit wide; the width given only asks for a border.
        if (borderWidth.HasValue && showBox) borderImage = new ImageElement("border", this, HudGlobals.buildBoxImageProperties(Color.white, 1f)).image;
        Color fillColor = showBox ? background : transparent;
        progressBarFillContainer = new ImageElement("fill-container", this, new ImageProperties { color = fillColor }, RectProperties.fillEvenMargins(inset));
        progressBarFill = new ImageElement("fill", progressBarFillContainer, new ImageProperties { color = fillColor },
            new RectProperties { anchorMaxX = 0f, anchorMaxY = 1f, pivotX = 0f, pivotY = 0.5f });
    }

    public void update(float percent, Color color, Color? backgroundColor = null)
    {
        // Null when no border width was given or the box is off, as the constructor then builds no
        // border.
        if (borderImage != null) borderImage.color = color;
        if (backgroundColor is { } background) backgroundImage.color = background;
        if (showBox) progressBarFill.image.color = color;
        // The percent is a fraction of the container's width: 0.35 fills 35% of it, while 35 is
        // clamped to 1 and fills it whole.
        progressBarFill.rect.anchorMax = new System.Numerics.Vector2(Math.Clamp(percent, 0f, 1f), 1f);
    }
}
