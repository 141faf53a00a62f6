using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>Toggles the zoom on each press; the zoom lives in the input state, so it outlasts the button being hidden.</summary>
public class ZoomCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly Text titleText;

    public ZoomCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("ZoomCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.clientSimulation = clientSimulation;
        titleText = title(this, localize("zoom"), 30);
    }

    /// <summary>A bold centred title filling the button less 4 units on every side.</summary>
    internal static Text title(CustomizableHudButtonElement button, string text, int fontSize) =>
        new LabelElement(button, "text", new TextProperties
        {
            text = text, fontStyle = FontStyle.Bold, fontSize = fontSize, alignment = TextAnchor.MiddleCenter, color = HudGlobals.controlContentColor,
        }, RectProperties.fillEvenMargins(4), mountParent: button.container).text;

    protected override void onDown(InputPointer pointer)
    {
        closeTransientMenus(clientSimulation, true, true);
        var input = clientSimulation.userInputGenerator;
        input.zoomButtonIsDown = !input.zoomButtonIsDown;
    }

    public void update(bool visibleByDefault)
    {
        setVisible(visibleByDefault);
        titleText.color = clientSimulation.userInputGenerator.zoomButtonIsDown ? HudGlobals.activeControlColor : HudGlobals.controlContentColor;
    }
}
