/*
 * A press asks the input generator to toggle the wing sweep, and the update reads the outcome back
 * from two places. The desired sweep in the input state picks the icon or tint, while the
 * aircraft's own target and actual sweep drive the radial overlay. The same gap sets onCooldown,
 * which onDown reads to decide whether a press counts, so a press is judged by the last update
 * that ran while the button was visible.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Switches the stance: swing wings open or swept, or the vectored-thrust mode. While the aircraft still moves to the
/// asked-for stance a radial overlay shows how far it has come, and presses are ignored.
/// </summary>
public class StanceHudButtonElement : CustomizableHudButtonElement
{
    public static readonly Color vectoredThrustOnColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly PerspectiveVehicleData perspectiveVehicleData;
    public readonly ImageElement swingWingOpenIconImage;
    public readonly ImageElement swingWingClosedIconImage;
    public readonly ImageElement vectorizedThrustIconImage;
    public readonly ImageElement cooldownProgressImage;
    public bool onCooldown;
    /// <summary>
    /// Set only by a press that was accepted, so the icon darkens for those and not for presses
    /// ignored during a change. Null means no accepted press is held.
    /// </summary>
    public Vector2? downPosition;

    public StanceHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData)
        : base("StanceHudButtonElement", parent, mountParent, default, null, 2.5f, true, HudAssetPaths.current.buttonBackgroundStandard)
    {
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
        var config = perspectiveVehicleData.vehicleConfig;
        swingWingOpenIconImage = centeredIcon("swingWingOpenIconImage", config.swingWingOpenIconPath, 54f, 54f, scale: 1.6f);
        swingWingClosedIconImage = centeredIcon("swingWingClosedIconImage", config.swingWingClosedIconPath, 54f, 54f, scale: 1.6f);
        vectorizedThrustIconImage = centeredIcon("vectorizedThrustIconImage", HudAssetPaths.current.vectorizedThrustButtonIcon, 54f, 54f, scale: 1.3f);
        cooldownProgressImage = CountermeasuresCustomizableHudButtonElement.radialSweep(container, "cooldownProgressImage", null, RectProperties.centerPivot);
    }

    protected override void onDown(InputPointer pointer)
    {
        // Runs before the cooldown test, so even an ignored press closes the menus.
        closeTransientMenus(clientSimulation, true, true);
        if (onCooldown) return;
        clientSimulation.userInputGenerator.toggleWingSweep();
        downPosition = pointer.downData.position;
    }

    protected override void onUp(InputPointer pointer) => downPosition = null;

    /// <summary>The overlay's fill while the stance changes, none once the sweep is within 0.001 of its target.</summary>
    public static float? stanceChangeFill(float targetWingSweepPercent, float wingSweepPercent)
    {
        // With a target of 1 and an actual sweep of 0.25 the gap is 0.75 and the fill 0.25. The
        // clamp keeps the fill from going below 0 when the gap exceeds 1.
        float gap = MathF.Abs(targetWingSweepPercent - wingSweepPercent);
        return gap > 0.001f ? 1f - Math.Clamp(gap, 0f, 1f) : null;
    }

    public void update(float unscaledDeltaTimeSeconds, bool isControllingVehicle, bool isDeadOrReturningToBase, PerspectiveVehicleFrameData perspectiveVehicleFrameData)
    {
        var info = perspectiveVehicleFrameData.vehicleInfo;
        bool isVisible = !SkyrendClientSettings.current.autoWingSweep && !isDeadOrReturningToBase && isControllingVehicle && (info.hasWingSweep || info.hasVectorizedThrust);
        setVisible(isVisible);
        // Returning here leaves onCooldown and the icons as the last visible update set them.
        if (!isVisible) return;

        // Taken from the desired sweep, not the actual one, so the icon does not wait for the
        // wings to move. Exactly 0.5 counts as open.
        bool swept = clientSimulation.userInputGenerator.desiredWingSweepPercent > 0.5f;
        float pressed = downPosition != null ? 0.65f : 1f;
        // Wing sweep wins when a vehicle has both abilities; the thrust icon shows only without
        // it.
        if (info.hasWingSweep)
        {
            Color color = pressedColor(HudGlobals.controlContentColor, pressed);
            swingWingOpenIconImage.color = color;
            swingWingClosedIconImage.color = color;
            swingWingOpenIconImage.visible = !swept;
            swingWingClosedIconImage.visible = swept;
            vectorizedThrustIconImage.hide();
        }
        else
        {
            vectorizedThrustIconImage.unhide();
            swingWingOpenIconImage.hide();
            swingWingClosedIconImage.hide();
            vectorizedThrustIconImage.color = pressedColor(swept ? vectoredThrustOnColor : HudGlobals.controlContentColor, pressed);
        }

        var aircraft = perspectiveVehicleFrameData.state.aircraftState;
        // Without an aircraft state there is no fill, so the overlay hides and presses are
        // accepted.
        float? fill = aircraft == null ? null : stanceChangeFill(aircraft.targetWingSweepPercent, aircraft.wingSweepPercent);
        onCooldown = fill != null;
        if (fill is float amount)
        {
            cooldownProgressImage.unhide();
            cooldownProgressImage.image.fillAmount = amount;
        }
        else
        {
            cooldownProgressImage.hide();
        }
    }

    /// <summary>
    /// Scales only red, green and blue; alpha becomes 1 whatever the given colour had, so a press
    /// darkens the icon instead of making it translucent.
    /// </summary>
    static Color pressedColor(Color color, float factor) => new(color.r * factor, color.g * factor, color.b * factor, 1f);
}
