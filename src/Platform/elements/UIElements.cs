using Engine;

namespace Platform;

/// <summary>A bare UI rectangle on a fresh scene object, placed by its record and optionally laid out.</summary>
public class RectElement : GameObjectElement
{
    public readonly RectTransform rect;

    public RectElement(string? name, Element? parent, RectProperties? rect = null, Element? mountParent = null,
        LayoutElementProperties? layoutElement = null, LayoutGroupProperties? layoutGroup = null)
        : this(name, parent, rect, mountParent, layoutElement, layoutGroup, applyLayoutGroup: true)
    {
    }

    protected RectElement(string? name, Element? parent, RectProperties? rect, Element? mountParent,
        LayoutElementProperties? layoutElement, LayoutGroupProperties? layoutGroup, bool applyLayoutGroup)
        : base(parent, useRectTransform: true, mountParent: mountParent, name: name, allowGameObjectReturn: true)
    {
        // The layout element first: a rectangle that ignores its parent's layout group takes its own anchors, which
        // the rectangle's properties apply only once they can see that it does.
        if (layoutElement != null) this.apply(layoutElement);
        this.rect = this.apply(rect ?? new RectProperties());
        if (applyLayoutGroup && layoutGroup != null) this.apply(layoutGroup);
    }
}

/// <summary>A text label: a rectangle with a text component, optionally with a drop shadow and an outline.</summary>
public class LabelElement : RectElement
{
    public readonly Text text;

    public LabelElement(Element? parent, string? name, TextProperties text, RectProperties? rect = null, Element? mountParent = null,
        OutlineProperties? outline = null, ShadowProperties? shadow = null, LayoutElementProperties? layoutElement = null)
        : base(name, parent, rect, mountParent, layoutElement, null, applyLayoutGroup: false)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = this.apply(text);
        if (shadow != null) this.apply(shadow);
        if (outline != null) this.apply(outline);
    }
}

/// <summary>
/// A rich-text label in the HUD's font, with the HUD's drop-shadow material available to its text record. It takes
/// outline and shadow records for symmetry with <see cref="LabelElement"/> but draws neither: rich-text labels get
/// their shadow from the font material.
/// </summary>
public class TMPLabelElement : RectElement
{
    /// <summary>The drop-shadow material the HUD of the world the thread runs in offers its rich-text labels.</summary>
    static LabelShadow labelShadow => GameWorld.current.part<LabelShadow>();

    sealed class LabelShadow
    {
        internal string? defaultShadowMaterialPath;
    }

    public const string defaultFontPath = "fonts/Rajdhani-SemiBold-SDF.asset";

    /// <summary>The drop-shadow material offered to rich-text labels; the HUD sets it, null for none.</summary>
    public static string? defaultShadowMaterialPath
    {
        get => labelShadow.defaultShadowMaterialPath;
        set => labelShadow.defaultShadowMaterialPath = value;
    }

    public readonly RichTextLabel text;

    public TMPLabelElement(Element? parent, string? name, TextProperties text, Element? mountParent = null,
        OutlineProperties? outline = null, ShadowProperties? shadow = null, RectProperties? rect = null,
        LayoutElementProperties? layoutElement = null)
        : base(name, parent, rect, mountParent, layoutElement, null, applyLayoutGroup: false)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = this.applyAsTextMeshPro(text, defaultFontPath, defaultShadowMaterialPath);
    }
}

/// <summary>An image on a rectangle, optionally laid out and with a drop shadow.</summary>
public class ImageElement : RectElement
{
    public readonly Image image;

    public ImageElement(string? name, Element? parent, ImageProperties image, RectProperties? rect = null, Element? mountParent = null,
        LayoutElementProperties? layoutElement = null, LayoutGroupProperties? layoutGroup = null, ShadowProperties? shadow = null)
        : base(name, parent, rect, mountParent, layoutElement, layoutGroup, applyLayoutGroup: true)
    {
        ArgumentNullException.ThrowIfNull(image);
        this.image = this.apply(image);
        if (shadow != null) this.apply(shadow);
    }

    public Color color
    {
        get => image.color;
        set => image.color = value;
    }
}
