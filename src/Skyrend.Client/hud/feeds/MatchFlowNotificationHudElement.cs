/*
 * Turns log messages into banner notices and draws the one at the front of the queue.
 * notifyLogMessageReceived hands each message to getPendingItem, which builds an item or returns
 * null when no banner is due, and the items gather in pendingItems. update draws, times and
 * removes the front item, so it has to run every frame. Some sounds play as the message arrives,
 * others only when their banner comes up.
 */
using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The top-centre banner of the match's flow: rounds starting and ending, time warnings, overtime, the match's end
/// and game-mode messages for this area, one after another, 2.4 s each.
/// </summary>
public class MatchFlowNotificationHudElement : Element
{
    public sealed class PendingItem
    {
        public string messageLocKey = "";
        public Dictionary<string, string>? stringReplacements;
        public Color color;
        public string? audioClipPath;
        public float audioClipVolume;
        public float audioClipPitch;
    }

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly CanvasGroup canvasGroup;
    public readonly LabelElement label;
    public readonly List<PendingItem> pendingItems = new();
    /// <summary>
    /// Seconds the front item has been on screen. It stands still while the banner is held back, so
    /// an interrupted item resumes where it stopped.
    /// </summary>
    public float animationTime;
    /// <summary>
    /// The item whose turn has already begun, kept so that its clip starts once and not on every
    /// frame.
    /// </summary>
    public PendingItem? previousPendingItem;

    public MatchFlowNotificationHudElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "MatchFlowNotificationHudElement")
    {
        this.clientSimulation = clientSimulation;
        container = new RectElement("MatchFlowNotificationHudElement", this, RectProperties.anchoredAt(0.5f, 1f, 0.5f, 1f, 500f, 57.5f));
        container.apply(new ImageProperties { color = HudGlobals.darkPanelBackgroundColor });
        canvasGroup = container.apply(new CanvasGroupProperties());
        label = NoticeQueue.buildLabel(container, "countdownLabelText", FontStyle.Bold);
        hide();
    }

    public virtual void notifyLogMessageReceived(LogMessage logMessage)
    {
        if (getPendingItem(logMessage) is { } item) NoticeQueue.enqueue(pendingItems, item, "MatchFlowNotificationHudElement");
    }

    /// <summary>
    /// Sounds played in here start on receipt, even if the banner must wait behind others. Colours
    /// and the round's outcome are settled then too, so later changes do not reach a queued item.
    /// </summary>
    PendingItem? getPendingItem(LogMessage logMessage)
    {
        switch (logMessage)
        {
            case RoundStartedMessage:
                return notice("match_status_round_start_message", HudGlobals.defaultColor);
            case RoundWillStartMessage:
                return notice("match_status_round_will_start", HudGlobals.defaultColor);
            case GenericClientLogMessage { displayArea: GenericLogMessageDisplayArea.MatchFlow } generic:
                return new PendingItem
                {
                    messageLocKey = generic.locKey, stringReplacements = generic.stringReplacements, color = generic.getMessageColorWithClientSettings(),
                };
            case ConfiguredClientLogMessage { displayArea: GenericLogMessageDisplayArea.MatchFlow } configured:
                // Without a config there is no banner at all; otherwise the clip travels in the
                // item and waits for update to play it.
                if (ConfiguredLogMessages.findConfig(clientSimulation, configured) is not { } config) return null;
                return new PendingItem
                {
                    messageLocKey = config.locKey, color = config.color, audioClipPath = config.audioClipPath, audioClipVolume = config.audioClipVolume,
                    audioClipPitch = config.audioClipPitch,
                };
            case TimeWarningLogMessage timeWarning:
                // The cast drops the fraction: 30.9 gives 30 and plays the 30-second clip, while
                // 29.9 gives 29 and only shows the text.
                int seconds = (int)timeWarning.remainingTime;
                if (seconds is 10 or 30 or 60)
                {
                    HudGlobals.play2dHudSound("ui/audio/snd-voice-time-" + seconds.ToString(CultureInfo.InvariantCulture) + "sec.wav", 1f, 1f);
                }

                var item = notice("time_seconds_remaining", HudGlobals.cautionColor);
                item.stringReplacements = new Dictionary<string, string> { ["seconds"] = seconds.ToString(CultureInfo.InvariantCulture) };
                return item;
            case OvertimeLogMessage:
                return notice("match_status_overtime", HudGlobals.cautionColor);
            case RoundOverLogMessage roundOver:
                HudGlobals.play2dHudSound(HudLogMessagePopupElement.readySoundPath, SkyrendClientSettings.current.hudBeepVolume, 1f);
                // No winning team index means a draw, which is ruled out before the winner is
                // compared with the viewed team.
                if (roundOver.winningTeamIndex is not int winner) return notice("match_status_round_draw", Color.white);
                return winner == clientSimulation.perspectiveTeamIndex
                    ? notice("match_status_round_won", HudGlobals.defaultColor)
                    : notice("match_status_round_lost", HudGlobals.dangerColor);
            case MatchOverLogMessage:
                HudGlobals.play2dHudSound(HudLogMessagePopupElement.readySoundPath, SkyrendClientSettings.current.hudBeepVolume, 1f);
                return notice("match_over", Color.white);
            default:
                return null;
        }
    }

    static PendingItem notice(string key, Color color) => new() { messageLocKey = key, color = color };

    public void update(FrameData frameData, float unscaledDeltaTimeSeconds)
    {
        // During the team intro the queue is kept, not cleared, so its notices appear afterwards.
        if (pendingItems.Count == 0 || clientSimulation.getIsInTeamIntro())
        {
            hide();
            return;
        }

        PendingItem first = pendingItems[0];
        label.text.text = KotlinLuaRuntimeDriver.runtime.localizeKey(first.messageLocKey, first.stringReplacements).ToUpperInvariant();
        label.text.color = first.color;
        // Compared by reference, so two notices with the same content still each play their clip.
        if (first != previousPendingItem)
        {
            previousPendingItem = first;
            // Chosen by the config, this sound is not muted with the HUD's own sounds.
            if (first.audioClipPath != null) Audio.play2dSound(first.audioClipPath, first.audioClipVolume, first.audioClipPitch);
        }

        unhide();
        animationTime += unscaledDeltaTimeSeconds;
        float t = animationTime;
        // Slides down 25 units in the first 0.2 s: y starts at about -50.5, is -63 at 0.1 s and
        // rests at -75.5.
        float y = t < 0.2f ? -75.5f + 25f * MathExtensions.quadraticEaseInOut(1f - t / 0.2f) : -75.5f;
        container.rect.anchoredPosition = new System.Numerics.Vector2(0f, y);
        canvasGroup.alpha = NoticeQueue.alphaAt(t);
        // Resetting the clock along with the removal gives the next item its full time, starting
        // on the next call.
        if (t > NoticeQueue.showSeconds)
        {
            animationTime = 0f;
            pendingItems.RemoveAt(0);
        }
    }
}
