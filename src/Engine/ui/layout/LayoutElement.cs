/*
 * Supplies set layout sizes that LayoutUtility weighs against those of the other layout elements
 * on the object. The property setters go through Set, which stores a changed value and asks
 * LayoutRebuilder for a rebuild. Nothing is computed in the two calculate steps, while
 * ignoreLayout is read by LayoutGroup as it gathers children.
 */
namespace Engine;

/// <summary>Overrides the layout sizes of its object; a negative value leaves that size to the other elements.</summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [Copied] bool _ignoreLayout;
    [Copied] float _minWidth = -1;
    [Copied] float _minHeight = -1;
    [Copied] float _preferredWidth = -1;
    [Copied] float _preferredHeight = -1;
    [Copied] float _flexibleWidth = -1;
    [Copied] float _flexibleHeight = -1;
    /// <summary>
    /// LayoutUtility takes the highest priority that has a non-negative value, so 1 beats a
    /// LayoutGroup's default 0: minWidth 50 here replaces a group's 80, while -1 leaves the 80.
    /// </summary>
    [Copied] int _layoutPriority = 1;

    /// <summary>Takes the object out of its parent group's layout.</summary>
    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float minWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float minHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float preferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float preferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float flexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float flexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public int layoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        // While disabled, the element is skipped by layout, so the value is just stored until
        // onRunningChanged requests the rebuild.
        if (isActiveAndEnabled && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// Marks in both directions, since stopping also changes which sizes count.
    /// </summary>
    internal override void onRunningChanged(bool isRunning)
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
