using Platform;

namespace Skyrend.HUD;

/// <summary>The HUD root of a running match.</summary>
public class HudElement
{
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;

    /// <summary>The settings version this HUD last applied.</summary>
    public int appliedSettingsVersion = -1;

    public bool isDestroyed { get; private set; }

    public readonly MatchFlowNotificationHudElement matchFlowNotificationHudElement = new();

    /// <summary>The HUD of the aircraft the player flies or watches; none while there is none.</summary>
    public VehicleHudElement? vehicleHudElement;

    public HudElement(SkyrendNativeClientRealtimeSimulation? clientSimulation = null)
    {
        this.clientSimulation = clientSimulation;
    }

    /// <summary>The letterbox overlay's skip button shows; the screen is then not locked.</summary>
    public virtual bool isLetterboxSkipButtonRevealed => false;

    /// <summary>The pop-up that sends emotes is open.</summary>
    public bool isSendEmotePopupOpen => sendEmotePopupElement.isOpen;

    public readonly SendEmotePopupElement sendEmotePopupElement = new();
    public readonly EmoteFeedElement emoteFeedElement = new();

    /// <summary>Takes up the current client settings.</summary>
    public virtual void applySettings() => appliedSettingsVersion = AppliedSettingsVersion.current;

    /// <summary>Whether a HUD control takes this pointer before the camera does.</summary>
    public virtual bool capturePointerCallback(InputPointer pointer) => false;

    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, float rawDeltaTimeSeconds, bool isHalted, bool isShowingMatchSummary,
        FrameData frameData)
    {
    }

    public virtual void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)
    {
    }

    /// <summary>A missile exploded: its markers go.</summary>
    public virtual void notifyMissileExploded(MissileExplodedEvent missileExplodedEvent)
    {
    }

    public virtual void destroy() => isDestroyed = true;
}
