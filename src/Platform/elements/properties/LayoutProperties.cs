using Engine;

namespace Platform;

/// <summary>Settings of a <see cref="DirectionLayoutGroup"/>; a null padding is no padding.</summary>
public sealed class LayoutGroupProperties
{
    public float spacing;
    public bool isVertical = true;
    public RectOffset? padding;
    public bool childControlHeight = true;
    public bool childForceExpandHeight;
    public bool childControlWidth = true;
    public bool childForceExpandWidth;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public void applyProperties(DirectionLayoutGroup group)
    {
        group.isVertical = isVertical;
        group.spacing = spacing;
        group.padding = padding == null ? new RectOffset() : new RectOffset(padding.left, padding.right, padding.top, padding.bottom);
        group.childControlHeight = childControlHeight;
        group.childForceExpandHeight = childForceExpandHeight;
        group.childControlWidth = childControlWidth;
        group.childForceExpandWidth = childForceExpandWidth;
        group.childAlignment = childAlignment;
    }
}

/// <summary>
/// Layout sizes of one widget. An unset minimum follows the preferred size; an unset flexibility is 0 for an axis
/// with a preferred size and 1 for one without.
/// </summary>
public sealed class LayoutElementProperties
{
    public float? preferredWidth;
    public float? preferredHeight;
    public float? minWidth;
    public float? minHeight;
    public float? flexibleWidth;
    public float? flexibleHeight;
    public bool ignoreLayout;

    public void applyProperties(LayoutElement element)
    {
        element.minWidth = minWidth ?? preferredWidth ?? 0;
        element.minHeight = minHeight ?? preferredHeight ?? 0;
        element.preferredWidth = preferredWidth ?? 0;
        element.preferredHeight = preferredHeight ?? 0;
        element.flexibleWidth = flexibleWidth ?? (preferredWidth.HasValue ? 0 : 1);
        element.flexibleHeight = flexibleHeight ?? (preferredHeight.HasValue ? 0 : 1);
        element.ignoreLayout = ignoreLayout;
    }
}

/// <summary>Alpha and pointer behaviour of a canvas group.</summary>
public sealed class CanvasGroupProperties
{
    public float alpha = 1;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Fully visible, but neither interactable nor stopping pointer rays.</summary>
    public static readonly CanvasGroupProperties nonInteractable = new() { interactable = false, blocksRaycasts = false };

    public void applyProperties(CanvasGroup group)
    {
        group.alpha = alpha;
        group.interactable = interactable;
        group.blocksRaycasts = blocksRaycasts;
        group.ignoreParentGroups = ignoreParentGroups;
    }
}
