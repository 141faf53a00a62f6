using Platform;

namespace Skyrend.HUD;

/// <summary>The HUD root of a running match.</summary>
public class HudElement
{
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;

    /// <summary>The settings version this HUD last applied.</summary>
    public int appliedSettingsVersion = -1;

    public bool isDestroyed { get; private set; }

    /// <summary>Measures the vehicles from the camera every frame and keeps the waypoint beacons; none without a client.</summary>
    public readonly HudTargetingElement? targetingElement;

    public HudElement(SkyrendNativeClientRealtimeSimulation? clientSimulation = null)
    {
        this.clientSimulation = clientSimulation;
        if (clientSimulation != null) targetingElement = new HudTargetingElement(clientSimulation);
    }

    /// <summary>The letterbox overlay's skip button shows; the screen is then not locked.</summary>
    public virtual bool isLetterboxSkipButtonRevealed => false;

    /// <summary>The pop-up that sends emotes.</summary>
    public readonly SendEmotePopupElement sendEmotePopupElement = new();

    /// <summary>The HUD of the flown vehicle; none while there is none.</summary>
    public VehicleHudElement? vehicleHudElement = new();

    /// <summary>The pop-up that sends emotes is open.</summary>
    public virtual bool isSendEmotePopupOpen => sendEmotePopupElement.isOpen;

    public void closeSendEmotePopup() => sendEmotePopupElement.close();

    /// <summary>Takes up the current client settings.</summary>
    public virtual void applySettings() => appliedSettingsVersion = AppliedSettingsVersion.current;

    /// <summary>Whether a HUD control takes this pointer before the camera does.</summary>
    public virtual bool capturePointerCallback(InputPointer pointer) => false;

    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, float rawDeltaTimeSeconds, bool isHalted, bool isShowingMatchSummary,
        FrameData frameData)
    {
        targetingElement?.update(frameData);
    }

    public virtual void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)
    {
    }

    /// <summary>A missile exploded: its markers go.</summary>
    public virtual void notifyMissileExploded(MissileExplodedEvent missileExplodedEvent)
    {
    }

    public virtual void destroy() => isDestroyed = true;

    /// <summary>A hint line the HUD was asked to show, as the hint element will take it.</summary>
    public sealed record ShownHint(string key, string message, float? displayTime, int priority, Engine.Color? color, float offsetY);

    /// <summary>The hints asked for, in order, until the vehicle HUD's hint line shows them.</summary>
    public readonly List<ShownHint> shownHints = new();

    /// <summary>Shows a hint under the key, replacing the one pending under it.</summary>
    public virtual void showHintNotification(string key, string message, float? displayTime, int priority, Engine.Color? color, float offsetY) =>
        shownHints.Add(new ShownHint(key, message, displayTime, priority, color, offsetY));

    /// <summary>Closes the vehicle HUD's transient menus (the weapon list when asked) and the send-emote pop-up.</summary>
    public virtual void closeTransientMenus(bool includeMenuList, bool includeWeaponList)
    {
    }
}
