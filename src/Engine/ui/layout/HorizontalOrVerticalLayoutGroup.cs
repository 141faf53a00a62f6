/*
 * Each axis has two steps: CalcAlongAxis reports the group's totals, then SetChildrenAlongAxis
 * places the children. Both start by collecting the children's sizes with GatherChildSizes and
 * leave the arithmetic to LayoutAxis, which has one pair of methods for the stacking axis and
 * another for the axis across it. The scratch arrays are shared by both steps and both axes, so
 * their contents hold only until the next gathering.
 */
namespace Engine;

/// <summary>
/// Places the children in one row or one column with spacing between them. Controlled sizes come from the
/// children's layout sizes; a force-expanded axis makes every child at least flexible 1 along it.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Copied] float _spacing;
    [Copied] bool _childForceExpandWidth = true;
    [Copied] bool _childForceExpandHeight = true;
    [Copied] bool _childControlWidth = true;
    [Copied] bool _childControlHeight = true;

    /// <summary>
    /// These three arrays are kept between passes to avoid allocating each time, and they grow
    /// together, so one length check covers them all.
    /// </summary>
    LayoutSizes[] sizesScratch = new LayoutSizes[8];
    float[] positionScratch = new float[8];
    float[] lengthScratch = new float[8];

    public float spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    public bool childControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    /// <summary>Computes the group's own sizes along <paramref name="axis"/> for a row or a column.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float paddingTotal = axis == 0 ? padding.horizontal : padding.vertical;
        // True when the axis runs across the stacking direction: the height of a row (false ^
        // true) or the width of a column (true ^ false).
        bool alongOtherAxis = isVertical ^ (axis == 1);
        Span<LayoutSizes> sizes = GatherChildSizes(axis);
        LayoutSizes total = alongOtherAxis
            ? LayoutAxis.CrossTotals(sizes, paddingTotal)
            : LayoutAxis.StackedTotals(sizes, paddingTotal, _spacing);
        SetLayoutInputForAxis(total.min, total.preferred, total.flexible, axis);
    }

    /// <summary>Sizes and places the children along <paramref name="axis"/> for a row or a column.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = rectTransform.rect.size[axis];
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float start = axis == 0 ? padding.left : padding.top;
        float end = axis == 0 ? padding.right : padding.bottom;
        // Gathering must come before the position and length spans are sliced below, because it
        // may replace those arrays with larger ones.
        Span<LayoutSizes> sizes = GatherChildSizes(axis);
        int count = rectChildren.Count;

        if (alongOtherAxis)
        {
            for (int i = 0; i < count; i++)
            {
                RectTransform child = rectChildren[i];
                (float position, float length) = LayoutAxis.PlaceAcross(sizes[i], size, start, end, alignment);
                if (controlSize) SetChildAlongAxis(child, axis, position, length);
                else
                {
                    float own = child.rect.size[axis];
                    float space = MathF.Max(0, size - start - end);
                    // The child keeps its size and only moves. With size 100, padding 10 on both
                    // sides, own size 40 and alignment 0.5, it starts at 10 + (80 - 40) * 0.5 =
                    // 30. A child larger than the space gets a negative offset unless the
                    // alignment is 0.
                    SetChildPositionAlongAxis(child, axis, start + (space - own) * alignment);
                }
            }
            return;
        }

        Span<float> positions = positionScratch.AsSpan(0, count), lengths = lengthScratch.AsSpan(0, count);
        LayoutAxis.PlaceStacked(sizes, size, start, end, _spacing, alignment, positions, lengths);
        for (int i = 0; i < count; i++)
        {
            RectTransform child = rectChildren[i];
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, positions[i], lengths[i]);
            }
            else
            {
                // An uncontrolled child keeps its size and sits in its slot by the alignment.
                float own = child.rect.size[axis];
                // For a slot at 20 of length 60, a child of 40 with alignment 0.5 starts at 20 +
                // (60 - 40) * 0.5 = 30.
                SetChildPositionAlongAxis(child, axis, positions[i] + (lengths[i] - own) * alignment);
            }
        }
    }

    /// <summary>The layout sizes of the gathered children along an axis (uncontrolled ones count with their current size).</summary>
    Span<LayoutSizes> GatherChildSizes(int axis)
    {
        int count = rectChildren.Count;
        if (sizesScratch.Length < count)
        {
            // Capacity at least doubles, so adding children one by one seldom reallocates. Old
            // contents are not carried over, since the first count entries are rewritten before
            // use.
            int capacity = Math.Max(count, sizesScratch.Length * 2);
            sizesScratch = new LayoutSizes[capacity];
            positionScratch = new float[capacity];
            lengthScratch = new float[capacity];
        }
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        for (int i = 0; i < count; i++)
        {
            RectTransform child = rectChildren[i];
            LayoutSizes s;
            if (controlSize)
            {
                s = new LayoutSizes(LayoutUtility.GetMinSize(child, axis), LayoutUtility.GetPreferredSize(child, axis), LayoutUtility.GetFlexibleSize(child, axis));
            }
            else
            {
                float own = child.rect.size[axis];
                // Equal minimum and preferred sizes stop the slot from shrinking below the child's
                // current size; with flexible 0 it takes surplus only when expansion is forced.
                s = new LayoutSizes(own, own, 0);
            }
            // This raises low values without levelling higher ones: beside a child raised from 0
            // to 1, a child with 3 still takes three times as much surplus.
            if (forceExpand) s.flexible = MathF.Max(s.flexible, 1);
            sizesScratch[i] = s;
        }
        // The span is a view of the shared array, cut to the child count so that leftovers from a
        // longer list stay out.
        return sizesScratch.AsSpan(0, count);
    }
}
