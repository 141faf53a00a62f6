using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>An HP bar; for now one fill in the HP colour over the HP fraction, the shield drawn by its owner.</summary>
public class SegmentedHpBarElement : ImageElement
{
    public readonly ImageElement hpFill;

    public SegmentedHpBarElement(string name, Element parent, RectProperties rect, bool forPerspectiveVehicle, Element? mountParent)
        : base(name, parent, new ImageProperties { color = new Color(0f, 0f, 0f, 0f) }, rect, mountParent)
    {
        hpFill = new ImageElement("hpFill", this, new ImageProperties(), new RectProperties { anchorMaxX = 0f });
    }

    public void update(float hp, float maxHp, float shield, Color hpColor, Color shieldColor, bool showDoT, float deltaTimeSeconds, float? spacingOverride = null)
    {
        hpFill.rect.anchorMax = new System.Numerics.Vector2(maxHp > 0f ? (hp / maxHp).clampZeroOne() : 0f, 1f);
        hpFill.color = hpColor;
    }
}
