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
        float stretch = material.GetFloat(GradientMaterialExtension.stretchProperty);
        float exponent = material.GetFloat(GradientMaterialExtension.exponentProperty);
        float offset = material.GetFloat(GradientMaterialExtension.offsetProperty);
        Rect rect = owner.rectTransform.rect;
        for (int i = 0; i < vh.vertices.Count; i++)
        {
            UIVertex vertex = vh.vertices[i];
            float u = rect.width > 0f ? (vertex.position.X - rect.xMin) / rect.width : 0.5f;
            float v = rect.height > 0f ? (vertex.position.Y - rect.yMin) / rect.height : 0.5f;
            Color tint = gradientColor(start, end, direction.X, direction.Y, stretch, exponent, offset, u, v);
            Color own = vertex.color;
            vertex.color = new Color(own.r * tint.r, own.g * tint.g, own.b * tint.b, own.a * tint.a);
            vh.vertices[i] = vertex;
        }
    }

    /// <summary>The gradient's colour at (u, v) of the rectangle (0..1 each, origin bottom-left).</summary>
    public static Color gradientColor(Color start, Color end, float directionX, float directionY, float stretch, float exponent, float offset, float u, float v)
    {
        float t = ((u - 0.5f) * directionX + (v - 0.5f) * directionY) * stretch + 0.5f + offset;
        t = Math.Clamp(t, 0f, 1f);
        if (exponent > 0f && exponent != 1f) t = MathF.Pow(t, exponent);
        return Color.Lerp(start, end, t);
    }
}
