namespace Engine;

/// <summary>Draws four offset copies of its graphic behind it, one towards each diagonal, as an outline.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        int vertices = vh.vertices.Count, indices = vh.indices.Count, glyphs = vh.glyphs.Count;
        Vector2 d = effectDistance;
        AppendCopy(vh, 0, vertices, 0, indices, 0, glyphs, new Vector2(d.X, d.Y));
        AppendCopy(vh, 0, vertices, 0, indices, 0, glyphs, new Vector2(d.X, -d.Y));
        AppendCopy(vh, 0, vertices, 0, indices, 0, glyphs, new Vector2(-d.X, d.Y));
        AppendCopy(vh, 0, vertices, 0, indices, 0, glyphs, new Vector2(-d.X, -d.Y));
        MoveCopiesBehind(vh, vertices, indices, glyphs);
    }
}
