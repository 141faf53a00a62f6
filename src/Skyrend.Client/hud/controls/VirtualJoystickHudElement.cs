/*
 * Each update copies the input generator's stick state onto two circles. Positions and the radius
 * arrive in screen pixels and are divided by the canvas scale factor, because the circles are laid
 * out in canvas units. With a touch down, the disc sits at the touch's starting point and the knob
 * at the limited axis offset; otherwise both rest at the resting position. The mission's turn
 * request is handled last, since the turn arrow's offset depends on the disc size worked out just
 * before.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Draws the on-screen stick the input side makes of an uncaptured touch: a dark disc with direction arrows at the
/// stick's centre, a light knob under the finger, and, when a mission asks for a turn, a turn arrow with pulsing
/// rings. It only shows the stick state; it steers nothing itself.
/// </summary>
public class VirtualJoystickHudElement : Element
{
    public readonly UserInputGenerator userInputGenerator;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly GameObjectElement backgroundElement;
    public readonly RectTransform backgroundRect;
    public readonly GameObjectElement knobElement;
    public readonly RectTransform knobRect;
    public readonly UICircle knobCircle;
    public readonly UICircle backgroundCircle;
    public readonly VehicleHudElement vehicleHudElement;
    /// <summary>
    /// Kept so that update can set their opacity along with the disc's.
    /// </summary>
    public readonly List<ImageElement> directionalArrows = new(4);
    public readonly ControlHighlightElement highlightElement;
    public readonly ImageElement turnArrow;

    public VirtualJoystickHudElement(VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(vehicleHudElement, null, "element")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
        userInputGenerator = clientSimulation.userInputGenerator;
        Element normalContainer = vehicleHudElement.hudElement.vehicleHudNormalContainer;
        backgroundElement = new GameObjectElement(this, useRectTransform: true, mountParent: normalContainer, name: "VirtualJoystickHudElement");
        backgroundElement.apply(CanvasGroupProperties.nonInteractable);
        backgroundRect = backgroundElement.apply(bottomLeft());
        backgroundCircle = backgroundElement.apply(new CircleProperties { sides = 46, color = new Color(0f, 0f, 0f, 0.65f) });
        (float x, float y, float degrees)[] arrows = [(0.85f, 0.5f, 180f), (0.5f, 0.85f, -90f), (0.5f, 0.15f, 90f), (0.15f, 0.5f, 0f)];
        // One image serves all four sides: unturned at the left edge, turned by 180 degrees at the
        // right and by a quarter turn at top and bottom. The anchors are fractions of the disc, so
        // the arrows keep their places when it is resized.
        foreach (var (x, y, degrees) in arrows)
        {
            directionalArrows.Add(new ImageElement("directionalArrow", backgroundElement, new ImageProperties { path = ClientUiAssetPaths.current.commonBackButtonArrow },
                new RectProperties
                {
                    anchorMinX = x, anchorMaxX = x, anchorMinY = y, anchorMaxY = y, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 50f, sizeDeltaY = 50f,
                    rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f),
                }));
        }

        knobElement = new GameObjectElement(this, useRectTransform: true, mountParent: normalContainer, name: "knobElement");
        knobElement.apply(CanvasGroupProperties.nonInteractable);
        knobRect = knobElement.apply(bottomLeft());
        knobCircle = knobElement.apply(new CircleProperties { sides = 46, color = new Color(1f, 1f, 1f, 0.65f) });
        highlightElement = new ControlHighlightElement(backgroundElement, 130f);
        // The pivot is the middle of the arrow's lower edge, so rotation swings the arrow about
        // its base.
        turnArrow = new ImageElement("turnArrow", backgroundElement, new ImageProperties { path = HudAssetPaths.current.turnArrow },
            new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 0.5f, anchorMaxY = 0.5f, pivotX = 0.5f, pivotY = 0f, sizeDeltaX = 230.4f, sizeDeltaY = 241.2f });
    }

    /// <summary>
    /// Anchoring at the lower left corner lets update assign a screen point divided by the canvas
    /// scale directly as the position. The 100-unit size holds only until update sizes both
    /// circles.
    /// </summary>
    static RectProperties bottomLeft() => new() { anchorMaxX = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 100f, sizeDeltaY = 100f };

    /// <summary>The knob's screen point: under the finger, at most a radius from the centre however far the finger strays.</summary>
    public static Vector2 knobScreenPosition(Vector2 downPosition, Vector3 rawAxis, float pixelRadius)
    {
        // Only an axis longer than 1 is shortened, so smaller deflections keep their length. The X
        // component counts towards that length although it does not move the knob.
        Vector3 axis = rawAxis.Length() > 1f ? Vector3.Normalize(rawAxis) : rawAxis;
        // Z moves the knob right and positive Y moves it down. From (200, 150) with a radius of
        // 80, an axis of (0, 0, 2) is cut to length 1 and gives (280, 150), while (0, 0.5, 0)
        // gives (200, 110).
        return new Vector2(downPosition.X + pixelRadius * axis.Z, downPosition.Y - pixelRadius * axis.Y);
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
        if (SkyrendClientSettings.current.mobileAxisInput != "VirtualJoystick" || clientSimulation.isSpectating()
            || clientSimulation.isUiElementHidden(UiElementId.Cursor) || clientSimulation.isUiElementHidden(UiElementId.VirtualJoystick))
        {
            // Leaves before the highlight's update as well, so the rings do not advance while the
            // stick is hidden.
            hide();
            return;
        }

        // The stick fades out over the first half of the death transition.
        float fade = 1f - Math.Clamp(2f * clientSimulation.deadTransitionPercent, 0f, 1f);
        float opacity = SkyrendClientSettings.current.virtualJoystick_opacity;
        // Replaces the alpha given in the constructor: the opacity setting scales disc, knob and
        // arrows together, each by its own factor.
        knobCircle.color = new Color(1f, 1f, 1f, opacity * 0.8f * fade);
        backgroundCircle.color = new Color(0f, 0f, 0f, opacity * fade);
        foreach (var arrow in directionalArrows) arrow.color = new Color(1f, 1f, 1f, opacity * 0.225f * fade);
        unhide();

        float radius = userInputGenerator.virtualJoystickPixelRadius;
        float scale = vehicleHudElement.hudElement.normalCanvasElement.scaleFactor;
        if (userInputGenerator.virtualJoystickDownState is { } down)
        {
            backgroundRect.anchoredPosition = down.downPosition / scale;
            knobRect.anchoredPosition = knobScreenPosition(down.downPosition, userInputGenerator.rawVirtualJoystickAxis, radius) / scale;
        }
        else
        {
            backgroundRect.anchoredPosition = userInputGenerator.virtualJoystickRestingScreenPosition / scale;
            knobRect.anchoredPosition = backgroundRect.anchoredPosition;
        }

        // The disc's diameter in canvas units. A radius of 90 pixels at a scale of 1.5 gives a
        // disc of 120, a knob of 42 and a turn arrow offset of 21.
        float side = 2f * radius / scale;
        backgroundRect.sizeDelta = new Vector2(side, side);
        knobRect.sizeDelta = new Vector2(0.35f * side, 0.35f * side);

        // Stays null without a mission simulation too. This value only decides whether the arrow
        // shows; the angle drawn is the client simulation's own turnDirectionArrowDegrees.
        float? asked = clientSimulation.missionSimulation?.getMissionState().turnDirectionArrowDegrees;
        if (asked == null || clientSimulation.gameModeConfig.useLegacyTurnArrow)
        {
            turnArrow.hide();
            highlightElement.shouldShowPing = false;
        }
        else
        {
            highlightElement.shouldShowPing = true;
            turnArrow.unhide();
            float radians = clientSimulation.turnDirectionArrowDegrees * MathF.PI / 180f;
            Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
            turnArrow.rect.localRotation = rotation;
            float offset = 0.35f * side / 2f;
            // Moves the arrow's base to the knob's rim in the direction it points, taking the knob
            // as centred. Positive angles turn counter-clockwise: 0 degrees gives (0, offset), 90
            // degrees gives (-offset, 0).
            turnArrow.rect.anchoredPosition = new Vector2(-offset * MathF.Sin(radians), offset * MathF.Cos(radians));
        }

        // Called after shouldShowPing is set, so the rings follow this frame's request.
        highlightElement.update(unscaledDeltaTimeSeconds);
    }
}
