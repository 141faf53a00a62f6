using Engine;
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

    public readonly MatchFlowNotificationHudElement matchFlowNotificationHudElement = new();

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

    public readonly EmoteFeedElement emoteFeedElement = new();
    public readonly ContractProgressHudElement contractProgressHudElement = new();
    public readonly MinimapHudElement minimapHudElement = new();
    public readonly TutorialGhostElement tutorialGhostElement = new();
    public readonly BouncingArrowElement bouncingArrowElement = new();
    public readonly WorldArrowPointer worldArrowPointer = new();
    public readonly VirtualTrackpadElement virtualTrackpadElement = new();

    /// <summary>The canvas above the scrim, where mission tooltips sit.</summary>
    public readonly Element aboveScrimCanvas = new(null, null, "hud-above-scrim-canvas");

    /// <summary>Whether the HUD's own ghost direction arrows show; the mission hides them every frame.</summary>
    public bool ghostDirectionArrowsShown;

    public virtual void hideGhostDirectionArrows() => ghostDirectionArrowsShown = false;

    /// <summary>The screen point of a scene location (pixels), held inside the screen.</summary>
    public System.Numerics.Vector2 getScreenClampedLocationForSceneLocation(System.Numerics.Vector3 sceneLocation)
    {
        if (clientSimulation?.cameraRig?.camera is not { } camera) return System.Numerics.Vector2.Zero;
        var point = camera.WorldToScreenPoint(sceneLocation);
        return new System.Numerics.Vector2(Math.Clamp(point.X, 0f, camera.pixelWidth), Math.Clamp(point.Y, 0f, camera.pixelHeight));
    }


    /// <summary>
    /// The text with its first characters shown and the rest hidden in the colour's channels at alpha 0: as many
    /// characters as given, or the progress times the length.
    /// </summary>
    public static string getTypewriterTaggedText(string plainText, Color textColor, float? progress, int? charsToShow)
    {
        if (progress != null && charsToShow != null)
        {
            throw new InvalidOperationException(
                "Both a progress amount and a fixed number of characters were supplied to getTypewriterTaggedText.  There can be only one!");
        }

        if (progress == null && charsToShow == null)
        {
            throw new InvalidOperationException("getTypewriterTaggedText requires either a [0-1] progress or a number of characters to show");
        }

        int shown = Math.Clamp(charsToShow ?? (int)(progress!.Value * plainText.Length), 0, plainText.Length);
        string tag = string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=#{0:x2}{1:x2}{2:x2}00>",
            (int)(textColor.r * 255f), (int)(textColor.g * 255f), (int)(textColor.b * 255f));
        return plainText[..shown] + tag + plainText[shown..] + "</color>";
    }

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

    public virtual void destroy()
    {
        isDestroyed = true;
        minimapHudElement.destroy();
        aboveScrimCanvas.destroy();
    }

    /// <summary>A hint line the HUD was asked to show, as the hint element will take it.</summary>
    public sealed record ShownHint(string key, string message, float? displayTime, int priority, Engine.Color? color, float offsetY);

    /// <summary>The hints asked for, in order, until the vehicle HUD's hint line shows them.</summary>
    public readonly List<ShownHint> shownHints = new();

    /// <summary>Shows a hint under the key, replacing the one pending under it.</summary>
    public virtual void showHintNotification(string key, string message, float? displayTime, int priority, Engine.Color? color, float offsetY) =>
        shownHints.Add(new ShownHint(key, message, displayTime, priority, color, offsetY));

    /// <summary>Closes the vehicle HUD's transient menus (the weapon list when asked) and the send-emote pop-up.</summary>
    public virtual void closeTransientMenus(bool includeMenuList, bool includeWeaponList) => sendEmotePopupElement.close();
}
