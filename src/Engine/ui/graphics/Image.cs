/*
 * Turns a sprite and its drawing settings into a mesh, a mask shape and preferred sizes. The
 * setters store a value and mark the mesh dirty only if it differs; OnPopulateMesh later reads the
 * fields and hands them to one of the ImageMesh builders. Slicing, mask corners and preferred
 * sizes all divide sprite pixels by pixelsPerUnit, which depends on the sprite, the canvas above
 * and the multiplier, so they stay in the same scale.
 */
namespace Engine;

/// <summary>
/// Draws a sprite (or plain colour without one): stretched, nine-sliced by the sprite's border, or filled part way
/// horizontally, vertically or radially. Its preferred size is the sprite's size in canvas units.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        /// <summary>Drawn like <see cref="Sliced"/>: the centre is stretched, not repeated.</summary>
        Tiled = 2,
        /// <summary>
        /// The only type that uses the fill method, amount, origin and direction.
        /// </summary>
        Filled = 3,
    }

    Sprite? _sprite;
    Type _type = Type.Simple;
    bool _preserveAspect;
    bool _fillCenter = true;
    FillMethod _fillMethod = FillMethod.Radial360;
    float _fillAmount = 1f;
    bool _fillClockwise = true;
    int _fillOrigin;
    float _pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            // The sprite also decides the preferred size, so the layout is asked to rebuild along
            // with the mesh.
            SetAllDirty();
        }
    }

    public Type type
    {
        get => _type;
        set => SetGeometry(ref _type, value);
    }

    /// <summary>
    /// Applies to simple and filled drawing and needs a sprite; a sliced image covers its whole
    /// rectangle regardless.
    /// </summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set => SetGeometry(ref _preserveAspect, value);
    }

    /// <summary>
    /// Has an effect only when the image is drawn sliced, which takes a sprite with a border.
    /// </summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set => SetGeometry(ref _fillCenter, value);
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set => SetGeometry(ref _fillMethod, value);
    }

    /// <summary>How much of a filled image shows, 0 to 1 (clamped).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        // NaN is turned into 0 first, because Math.Clamp would let it through to the mesh.
        set => SetGeometry(ref _fillAmount, Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f));
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set => SetGeometry(ref _fillClockwise, value);
    }

    /// <summary>The edge or corner a fill starts from; see <see cref="ImageMesh.Filled"/> for the numbering.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => SetGeometry(ref _fillOrigin, value);
    }

    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The lower limit keeps zero and negative values out of pixelsPerUnit, which is used as a
        // divisor.
        set => SetGeometry(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    public override Texture2D? mainTexture => _sprite?.texture ?? base.mainTexture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float spritePixelsPerUnit = _sprite?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            // A sprite of 200 pixels per unit on a canvas with a reference of 100 and a multiplier
            // of 1 gives 2, so 64 sprite pixels cover 32 canvas units. Raising the multiplier
            // makes borders and preferred sizes smaller. Without a sprite or canvas, 100 stands in
            // for the missing value.
            return spritePixelsPerUnit / reference * _pixelsPerUnitMultiplier;
        }
    }

    public bool hasBorder => _sprite != null && _sprite.hasBorder;

    /// <summary>
    /// Comparing first avoids rebuilding the mesh when code assigns the same value each frame.
    /// </summary>
    void SetGeometry<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect rect = rectTransform.rect;
        // Without a sprite the coordinates span the whole texture.
        Vector4 uv = _sprite?.outerUV ?? new Vector4(0, 0, 1, 1);
        Color32 c = color;
        // Sliced and tiled images without a border fall through to the simple quad below.
        bool sliced = (_type is Type.Sliced or Type.Tiled) && hasBorder;
        if (!sliced && _preserveAspect && _sprite != null)
            rect = ImageMesh.PreserveAspect(rect, _sprite.rect.width / _sprite.rect.height, rectTransform.pivot);

        if (sliced)
            ImageMesh.Sliced(vh, rect, _sprite!.border / pixelsPerUnit, uv, _sprite.innerUV, c, _fillCenter);
        else if (_type == Type.Filled)
            ImageMesh.Filled(vh, rect, uv, c, _fillMethod, _fillAmount, _fillOrigin, _fillClockwise);
        else
            ImageMesh.Simple(vh, rect, uv, c);
    }

    /// <summary>A sliced image masks with rounded corners as large as its smallest border.</summary>
    public override void GetMaskShape(out Rect rect, out float cornerRadius)
    {
        rect = rectTransform.rect;
        cornerRadius = 0;
        if (_type is Type.Sliced or Type.Tiled && hasBorder)
        {
            // Borders of 12, 8, 12 and 10 pixels at 2 pixels per unit give a radius of 4.
            Vector4 b = _sprite!.border / pixelsPerUnit;
            cornerRadius = MathF.Min(MathF.Min(b.X, b.Y), MathF.Min(b.Z, b.W));
            // The radius can't exceed half the shorter side: in a rectangle 100 by 6, that 4
            // becomes 3.
            cornerRadius = MathF.Min(cornerRadius, MathF.Min(rect.width, rect.height) / 2);
        }
    }

    public float preferredWidth
    {
        get
        {
            if (_sprite == null) return 0;
            // A sliced image asks only for room for its left and right borders, since its centre
            // can stretch: 12 and 8 pixels at 2 per unit give 10. Without a border this is 0.
            if (_type is Type.Sliced or Type.Tiled) return (_sprite.border.X + _sprite.border.Z) / pixelsPerUnit;
            return _sprite.rect.width / pixelsPerUnit;
        }
    }

    public float preferredHeight
    {
        get
        {
            if (_sprite == null) return 0;
            // The same rule with the two vertical borders.
            if (_type is Type.Sliced or Type.Tiled) return (_sprite.border.Y + _sprite.border.W) / pixelsPerUnit;
            return _sprite.rect.height / pixelsPerUnit;
        }
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var other = (Image)source;
        // Fields are written directly, so no setter runs and nothing is marked dirty here. A new
        // setting needs its own line, or copies will keep its default.
        _sprite = other._sprite;
        _type = other._type;
        _preserveAspect = other._preserveAspect;
        _fillCenter = other._fillCenter;
        _fillMethod = other._fillMethod;
        _fillAmount = other._fillAmount;
        _fillClockwise = other._fillClockwise;
        _fillOrigin = other._fillOrigin;
        _pixelsPerUnitMultiplier = other._pixelsPerUnitMultiplier;
    }
}
