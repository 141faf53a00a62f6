using System.Numerics;
using Platform;

namespace Skyrend.HUD;

/// <summary>One option of a radial button's fan, with the direction and angular width it was last laid out at.</summary>
internal class RadialOptionElement : Element
{
    public readonly RadialOption option;
    public readonly ImageElement icon;
    public Vector3 renderedDirection;
    public float renderedAnglularSize;

    public RadialOptionElement(RadialOption option, Element? parent, Element? mountParent) : base(parent, mountParent, "RadialOptionElement:" + option.identifier)
    {
        this.option = option;
        icon = new ImageElement("option", this, new ImageProperties { path = option.iconPath, color = HudGlobals.controlContentColor, preserveAspect = true },
            RectProperties.centered(width: 100f, height: 100f));
    }
}
