using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The hint line in the lower middle: parts of the client post hints under keys (one pending hint per key), the
/// line shows the most important one, counts its time down and swaps hints only after the shown one has left.
/// </summary>
public class HintNotificationHudElement : Element
{
    /// <summary>One pending hint.</summary>
    public sealed class PendingItem
    {
        public int priority;
        public string message = "";
        public Color color;
        public float? displayTimeRemaining;
        public string key = "";
        public double displayedAtProcessTime;
        public float offsetY;
    }

    public const string missileLaunchFailedKey = "missile-launch-failed";
    public static readonly Color defaultHintColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly CanvasGroup canvasGroup;
    public readonly LabelElement label;
    public readonly Dictionary<string, PendingItem> pendingItemsByKey = new(StringComparer.Ordinal);
    public PendingItem? activeItem;
    public float animationPercent;
    public bool animatingOut;

    public HintNotificationHudElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "HintNotificationHudElement")
    {
        this.clientSimulation = clientSimulation;
        container = new RectElement("HintNotificationHudElement", this, RectProperties.anchoredAt(0.5f, 0.23f, 0.5f, 0.5f, 500f, 60f));
        canvasGroup = container.apply(new CanvasGroupProperties());
        canvasGroup.alpha = 0f;
        label = NoticeQueue.buildLabel(container, "hint-label", FontStyle.Normal);
    }

    /// <summary>Posts a hint under the key, replacing the one pending there; no colour is yellow, no time shows it until replaced or dismissed.</summary>
    public void showMessage(string key, string message, float? displayTime, int priority, Color? color, float offsetY)
    {
        // Warnings are posted again every frame they hold: the item replaced last time, once nothing holds it, takes the new one.
        PendingItem item = spareItem ?? new PendingItem();
        spareItem = null;
        item.key = key;
        item.message = message;
        item.displayTimeRemaining = displayTime;
        item.priority = priority;
        item.color = color ?? defaultHintColor;
        item.offsetY = offsetY;
        item.displayedAtProcessTime = Time.realtimeSinceStartupAsDouble;
        if (pendingItemsByKey.TryGetValue(key, out PendingItem? replaced) && !ReferenceEquals(replaced, activeItem)) spareItem = replaced;
        pendingItemsByKey[key] = item;
    }

    /// <summary>An item neither pending nor shown, kept for the next hint.</summary>
    PendingItem? spareItem;

    public void dismissMessage(string key) => pendingItemsByKey.Remove(key);

    public virtual void notifyLogMessageReceived(LogMessage logMessage)
    {
        if (logMessage is not ActivateSlotFailedLogMessage failed) return;
        showMessage(missileLaunchFailedKey, KotlinLuaRuntimeDriver.runtime.localizeKey(getLaunchFailureKey(failed.activateSlotResult), null), 2f, 500,
            HudGlobals.dangerColor, 0f);
    }

    public static string getLaunchFailureKey(ActivateModuleResultStatus status) => status switch
    {
        ActivateModuleResultStatus.NoLock => "missile_failed_no_lock",
        ActivateModuleResultStatus.NoTarget => "missile_failed_no_target",
        ActivateModuleResultStatus.AutoFireEnabled => "missile_failed_auto_fire",
        ActivateModuleResultStatus.MaxLaunchAngle => "missile_failed_max_launch_angle",
        ActivateModuleResultStatus.OutOfAmmo => "missile_failed_out_of_ammo",
        ActivateModuleResultStatus.Reloading => "missile_failed_reloading",
        ActivateModuleResultStatus.StationNotReady => "missile_failed_station_not_ready",
        ActivateModuleResultStatus.SlotNotReady => "missile_failed_slot_not_ready",
        ActivateModuleResultStatus.BayNotOpen => "missile_failed_missile_bay_closed",
        ActivateModuleResultStatus.OutOfLaunchEnvelope => "missile_failed_launch_envelope",
        _ => "missile_failed_general",
    };

    /// <summary>The pending hint of highest priority; among equals the first in the map's order.</summary>
    public PendingItem? getBestPendingItem()
    {
        PendingItem? best = null;
        foreach (PendingItem item in pendingItemsByKey.Values)
        {
            if (best == null || item.priority > best.priority) best = item;
        }

        return best;
    }

    public void update(FrameData frameData, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData)
    {
        PendingItem? best = getBestPendingItem();
        if (clientSimulation.perspectiveCombinedVehicleState is { } perspective && perspective.isDeadOrReturningToBase)
        {
            hide();
            return;
        }

        if (activeItem != null)
        {
            unhide();
            if (best == null) animatingOut = true;
        }
        else
        {
            if (best == null)
            {
                hide();
                return;
            }

            activeItem = best;
            unhide();
        }

        if (best != null)
        {
            if (best.key == activeItem.key)
            {
                // The shown item was replaced under its key: it is neither pending nor shown any more.
                if (!ReferenceEquals(activeItem, best)) spareItem = activeItem;
                activeItem = best;
                animatingOut = false;
            }
            else
            {
                animatingOut = true;
            }
        }

        PendingItem active = activeItem;
        if (active.displayTimeRemaining is float remaining)
        {
            remaining -= unscaledDeltaTimeSeconds;
            active.displayTimeRemaining = remaining;
            if (remaining <= 0f) pendingItemsByKey.Remove(active.key);
        }

        label.text.text = active.message;
        label.text.color = active.color.withAlpha(MathExtensions.sinPulse(Time.time * 3f, 0.3f, 1f));

        animationPercent = Math.Clamp(animationPercent + (animatingOut ? -5f : 5f) * unscaledDeltaTimeSeconds, 0f, 1f);
        canvasGroup.alpha = animationPercent;
        float e = MathExtensions.quadraticEaseInOut(animationPercent);
        container.rect.localScale = new System.Numerics.Vector3(e < 0f ? 1.15f : 1.15f - 0.15f * MathF.Min(e, 1f));
        container.rect.anchoredPosition = new System.Numerics.Vector2(0f, active.offsetY);

        if (animatingOut && animationPercent <= 0.001f)
        {
            animationPercent = 0f;
            activeItem = null;
        }
    }
}
