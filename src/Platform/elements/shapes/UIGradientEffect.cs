using System.Numerics;
using Engine;

namespace Platform;

/// <summary>
/// Draws the gradient material's straight gradient on its image through the mesh's vertex colours: each vertex takes
/// the gradient's colour at its place in the rectangle (times the image's own colour). The colours run along the
/// material's spin from its start colour to its end colour, scaled about the centre by the stretch, moved by the
/// offset and shaped by the exponent. On a simple image's four corners a gradient of exponent 1 is exact; the radial
/// and mirrored forms are not drawn.
/// </summary>
public sealed class UIGradientEffect : BaseMeshEffect
{
    public override void ModifyMesh(VertexHelper vh)
    {
        Graphic? owner = graphic;
        Material? material = owner?.material;
        if (owner == null || material == null || !material.HasProperty(GradientMaterialExtension.startColorProperty)) return;
        Color start = material.GetColor(GradientMaterialExtension.startColorProperty);
        Color end = material.GetColor(GradientMaterialExtension.endColorProperty);
        Vector4 direction = material.GetVector(GradientMaterialExtension.directionProperty);
        var run = new GradientRun(start, end, new Vector2(direction.X, direction.Y), material.GetFloat(GradientMaterialExtension.stretchProperty),
            material.GetFloat(GradientMaterialExtension.exponentProperty), material.GetFloat(GradientMaterialExtension.offsetProperty));
        Rect rect = owner.rectTransform.rect;
        for (int i = 0; i < vh.vertices.Count; i++)
        {
            UIVertex vertex = vh.vertices[i];
            float u = rect.width > 0f ? (vertex.position.X - rect.xMin) / rect.width : 0.5f;
            float v = rect.height > 0f ? (vertex.position.Y - rect.yMin) / rect.height : 0.5f;
            Color tint = gradientColor(run, u, v);
            Color own = vertex.color;
            vertex.color = new Color(own.r * tint.r, own.g * tint.g, own.b * tint.b, own.a * tint.a);
            vh.vertices[i] = vertex;
        }
    }

    /// <summary>The gradient's colour at (u, v) of the rectangle (0..1 each, origin bottom-left).</summary>
    public static Color gradientColor(in GradientRun run, float u, float v)
    {
        float t = ((u - 0.5f) * run.direction.X + (v - 0.5f) * run.direction.Y) * run.stretch + 0.5f + run.offset;
        t = Math.Clamp(t, 0f, 1f);
        if (run.exponent > 0f && run.exponent != 1f) t = MathF.Pow(t, run.exponent);
        return Color.Lerp(run.start, run.end, t);
    }
}
