namespace Engine;

/// <summary>Draws a copy of its graphic's mesh (and glyphs) behind it, offset and in one colour.</summary>
public class Shadow : BaseMeshEffect
{
    [Copied] Color _effectColor = new(0, 0, 0, 0.5f);
    [Copied] Vector2 _effectDistance = new(1, -1);
    [Copied] bool _useGraphicAlpha = true;

    public Color effectColor
    {
        get => _effectColor;
        set
        {
            _effectColor = value;
            SetGraphicDirty();
        }
    }

    /// <summary>Offset of the copy in the graphic's local units (Y up: (1, -1) is right and down).</summary>
    public Vector2 effectDistance
    {
        get => _effectDistance;
        set
        {
            _effectDistance = value;
            SetGraphicDirty();
        }
    }

    /// <summary>Multiply the copy's alpha by each vertex's own alpha.</summary>
    public bool useGraphicAlpha
    {
        get => _useGraphicAlpha;
        set
        {
            _useGraphicAlpha = value;
            SetGraphicDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        int vertices = vh.vertices.Count, indices = vh.indices.Count, glyphs = vh.glyphs.Count;
        AppendCopy(vh, 0, vertices, 0, indices, 0, glyphs, _effectDistance);
        MoveCopiesBehind(vh, vertices, indices, glyphs);
    }

    /// <summary>
    /// Appends copies of the original mesh (the first vertices, indices and glyphs) shifted by <paramref name="offset"/>
    /// in the effect colour.
    /// </summary>
    protected void AppendCopy(VertexHelper vh, int firstVertex, int vertexCount, int firstIndex, int indexCount, int firstGlyph, int glyphCount, Vector2 offset)
    {
        int baseVertex = vh.vertices.Count;
        Color32 effect = _effectColor;
        for (int i = 0; i < vertexCount; i++)
        {
            UIVertex v = vh.vertices[firstVertex + i];
            v.position += new Vector3(offset, 0);
            byte alpha = effect.a;
            if (_useGraphicAlpha) alpha = (byte)(alpha * v.color.a / 255);
            v.color = new Color32(effect.r, effect.g, effect.b, alpha);
            vh.vertices.Add(v);
        }
        for (int i = 0; i < indexCount; i++) vh.indices.Add(vh.indices[firstIndex + i] - firstVertex + baseVertex);
        for (int i = 0; i < glyphCount; i++)
        {
            GlyphPlacement g = vh.glyphs[firstGlyph + i];
            g.x += offset.X;
            g.baseline += offset.Y;
            g.color = new Color(_effectColor.r, _effectColor.g, _effectColor.b, _effectColor.a * (_useGraphicAlpha ? g.color.a : 1f));
            vh.glyphs.Add(g);
        }
    }

    /// <summary>
    /// Moves everything appended after the original (the first vertices, indices and glyphs) to the front of the lists,
    /// so that the copies draw first, behind the original.
    /// </summary>
    protected static void MoveCopiesBehind(VertexHelper vh, int vertices, int indices, int glyphs)
    {
        Rotate(vh.vertices, vertices);
        Rotate(vh.glyphs, glyphs);
        // Indices: the copies' triangles go first; every index is renumbered for the moved vertices.
        int total = vh.vertices.Count;
        int copyVertices = total - vertices;
        for (int i = 0; i < vh.indices.Count; i++)
        {
            int index = vh.indices[i];
            vh.indices[i] = index >= vertices ? index - vertices : index + copyVertices;
        }
        Rotate(vh.indices, indices);
    }

    /// <summary>Turns a list so that the items from <paramref name="split"/> on come first.</summary>
    static void Rotate<T>(List<T> list, int split)
    {
        if (split <= 0 || split >= list.Count) return;
        list.Reverse(0, split);
        list.Reverse(split, list.Count - split);
        list.Reverse();
    }
}
