/*
 * Plots three steering readings as dots on one square, so that they can be compared in the same
 * frame. The constructor builds the background and dots once and takes the input generator from
 * the simulation. Each call to update either hides the element or reads the vehicle's state and
 * the generator's previous axes and hands them to place, which turns axis values into offsets from
 * the centre.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A diagnostic plot of the steering axis: the value the vehicle uses (white), the raw input (red) and the curved input (cyan).</summary>
public class InputAxisFeedbackHudElement : Element
{
    /// <summary>
    /// The offset for an axis value of 1, half the 200-unit side set in update, so full deflection
    /// lands on the box's edge. The two must change together.
    /// </summary>
    const float plotRadius = 100f;

    public readonly UserInputGenerator userInputGenerator;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly VehicleHudElement vehicleHudElement;
    public readonly ImageElement backgroundElement;
    public readonly ImageElement centerDot;
    public readonly ImageElement vehicleStateAxisDot;
    public readonly ImageElement rawAxisDot;
    public readonly ImageElement curvedAxisDot;

    public RectTransform backgroundRect => backgroundElement.rect;
    public Image backgroundBox => backgroundElement.image;

    public InputAxisFeedbackHudElement(VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(vehicleHudElement, null, "element")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
        userInputGenerator = clientSimulation.userInputGenerator;
        backgroundElement = new ImageElement("VirtualJoystickHudElement", this, new ImageProperties { color = new Color(0f, 0f, 0f, 0.65f) },
            RectProperties.bottomCenter(offsetY: 250f), vehicleHudElement.hudElement.vehicleHudNormalContainer);
        backgroundElement.apply(new CanvasGroupProperties());
        centerDot = dot("centerDot");
        vehicleStateAxisDot = dot("vehicleStateAxisDot");
        rawAxisDot = dot("rawAxisDot");
        curvedAxisDot = dot("curvedAxisDot");
    }

    ImageElement dot(string name) =>
        new(name, backgroundElement, new ImageProperties { color = new Color(1f, 1f, 1f, 0.65f) }, RectProperties.centered(width: 5f, height: 5f));

    public void update(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData)
    {
        // A missing input and missing aircraft controls both make the chain null, so the plot
        // needs aircraft input as well as frame data.
        if (!SkyrendClientSettings.current.showInputAxisFeedbackHudElement || userInputGenerator.userInputForLastSentVersion?.vehicleControls.aircraftControls == null
                                                                 || perspectiveVehicleFrameData == null)
        {
            hide();
            return;
        }

        unhide();
        backgroundBox.color = new Color(0f, 0f, 0f, 0.8f);
        backgroundRect.sizeDelta = new Vector2(200f, 200f);
        Vector3 axis = perspectiveVehicleFrameData.state.axis;
        place(vehicleStateAxisDot, axis.X, axis.Y, Color.white);
        // The generator's axes are plotted with Z as the horizontal part, while the vehicle state
        // above uses X; vertical is Y in both.
        Vector3 raw = userInputGenerator.previousRawAxis;
        place(rawAxisDot, raw.Z, raw.Y, new Color(1f, 0f, 0f, 1f));
        Vector3 curved = userInputGenerator.previousCurvedAxis;
        place(curvedAxisDot, curved.Z, curved.Y, new Color(0f, 1f, 1f, 1f));
        centerDot.rect.anchoredPosition = Vector2.Zero;
    }

    static void place(ImageElement dot, float horizontal, float vertical, Color color)
    {
        // No clamp is applied: (0.5, -1) goes to (50, -100), and a value beyond 1 falls outside
        // the box.
        dot.rect.anchoredPosition = new Vector2(horizontal * plotRadius, vertical * plotRadius);
        dot.image.color = color;
    }
}
