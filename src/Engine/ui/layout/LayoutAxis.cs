namespace Engine;

/// <summary>What a child asks for along one axis.</summary>
public struct LayoutSizes
{
    public float min;
    public float preferred;
    public float flexible;

    public LayoutSizes(float min, float preferred, float flexible)
    {
        this.min = min;
        this.preferred = preferred;
        this.flexible = flexible;
    }
}

/// <summary>
/// The arithmetic of one-direction layout on one axis, on plain numbers: the totals a group reports and where each
/// child goes. Positions are measured from the group's start edge (left, or top for the vertical axis).
/// </summary>
public static class LayoutAxis
{
    /// <summary>Totals along the axis the children are stacked on.</summary>
    public static LayoutSizes StackedTotals(ReadOnlySpan<LayoutSizes> children, float padding, float spacing)
    {
        var total = new LayoutSizes(padding, padding, 0);
        for (int i = 0; i < children.Length; i++)
        {
            total.min += children[i].min;
            total.preferred += MathF.Max(children[i].min, children[i].preferred);
            total.flexible += children[i].flexible;
        }
        if (children.Length > 1)
        {
            total.min += spacing * (children.Length - 1);
            total.preferred += spacing * (children.Length - 1);
        }
        return total;
    }

    /// <summary>Totals across the stacking axis: the largest child plus the padding.</summary>
    public static LayoutSizes CrossTotals(ReadOnlySpan<LayoutSizes> children, float padding)
    {
        var total = new LayoutSizes(0, 0, 0);
        for (int i = 0; i < children.Length; i++)
        {
            total.min = MathF.Max(total.min, children[i].min);
            total.preferred = MathF.Max(total.preferred, MathF.Max(children[i].min, children[i].preferred));
            total.flexible = MathF.Max(total.flexible, children[i].flexible);
        }
        total.min += padding;
        total.preferred += padding;
        return total;
    }

    /// <summary>
    /// Sizes and start positions along the stacking axis. Below the preferred total every child shrinks from its
    /// preferred towards its minimum size alike; above it, the surplus goes to the flexible children in proportion
    /// to their flexibility, or, when none is flexible, shifts the row by the alignment fraction.
    /// </summary>
    public static void PlaceStacked(ReadOnlySpan<LayoutSizes> children, float size, float paddingStart, float paddingEnd,
        float spacing, float alignment, Span<float> positions, Span<float> sizes)
    {
        int count = children.Length;
        if (count == 0) return;
        float available = size - paddingStart - paddingEnd - spacing * (count - 1);
        float minSum = 0, preferredSum = 0, flexibleSum = 0;
        for (int i = 0; i < count; i++)
        {
            minSum += children[i].min;
            preferredSum += MathF.Max(children[i].min, children[i].preferred);
            flexibleSum += children[i].flexible;
        }

        float shrink = 1f;
        if (available < preferredSum)
            shrink = preferredSum > minSum ? Math.Clamp((available - minSum) / (preferredSum - minSum), 0f, 1f) : 0f;
        float surplus = MathF.Max(0, available - preferredSum);
        float pen = paddingStart;
        if (flexibleSum <= 0 && surplus > 0) pen += surplus * alignment;
        for (int i = 0; i < count; i++)
        {
            LayoutSizes child = children[i];
            float preferred = MathF.Max(child.min, child.preferred);
            float childSize = child.min + (preferred - child.min) * shrink;
            if (flexibleSum > 0 && surplus > 0) childSize += surplus * child.flexible / flexibleSum;
            positions[i] = pen;
            sizes[i] = childSize;
            pen += childSize + spacing;
        }
    }

    /// <summary>
    /// Size and start position of one child across the stacking axis: a flexible child fills the space, another
    /// takes its preferred size but no more than the space; neither goes below its minimum. What is left over places
    /// it by the alignment fraction.
    /// </summary>
    public static (float position, float size) PlaceAcross(LayoutSizes child, float size, float paddingStart, float paddingEnd, float alignment)
    {
        float available = MathF.Max(0, size - paddingStart - paddingEnd);
        float preferred = MathF.Max(child.min, child.preferred);
        float childSize = child.flexible > 0 ? MathF.Max(available, child.min) : Math.Clamp(available, child.min, preferred);
        return (paddingStart + (available - childSize) * alignment, childSize);
    }
}
