namespace Engine;

/// <summary>
/// Base of everything a canvas draws. A graphic fills a mesh in its rectangle's local space when its geometry is
/// dirty (<see cref="OnPopulateMesh"/>, then the mesh modifiers on its object, such as shadows); the mesh is rebuilt
/// on demand, when asked for after a change of geometry, colour or rectangle size. With
/// <see cref="ignoreLayoutChanges"/> set, the graphic never asks for a layout rebuild.
/// </summary>
public abstract class Graphic : Behaviour, IRectTransformListener
{
    Color _color = Color.white;
    Material? _material;
    readonly VertexHelper mesh = new();
    readonly List<IMeshModifier> modifierScratch = new();
    bool verticesDirty = true;
    Rect meshRect;

    /// <summary>Whether pointer rays stop at this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>When set, changes of this graphic never request a layout rebuild.</summary>
    public bool ignoreLayoutChanges;

    /// <summary>A multiplier applied when drawing, on top of the mesh colours (buttons tint their graphic with it).</summary>
    public Color tint = Color.white;

    /// <summary>Draw order within its canvas, assigned by the last canvas pass (0 is drawn first).</summary>
    public int depth { get; internal set; } = -1;

    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material to draw with; null draws with the default UI material.</summary>
    public virtual Material? material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The texture the mesh's texture coordinates refer to; null draws plain white.</summary>
    public virtual Texture2D? mainTexture => null;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The canvas that draws this graphic: the nearest enabled one above it.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                Canvas? c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public bool isGeometryDirty => verticesDirty;

    /// <summary>Marks the mesh for a rebuild.</summary>
    public virtual void SetVerticesDirty() => verticesDirty = true;

    /// <summary>Asks the layout this graphic is part of to rebuild, unless <see cref="ignoreLayoutChanges"/> is set.</summary>
    public virtual void SetLayoutDirty()
    {
        if (ignoreLayoutChanges || !isActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    public virtual void SetMaterialDirty()
    {
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
        SetMaterialDirty();
    }

    /// <summary>The mesh in local space, rebuilt first when the geometry is dirty or the rectangle changed size.</summary>
    public VertexHelper GetMesh()
    {
        Rect r = rectTransform.rect;
        if (verticesDirty || r != meshRect) Rebuild(r);
        return mesh;
    }

    void Rebuild(Rect r)
    {
        verticesDirty = false;
        meshRect = r;
        mesh.Clear();
        OnPopulateMesh(mesh);
        gameObject.GetComponents(modifierScratch);
        for (int i = 0; i < modifierScratch.Count; i++)
        {
            if (modifierScratch[i] is Behaviour { isActiveAndEnabled: false }) continue;
            modifierScratch[i].ModifyMesh(mesh);
        }
        modifierScratch.Clear();
    }

    /// <summary>Fills the mesh; the default is one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = rectTransform.rect;
        vh.AddQuad(r.min, r.max, Vector2.Zero, Vector2.One, color);
    }

    /// <summary>
    /// The shape a mask on this graphic's object clips its children to, in local space: the rectangle, with rounded
    /// corners of the given radius.
    /// </summary>
    public virtual void GetMaskShape(out Rect rect, out float cornerRadius)
    {
        rect = rectTransform.rect;
        cornerRadius = 0;
    }

    /// <summary>
    /// Whether a pointer at a point of this graphic's local space hits it. The rectangle has been tested already;
    /// graphics with holes or rounded shapes refine it.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) gameObject.GetOrAddComponent<RectTransform>();
        SetVerticesDirty();
        // Appearing or going changes the preferred sizes around this graphic.
        if (!ignoreLayoutChanges && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public virtual void OnRectTransformDimensionsChange() => SetVerticesDirty();

    public virtual void OnChildRectTransformDimensionsChange()
    {
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var other = (Graphic)source;
        _color = other._color;
        _material = other._material;
        raycastTarget = other.raycastTarget;
        ignoreLayoutChanges = other.ignoreLayoutChanges;
        tint = other.tint;
    }
}
