using Engine;

namespace Platform;

/// <summary>How the manager treats notifications while the app runs.</summary>
public enum GameNotificationsOperatingMode
{
    /// <summary>Scheduled notifications go straight to the platform.</summary>
    NoQueue,

    /// <summary>Scheduled notifications are queued by the manager.</summary>
    Queue,

    /// <summary>Queued, and the displayed ones are cleared when the app comes back to the foreground.</summary>
    QueueClearAndReschedule,
}

/// <summary>A notification channel: notifications of one kind that the user can switch off together.</summary>
public sealed class GameNotificationChannel(string id, string name, string description)
{
    public readonly string id = id;
    public readonly string name = name;
    public readonly string description = description;
}

/// <summary>One local notification, filled by the caller and scheduled by the manager.</summary>
public sealed class GameNotification
{
    public string title = "";
    public string body = "";
    public string group = "";
    public DateTime deliveryTime;
    public string? smallIcon;
    public string? largeIcon;
    public string data = "";

    /// <summary>Assigned by the manager when scheduled.</summary>
    public int? id;
}

/// <summary>The device's local-notification service, behind which the manager schedules.</summary>
public interface INotificationsPlatform
{
    void registerChannels(IReadOnlyList<GameNotificationChannel> channels);

    void schedule(GameNotification notification);

    void cancel(int notificationId);

    void cancelAll();

    void dismissAll();

    /// <summary>The notification the app was last opened from, if any.</summary>
    GameNotification? lastDelivered { get; }
}

/// <summary>
/// A desktop machine has no local-notification service: scheduled notifications are logged and kept in
/// <see cref="pending"/> until cancelled, and none is ever delivered.
/// </summary>
public sealed class DesktopNotificationsPlatform : INotificationsPlatform
{
    public readonly List<GameNotification> pending = new();
    public readonly List<GameNotificationChannel> channels = new();

    public void registerChannels(IReadOnlyList<GameNotificationChannel> newChannels) => channels.AddRange(newChannels);

    public void schedule(GameNotification notification)
    {
        Debug.Log("[notifications] kept on a desktop without notifications: " + notification.title);
        pending.Add(notification);
    }

    public void cancel(int notificationId) => pending.RemoveAll(n => n.id == notificationId);

    public void cancelAll() => pending.Clear();

    public void dismissAll()
    {
    }

    public GameNotification? lastDelivered => null;
}

/// <summary>
/// Schedules local notifications through the device's notification service. Initialisation takes effect on the
/// manager's next frame; until then it hands out no new notifications.
/// </summary>
public sealed class GameNotificationsManager : Behaviour
{
    /// <summary>The service new managers schedule through.</summary>
    [ProcessWide("the device's notification service, one for the process")]
    public static Func<INotificationsPlatform> platformFactory = () => new DesktopNotificationsPlatform();

    public readonly INotificationsPlatform platform = platformFactory();

    [Copied] public GameNotificationsOperatingMode mode = GameNotificationsOperatingMode.NoQueue;

    GameNotificationChannel[]? channelsToRegister;
    int nextId = 1;

    public bool initialized { get; private set; }

    public int initializeCalls { get; private set; }

    /// <summary>Starts initialisation with these channels; it completes over the following frame.</summary>
    public void Initialize(params GameNotificationChannel[] channels)
    {
        initializeCalls++;
        channelsToRegister = channels;
    }

    protected override void Update()
    {
        if (channelsToRegister == null)
        {
            return;
        }

        platform.registerChannels(channelsToRegister);
        channelsToRegister = null;
        initialized = true;
    }

    /// <summary>A new notification to fill, or null while the manager is not initialised.</summary>
    public GameNotification? CreateNotification() => initialized ? new GameNotification() : null;

    public GameNotification ScheduleNotification(GameNotification notification)
    {
        notification.id ??= nextId++;
        platform.schedule(notification);
        return notification;
    }

    public void CancelNotification(int notificationId) => platform.cancel(notificationId);

    public void CancelAllNotifications() => platform.cancelAll();

    public void DismissAllNotifications() => platform.dismissAll();

    public GameNotification? GetLastNotification() => platform.lastDelivered;
}
