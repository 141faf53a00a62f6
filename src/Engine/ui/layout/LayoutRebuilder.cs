namespace Engine;

/// <summary>
/// Collects rectangles whose layout changed and rebuilds each affected layout root once, in the frame's canvas
/// pass: sizes are gathered children first and set parents first, widths before heights. Requests made while a
/// rebuild runs (the layout moving its own children) are dropped.
/// </summary>
public static class LayoutRebuilder
{
    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class ComponentScratchOfWorld
    {
        public readonly List<Component> value = new();
    }

    static List<Component> componentScratch => GameWorld.current.part<ComponentScratchOfWorld>().value;
    public static bool isRebuilding => GameWorld.current.canvasLayout.rebuilding;

    public static bool hasPendingRebuilds => GameWorld.current.canvasLayout.dirtyRoots.Count > 0;

    /// <summary>
    /// Marks the layout that <paramref name="rect"/> takes part in for a rebuild: the topmost of it and its
    /// ancestors that sit in a chain of layout groups.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        CanvasLayoutState layout = GameWorld.current.canvasLayout;
        if (layout.rebuilding || !rect.isAttached || rect.isDestroyed) return;
        List<RectTransform> dirtyRoots = layout.dirtyRoots;
        RectTransform root = rect;
        for (Transform? t = rect.parent; t is RectTransform parent && HasLayoutGroup(parent); t = parent.parent)
            root = parent;
        for (int i = 0; i < dirtyRoots.Count; i++)
        {
            if (dirtyRoots[i] == root) return;
        }
        dirtyRoots.Add(root);
    }

    /// <summary>Rebuilds every marked layout now.</summary>
    public static void RebuildDirty()
    {
        List<RectTransform> dirtyRoots = GameWorld.current.canvasLayout.dirtyRoots;
        if (dirtyRoots.Count == 0) return;
        for (int i = 0; i < dirtyRoots.Count; i++)
        {
            RectTransform root = dirtyRoots[i];
            if (root.isDestroyed || !root.isAttached || !root.gameObject.activeInHierarchy) continue;
            // A root inside another root's tree is rebuilt with that tree.
            bool covered = false;
            for (int j = 0; j < dirtyRoots.Count && !covered; j++)
                covered = j != i && root != dirtyRoots[j] && root.IsChildOf(dirtyRoots[j]);
            if (!covered) ForceRebuildLayoutImmediate(root);
        }
        dirtyRoots.Clear();
    }

    /// <summary>Rebuilds the layout of <paramref name="root"/>'s tree at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        CanvasLayoutState layout = GameWorld.current.canvasLayout;
        bool wasRebuilding = layout.rebuilding;
        layout.rebuilding = true;
        try
        {
            CalculateInputs(root, horizontal: true);
            SetLayouts(root, horizontal: true);
            CalculateInputs(root, horizontal: false);
            SetLayouts(root, horizontal: false);
        }
        finally
        {
            layout.rebuilding = wasRebuilding;
        }
    }


    static void CalculateInputs(Transform t, bool horizontal)
    {
        if (!t.gameObject.activeInHierarchy) return;
        for (int i = 0; i < t.childCount; i++) CalculateInputs(t.GetChild(i), horizontal);
        t.gameObject.GetComponents(componentScratch);
        for (int i = 0; i < componentScratch.Count; i++)
        {
            if (componentScratch[i] is not ILayoutElement element) continue;
            if (element is Behaviour { isActiveAndEnabled: false }) continue;
            if (horizontal) element.CalculateLayoutInputHorizontal();
            else element.CalculateLayoutInputVertical();
        }
        componentScratch.Clear();
    }

    static void SetLayouts(Transform t, bool horizontal)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // Self controllers first (a fitter sizes the group's own rectangle), then groups place the children.
        for (int pass = 0; pass < 2; pass++)
        {
            t.gameObject.GetComponents(componentScratch);
            for (int i = 0; i < componentScratch.Count; i++)
            {
                if (componentScratch[i] is not ILayoutController controller) continue;
                if (controller is Behaviour { isActiveAndEnabled: false }) continue;
                if ((pass == 0) != (controller is ILayoutSelfController)) continue;
                if (horizontal) controller.SetLayoutHorizontal();
                else controller.SetLayoutVertical();
            }
            componentScratch.Clear();
        }
        if (t is RectTransform rt) rt.lastSeenSize = rt.rect.size;
        for (int i = 0; i < t.childCount; i++) SetLayouts(t.GetChild(i), horizontal);
    }

    static bool HasLayoutGroup(RectTransform rect)
    {
        rect.gameObject.GetComponents(componentScratch);
        bool found = false;
        for (int i = 0; i < componentScratch.Count && !found; i++)
            found = componentScratch[i] is ILayoutGroup and Behaviour { isActiveAndEnabled: true };
        componentScratch.Clear();
        return found;
    }
}
