namespace Skyrend.HUD;

// The per-vehicle HUD's trays, hint line and vehicle-status notice: built with it, driven in its frame.
public partial class VehicleHudElement
{
    public HintNotificationHudElement hintNotificationHudElement { get; private set; } = null!;
    public VehicleStatusNotificationHudElement vehicleStatusNotificationHudElement { get; private set; } = null!;

    void buildFeedsAndTrays()
    {
        vehicleStatusNotificationHudElement = new VehicleStatusNotificationHudElement(this, hudElement.glowSafeAreaContainer, clientSimulation);
        hintNotificationHudElement = new HintNotificationHudElement(this, hudElement.glowSafeAreaContainer, clientSimulation);
    }

    void updateFeedsAndTrays(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData)
    {
        vehicleStatusNotificationHudElement.update(frameData, unscaledDeltaTimeSeconds);
        updateHintElement(unscaledDeltaTimeSeconds, perspectiveVehicleFrameData, frameData);
    }

    // Hidden hints do not count down: their time runs only while the line may show.
    void updateHintElement(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData)
    {
        if (!SkyrendClientSettings.enableHints || clientSimulation.isUiElementHidden(UiElementId.Hints))
        {
            hintNotificationHudElement.hide();
            return;
        }

        hintNotificationHudElement.update(frameData, unscaledDeltaTimeSeconds, perspectiveVehicleFrameData);
    }
}
