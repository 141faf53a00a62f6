namespace Engine;

/// <summary>
/// The mesh a UI graphic fills when its geometry is rebuilt: vertices, triangle indices (three per triangle) and,
/// for text, the placed glyphs. A graphic keeps one and refills it, so a rebuild allocates nothing once the lists
/// have grown to size.
/// </summary>
public sealed class VertexHelper
{
    public readonly List<UIVertex> vertices = new();
    public readonly List<int> indices = new();
    public readonly List<GlyphPlacement> glyphs = new();

    public int currentVertCount => vertices.Count;
    public int currentIndexCount => indices.Count;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
        glyphs.Clear();
    }

    public void AddVert(UIVertex vertex) => vertices.Add(vertex);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => vertices.Add(new UIVertex(position, color, uv));

    public void AddVert(Vector2 position, Color32 color, Vector2 uv) => AddVert(new Vector3(position, 0), color, uv);

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds four vertices (in order round the quad) and the two triangles that cover them.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        int start = vertices.Count;
        AddVert(new Vector2(min.X, min.Y), color, new Vector2(uvMin.X, uvMin.Y));
        AddVert(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y));
        AddVert(new Vector2(max.X, max.Y), color, new Vector2(uvMax.X, uvMax.Y));
        AddVert(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public UIVertex GetVertex(int index) => vertices[index];

    public void SetVertex(int index, UIVertex vertex) => vertices[index] = vertex;
}
