/*
 * Shows one log message as a HUD panel. The constructor builds the panel small and transparent,
 * fills it according to the message's runtime type and plays any sound straight away. From then on
 * update moves a single number, animationPercent, up and later down, and both scale and alpha
 * follow from it. The way out starts when the display time is over or when animateOut is called.
 * Two callbacks keep the owner informed: one that the next popup may come, one that this popup is
 * gone.
 */
using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// One centre pop-up: a panel for a destroyed vehicle (with a voice line), a wave or ring, a game-mode message or an
/// unauthorised weapon. It pops in over 0.15 s, stays its message's display time and fades out at 4 per second,
/// releasing its message from the queue once it has faded below a third.
/// </summary>
public class HudLogMessagePopupElement : Element
{
    public const int largeFontSize = 60;
    public const int mediumFontSize = 40;
    public const int participantFontSize = 26;
    public const string readySoundPath = "ui/audio/snd-ready.wav";
    public static readonly Color restrictedWeaponColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ReceivedLogMessage receivedLogMessage;
    public readonly RectElement screenAlignmentContainer;
    public readonly CanvasGroup screenAlignmentCanvasGroup;
    public readonly ImageElement backgroundPanel;
    public readonly CanvasGroup backgroundCanvasGroup;
    /// <summary>
    /// Read from the simulation clock, so the display time runs on simulation time, while the
    /// pop-in and fade run on the delta that update is given.
    /// </summary>
    public readonly double mountTime;
    /// <summary>
    /// Called from finish, after the element has been destroyed.
    /// </summary>
    public readonly Action<HudLogMessagePopupElement> wasDestroyedCallback;
    /// <summary>
    /// Can be called more than once for the same popup: each fading frame below 0.333 calls it, so
    /// the receiver has to tolerate repeats.
    /// </summary>
    public readonly Action<HudLogMessagePopupElement> showNextPopupCallback;
    /// <summary>
    /// Runs from 0 to 1, not to 100. It is clamped on the way in and set back to 0 if the fade
    /// overshoots.
    /// </summary>
    public float animationPercent;
    /// <summary>
    /// One-way within this class: once set, nothing here clears it, so a popup that has begun to
    /// leave does not come back.
    /// </summary>
    public bool isAnimatingOut;

