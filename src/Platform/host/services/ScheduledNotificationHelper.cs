/*
 * Wraps a single notifications manager in static calls that Lua can use. init must come first,
 * since the other methods reach the manager through a property that raises without it. The manager
 * registers its channel only on its next Update, so a reminder scheduled in the same frame as init
 * yields null and has to be requested again later.
 */
using Engine;

namespace Platform;

/// <summary>Local reminder notifications at a wall-clock time, for the Lua app.</summary>
public static class ScheduledNotificationHelper
{
    public const string ReminderChannelId = "reminder_channel";

    [ProcessWide("the device's notification service, one for the process")]
    public static GameNotificationsManager? _gameNotificationsManager;

    /// <summary>Creates and starts the manager once; it lives across scene loads.</summary>
    public static void init()
    {
        if (_gameNotificationsManager != null)
        {
            return;
        }

        var managerObject = new GameObject(nameof(GameNotificationsManager));
        var manager = managerObject.AddComponent<GameNotificationsManager>();
        _gameNotificationsManager = manager;
        managerObject.dontDestroyOnLoad();
        manager.mode = GameNotificationsOperatingMode.QueueClearAndReschedule;
        // This only stores the channel for the manager's next Update, which registers it and lets
        // CreateNotification return objects.
        manager.Initialize(new GameNotificationChannel(ReminderChannelId, "Reminder Channel", "Reminder notifications"));
    }

    static GameNotificationsManager manager =>
        _gameNotificationsManager ?? throw new InvalidOperationException("ScheduledNotificationHelper.init has not been called");

    /// <summary>Schedules one reminder at <paramref name="unixTime"/>; its identifier, or null when the manager gives
    /// no new notification.</summary>
    public static int? ScheduleNotification(string title, string body, string metaData, long unixTime)
    {
        var notification = manager.CreateNotification();
        if (notification == null)
        {
            return null;
        }

        // Converted to the device's time zone: unixTime 0 in a UTC+2 zone becomes 02:00 on 1
        // January 1970.
        var deliveryTime = LocaleFriendlyTimeHelper.toLocalDateTime(unixTime);
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[vmq] Scheduling notification: {0}, {1}, {2}",
            title, body, deliveryTime));
        notification.title = title;
        notification.body = body;
        // Must match the id of the channel registered in init.
        notification.group = ReminderChannelId;
        notification.deliveryTime = deliveryTime;
        notification.smallIcon = null;
        notification.largeIcon = null;
        notification.data = metaData;
        // The manager numbers new notifications from 1 upwards; callers keep this id to cancel the
        // reminder.
        return manager.ScheduleNotification(notification).id;
    }

    public static void CancelScheduledNotification(int notificationId) => manager.CancelNotification(notificationId);

    public static void CancelAllScheduledNotifications() => manager.CancelAllNotifications();

    /// <summary>
    /// Null when the platform reports no last notification, as the desktop one does.
    /// </summary>
    public static string? GetLastNotificationMetaData() => manager.GetLastNotification()?.data;

    public static void DismissAllNotifications() => manager.DismissAllNotifications();
}
