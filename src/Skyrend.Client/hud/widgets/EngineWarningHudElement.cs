/*
 * Watches the afterburner state passed to update and, on the first frame of a flame-out, plays a
 * warning sound and shows a hint. warningActiveLastFrame is the latch that prevents repeats; it
 * clears when the flame-out ends, the aircraft is dead or returning to base, or there is no frame
 * data.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>Announces an afterburner flame-out once through the hint line.</summary>
public class EngineWarningHudElement : Element
{
    public readonly AudioSource warningAudioSource;
    public bool warningActiveLastFrame;
    readonly LocalizedKeyText disabledText = new("hud_afterburners_disabled");

    public EngineWarningHudElement(Element parent)
        : base(parent, null, "EngineWarningHudElement")
    {
        warningAudioSource = HudGlobals.create2dAudioSource(HudAssetPaths.current.flameOutWarningSound, this, false, 1f, 1f);
        warningAudioSource.Stop();
    }

    public void update(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData, SkyrendNativeClientRealtimeSimulation clientSimulation,
        FrameData frameData)
    {
        if (perspectiveVehicleFrameData is not { } frame || frame.reliableState.isDeadOrReturningToBase || !frame.reliableState.isAfterburnerFlamedOut)
        {
            warningAudioSource.setPlaying(false);
            warningActiveLastFrame = false;
            return;
        }

        if (warningActiveLastFrame) return;
        warningAudioSource.Play();
        // Without a HUD the hint is skipped, yet the latch below is still set, so it is not shown
        // later in the same flame-out.
        clientSimulation.hudElement?.vehicleHudElement?.hintNotificationHudElement.showMessage("active-locked", disabledText.get(), 3f, 200, HudGlobals.warningColor, 0f);
        warningActiveLastFrame = true;
    }
}