    public HudLogMessagePopupElement(Element parent, ReceivedLogMessage receivedLogMessage, SkyrendNativeClientRealtimeSimulation clientSimulation,
        Action<HudLogMessagePopupElement> wasDestroyedCallback, Action<HudLogMessagePopupElement> showNextPopupCallback)
        : base(parent, null, "HudLogMessagePopupElement")
    {
        // These fields come before buildContent, which reads clientSimulation for team colours,
        // pilot snapshots and configs.
        this.clientSimulation = clientSimulation;
        this.receivedLogMessage = receivedLogMessage;
        this.wasDestroyedCallback = wasDestroyedCallback;
        this.showNextPopupCallback = showNextPopupCallback;
        mountTime = clientSimulation.simulationTime;

        LogMessage logMessage = receivedLogMessage.logMessage;
        screenAlignmentContainer = new RectElement("HudLogMessagePopupElement:screenAlignmentContainer", this, new RectProperties { positionY = 82f },
            layoutGroup: new LayoutGroupProperties { childAlignment = TextAnchor.MiddleCenter });
        screenAlignmentCanvasGroup = screenAlignmentContainer.apply(new CanvasGroupProperties());
        backgroundPanel = new ImageElement("HudLogMessagePopupElement:" + logMessage.GetType().Name, screenAlignmentContainer,
            new ImageProperties { color = HudGlobals.controlBackgroundColor },
            layoutElement: new LayoutElementProperties { preferredWidth = -1, preferredHeight = -1 },
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 4, padding = new RectOffset(12, 12, 2, 2) });
        backgroundCanvasGroup = backgroundPanel.apply(new CanvasGroupProperties());
        // Alpha 0 and scale 0.7 are what update writes for an eased value of 0. Without them the
        // panel would stand at full size until the first update.
        backgroundCanvasGroup.alpha = 0f;
        backgroundPanel.transform!.localScale = new System.Numerics.Vector3(0.7f);
        buildContent(logMessage);
    }

    /// <summary>
    /// A message type without a case here adds no content and no sound, but the popup still runs
    /// through its whole display time.
    /// </summary>
    void buildContent(LogMessage logMessage)
    {
        switch (logMessage)
        {
            case VehicleKilledLogMessage killed:
                // The helper's name speaks of an attacker, but it is given the defender, so the
                // panel shows who was destroyed.
                GameObjectElement block = addAttackerInfo(killed.defenderInfo, backgroundPanel);
                if (killed.wasFromCollision)
                {
                    _ = new LabelElement(block, "DESTROYED", centred("DESTROYED", Color.white, participantFontSize, FontStyle.Normal),
                        outline: HudGlobals.floatingOutline, shadow: HudGlobals.floatingDropShadow, layoutElement: unsetSize());
                }

                playKillVoiceLine(killed.defenderInfo);
                break;
            case WaveSpawnedMessage wave:
                // Wave indexes count from 0, so index 0 reads "WAVE 1".
                addMessageLabel("waveSpawned", "WAVE " + (wave.waveIndex + 1).ToString(CultureInfo.InvariantCulture), Color.white, largeFontSize);
                HudGlobals.play2dHudSound(readySoundPath, SkyrendClientSettings.current.hudBeepVolume, 1f);
                break;
            case WaveCompletedMessage wave:
                addMessageLabel("waveCompleted", "WAVE " + (wave.waveIndex + 1).ToString(CultureInfo.InvariantCulture) + " COMPLETE", HudGlobals.defaultColor,
                    largeFontSize);
                HudGlobals.play2dHudSound(readySoundPath, SkyrendClientSettings.current.hudBeepVolume, 1f);
                break;
            // Unlike a wave index, the ring index is printed as it comes, with nothing added.
            case TimeTrialRingCompleted ring:
                // The message carries no ring total and the mission state offers none, so no "/total" is shown.
                addMessageLabel("timeTrialRingCompleted", timeTrialRingText(ring, null), HudGlobals.defaultColor, largeFontSize);
                HudGlobals.play2dHudSound(readySoundPath, SkyrendClientSettings.current.hudBeepVolume, 1f);
                break;
            case GenericClientLogMessage generic:
                addMessageLabel("genericClientLogMessage", KotlinLuaRuntimeDriver.runtime.localizeKey(generic.locKey, generic.stringReplacements),
                    generic.getMessageColorWithClientSettings(), mediumFontSize);
                break;
            case ConfiguredClientLogMessage configured:
                // The server names the config; one this client does not know leaves the panel empty, logged once here.
                if (ConfiguredLogMessages.findConfig(clientSimulation, configured) is { } config)
                {
                    addMessageLabel("configuredClientLogMessage", KotlinLuaRuntimeDriver.runtime.localizeKey(config.locKey, null), config.color, mediumFontSize);
                    if (config.audioClipPath != null) Audio.play2dSound(config.audioClipPath, config.audioClipVolume, config.audioClipPitch);
                }

                break;
            case RestrictedWeaponSensorMessage:
                var label = addMessageLabel("RestrictedWeaponSensor", KotlinLuaRuntimeDriver.runtime.localizeKey("weapon_not_authorized", null), restrictedWeaponColor,
                    mediumFontSize);
                // With best fit off, the text stays at the medium font size instead of being
                // resized to its box.
                label.text.resizeTextForBestFit = false;
                break;
        }
    }

    /// <summary>"RING 3 COMPLETE (1:05)", with "/total" after the index only when a ring total is known.</summary>
    public static string timeTrialRingText(TimeTrialRingCompleted ring, int? ringCount) =>
        "RING " + ring.timeTrialRingIndex.ToString(CultureInfo.InvariantCulture)
        + (ringCount is int total ? "/" + total.ToString(CultureInfo.InvariantCulture) : "")
        + " COMPLETE (" + HudGlobals.localizeDuration(ring.timeTrialTime, true) + ")";

    static TextProperties centred(string text, Color color, int fontSize, FontStyle style) => new()
    {
        text = text, color = color, fontSize = fontSize, fontStyle = style, alignment = TextAnchor.MiddleCenter,
    };

    static LayoutElementProperties unsetSize() => new() { preferredWidth = -1, preferredHeight = -1 };

    /// <summary>
    /// Returns the label so that a case can adjust it afterwards, as the restricted weapon message
    /// does.
    /// </summary>
    LabelElement addMessageLabel(string name, string text, Color color, int fontSize) =>
        new(backgroundPanel, name, centred(text, color, fontSize, FontStyle.Bold), layoutElement: unsetSize());

    /// <summary>The destroyed participant: pilot name (when it is a match member), vehicle icon and vehicle name, in the team colour.</summary>
    public GameObjectElement addAttackerInfo(AttackerInfo attackerInfo, Element parent)
    {
        var block = new RectElement("AttackerInfo container", parent, layoutElement: unsetSize(),
            layoutGroup: new LayoutGroupProperties { spacing = 2, childAlignment = TextAnchor.MiddleCenter });
        Color color = attackerInfo.teamIndex == clientSimulation.perspectiveTeamIndex ? HudGlobals.friendlyColor : HudGlobals.dangerColor;
        // Without an account id or a snapshot the name is left out and the block can still show
        // the vehicle.
        if (attackerInfo.accountId != null
            && clientSimulation.skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(attackerInfo.accountId) is { } snapshot)
        {
            var name = centred(snapshot.pilotName, color, participantFontSize, FontStyle.Normal);
            // With rich text off, a pilot name containing tags is shown as typed instead of being
            // read as markup.
            name.supportRichText = false;
            _ = new LabelElement(block, "nameLabel", name, outline: HudGlobals.floatingOutline, shadow: HudGlobals.floatingDropShadow, layoutElement: unsetSize());
        }

        if (attackerInfo.vehicleConfigId != null && clientSimulation.configContext.getConfigOrNull<VehicleConfig>(attackerInfo.vehicleConfigId) is { } vehicleConfig)
        {
            // The status icon is preferred; a null or empty path falls back to the filled arrow
            // icon.
            string? iconPath = string.IsNullOrEmpty(vehicleConfig.hudConfig.statusIconPath) ? vehicleConfig.hudConfig.filledArrowIconPath : vehicleConfig.hudConfig.statusIconPath;
            _ = new ImageElement("vehicleIcon", block, new ImageProperties { path = iconPath, preserveAspect = true, color = color }, RectProperties.centerPivot,
                layoutElement: new LayoutElementProperties { preferredWidth = 200, preferredHeight = 100 });
            _ = new LabelElement(block, "vehicleLabel", centred(vehicleConfig.strings.hudName ?? "", color, participantFontSize, FontStyle.Normal),
                outline: HudGlobals.floatingOutline, shadow: HudGlobals.floatingDropShadow, layoutElement: unsetSize());
        }

        return block;
    }

    void playKillVoiceLine(AttackerInfo destroyed)
    {
        var missionState = clientSimulation.getMissionState();
        // These tests hold back the voice alone: the panel has already been built when they run.
        if (missionState.showLetterbox || clientSimulation.isUiElementHidden(UiElementId.HudLogMessage) || destroyed.vehicleConfigId == null) return;
        if (getKillVoiceLine(destroyed.vehicleConfigId, destroyed.teamIndex == clientSimulation.perspectiveTeamIndex) is { } clip)
        {
            HudGlobals.play2dHudSound(clip, 1f, 1f);
        }
    }

    /// <summary>The voice line for a destroyed vehicle, by the first matching part of its config id; none for an own plain aircraft or ship.</summary>
    public static string? getKillVoiceLine(string vehicleConfigId, bool isOwnTeam)
    {
        // The order decides when an id holds two of the words: one containing both "carrier" and
        // "destroyer" gets the carrier line.
        foreach (string kind in (ReadOnlySpan<string>)["carrier", "cruiser", "destroyer"])
        {
            // A case-sensitive substring test, so "Cruiser" with a capital does not match.
            if (vehicleConfigId.Contains(kind, StringComparison.Ordinal))
            {
                return "ui/audio/snd-voice-" + (isOwnTeam ? "lost-" : "killed-") + kind + ".wav";
            }
        }

        if (isOwnTeam) return null;
        return vehicleConfigId.Contains("ship", StringComparison.Ordinal) ? "ui/audio/snd-voice-killed-ship.wav" : "ui/audio/snd-voice-killed-enemy.wav";
    }

    /// <summary>
    /// Sets the flag and leaves the work to the next update, which fades from the current percent:
    /// dismissed half-way in at 0.5, the popup is gone after about 0.125 s.
    /// </summary>
    public void animateOut() => isAnimatingOut = true;

    public void update(float deltaTimeSeconds)
    {
        double shownFor = clientSimulation.simulationTime - mountTime;
        if (!isAnimatingOut)
        {
            // The extra 0.15 s covers the pop-in, so a 3 s message begins to leave once it has
            // been up for more than 3.15 s. The fade itself starts on the following update.
            if (receivedLogMessage.logMessage.getDisplayDuration() + 0.15 < shownFor) isAnimatingOut = true;
            // A step of 0.03 s adds 0.2, so the pop-in takes about five such updates.
            animationPercent = Math.Clamp(animationPercent + deltaTimeSeconds / 0.15f, 0f, 1f);
        }
        else
        {
            // From 1 the fade takes 0.25 s and passes 0.333 after about 0.167 s, which is when the
            // next popup is released.
            animationPercent -= 4f * deltaTimeSeconds;
            // A long frame can jump over both thresholds below: 0.3 s takes 1 to -0.2. The next
            // popup is then released here, before this one is destroyed.
            if (animationPercent < 0f)
            {
                animationPercent = 0f;
                showNextPopupCallback(this);
                finish();
                return;
            }

            if (animationPercent < 0.333f) showNextPopupCallback(this);
            if (animationPercent < 0.01f)
            {
                finish();
                // Leaves before the lines below, which would write to a panel that finish has just
                // destroyed.
                return;
            }
        }

        float e = MathExtensions.quadraticEaseInOut(animationPercent);
        // The eased value is limited to 0..1 for the scale: 0.5 gives 0.85, and 1 gives full size.
        // Alpha takes the same value as it is.
        backgroundPanel.transform!.localScale = new System.Numerics.Vector3(e < 0f ? 0.7f : 0.7f + 0.3f * MathF.Min(e, 1f));
        backgroundCanvasGroup.alpha = e;
    }

    /// <summary>
    /// Destroys first and reports second, so the callback receives an element that is already
    /// destroyed.
    /// </summary>
    void finish()
    {
        destroy();
        wasDestroyedCallback(this);
    }
}
