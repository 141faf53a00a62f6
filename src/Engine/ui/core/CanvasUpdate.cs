namespace Engine;

/// <summary>Draws canvases; a back-end with a window makes one, the headless one none.</summary>
public interface ICanvasRenderer
{
    /// <summary>Draws the root canvases, given lowest sorting order first.</summary>
    void Render(IReadOnlyList<Canvas> sortedRootCanvases);

    /// <summary>
    /// Whether drawing walks every root canvas with a <see cref="CanvasWalker"/>, numbering the graphics as the layout
    /// pass would: then the pass leaves the numbering to the drawing, which follows it at once.
    /// </summary>
    bool numbersGraphics => false;
}

/// <summary>
/// The canvases' part of the frame, run after the cameras: scale factors, screen-covering rectangles, rectangle
/// positions, the layout of whatever was marked dirty (once), draw order, then drawing when a renderer is installed.
/// Headless runs do everything but the drawing. Pointer handling calls <see cref="UpdateLayout"/> too, so that it
/// hits what is about to be drawn.
/// </summary>
public static class CanvasUpdate
{
    const int maxLayoutRounds = 4;

    // The walker and the counter keep state while they walk: one of each per world, so that worlds stepped on
    // threads of their own never share them.
    sealed class WalkersOfWorld
    {
        public readonly CanvasWalker walker = new();
        public readonly DepthCounter depthCounter = new();
    }

    static CanvasWalker walker => GameWorld.current.part<WalkersOfWorld>().walker;
    static DepthCounter depthCounter => GameWorld.current.part<WalkersOfWorld>().depthCounter;
    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class ChainScratchOfWorld
    {
        public readonly List<RectTransform> value = new();
    }

    static List<RectTransform> chainScratch => GameWorld.current.part<ChainScratchOfWorld>().value;
    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class ScalerScratchOfWorld
    {
        public readonly List<CanvasScaler> value = new();
    }

    static List<CanvasScaler> scalerScratch => GameWorld.current.part<ScalerScratchOfWorld>().value;
    [ProcessWide("the canvas renderer of the process's one back-end")]
    static IEngineBackend? rendererBackend;

    /// <summary>The renderer that draws the canvases in windowed runs; made by the back-end once its window is open.</summary>
    public static ICanvasRenderer? renderer
    {
        get => installedRenderer;
        set
        {
            installedRenderer = value;
            rendererBackend = EngineLoop.backend;
        }
    }

    [ProcessWide("the canvas renderer of the process's one back-end")]
    static ICanvasRenderer? installedRenderer;

    /// <summary>Hooks the canvas pass into the frame (again after an engine reset); safe to call repeatedly.</summary>
    internal static void Install()
    {
        EngineLoop.renderCanvases -= RenderCanvases;
        EngineLoop.renderCanvases += RenderCanvases;
    }

    static void RenderCanvases()
    {
        ICanvasRenderer? drawing = null;
        if (!Application.isHeadless)
        {
            // A renderer holds GPU resources of the window it was made for; a new back-end gets a new one.
            if (rendererBackend != EngineLoop.backend) renderer = null;
            renderer ??= EngineLoop.backend?.createCanvasRenderer();
            drawing = installedRenderer;
        }
        // A walk of every canvas costs as much as the drawing's own: one that numbers the graphics is walked once.
        UpdateLayout(numberGraphics: drawing is not { numbersGraphics: true });
        drawing?.Render(Canvas.SortedRootCanvases());
    }

    /// <summary>Asks for the layout of every canvas to be rebuilt in the next pass (new canvas, new screen size).</summary>
    public static void MarkAllLayoutsDirty() => GameWorld.current.canvasLayout.fullLayoutPending = true;

    /// <summary>Brings every canvas's rectangles, layout and draw order up to date; cheap when nothing changed.</summary>
    public static void UpdateLayout() => UpdateLayout(numberGraphics: true);

    static void UpdateLayout(bool numberGraphics)
    {
        CanvasLayoutState layout = GameWorld.current.canvasLayout;
        if (layout.updating) return;
        layout.updating = true;
        try
        {
            List<Canvas> roots = Canvas.SortedRootCanvases();
            for (int i = 0; i < roots.Count; i++)
            {
                Canvas canvas = roots[i];
                canvas.gameObject.GetComponents(scalerScratch);
                for (int s = 0; s < scalerScratch.Count; s++)
                {
                    if (scalerScratch[s].isActiveAndEnabled) scalerScratch[s].Apply(canvas);
                }
                scalerScratch.Clear();
                canvas.FitToScreen();
                SyncTree(canvas.transform);
            }

            if (layout.fullLayoutPending)
            {
                layout.fullLayoutPending = false;
                for (int i = 0; i < roots.Count; i++) LayoutRebuilder.MarkLayoutForRebuild(roots[i].rectTransform);
            }
            for (int round = 0; round < maxLayoutRounds && LayoutRebuilder.hasPendingRebuilds; round++)
            {
                LayoutRebuilder.RebuildDirty();
                for (int i = 0; i < roots.Count; i++) SyncTree(roots[i].transform);
            }

            if (numberGraphics)
            {
                for (int i = 0; i < roots.Count; i++) walker.Walk(roots[i], depthCounter);
            }
        }
        finally
        {
            layout.updating = false;
        }
    }

    /// <summary>Writes the local positions of a tree's rectangles and reports rectangles that changed size.</summary>
    static void SyncTree(Transform root) => SyncTree(root, root.parent is RectTransform p ? p.rect : default);

    /// <summary>
    /// <see cref="SyncTree(Transform)"/> with the rectangle of the node's parent handed down (what the parent's
    /// <see cref="RectTransform.rect"/> gives: a non-rectangle parent counts as an empty one). The listeners told of a
    /// size change only mark work for later, so no rectangle above changes while the walk is below it.
    /// </summary>
    static void SyncTree(Transform node, in Rect parentRect)
    {
        if (!node.gameObject.activeInHierarchy) return;
        Rect own = default;
        if (node is RectTransform rt)
        {
            own = rt.SyncUnder(parentRect);
            Vector2 size = own.size;
            if (size != rt.lastSeenSize)
            {
                rt.lastSeenSize = size;
                rt.OnDimensionsChanged();
            }
        }
        for (int i = 0; i < node.childCount; i++) SyncTree(node.GetChild(i), own);
    }

    /// <summary>Brings the positions of a rectangle and its ancestors up to date (for world corners read mid-frame).</summary>
    internal static void SyncRectsAbove(RectTransform rect)
    {
        chainScratch.Clear();
        for (Transform? t = rect; t is RectTransform r; t = t.parent) chainScratch.Add(r);
        for (int i = chainScratch.Count - 1; i >= 0; i--) chainScratch[i].Sync();
        chainScratch.Clear();
    }

    /// <summary>Forgets pending work (tests and engine resets).</summary>
    internal static void Reset()
    {
        CanvasLayoutState layout = GameWorld.process.canvasLayout;
        layout.fullLayoutPending = true;
        layout.updating = false;
        layout.dirtyRoots.Clear();
    }

    sealed class DepthCounter : ICanvasVisitor
    {
        public void VisitGraphic(Graphic graphic, in CanvasDrawState state)
        {
        }
    }
}
