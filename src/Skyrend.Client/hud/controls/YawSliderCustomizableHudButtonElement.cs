using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A wide slider that yaws while dragged: −1 at its left end, +1 at its right end, more beyond; the input side adds
/// the value to the yaw axis and limits the sum. The knob follows the finger within the slider.
/// </summary>
public class YawSliderCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly GameObjectElement knob;
    public readonly UICircle knobCircle;
    public readonly RectTransform knobRectTransform;
    public readonly UIRoundRect backgroundRoundRect;

    public YawSliderCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("YawSliderCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, false, null)
    {
        this.clientSimulation = clientSimulation;
        backgroundRoundRect = container.apply(new RoundRectProperties { radius = 35f, steps = 20, color = HudGlobals.controlBackgroundColor });
        knob = new GameObjectElement(this, useRectTransform: true, mountParent: container, name: "icon");
        knobRectTransform = knob.apply(RectProperties.centered(width: 74f, height: 74f));
        knobCircle = knob.apply(new CircleProperties { sides = 30, color = new Color(1f, 1f, 1f, 0.6f) });
    }

    protected override void onDown(InputPointer pointer)
    {
        closeTransientMenus(clientSimulation, true, true);
        clientSimulation.userInputGenerator.notifyInputNotIdle();
        onPointerUpdated(pointer);
    }

    protected override void onUp(InputPointer pointer)
    {
        clientSimulation.userInputGenerator.yawButtonAxisInput = 0f;
        setKnobAnchor(0.5f);
    }

    protected override void onPointerUpdated(InputPointer pointer)
    {
        if (currentSettings?.width is not float width) return;
        if (pointer.deltaPosition.Length() > 1f) clientSimulation.userInputGenerator.notifyInputNotIdle();
        float scale = normalCanvasScale(clientSimulation);
        float containerX = clientSimulation.hudElement is { } hud
            ? HudElement.getScreenSpacePositionForCameraSpaceTransform(container.rect, hud.normalCanvasElement).X
            : 0f;
        if (axisValue(pointer.position.X, containerX, width, currentSettings.pivotX, scale) is not float value) return;
        clientSimulation.userInputGenerator.yawButtonAxisInput = value;
        setKnobAnchor((Math.Clamp(value, -1f, 1f) + 1f) / 2f);
    }

    /// <summary>
    /// The slider's value at a pointer's screen x: the container's pivot point corrected to its centre, half its
    /// laid-out width in pixels to either side. A zero or non-finite width or scale gives none, so no NaN reaches the
    /// input the server simulates.
    /// </summary>
    public static float? axisValue(float pointerX, float containerScreenX, float width, float pivotX, float canvasScale)
    {
        if (!(width > 0f) || !float.IsFinite(width) || !(canvasScale > 0f) || !float.IsFinite(canvasScale)) return null;
        float centreX = containerScreenX - canvasScale * width * (pivotX - 0.5f);
        float value = (pointerX - centreX) / (canvasScale * width * 0.5f);
        return float.IsFinite(value) ? value : null;
    }

    void setKnobAnchor(float x)
    {
        knobRectTransform.anchorMin = new Vector2(x, 0.5f);
        knobRectTransform.anchorMax = new Vector2(x, 0.5f);
    }

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool visibleByDefault) => setVisible(visibleByDefault);
}
