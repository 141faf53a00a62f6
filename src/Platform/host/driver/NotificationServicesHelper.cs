namespace Platform;

/// <summary>Remote notifications: this platform has none, so registering does nothing and there is no device token.</summary>
public static class NotificationServicesHelper
{
    public static void registerForAllType()
    {
    }

    public static void ClearRemoteNotifications()
    {
    }

    public static string? getHexDeviceToken() => null;

    public static byte[]? deviceToken => null;
}
