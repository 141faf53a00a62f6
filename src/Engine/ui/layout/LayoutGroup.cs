namespace Engine;

/// <summary>
/// Base of the components that place their children. It gathers the children that take part (active, with a
/// rectangle, not ignoring layout), reports the group's own sizes as a layout element, and asks for a rebuild when a
/// setting changes, unless rebuild requests are being ignored.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, IRectTransformListener
{
    [Copied(CopyMode.Members)] RectOffset _padding = new();
    [Copied] TextAnchor _childAlignment = TextAnchor.UpperLeft;
    int ignoreRequests;
    readonly List<ILayoutIgnorer> ignorerScratch = new();

    /// <summary>The children laid out in the current rebuild, in sibling order.</summary>
    protected readonly List<RectTransform> rectChildren = new();

    // Totals of the two axes, as computed by the last input step.
    readonly LayoutSizes[] totals = new LayoutSizes[2];

    public RectOffset padding
    {
        get => _padding;
        set => SetProperty(ref _padding, value ?? new RectOffset());
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True while rebuild requests from this group are dropped.</summary>
    public bool isIgnoringLayoutRebuildRequests => ignoreRequests > 0;

    /// <summary>Drops this group's rebuild requests until the matching <see cref="ResumeLayoutRebuildRequests"/>; calls nest.</summary>
    public void IgnoreLayoutRebuildRequests() => ignoreRequests++;

    /// <summary>Ends one <see cref="IgnoreLayoutRebuildRequests"/>; changes made meanwhile wait for the next request.</summary>
    public void ResumeLayoutRebuildRequests()
    {
        if (ignoreRequests == 0) throw new InvalidOperationException("Layout rebuild requests are not being ignored");
        ignoreRequests--;
    }

    public virtual float minWidth => totals[0].min;
    public virtual float preferredWidth => totals[0].preferred;
    public virtual float flexibleWidth => totals[0].flexible;
    public virtual float minHeight => totals[1].min;
    public virtual float preferredHeight => totals[1].preferred;
    public virtual float flexibleHeight => totals[1].flexible;
    public virtual int layoutPriority => 0;

    /// <summary>Gathers the children that take part in the layout.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.gameObject.activeInHierarchy) continue;
            child.gameObject.GetComponents(ignorerScratch);
            bool ignored = false;
            for (int k = 0; k < ignorerScratch.Count && !ignored; k++)
                ignored = ignorerScratch[k].ignoreLayout && ignorerScratch[k] is not Behaviour { isActiveAndEnabled: false };
            ignorerScratch.Clear();
            if (!ignored) rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Stores the group's own sizes along an axis (0 horizontal, 1 vertical).</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis) =>
        totals[axis] = new LayoutSizes(totalMin, totalPreferred, totalFlexible);

    /// <summary>The alignment as a fraction along an axis, measured from the left or the top.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? _childAlignment.HorizontalFraction() : 1f - _childAlignment.VerticalFraction();

    /// <summary>
    /// Places a child along an axis: <paramref name="position"/> from the left (or top) inner edge of the group,
    /// <paramref name="size"/> long. The child is anchored to the group's top-left corner.
    /// </summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        Vector2 min = child.anchorMin, max = child.anchorMax, anchored = child.anchoredPosition, delta = child.sizeDelta;
        Vector2 pivot = child.pivot;
        if (axis == 0)
        {
            min.X = max.X = 0;
            delta.X = size;
            anchored.X = position + size * pivot.X;
        }
        else
        {
            min.Y = max.Y = 1;
            delta.Y = size;
            anchored.Y = -position - size * (1 - pivot.Y);
        }
        child.SetPlacement(min, max, anchored, delta);
    }

    /// <summary>Places a child along an axis keeping its current size.</summary>
    protected void SetChildPositionAlongAxis(RectTransform child, int axis, float position) =>
        SetChildAlongAxis(child, axis, position, child.rect.size[axis]);

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Asks for a rebuild of the layout this group is part of, unless requests are ignored.</summary>
    protected void SetDirty()
    {
        if (ignoreRequests > 0 || !isActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) gameObject.GetOrAddComponent<RectTransform>();
        // Enabling or disabling a group changes the layout of its children and of the group around it.
        if (transform is RectTransform rt && ignoreRequests == 0) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public virtual void OnRectTransformDimensionsChange() => SetDirty();

    public virtual void OnChildRectTransformDimensionsChange() => SetDirty();
}
