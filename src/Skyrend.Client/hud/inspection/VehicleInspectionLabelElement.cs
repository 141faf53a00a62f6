/*
 * Turns a function of the frame's input into one coloured line of text. The constructor stores the
 * function and its display rules and builds the label once. Each update then either hides the
 * container or shows it with fresh text, so a row that was hidden returns once it has something to
 * say.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>What every vehicle inspection row of one frame reads.</summary>
public sealed record VehicleInspectionLabelInput(VehicleStateInspectionValue inspectionValue, VehicleAiDebugInfo? aiDebugInfo,
    PerspectiveVehicleFrameData perspectiveVehicleFrameData, float deltaTimeSeconds);

/// <summary>One line of the vehicle inspection overlay: its title, a colon and the value its function gives for the frame.</summary>
public class VehicleInspectionLabelElement : Element
{
    public readonly Func<VehicleInspectionLabelInput, InspectionLabelOutput?> getOutput;
    public readonly string title;
    public readonly GameObjectElement container;
    public readonly Color defaultColor;
    public readonly bool isStat;
    public readonly bool requireAiDebugInfo;
    public readonly LabelElement labelElement;

    public VehicleInspectionLabelElement(Element parent, string title, Color defaultColor, Func<VehicleInspectionLabelInput, InspectionLabelOutput?> getOutput,
        bool requireAiDebugInfo, bool isStat)
        : base(parent, parent, "VehicleInspectionLabelElement:" + title)
    {
        this.getOutput = getOutput;
        this.title = title;
        this.defaultColor = defaultColor;
        this.isStat = isStat;
        this.requireAiDebugInfo = requireAiDebugInfo;
        container = new GameObjectElement(this, useRectTransform: true, name: "VehicleInspectionLabelElement:container:" + title);
        container.apply(new LayoutElementProperties { preferredHeight = 50 });
        container.apply(CanvasGroupProperties.nonInteractable);
        container.apply(new ImageProperties { color = new Color(0f, 0f, 0f, 0.8f) });
        labelElement = new LabelElement(container, "inspection-label: " + title,
            new TextProperties { fontSize = 19, color = Color.white, fontStyle = isStat ? FontStyle.Italic : FontStyle.Normal }, new RectProperties());
    }

    public void update(VehicleInspectionLabelInput input)
    {
        // Checked before the function is called, so a function that needs the AI information can
        // read it without a null test of its own.
        if (requireAiDebugInfo && input.aiDebugInfo == null)
        {
            container.hide();
            return;
        }

        // A null output and an output with null text both hide the row. An empty string passes,
        // leaving the title and colon visible.
        if (getOutput(input) is not { text: { } text } output)
        {
            container.hide();
            return;
        }

        container.unhide();
        // Title "Speed" with text "250" gives "Speed: 250"; an override replaces only the part
        // before the colon.
        labelElement.text.text = (output.titleOverride ?? title) + ": " + text;
        // The alpha depends on the kind of row alone and replaces that of an override colour too.
        labelElement.text.color = (output.color ?? defaultColor) with { a = isStat ? 0.75f : 1f };
    }
}
