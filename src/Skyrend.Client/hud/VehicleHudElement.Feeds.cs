/*
 * Builds the bottom tray, status notice and hint line once, while the HUD is being constructed,
 * and updates them at the start of each HUD frame. The standalone weapon tray is different: it is
 * created on the first frame its conditions hold and destroyed on the first frame they fail. The
 * hint line is only hidden when hints are off, so the same element carries on when they return.
 */
namespace Skyrend.HUD;

// The per-vehicle HUD's trays, hint line and vehicle-status notice: built with it, driven in its frame.
public partial class VehicleHudElement
{
    public HintNotificationHudElement hintNotificationHudElement { get; private set; } = null!;
    public VehicleStatusNotificationHudElement vehicleStatusNotificationHudElement { get; private set; } = null!;
    public BottomTrayHudElement bottomTrayHudElement { get; private set; } = null!;

    /// <summary>The desktop weapon row; it exists only while no touch buttons show, the aircraft is not in its death transition and, when spectating, controls show.</summary>
    public StandaloneWeaponTrayHudElement? standaloneWeaponTrayHudElement { get; private set; }

    /// <summary>
    /// Reads perspectiveVehicleData, clientSimulation and hudElement, so the constructor must have
    /// assigned these before it calls this.
    /// </summary>
    void buildFeedsAndTrays()
    {
        var mods = new List<ModConfig>();
        // With no vehicle in perspective the mod list stays empty, and the bottom tray is still
        // built.
        if (perspectiveVehicleData != null)
        {
            foreach (VehicleEquippedMod mod in perspectiveVehicleData.combinedVehicleState.equippedMods) mods.Add(mod.modConfig);
        }

        bottomTrayHudElement = new BottomTrayHudElement(this, this, clientSimulation, mods);
        vehicleStatusNotificationHudElement = new VehicleStatusNotificationHudElement(this, hudElement.glowSafeAreaContainer, clientSimulation);
        hintNotificationHudElement = new HintNotificationHudElement(this, hudElement.glowSafeAreaContainer, clientSimulation);
    }

    void updateFeedsAndTrays(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData)
    {
        bottomTrayHudElement.update(unscaledDeltaTimeSeconds, perspectiveVehicleFrameData, frameData);
        updateStandaloneWeaponTray(unscaledDeltaTimeSeconds, perspectiveVehicleFrameData, frameData);
        vehicleStatusNotificationHudElement.update(frameData, unscaledDeltaTimeSeconds);
        updateHintElement(unscaledDeltaTimeSeconds, perspectiveVehicleFrameData, frameData);
    }

    void updateStandaloneWeaponTray(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData)
    {
        // The vehicle check sits beside the visibility rule because the tray's constructor is
        // given the vehicle data.
        if (!shouldShowStandaloneWeaponTray(clientSimulation.userInputGenerator.shouldShowVirtualButtons, frameData.isSpectating,
                SkyrendClientSettings.showControlsWhenSpectating, clientSimulation.deadTransitionPercent) || perspectiveVehicleData == null)
        {
            standaloneWeaponTrayHudElement?.destroy();
            // Clearing the field after destroy lets the next eligible frame build a new tray
            // instead of updating the destroyed one.
            standaloneWeaponTrayHudElement = null;
            return;
        }

        standaloneWeaponTrayHudElement ??= new StandaloneWeaponTrayHudElement(this, this, perspectiveVehicleData);
        standaloneWeaponTrayHudElement.update(unscaledDeltaTimeSeconds, perspectiveVehicleFrameData, frameData);
    }

    /// <summary>
    /// Spectating blocks the tray only while the show-controls setting is off. The death limit is
    /// inclusive: 0.5 still shows the tray, 0.51 does not.
    /// </summary>
    public static bool shouldShowStandaloneWeaponTray(bool showsVirtualButtons, bool isSpectating, bool showControlsWhenSpectating, float deadTransitionPercent) =>
        !showsVirtualButtons && !(isSpectating && !showControlsWhenSpectating) && deadTransitionPercent <= 0.5f;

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
