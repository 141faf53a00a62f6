/*
 * Lays out one horizontal row of texts and refreshes it on demand. The constructor builds the text
 * objects once, from left to right, and fixes the display name; the update method then changes
 * only strings, colours and visibility. A text that is missing for a frame has its object hidden,
 * and it comes back as soon as a later update supplies it.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A boxed inspection row of up to three texts: a display name, a value and an alternate value.</summary>
public class InspectionLabelElement : Element
{
    public readonly GameObjectElement container;
    public readonly Text valueLabelText;
    public readonly Text? displayNameLabelText;
    public readonly Text altValueLabelText;
    /// <summary>
    /// Kept beside the text components because hiding works on the whole object, not on its text.
    /// </summary>
    readonly GameObjectElement valueObject;
    readonly GameObjectElement altValueObject;

    public InspectionLabelElement(Element parent, string identifier, string? displayName, bool forInspectionOverlay) : base(parent, null, identifier)
    {
        container = new GameObjectElement(this, useRectTransform: true, name: "HudVehicleInstrumentsLabelElement: " + identifier);
        container.apply(new LayoutElementProperties { preferredHeight = 30 });
        container.apply(new ImageProperties { color = HudGlobals.controlBackgroundColor });
        container.apply(new LayoutGroupProperties { isVertical = false, spacing = 4, padding = new RectOffset(4, 0, 0, 0) });
        // The display name is optional: without one no object is made for it, the field stays
        // null, and the value becomes the first item in the row.
        if (displayName != null)
        {
            var nameObject = new GameObjectElement(container, useRectTransform: true, name: "displayNameLabelText");
            nameObject.apply(HudGlobals.floatingDropShadow);
            nameObject.apply(new LayoutElementProperties { preferredWidth = 110 });
            displayNameLabelText = nameObject.apply(new TextProperties
            {
                text = displayName, fontStyle = FontStyle.Normal, alignment = TextAnchor.MiddleLeft, fontSize = 20, color = HudGlobals.controlContentColor,
            });
        }

        valueObject = new GameObjectElement(container, useRectTransform: true, name: "valueLabelText");
        valueObject.apply(new RectProperties());
        valueObject.apply(new LayoutElementProperties());
        // Neither changing text rebuilds the row's layout: the strings change every frame.
        valueLabelText = valueObject.apply(new TextProperties
        {
            fontStyle = FontStyle.Bold, alignment = forInspectionOverlay ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, color = HudGlobals.controlFadedContentColor,
            fontSize = 20, resizeToFit = false, ignoreLayoutChangesFromText = true,
        });
        altValueObject = new GameObjectElement(container, useRectTransform: true, name: "altValueLabelText");
        altValueObject.apply(new RectProperties());
        altValueObject.apply(new LayoutElementProperties());
        altValueLabelText = altValueObject.apply(new TextProperties
        {
            fontStyle = FontStyle.Normal, alignment = TextAnchor.MiddleLeft, color = new Color(1f, 1f, 1f, 0.75f), fontSize = 20, resizeToFit = false,
            ignoreLayoutChangesFromText = true,
        });
    }

    /// <summary>
    /// Null hides a text, while an empty string counts as a text and leaves its object shown. The
    /// display name can only be recoloured here, since its wording is set in the constructor.
    /// </summary>
    public void update(Color? color, string? text, string? altText)
    {
        Color c = color ?? HudGlobals.controlContentColor;
        if (displayNameLabelText != null) displayNameLabelText.color = c;
        if (altText != null)
        {
            altValueLabelText.text = altText;
            // The alternate text has its own fixed alpha, whatever the caller's: a colour with
            // alpha 0.5 gives the value 0.5 but this text 0.75.
            altValueLabelText.color = c with { a = 0.75f };
            altValueObject.unhide();
        }
        else
        {
            altValueObject.hide();
        }

        if (text != null)
        {
            valueLabelText.text = text;
            valueLabelText.color = c;
            valueObject.unhide();
        }
        else
        {
            valueObject.hide();
        }
    }
}
