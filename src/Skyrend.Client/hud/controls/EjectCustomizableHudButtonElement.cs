/*
 * Keeps a flag on the input generator true from the first finger down until the last one leaves,
 * the base class merging several fingers into one press. Each visible update reads that flag back
 * along with the simulation time, turns them into one colour through ejectColor, and gives it to
 * the ring and both texts.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>"HOLD TO" over "EJECT": asks for ejection while held, inside a red dashed ring that pulses three times a second.</summary>
internal class EjectCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public const string smallTitle = "HOLD TO";
    public const string largeTitle = "EJECT";

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly Text smallText;

    public EjectCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("EjectCustomizableHudButtonElement", parent, mountParent, default, 60f, 4.5f, true, null)
    {
        this.clientSimulation = clientSimulation;
        // The base call asks for a background circle and passes a ring gap of 60, so background
        // and ringCircleBorder are never null in this class; the null-forgiving uses depend on
        // those two arguments.
        background!.hide();
        smallText = new LabelElement(this, "smallText", new TextProperties
        {
            text = smallTitle, fontSize = 35, alignment = TextAnchor.LowerCenter, color = HudGlobals.controlContentColor,
        }, new RectProperties { anchorMinY = 0.658f }, mountParent: container, outline: HudGlobals.floatingOutline).text;
        displayNameText = new LabelElement(this, "largeText", new TextProperties
        {
            text = largeTitle, fontSize = 93, alignment = TextAnchor.UpperCenter, resizeToFit = false, color = HudGlobals.controlContentColor,
            horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow,
        }, new RectProperties { anchorMaxY = 0.7f }, mountParent: container, outline: HudGlobals.floatingOutline).text;
        ringCircleBorder!.color = HudGlobals.dangerColor;
        displayNameText.color = HudGlobals.dangerColor;
    }

    protected override void onDown(InputPointer pointer)
    {
        closeTransientMenus(clientSimulation, true, true);
        clientSimulation.userInputGenerator.wantsEjection = true;
    }

    /// <summary>
    /// A cancelled touch clears the request too, because the base onCancel forwards to onUp.
    /// </summary>
    protected override void onUp(InputPointer pointer) => clientSimulation.userInputGenerator.wantsEjection = false;

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool visibleByDefault)
    {
        setVisible(visibleByDefault);
        if (!visibleByDefault) return;
        Color color = ejectColor(clientSimulation.userInputGenerator.wantsEjection, clientSimulation.simulationTime);
        ringCircleBorder!.color = color;
        smallText.color = color;
        displayNameText!.color = color;
    }

    /// <summary>The danger colour darkened while ejection is asked for, else pulsing between alpha 0.3 and 1 three times a second.</summary>
    public static Color ejectColor(bool wantsEjection, float simulationTime)
    {
        Color danger = HudGlobals.dangerColor;
        if (wantsEjection) return new Color(danger.r * 0.6f, danger.g * 0.6f, danger.b * 0.6f, danger.a);
        // The sine's argument is 3π times the time, and the absolute value halves its period to a
        // third of a second: at 0 s alpha is 0.3, at 1/6 s it peaks at 1, at 1/3 s it is back to
        // 0.3.
        return danger with { a = 0.3f + 0.7f * MathF.Abs(MathF.Sin(simulationTime * 6f * MathF.PI / 2f)) };
    }
}
