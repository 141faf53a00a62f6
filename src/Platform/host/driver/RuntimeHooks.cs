using Engine;

namespace Platform;

/// <summary>
/// Where the driver calls services of other subsystems: the UDP socket back-ends, the audio cache, the
/// serializer registry, the performance overlay, the developer-key state and the platform's deep links.
/// Each subsystem fills its hook when it is first used; an empty hook does nothing. The hooks are the world's:
/// what one world's host fills serves that world's driver only.
/// </summary>
public static class RuntimeHooks
{
    /// <summary>One world's hooks.</summary>
    sealed class Hooks
    {
        public Action? closingAllUdpSockets;
        public Action? clearingAudioCache;
        public Action? validateStaticSerialization;
        public Action<double>? notifyUpdateStart;
        public Action<double>? notifyUpdateEnd;
        public Action<bool>? updatePerformanceOverlay;
        public Action? resetPerformanceOverlay;
        public Func<bool>? showNativePerformanceOverlay;
        public Func<bool>? updateDeveloperKeyModifier;
        public Action? debugLogEventSystemRaycast;
        public Func<string?>? launchUrl;
        public Action<string>? deepLinkActivated;
    }

    static Hooks hooks => GameWorld.current.part<Hooks>();

    /// <summary><paramref name="to"/> raises the hooks installed in <paramref name="from"/> (one app serves both worlds).</summary>
    internal static void share(GameWorld from, GameWorld to) => to.setPart(from.part<Hooks>());

    /// <summary>Both socket back-ends close every open UDP socket.</summary>
    public static event Action? closingAllUdpSockets
    {
        add => hooks.closingAllUdpSockets += value;
        remove => hooks.closingAllUdpSockets -= value;
    }

    /// <summary>The spatial audio clears its cache of sounds.</summary>
    public static event Action? clearingAudioCache
    {
        add => hooks.clearingAudioCache += value;
        remove => hooks.clearingAudioCache -= value;
    }

    /// <summary>An extra start-up check after the serializer registry is initialized; raises on failure.</summary>
    public static Action? validateStaticSerialization
    {
        get => hooks.validateStaticSerialization;
        set => hooks.validateStaticSerialization = value;
    }

    /// <summary>The performance overlay: start and end of the frame step (process seconds), its per-frame update
    /// (whether to show it) and its reset when the runtime closes; unset, the native overlay serves them.</summary>
    public static Action<double>? notifyUpdateStart
    {
        get => hooks.notifyUpdateStart;
        set => hooks.notifyUpdateStart = value;
    }

    public static Action<double>? notifyUpdateEnd
    {
        get => hooks.notifyUpdateEnd;
        set => hooks.notifyUpdateEnd = value;
    }

    public static Action<bool>? updatePerformanceOverlay
    {
        get => hooks.updatePerformanceOverlay;
        set => hooks.updatePerformanceOverlay = value;
    }

    public static Action? resetPerformanceOverlay
    {
        get => hooks.resetPerformanceOverlay;
        set => hooks.resetPerformanceOverlay = value;
    }

    /// <summary>Whether to show the performance overlay; unset, the client setting says.</summary>
    public static Func<bool>? showNativePerformanceOverlay
    {
        get => hooks.showNativePerformanceOverlay;
        set => hooks.showNativePerformanceOverlay = value;
    }

    /// <summary>Copies the developer-key-modifier state for this frame and tells whether it is down; unset, the device integration answers.</summary>
    public static Func<bool>? updateDeveloperKeyModifier
    {
        get => hooks.updateDeveloperKeyModifier;
        set => hooks.updateDeveloperKeyModifier = value;
    }

    /// <summary>Logs the UI raycast under the pointer (developer aid); unset, the UI helper logs it.</summary>
    public static Action? debugLogEventSystemRaycast
    {
        get => hooks.debugLogEventSystemRaycast;
        set => hooks.debugLogEventSystemRaycast = value;
    }

    /// <summary>The URL the platform opened the app with, if any.</summary>
    public static Func<string?>? launchUrl
    {
        get => hooks.launchUrl;
        set => hooks.launchUrl = value;
    }

    /// <summary>Raised by the platform layer when a deep link arrives while the app runs.</summary>
    public static event Action<string>? deepLinkActivated
    {
        add => hooks.deepLinkActivated += value;
        remove => hooks.deepLinkActivated -= value;
    }

    public static void raiseDeepLinkActivated(string url) => hooks.deepLinkActivated?.Invoke(url);

    /// <summary>Closes every socket of both asynchronous back-ends, then whatever else has registered.</summary>
    internal static void closeAllUdpSockets()
    {
        UnityUdpSocket.closeAllSockets();
        UnityUdpClientSocket.closeAllSockets();
        hooks.closingAllUdpSockets?.Invoke();
    }

    internal static void clearAudioCache()
    {
        Audio.clearCache();
        hooks.clearingAudioCache?.Invoke();
    }

    /// <summary>Back to empty hooks in the thread's world (tests).</summary>
    internal static void reset() => GameWorld.current.setPart(new Hooks());
}
