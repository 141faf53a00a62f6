using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A lead reticle: where to aim so that bullets or rockets meet the target; it remembers the world point it stands for.</summary>
public class HudTargetCannonLeadElement : ImageElement
{
    /// <summary>The world point the reticle stands for; read by tutorial guidance.</summary>
    public System.Numerics.Vector3 appliedSceneLocation;

    public HudTargetCannonLeadElement(Element parent, string? iconPath)
        : base("HudTargetCannonLeadElement", parent, new ImageProperties { path = iconPath, color = HudGlobals.defaultColor },
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 })
    {
    }
}

/// <summary>One dot of the trail that joins a target to its lead reticle.</summary>
public class HudTargetDirectionDotElement : ImageElement
{
    public HudTargetDirectionDotElement(Element parent)
        : base("HudTargetDirectionDotElement", parent, new ImageProperties { path = ImageProperties.defaultCircleTexturePath, color = HudGlobals.defaultColor },
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 })
    {
    }
}
