using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A flat sector drawn on the minimap with the arc material, each with its own copy of the material.</summary>
internal class Arc2dVisualizationElement : GameObjectElement
{
    public readonly Image image;
    public readonly RectTransform rectTransform;

    public Arc2dVisualizationElement(Element parent, Element? mountParent, string name)
        : base(parent, useRectTransform: true, mountParent: mountParent, name: name)
    {
        image = getOrAddComponent<Image>();
        new ImageProperties { color = Color.white, materialPath = ImageProperties.arcMaterialPath, shouldInstantiateMaterial = true }
            .applyProperties(image, () => isNotDestroyed);
        rectTransform = (RectTransform)transform!;
        rectTransform.pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>
    /// Places the sector at the centre's map position, turned by the look rotation, its hole the share of the minimum
    /// distance in the maximum one and its size the maximum distance on the map's scale. While the map is small the
    /// hole is capped at 0.9 of the map's radius, so the sector never vanishes inside it.
    /// </summary>
    public void configureArc(MinimapHudElement minimap, float minDistance, float maxDistance, Vector3 center, Quaternion lookRotation, float angle, Color color)
    {
        image.color = color;
        if (minimap.fullScreenAnimationPercent < 0.5f) minDistance = MathF.Min(minDistance, 0.9f * minimap.renderedMinimapRadius);
        var placed = minimap.getAnchorAndRotation(center, lookRotation);
        rectTransform.localRotation = placed.rotation;
        rectTransform.anchorMin = placed.anchor;
        rectTransform.anchorMax = placed.anchor;
        // The material copy arrives with its load; owners configure every frame, so the first frame after it takes these.
        if (image.material is { } material)
        {
            material.SetFloat("_HolePercent", minDistance / (maxDistance == 0f ? 0.00001f : maxDistance));
            material.SetFloat("_Angle", angle);
        }

        float size = maxDistance / minimap.renderedMinimapRadius * minimap.renderedMaskedAreaSize;
        rectTransform.sizeDelta = new Vector2(size, size);
    }
}
