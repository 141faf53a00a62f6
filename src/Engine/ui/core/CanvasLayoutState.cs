namespace Engine;

/// <summary>
/// One world's canvas layout work: whether every canvas waits for a full layout, whether its canvas pass or a layout
/// rebuild is running now, and the layout roots marked for the next rebuild. Kept per world so that one world's pass
/// neither lays out nor skips another world's canvases.
/// </summary>
internal sealed class CanvasLayoutState
{
    /// <summary>Every canvas of the world is laid out in the next pass (a new canvas, a new screen size, a fresh world).</summary>
    internal bool fullLayoutPending = true;

    /// <summary>The world's canvas pass is running (a pass asked for from inside it does nothing).</summary>
    internal bool updating;

    /// <summary>A layout rebuild is running (requests it makes on its own children are dropped).</summary>
    internal bool rebuilding;

    /// <summary>The layout roots marked for the next rebuild.</summary>
    internal readonly List<RectTransform> dirtyRoots = new();
}
