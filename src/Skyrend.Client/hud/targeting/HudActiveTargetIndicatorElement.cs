using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>One of the four arrows that fly in around a fully locked target's box.</summary>
public class HudActiveTargetIndicatorElement : ImageElement
{
    public RectTransform rectTransform => rect;
    public Image indicatorArrowImage => image;

    public HudActiveTargetIndicatorElement(Element parent, string name, RectProperties rect, ImageProperties image)
        : base(name, parent, image, rect)
    {
        if (UnityIntegration.assetLoaderIfAvailable != null) this.image.sprite = HudGlobals.loadBeaconSprite("triangle");
    }
}
