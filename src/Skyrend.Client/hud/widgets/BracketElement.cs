/*
 * Supplies the drawing pieces for bracket-style gauges: the line bracket, a text read-out, a
 * triangular marker, a boxed value with unit, and a tick. Constructors attach the components and
 * give starting values; the owning gauge then places, sizes and colours the pieces through their
 * public rect, image and text fields. BracketElement has no shape until configure is called, and
 * it can be configured again at any time because the old points are dropped first.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A line bracket: three sides of a box, the fourth (left or right) left open.</summary>
public class BracketElement : GameObjectElement
{
    /// <summary>
    /// Names the side left open. configure accepts Left and Right only and throws an
    /// ArgumentException for Top and Bottom.
    /// </summary>
    public enum Side
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public readonly UILine line;
    public readonly RectTransform rect;

    public BracketElement(Element? parent, Element? mountParent, string name)
        : base(parent, useRectTransform: true, mountParent: mountParent, name: name)
    {
        // With the pivot at the lower left corner, anchoredPosition names the point where the
        // bracket's bottom line begins, at its open side.
        rect = this.apply(new RectProperties { pivotX = 0f, pivotY = 0f, sizeDeltaX = 0f, sizeDeltaY = 0f });
        line = getOrAddComponent<UILine>();
        line.ignoreLayoutChanges = true;
    }

    public void setColor(Color color) => line.color = color;

    public void setThickness(float lineWidth)
    {
        line.Width = lineWidth;
        // Marks the mesh for rebuilding, so that the new width is drawn.
        line.SetVerticesDirty();
    }

    /// <summary>
    /// Both scales must be non-zero, since the size is divided by them. Width and height are the
    /// final drawn size, not the size before scaling.
    /// </summary>
    public void configure(float xOffset, float yOffset, float width, float height, Side emptySide, float scaleX, float scaleY)
    {
        line.ClearPositions();
        if (emptySide is not (Side.Left or Side.Right)) throw new ArgumentException("Empty side not yet supported: " + emptySide);
        // The points below describe a bracket open on the left. For Right, the negative x scale
        // mirrors it about the pivot, so it reaches from xOffset back to xOffset - width with the
        // opening at xOffset.
        rect.localScale = new Vector3(emptySide == Side.Right ? -scaleX : scaleX, scaleY, 1f);
        rect.anchoredPosition = new Vector2(xOffset, yOffset);
        // Undoes the local scale in advance: width 40 at scaleX 2 gives w = 20, which the scale
        // draws as 40 again.
        float w = width / scaleX;
        float h = height / scaleY;
        // Bottom, far side, top: the near side stays open.
        line.AddPosition(0f, 0f);
        // The six points form three start and end pairs, so both corners at x = w appear twice.
        line.AddPosition(w, 0f);
        line.AddPosition(w, 0f);
        line.AddPosition(w, h);
        line.AddPosition(w, h);
        line.AddPosition(0f, h);
        line.SetVerticesDirty();
    }
}

/// <summary>A read-out beside a bracket scale, in the HUD's outlined, shadowed text.</summary>
public class BracketLabelElement : GameObjectElement
{
    public readonly RectTransform rect;
    public readonly Text text;

    public BracketLabelElement(Element? parent, Element? mountParent, string name)
        : base(parent, useRectTransform: true, mountParent: mountParent, name: "BracketLabelElement:" + name)
    {
        // The size is only a starting value. The text overflows in both directions, so an owner
        // may shrink the rectangle to zero, as the fuel gauge does, and the text still shows.
        rect = this.apply(new RectProperties { pivotX = 0f, pivotY = 0f, positionX = 0f, sizeDeltaX = 100f, sizeDeltaY = 50f });
        text = this.apply(new TextProperties
        {
            text = "?", color = HudGlobals.controlContentColor, fontSize = 33, fontStyle = FontStyle.Normal, alignment = TextAnchor.MiddleLeft,
            resizeToFit = false, horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow, ignoreLayoutChanges = true,
        });
        this.apply(HudGlobals.floatingOutline);
        this.apply(HudGlobals.floatingDropShadow);
    }

    /// <summary>Sets the text only when it differs, so an unchanged read-out redraws nothing.</summary>
    public void setText(string value)
    {
        if (!string.Equals(text.text, value, StringComparison.Ordinal)) text.text = value;
    }
}

/// <summary>A triangular marker on a bracket scale.</summary>
public class BracketArrowElement : GameObjectElement
{
    /// <summary>The visible triangle fills this share of its rectangle.</summary>
    const float circleGapFactor = 0.85f;

    public readonly RectTransform rect;
    public readonly UICircle image;

    public BracketArrowElement(Element? parent, Element? mountParent, string name)
        : base(parent, useRectTransform: true, mountParent: mountParent, name: "BracketArrowElement:" + name)
    {
        rect = this.apply(new RectProperties());
        // A circle drawn with three sides is a triangle. Its corners do not fill the rectangle,
        // which is why setCircleGapAccountedSize enlarges it: a width of 17 becomes 17 / 0.85 =
        // 20.
        image = this.apply(new CircleProperties { sides = 3 });
        image.ignoreLayoutChanges = true;
    }

    /// <summary>Sizes the shape so that the triangle itself has the size asked for.</summary>
    public void setCircleGapAccountedSize(Vector2 size) => rect.sizeDelta = size / circleGapFactor;
}

/// <summary>A value with its unit in a bordered box.</summary>
internal class BracketBoxedLabelElement : GameObjectElement
{
    public readonly RectTransform fillRect;
    public readonly Image fill;
    public readonly RectElement border;
    public readonly UIRoundRectBorder borderShape;
    public readonly LabelElement value;
    public readonly LabelElement unit;

    /// <summary>
    /// The fill image sits on the element itself, while the border and the two labels are children
    /// of it. The texts set here remain until the owner writes to value and unit, as this class has
    /// no setter for them.
    /// </summary>
    public BracketBoxedLabelElement(Element? parent, Element? mountParent, string name)
        : base(parent, useRectTransform: true, mountParent: mountParent, name: "BracketBoxedLabelElement:" + name)
    {
        fillRect = this.apply(new RectProperties());
        fill = this.apply(new ImageProperties { color = new Color(0.25f, 0.25f, 0.25f, 0.5f), ignoreLayoutChanges = true });
        border = new RectElement("border", this, new RectProperties { pivotX = 0.5f, pivotY = 0.5f });
        borderShape = border.apply(new RoundRectBorderProperties { radius = 0f, steps = 1, width = 2f, color = HudGlobals.controlContentColor });
        value = new LabelElement(this, "value", new TextProperties
        {
            text = "1,400", color = HudGlobals.controlContentColor, fontSize = 33, fontStyle = FontStyle.Normal, alignment = TextAnchor.MiddleLeft,
        }, new RectProperties { pivotX = 0f, pivotY = 0.5f, positionX = 8f, sizeDeltaY = -4f });
        // Smaller than the value and aligned to the lower right, with an offset of -8 that mirrors
        // the value's 8 on the left.
        unit = new LabelElement(this, "unit", new TextProperties
        {
            text = "?", color = Color.white, fontSize = 20, fontStyle = FontStyle.Normal, alignment = TextAnchor.LowerRight,
        }, new RectProperties { pivotX = 0f, pivotY = 0.5f, positionX = -8f, sizeDeltaY = -6f });
    }
}

/// <summary>A plain tick on a bracket scale.</summary>
internal class BracketTickElement : GameObjectElement
{
    public readonly RectTransform rect;
    public readonly Image image;

    /// <summary>
    /// Sets neither size nor colour; the owner supplies both through rect and image.
    /// </summary>
    public BracketTickElement(Element? parent, Element? mountParent, string name)
        : base(parent, useRectTransform: true, mountParent: mountParent, name: "BracketTickElement:" + name)
    {
        rect = this.apply(new RectProperties());
        image = this.apply(new ImageProperties { ignoreLayoutChanges = true });
    }
}
