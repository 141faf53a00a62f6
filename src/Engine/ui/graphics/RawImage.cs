namespace Engine;

/// <summary>Draws a texture, or a part of it given by <see cref="uvRect"/>, stretched over its rectangle.</summary>
public class RawImage : MaskableGraphic
{
    [Copied] Texture2D? _texture;
    [Copied] Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? texture
    {
        get => _texture;
        set
        {
            if (_texture == value) return;
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates.</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? mainTexture => _texture ?? base.mainTexture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = rectTransform.rect;
        vh.AddQuad(r.min, r.max, _uvRect.min, _uvRect.max, color);
    }
}
