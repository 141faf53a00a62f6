using Engine;

namespace Platform;

/// <summary>
/// The material step shared by the shape records: no path is the default UI material; an unchanged path keeps
/// the material (nothing is loaded or copied); a new path is loaded, copied when asked, and remembered.
/// </summary>
static class ShapeMaterial
{
    public static void apply(UIShape shape, string? materialPath, bool shouldInstantiateMaterial)
    {
        if (materialPath == null)
        {
            shape.material = null;
            return;
        }
        if (materialPath == shape.hack_materialChangedId) return;
        shape.hack_materialChangedId = materialPath;
        Material material = UnityIntegration.assetLoader.loadAsset<Material>(materialPath);
        shape.material = shouldInstantiateMaterial ? new Material(material) : material;
    }

    /// <summary>Writes a ring's sides and width, rebuilding its mesh only when either changed.</summary>
    public static void applyRing(ref int sides, ref float width, Graphic graphic, int newSides, float newWidth)
    {
        if (MathF.Abs(width - newWidth) <= 0.0001f && sides == newSides) return;
        graphic.SetVerticesDirty();
        sides = newSides;
        width = newWidth;
    }

    public static void applyRadius(UIRoundRectShapeBase shape, float radius)
    {
        shape.GroupRadius = radius;
        shape.RadiusUpLeft = radius;
        shape.RadiusUpRight = radius;
        shape.RadiusBottomRight = radius;
        shape.RadiusBottomLeft = radius;
    }
}

/// <summary>A filled rounded rectangle: corner steps and radius, colour and material.</summary>
public sealed class RoundRectProperties
{
    public int steps = 16;
    public float radius = 5;
    public Color color = Color.white;
    public string? materialPath;
    public bool shouldInstantiateMaterial;

    public void applyProperties(UIRoundRect shape)
    {
        if (shape.Steps != steps)
        {
            shape.SetVerticesDirty();
            shape.Steps = steps;
        }
        ShapeMaterial.applyRadius(shape, radius);
        shape.color = color;
        shape.SetVerticesDirty();
        ShapeMaterial.apply(shape, materialPath, shouldInstantiateMaterial);
    }
}

/// <summary>
/// The border of a rounded rectangle. Its step count is carried for symmetry with <see cref="RoundRectProperties"/>
/// and left alone on the graphic, which keeps its own.
/// </summary>
public sealed class RoundRectBorderProperties
{
    public int steps = 16;
    public float radius = 5;
    public float width = 1;
    public Color color = Color.white;
    public string? materialPath;
    public bool shouldInstantiateMaterial;

    public void applyProperties(UIRoundRectBorder shape)
    {
        shape.Width = width;
        ShapeMaterial.applyRadius(shape, radius);
        shape.color = color;
        shape.SetVerticesDirty();
        ShapeMaterial.apply(shape, materialPath, shouldInstantiateMaterial);
    }
}

/// <summary>A filled circle: sides, colour and material. Reapplying an unchanged record costs no mesh rebuild.</summary>
public sealed class CircleProperties
{
    public int sides = 16;
    public Color color = Color.white;
    public string? materialPath;
    public bool shouldInstantiateMaterial;

    public void applyProperties(UICircle shape)
    {
        if (shape.Sides != sides)
        {
            shape.SetVerticesDirty();
            shape.Sides = sides;
        }
        shape.color = color;
        ShapeMaterial.apply(shape, materialPath, shouldInstantiateMaterial);
    }
}

/// <summary>A ring: width, sides, colour and material. Widths within 0.0001 count as unchanged.</summary>
public sealed class CircleBorderProperties
{
    public float width = 5;
    public int sides = 16;
    public Color color = Color.white;
    public string? materialPath;
    public bool shouldInstantiateMaterial;

    public void applyProperties(UICircleBorder shape)
    {
        ShapeMaterial.applyRing(ref shape.Sides, ref shape.Width, shape, sides, width);
        shape.color = color;
        ShapeMaterial.apply(shape, materialPath, shouldInstantiateMaterial);
    }
}

/// <summary>A ring coloured along its length by the bottom row of a gradient texture; magenta without one.</summary>
public sealed class GradientCircleBorderProperties
{
    public float width = 5;
    public int sides = 16;
    public string? gradientAssetPath;
    public string? materialPath;
    public bool shouldInstantiateMaterial;

    public void applyProperties(UIMultiColorCircleBorder shape)
    {
        ShapeMaterial.applyRing(ref shape.Sides, ref shape.Width, shape, sides, width);
        if (gradientAssetPath != null)
        {
            Texture2D texture = UnityIntegration.assetLoader.loadAsset<Texture2D>(gradientAssetPath);
            var colors = new List<Color>(texture.width);
            for (int x = 0; x < texture.width; x++) colors.Add(texture.GetPixel(x, 0));
            shape.colors = colors;
        }
        else
        {
            shape.colors = [new Color(1, 0, 1, 1)];
        }
        ShapeMaterial.apply(shape, materialPath, shouldInstantiateMaterial);
    }
}
