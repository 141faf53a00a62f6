namespace Engine;

/// <summary>
/// The transform of a UI object: a rectangle placed relative to its parent's rectangle. The anchors are fractions of
/// the parent's rectangle; the anchored position is the pivot's offset from the point between the anchors (picked by
/// the pivot); the size delta is what the rectangle has beyond the distance between the anchors. The local position
/// follows from these and is written whenever they change (and once per frame for every canvas, so that a parent's
/// new size moves its children). Positions set straight on the transform are taken back into the anchored position.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    // Scene dumps describe UI components (rectangles, graphics, groups, layout, masks, controls) as canvas dumps do;
    // every UI object has a rect transform, so this runs before any UI can be dumped.
    static RectTransform() => SceneDump.registerDetail<Component>(CanvasDump.Detail);

    [Copied] Vector2 _anchorMin = new(0.5f, 0.5f);
    [Copied] Vector2 _anchorMax = new(0.5f, 0.5f);
    [Copied] Vector2 _pivot = new(0.5f, 0.5f);
    [Copied] Vector2 _anchoredPosition;
    [Copied] Vector2 _sizeDelta = new(100f, 100f);
    // What this transform last wrote as its local x and y, and under which parent: a difference means someone else
    // moved it (a plain position write, a re-parent that kept the world pose).
    Vector2 writtenLocal;
    Transform? writtenParent;
    bool hasWritten;
    /// <summary>The size seen by the last frame pass; a change tells the layout that this rectangle was resized.</summary>
    internal Vector2 lastSeenSize = new(float.NaN, float.NaN);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            // A local position written since the last placement is the anchored position to keep.
            PullExternalMove();
            SetPlacement(value, _anchorMax, _anchoredPosition, _sizeDelta);
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            PullExternalMove();
            SetPlacement(_anchorMin, value, _anchoredPosition, _sizeDelta);
        }
    }

    /// <summary>The point the rectangle turns and scales about, as fractions of its own size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            PullExternalMove();
            if (_pivot == value) return;
            _pivot = value;
            Changed(sizeChanged: false);
        }
    }

    public Vector2 anchoredPosition
    {
        get
        {
            PullExternalMove();
            return _anchoredPosition;
        }
        set => SetPlacement(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, localPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            Vector3 local = localPosition;
            localPosition = new Vector3(local.X, local.Y, value.Z);
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            PullExternalMove();
            SetPlacement(_anchorMin, _anchorMax, _anchoredPosition, value);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 max = offsetMax;
            Vector2 size = max - value;
            SetPlacement(_anchorMin, _anchorMax, value + size * _pivot, size);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 min = offsetMin;
            Vector2 size = value - min;
            SetPlacement(_anchorMin, _anchorMax, min + size * _pivot, size);
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect rect => RectUnder(parent is RectTransform p ? p.ComputeSize() : Vector2.Zero);

    /// <summary>This rectangle under a parent rectangle of <paramref name="parentSize"/>.</summary>
    Rect RectUnder(Vector2 parentSize)
    {
        Vector2 size = SizeUnder(parentSize);
        return new Rect(-_pivot * size, size);
    }

    Vector2 SizeUnder(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The parent's rectangle when the parent is a rectangle transform, else an empty one at its origin.</summary>
    Rect parentRect => parent is RectTransform p ? p.rect : default;

    Vector2 ComputeSize() => SizeUnder(parent is RectTransform p ? p.ComputeSize() : Vector2.Zero);

    /// <summary>Sets all placement values at once; the local position and any listeners are updated once.</summary>
    public void SetPlacement(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newAnchoredPosition, Vector2 newSizeDelta)
    {
        PullExternalMove();
        bool sizeChanged = newAnchorMin != _anchorMin || newAnchorMax != _anchorMax || newSizeDelta != _sizeDelta;
        if (!sizeChanged && newAnchoredPosition == _anchoredPosition) return;
        _anchorMin = newAnchorMin;
        _anchorMax = newAnchorMax;
        _anchoredPosition = newAnchoredPosition;
        _sizeDelta = newSizeDelta;
        Changed(sizeChanged);
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = parentRect.size;
        Vector2 delta = _sizeDelta;
        float span = (i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        if (i == 0) delta.X = size - span;
        else delta.Y = size - span;
        sizeDelta = delta;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> from it and <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool fromEnd = edge is Edge.Right or Edge.Top; // Y up: the top edge is the far end
        float anchor = fromEnd ? 1 : 0;
        Vector2 min = _anchorMin, max = _anchorMax, position = _anchoredPosition, delta = _sizeDelta;
        if (horizontal)
        {
            min.X = max.X = anchor;
            delta.X = size;
            position.X = fromEnd ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            min.Y = max.Y = anchor;
            delta.Y = size;
            position.Y = fromEnd ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        SetPlacement(min, max, position, delta);
    }

    /// <summary>Corners in this transform's local space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        CheckCorners(fourCorners);
        Rect r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>
    /// Corners in world space, in the order of <see cref="GetLocalCorners"/>. On a screen overlay canvas world space
    /// is screen pixels with the origin at the bottom left.
    /// </summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        CanvasUpdate.SyncRectsAbove(this);
        GetLocalCorners(fourCorners);
        Matrix4x4 toWorld = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCorners[i] = Vector3.Transform(fourCorners[i], toWorld);
    }

    static void CheckCorners(Vector3[] fourCorners)
    {
        ArgumentNullException.ThrowIfNull(fourCorners);
        if (fourCorners.Length < 4) throw new ArgumentException("Corners need an array of at least 4", nameof(fourCorners));
    }

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    Vector2 AnchorReference(in Rect p)
    {
        Vector2 anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return p.min + p.size * anchor;
    }

    /// <summary>Takes a local position that someone else wrote back into the anchored position.</summary>
    void PullExternalMove()
    {
        if (hasWritten) PullExternalMove(parentRect);
    }

    void PullExternalMove(in Rect parentRectNow)
    {
        if (!hasWritten) return;
        Vector3 local = localPosition;
        Transform? currentParent = parent;
        if (local.X == writtenLocal.X && local.Y == writtenLocal.Y)
        {
            // Unmoved, or re-parented keeping the local pose: the anchored position holds under the new parent.
            if (currentParent != writtenParent) WriteLocalPosition(parentRectNow);
            return;
        }
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(parentRectNow);
        writtenLocal = new Vector2(local.X, local.Y);
        writtenParent = currentParent;
    }

    /// <summary>Writes the local position that the placement gives under the current parent, when it differs.</summary>
    internal void WriteLocalPosition() => WriteLocalPosition(parentRect);

    void WriteLocalPosition(in Rect parentRectNow)
    {
        Vector2 target = AnchorReference(parentRectNow) + _anchoredPosition;
        Vector3 local = localPosition;
        if (!hasWritten || local.X != target.X || local.Y != target.Y) localPosition = new Vector3(target, local.Z);
        writtenLocal = target;
        writtenParent = parent;
        hasWritten = true;
    }

    /// <summary>Brings the local position up to date with the placement and the parent's current size.</summary>
    internal void Sync()
    {
        PullExternalMove();
        WriteLocalPosition();
    }

    /// <summary>
    /// <see cref="Sync"/> for a walk down the tree that has the parent's rectangle at hand already: each rectangle
    /// otherwise measures its chain of parents up to the root, twice. Returns this rectangle.
    /// </summary>
    internal Rect SyncUnder(in Rect parentRectNow)
    {
        PullExternalMove(parentRectNow);
        WriteLocalPosition(parentRectNow);
        return RectUnder(parentRectNow.size);
    }

    void Changed(bool sizeChanged)
    {
        WriteLocalPosition();
        if (sizeChanged) OnDimensionsChanged();
    }

    readonly List<IRectTransformListener> listenerScratch = new();

    /// <summary>Tells this object's UI components (layout, graphics) that the rectangle changed size.</summary>
    internal void OnDimensionsChanged()
    {
        if (!isAttached) return;
        gameObject.GetComponents(listenerScratch);
        for (int i = 0; i < listenerScratch.Count; i++) listenerScratch[i].OnRectTransformDimensionsChange();
        listenerScratch.Clear();
        if (parent is RectTransform p && p.isAttached)
        {
            p.gameObject.GetComponents(listenerScratch);
            for (int i = 0; i < listenerScratch.Count; i++) listenerScratch[i].OnChildRectTransformDimensionsChange();
            listenerScratch.Clear();
        }
    }
}

/// <summary>UI components that want to hear when their rectangle (or a child's) changes size.</summary>
public interface IRectTransformListener
{
    void OnRectTransformDimensionsChange();

    void OnChildRectTransformDimensionsChange();
}
