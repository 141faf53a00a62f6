/*
 * Places and sizes one translucent circle from the cloud's current state. Position and scale both
 * come from the owning map, so update must run after the map has set its radius and rotation for
 * the frame.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A chaff cloud's circle on the minimap, at the cloud's radius and map scale.</summary>
public class MinimapChaffCloudElement : Element
{
    public readonly MinimapHudElement minimapElement;
    public readonly ImageElement areaRadiusImage;

    public MinimapChaffCloudElement(Element parent, MinimapHudElement minimap)
        : base(parent, null, "element")
    {
        minimapElement = minimap;
        areaRadiusImage = new ImageElement("areaRadiusImage", this,
            new ImageProperties { path = ImageProperties.defaultCircleTexturePath, color = new Color(0f, 1f, 1f, 0.3f), ignoreLayoutChanges = true },
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 }, minimap.activeTargetLinesContainer);
    }

    public void update(AreaEffectElement chaffCloudElement)
    {
        // With no existing cloud state the circle keeps its last place and visibility; removing it
        // is the map's job.
        if (chaffCloudElement.chaffCloudStateAccess is not { exists: true } access) return;
        ChaffCloudState cloud = access.state;
        var placed = minimapElement.getAnchorAndRotation(cloud.location, Quaternion.Identity);
        RectTransform rect = areaRadiusImage.rect;
        // Equal anchors make sizeDelta the circle's full size.
        rect.anchorMin = placed.anchor;
        rect.anchorMax = placed.anchor;
        rect.localRotation = placed.rotation;
        // A map 300 wide with a radius of 5000 draws a cloud of radius 500 as a circle 30 wide.
        float size = minimapElement.maskedAreaRect.rect.width * cloud.radius / minimapElement.renderedMinimapRadius;
        rect.sizeDelta = new Vector2(size, size);
        areaRadiusImage.color = new Color(0f, 1f, 1f, 0.1f);
        areaRadiusImage.unhide();
    }
}
