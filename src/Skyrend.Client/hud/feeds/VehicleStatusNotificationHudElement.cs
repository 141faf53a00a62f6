/*
 * Shows vehicle status messages one at a time from a bounded queue. Arriving messages are filtered
 * by display area and queued with their final text and colour; update draws the entry at index 0,
 * advances the single shared clock and removes the entry when its time is up.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The banner above the bottom centre for game-mode messages about the player's own aircraft, one after another, 2.4 s each.</summary>
public class VehicleStatusNotificationHudElement : Element
{
    public sealed class PendingItem
    {
        public string message = "";
        public Color color;
    }

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly CanvasGroup canvasGroup;
    public readonly LabelElement label;
    public readonly List<PendingItem> pendingItems = new();
    /// <summary>
    /// Seconds the entry at index 0 has been shown. It belongs to that entry alone, which works
    /// because a full queue drops index 1 and not the one on screen.
    /// </summary>
    public float animationTime;

    public VehicleStatusNotificationHudElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "VehicleStatusNotificationHudElement")
    {
        this.clientSimulation = clientSimulation;
        container = new RectElement("VehicleStatusNotificationHudElement", this, RectProperties.anchoredAt(0.5f, 0f, 0.5f, 0.5f, 500f, 60f));
        canvasGroup = container.apply(new CanvasGroupProperties());
        label = NoticeQueue.buildLabel(container, "vehicle-status-label", FontStyle.Normal);
        hide();
    }

    /// <summary>Queues a game-mode message for this area, localised on arrival.</summary>
    public virtual void notifyLogMessageReceived(LogMessage logMessage)
    {
        // Messages of another type or for another display area are ignored.
        if (logMessage is not GenericClientLogMessage { displayArea: GenericLogMessageDisplayArea.VehicleStatus } generic) return;
        NoticeQueue.enqueue(pendingItems, new PendingItem
        {
            message = KotlinLuaRuntimeDriver.runtime.localizeKey(generic.locKey, generic.stringReplacements), color = generic.getMessageColorWithClientSettings(),
        }, "VehicleStatusNotificationHudElement");
    }

    /// <summary>Set by the HUD root while a banner in the same place matters more: the queue then holds, its notices wait unseen.</summary>
    public bool isWaiting;

    public void update(FrameData frameData, float unscaledDeltaTimeSeconds)
    {
        // While waiting, the clock stands still too, so an interrupted notice later resumes where
        // it stopped instead of expiring unseen.
        if (pendingItems.Count == 0 || isWaiting)
        {
            hide();
            return;
        }

        PendingItem first = pendingItems[0];
        label.text.text = first.message;
        label.text.color = first.color;
        unhide();
        animationTime += unscaledDeltaTimeSeconds;
        float t = animationTime;
        float e = MathExtensions.quadraticEaseInOut(t / 0.2f);
        // The notice shrinks from 1.4 to 1 during the first 0.2 s, so an eased 0.5 gives 1.2, and
        // then stays at 1.
        float scale = t < 0.2f ? (e < 0f ? 1.4f : 1.4f - 0.4f * MathF.Min(e, 1f)) : 1f;
        container.rect.localScale = new System.Numerics.Vector3(scale);
        canvasGroup.alpha = NoticeQueue.alphaAt(t);
        container.rect.anchoredPosition = new System.Numerics.Vector2(0f, 289f);
        if (t > NoticeQueue.showSeconds)
        {
            // The clock must restart with the removal, or the next notice would begin partway
            // through its time. That notice is first drawn on the next update.
            animationTime = 0f;
            pendingItems.RemoveAt(0);
        }
    }
}
