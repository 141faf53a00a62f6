namespace Engine;

/// <summary>
/// Finds the graphics of its canvas under a pointer: raycast targets whose rectangle (and shape) contain the point,
/// inside every mask above them, in canvas groups that block rays. Results come topmost first.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    internal static List<GraphicRaycaster> enabledRaycasters => GameWorld.current.enabledRaycasters;

    readonly CanvasWalker walker = new();
    readonly HitCollector collector = new();

    public static IReadOnlyList<GraphicRaycaster> allRaycasters => enabledRaycasters;

    /// <summary>The canvas on this object (or above it).</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? own = gameObject.GetComponent<Canvas>();
            return own != null && own.isActiveAndEnabled ? own : gameObject.GetComponentInParent<Canvas>();
        }
    }

    public Camera? eventCamera => canvas is { isScreenSpace: false } c ? c.eventCamera : null;

    /// <summary>Appends the hits at the pointer's position to <paramref name="results"/>, topmost first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        Canvas? c = canvas;
        if (c == null || !c.isActiveAndEnabled) return;
        Canvas root = c.rootCanvas;
        collector.Begin(this, root, eventData.position);
        if (!collector.ready) return;
        int start = results.Count;
        collector.results = results;
        walker.Walk(c, collector);
        collector.results = null;
        // The walk met them in draw order; the last drawn is on top.
        results.Reverse(start, results.Count - start);
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) world.enabledRaycasters.Add(this);
        else world.enabledRaycasters.Remove(this);
    }

    sealed class HitCollector : ICanvasVisitor
    {
        GraphicRaycaster owner = null!;
        Canvas root = null!;
        Vector2 screenPoint;
        Ray ray;
        public bool ready;
        public List<RaycastResult>? results;

        public void Begin(GraphicRaycaster raycaster, Canvas canvas, Vector2 point)
        {
            owner = raycaster;
            root = canvas;
            screenPoint = point;
            ready = true;
            if (canvas.isScreenSpace)
            {
                // Screen-space canvases are laid out in screen pixels: the ray runs straight along +Z.
                ray = new Ray(new Vector3(point, -100000f), Vectors.forward);
            }
            else
            {
                Camera? camera = canvas.eventCamera;
                if (camera == null)
                {
                    ready = false;
                    return;
                }
                ray = camera.ScreenPointToRay(new Vector3(point, 0));
            }
        }

        public void VisitGraphic(Graphic graphic, in CanvasDrawState state)
        {
            if (!graphic.raycastTarget || !state.blocksRaycasts || results == null) return;
            if (state.hasClipRect && !state.clipRect.Contains(screenPoint)) return;
            for (int i = 0; i < state.maskCount; i++)
            {
                if (!owner.walker.masks[i].Contains(screenPoint)) return;
            }
            RectTransform rt = graphic.rectTransform;
            Matrix4x4 toLocal = rt.worldToLocalMatrix;
            Vector3 origin = Vector3.Transform(ray.origin, toLocal);
            Vector3 direction = Vector3.TransformNormal(ray.direction, toLocal);
            if (MathF.Abs(direction.Z) < 1e-9f) return; // seen edge on
            float t = -origin.Z / direction.Z;
            if (t < 0) return;
            Vector3 local = origin + direction * t;
            var point = new Vector2(local.X, local.Y);
            if (!rt.rect.Contains(point) || !graphic.IsRaycastLocationValid(point)) return;
            Vector3 world = Vector3.Transform(local, rt.localToWorldMatrix);
            results.Add(new RaycastResult
            {
                gameObject = graphic.gameObject,
                module = owner,
                distance = root.isScreenSpace ? 0 : Vector3.Distance(ray.origin, world),
                depth = graphic.depth,
                sortingOrder = root.sortingOrder,
                worldPosition = world,
                worldNormal = Vector3.TransformNormal(-Vectors.forward, rt.localToWorldMatrix),
                screenPosition = screenPoint,
            });
        }
    }
}
