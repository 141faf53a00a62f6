namespace Engine;

/// <summary>Reads the combined layout sizes of a rectangle from the layout elements on its object.</summary>
public static class LayoutUtility
{
    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class ScratchOfWorld
    {
        public readonly List<ILayoutElement> value = new();
    }

    static List<ILayoutElement> scratch => GameWorld.current.part<ScratchOfWorld>().value;

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, Property.MinWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, Property.MinHeight, 0);

    /// <summary>The preferred width, never below the minimum width.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, Property.MinWidth, 0), GetLayoutProperty(rect, Property.PreferredWidth, 0));

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, Property.MinHeight, 0), GetLayoutProperty(rect, Property.PreferredHeight, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleWidth, 0);

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleHeight, 0);

    enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    static float Read(ILayoutElement e, Property p) => p switch
    {
        Property.MinWidth => e.minWidth,
        Property.PreferredWidth => e.preferredWidth,
        Property.FlexibleWidth => e.flexibleWidth,
        Property.MinHeight => e.minHeight,
        Property.PreferredHeight => e.preferredHeight,
        _ => e.flexibleHeight,
    };

    /// <summary>
    /// The largest value among the enabled elements of the highest priority that have one (negative means none);
    /// <paramref name="fallback"/> when no element has a value.
    /// </summary>
    static float GetLayoutProperty(RectTransform rect, Property property, float fallback)
    {
        if (!rect.isAttached) return fallback;
        rect.gameObject.GetComponents(scratch);
        float value = fallback;
        int priority = int.MinValue;
        for (int i = 0; i < scratch.Count; i++)
        {
            ILayoutElement element = scratch[i];
            if (element is Behaviour { isActiveAndEnabled: false }) continue;
            float v = Read(element, property);
            if (v < 0) continue;
            int p = element.layoutPriority;
            if (p > priority)
            {
                priority = p;
                value = v;
            }
            else if (p == priority && v > value)
            {
                value = v;
            }
        }
        scratch.Clear();
        return value;
    }
}
