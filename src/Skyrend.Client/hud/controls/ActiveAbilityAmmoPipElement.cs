/*
 * Layers two circles of the same texture in one pip, half-transparent black for a spent use and
 * the default colour for a remaining one; showFilled and showEmpty each unhide one circle and hide
 * the other.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>One pip of an ability's uses left: filled while the use remains, empty once spent.</summary>
public class ActiveAbilityAmmoPipElement : GameObjectElement
{
    public readonly ImageElement emptyPipImageElement;
    public readonly ImageElement filledPipImageElement;

    public ActiveAbilityAmmoPipElement(Element? parent) : base(parent, useRectTransform: true, name: "activeAbilityAmmoPip")
    {
        this.apply(RectProperties.centerPivot);
        emptyPipImageElement = new ImageElement("emptyPipImage", this,
            new ImageProperties { path = ImageProperties.defaultCircleTexturePath, color = new Color(0f, 0f, 0f, 0.5f) });
        // The constructor hides neither circle, so the owner has to pick a state with showFilled
        // or showEmpty afterwards.
        filledPipImageElement = new ImageElement("filledPipImage", this, new ImageProperties { path = ImageProperties.defaultCircleTexturePath });
    }

    public void showFilled()
    {
        filledPipImageElement.unhide();
        emptyPipImageElement.hide();
    }

    public void showEmpty()
    {
        emptyPipImageElement.unhide();
        filledPipImageElement.hide();
    }
}
