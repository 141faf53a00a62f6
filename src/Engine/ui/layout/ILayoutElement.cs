namespace Engine;

/// <summary>
/// A component that tells the layout what size its rectangle wants. Negative values mean "no opinion". The defaults
/// suit a graphic that only has a preferred size: nothing to compute, no minimum, no flexibility, priority 0.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal sizes; called children first, before any width is set.</summary>
    void CalculateLayoutInputHorizontal()
    {
    }

    /// <summary>Computes the vertical sizes; called children first, after all widths are set.</summary>
    void CalculateLayoutInputVertical()
    {
    }

    float minWidth => 0;
    float preferredWidth { get; }
    float flexibleWidth => -1;
    float minHeight => 0;
    float preferredHeight { get; }
    float flexibleHeight => -1;

    /// <summary>Among several elements on one object, the values of the highest priority win.</summary>
    int layoutPriority => 0;
}

/// <summary>A component that sets rectangles: its own (a self controller) or its children's (a layout group).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places and sizes its children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A component that can take its object out of its parent's layout.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
