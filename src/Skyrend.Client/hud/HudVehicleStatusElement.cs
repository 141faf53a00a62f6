using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>One status row of the vehicle HUD: a title and its value side by side in one colour.</summary>
public class HudVehicleStatusElement : GameObjectElement
{
    public readonly LabelElement titleLabel;
    public readonly LabelElement valueLabel;

    public HudVehicleStatusElement(Element? parent, Element? mountParent, string name = "HudVehicleStatusElement")
        : base(parent, useRectTransform: true, mountParent: mountParent, name: name)
    {
        this.apply(new LayoutGroupProperties { isVertical = false, spacing = 4 });
        titleLabel = new LabelElement(this, "title", new TextProperties { fontSize = 30, alignment = TextAnchor.MiddleRight },
            layoutElement: new LayoutElementProperties { preferredWidth = 140 });
        valueLabel = new LabelElement(this, "value", new TextProperties { fontSize = 30, fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleLeft },
            layoutElement: new LayoutElementProperties { preferredWidth = 100 });
    }

    /// <summary>Shows the row with the title and value in the colour.</summary>
    public void display(Color color, string title, string value)
    {
        unhide();
        titleLabel.text.color = color;
        valueLabel.text.color = color;
        if (titleLabel.text.text != title) titleLabel.text.text = title;
        if (valueLabel.text.text != value) valueLabel.text.text = value;
    }
}
