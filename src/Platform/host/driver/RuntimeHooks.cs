namespace Platform;

/// <summary>
/// Where the driver calls services of other subsystems: the UDP socket back-ends, the audio cache, the
/// serializer registry, the performance overlay, the developer-key state and the platform's deep links.
/// Each subsystem fills its hook when it is first used; an empty hook does nothing.
/// </summary>
public static class RuntimeHooks
{
    /// <summary>Both socket back-ends close every open UDP socket.</summary>
    public static event Action? closingAllUdpSockets;

    /// <summary>The spatial audio clears its cache of sounds.</summary>
    public static event Action? clearingAudioCache;

    /// <summary>An extra start-up check after the serializer registry is initialized; raises on failure.</summary>
    public static Action? validateStaticSerialization { get; set; }

    /// <summary>The performance overlay: start and end of the frame step (process seconds), its per-frame update
    /// (whether to show it) and its reset when the runtime closes; unset, the native overlay serves them.</summary>
    public static Action<double>? notifyUpdateStart { get; set; }

    public static Action<double>? notifyUpdateEnd { get; set; }

    public static Action<bool>? updatePerformanceOverlay { get; set; }

    public static Action? resetPerformanceOverlay { get; set; }

    /// <summary>Whether to show the performance overlay; unset, the client setting says.</summary>
    public static Func<bool>? showNativePerformanceOverlay { get; set; }

    /// <summary>Copies the developer-key-modifier state for this frame and tells whether it is down; unset, the device integration answers.</summary>
    public static Func<bool>? updateDeveloperKeyModifier { get; set; }

    /// <summary>Logs the UI raycast under the pointer (developer aid); unset, the UI helper logs it.</summary>
    public static Action? debugLogEventSystemRaycast { get; set; }

    /// <summary>The URL the platform opened the app with, if any.</summary>
    public static Func<string?>? launchUrl { get; set; }

    /// <summary>Raised by the platform layer when a deep link arrives while the app runs.</summary>
    public static event Action<string>? deepLinkActivated;

    public static void raiseDeepLinkActivated(string url) => deepLinkActivated?.Invoke(url);

    /// <summary>Closes every socket of both asynchronous back-ends, then whatever else has registered.</summary>
    internal static void closeAllUdpSockets()
    {
        UnityUdpSocket.closeAllSockets();
        UnityUdpClientSocket.closeAllSockets();
        closingAllUdpSockets?.Invoke();
    }

    internal static void clearAudioCache()
    {
        Audio.clearCache();
        clearingAudioCache?.Invoke();
    }

    /// <summary>Back to empty hooks (tests).</summary>
    internal static void reset()
    {
        closingAllUdpSockets = null;
        clearingAudioCache = null;
        validateStaticSerialization = null;
        notifyUpdateStart = null;
        notifyUpdateEnd = null;
        updatePerformanceOverlay = null;
        resetPerformanceOverlay = null;
        showNativePerformanceOverlay = null;
        updateDeveloperKeyModifier = null;
        debugLogEventSystemRaycast = null;
        launchUrl = null;
        deepLinkActivated = null;
    }
}
