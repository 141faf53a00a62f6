namespace Engine;

/// <summary>A rounded rectangle in screen pixels (origin bottom left) that clips what lies under a mask.</summary>
public struct MaskShape
{
    public Rect rect;
    public float cornerRadius;

    /// <summary>Whether a screen point lies inside the rounded rectangle.</summary>
    public readonly bool Contains(Vector2 point)
    {
        if (!rect.Contains(point)) return false;
        float r = MathF.Min(cornerRadius, MathF.Min(rect.width, rect.height) / 2);
        if (r <= 0) return true;
        // Distance from the inner rectangle whose corners are the centres of the rounded corners.
        float dx = MathF.Max(MathF.Max(rect.xMin + r - point.X, point.X - (rect.xMax - r)), 0);
        float dy = MathF.Max(MathF.Max(rect.yMin + r - point.Y, point.Y - (rect.yMax - r)), 0);
        return dx * dx + dy * dy <= r * r;
    }
}

/// <summary>What applies to a graphic where the walk meets it.</summary>
public struct CanvasDrawState
{
    /// <summary>The root canvas being walked.</summary>
    public Canvas canvas;
    /// <summary>Combined alpha of the canvas groups above.</summary>
    public float alpha;
    public bool interactable;
    public bool blocksRaycasts;
    /// <summary>Whether a rectangular mask clips the graphic, to <see cref="clipRect"/> (screen pixels).</summary>
    public bool hasClipRect;
    public Rect clipRect;
    /// <summary>How many shapes of <see cref="CanvasWalker.masks"/> clip the graphic (the first ones).</summary>
    public int maskCount;
}

/// <summary>Receives the graphics of a canvas in draw order.</summary>
public interface ICanvasVisitor
{
    void VisitGraphic(Graphic graphic, in CanvasDrawState state);
}

/// <summary>
/// Walks a root canvas's tree in draw order (parents before children, siblings in order, components in order),
/// combining canvas groups and masks on the way, and numbers the graphics it meets (their <see cref="Graphic.depth"/>).
/// Masks are turned into screen pixels with the canvas's projection.
/// </summary>
public sealed class CanvasWalker
{
    readonly List<Component> componentScratch = new();
    readonly Vector3[] corners = new Vector3[4];
    int depthCounter;

    /// <summary>The mask shapes in force, outermost first; a state's <see cref="CanvasDrawState.maskCount"/> says how many apply.</summary>
    public readonly List<MaskShape> masks = new();

    public void Walk(Canvas root, ICanvasVisitor visitor)
    {
        depthCounter = 0;
        masks.Clear();
        var state = new CanvasDrawState { canvas = root, alpha = 1, interactable = true, blocksRaycasts = true };
        Visit(root.transform, state, visitor);
    }

    void Visit(Transform node, CanvasDrawState state, ICanvasVisitor visitor)
    {
        GameObject go = node.gameObject;
        if (!go.activeInHierarchy) return;

        // Groups and masks of this object first: a group fades its own graphics too.
        Mask? mask = null;
        // A copy, as the visitors may add or remove components; copied whole, not tested one by one as GetComponents does.
        go.copyComponentsTo(componentScratch);
        for (int i = 0; i < componentScratch.Count; i++)
        {
            switch (componentScratch[i])
            {
                case CanvasGroup { isActiveAndEnabled: true } group:
                    if (group.ignoreParentGroups)
                    {
                        state.alpha = group.alpha;
                        state.interactable = group.interactable;
                        state.blocksRaycasts = group.blocksRaycasts;
                    }
                    else
                    {
                        state.alpha *= group.alpha;
                        state.interactable &= group.interactable;
                        state.blocksRaycasts &= group.blocksRaycasts;
                    }
                    break;
                case RectMask2D { isActiveAndEnabled: true } rectMask:
                {
                    Rect r = ScreenRect(state.canvas, rectMask.rectTransform, rectMask.rectTransform.rect);
                    state.clipRect = state.hasClipRect ? state.clipRect.Intersect(r) : r;
                    state.hasClipRect = true;
                    break;
                }
                case Mask m when m.MaskEnabled():
                    mask = m;
                    break;
            }
        }

        // Graphics of this object; the mask's own graphic is not clipped by its own mask.
        for (int i = 0; i < componentScratch.Count; i++)
        {
            if (componentScratch[i] is not Graphic { isActiveAndEnabled: true } graphic) continue;
            graphic.depth = depthCounter++;
            if (mask != null && !mask.showMaskGraphic && graphic == mask.graphic) continue;
            if (graphic is MaskableGraphic { maskable: false })
            {
                CanvasDrawState unclipped = state;
                unclipped.hasClipRect = false;
                unclipped.maskCount = 0;
                visitor.VisitGraphic(graphic, unclipped);
            }
            else
            {
                visitor.VisitGraphic(graphic, state);
            }
        }
        componentScratch.Clear();

        if (mask != null)
        {
            Graphic maskGraphic = mask.graphic!;
            maskGraphic.GetMaskShape(out Rect local, out float radius);
            Rect screen = ScreenRect(state.canvas, maskGraphic.rectTransform, local);
            float scale = local.width > 0 ? screen.width / local.width : 1;
            if (masks.Count > state.maskCount) masks.RemoveRange(state.maskCount, masks.Count - state.maskCount);
            masks.Add(new MaskShape { rect = screen, cornerRadius = radius * scale });
            state.maskCount = masks.Count;
        }

        for (int i = 0; i < node.childCount; i++) Visit(node.GetChild(i), state, visitor);
    }

    /// <summary>The screen-pixel bounds of a local rectangle of <paramref name="rt"/> on a canvas.</summary>
    public Rect ScreenRect(Canvas canvas, RectTransform rt, Rect local)
    {
        Matrix4x4 toWorld = rt.localToWorldMatrix;
        corners[0] = new Vector3(local.xMin, local.yMin, 0);
        corners[1] = new Vector3(local.xMin, local.yMax, 0);
        corners[2] = new Vector3(local.xMax, local.yMax, 0);
        corners[3] = new Vector3(local.xMax, local.yMin, 0);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = ToScreen(canvas, Vector3.Transform(corners[i], toWorld));
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// A world point of a canvas's tree in screen pixels: screen-space canvases are laid out in screen pixels already;
    /// world-space ones are seen through their camera.
    /// </summary>
    public static Vector2 ToScreen(Canvas canvas, Vector3 world)
    {
        if (canvas.isScreenSpace) return new Vector2(world.X, world.Y);
        Camera? camera = canvas.eventCamera;
        if (camera == null) return new Vector2(world.X, world.Y);
        Vector3 p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
