using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>One pip of an ability's remaining uses: a filled white dot, or an empty dark one.</summary>
public class ActiveAbilityAmmoPipElement : GameObjectElement
{
    public readonly ImageElement emptyPipImage;
    public readonly ImageElement filledPipImage;

    public ActiveAbilityAmmoPipElement(Element parent)
        : base(parent, useRectTransform: true, name: "activeAbilityAmmoPip")
    {
        emptyPipImage = new ImageElement("emptyPipImage", this, new ImageProperties { path = ImageProperties.defaultCircleTexturePath, color = new Color(0f, 0f, 0f, 0.5f) });
        filledPipImage = new ImageElement("filledPipImage", this, new ImageProperties { path = ImageProperties.defaultCircleTexturePath, color = Color.white });
    }

    public void showFilled()
    {
        filledPipImage.unhide();
        emptyPipImage.hide();
    }

    public void showEmpty()
    {
        filledPipImage.hide();
        emptyPipImage.unhide();
    }
}
