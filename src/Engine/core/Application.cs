namespace Engine;

/// <summary>The platforms the app can report.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    LinuxServer,
    WindowsServer,
    OSXServer,
    LinuxEditor,
    WindowsEditor,
    OSXEditor,
}

/// <summary>The running app: platform, folders, quitting and the focus/pause/low-memory notifications.</summary>
public static class Application
{
    /// <summary>The one executable running: every world of the process shares its launch, folders and exit.</summary>
    [ProcessWide("the process's own state: one executable, one window and one exit code, whichever worlds it runs")]
    internal static readonly AppProcess running = new();

    /// <summary>The platform the app reports; detected from the OS, settable by hosts and tests.</summary>
    public static RuntimePlatform platform
    {
        get => running.platform;
        set => running.platform = value;
    }

    public static bool isEditor => false;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Started with the batch-mode flag (no user in front of it).</summary>
    public static bool isBatchMode
    {
        get => running.isBatchMode;
        set => running.isBatchMode = value;
    }

    /// <summary>Running on the headless back-end (no window, no sound, no pixels).</summary>
    public static bool isHeadless
    {
        get => running.isHeadless;
        internal set => running.isHeadless = value;
    }

    /// <summary>The folder holding the shipped "lua" and "content" folders: the executable's folder unless set.</summary>
    public static string dataPath
    {
        get => running.dataPath ?? Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        set => running.dataPath = value;
    }

    /// <summary>The app's writable folder under the user's data folder (for example ~/.local/share/Skyrend); made on first use.</summary>
    public static string persistentDataPath
    {
        get
        {
            string path = running.persistentDataPath ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Skyrend");
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"[Application] cannot create the data folder {path}: {e.Message}");
            }

            return path;
        }
        set => running.persistentDataPath = value;
    }

    public static int targetFrameRate
    {
        get => Time.targetFrameRate;
        set => Time.targetFrameRate = value;
    }

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool isQuitting => running.isQuitting;

    /// <summary>
    /// True once a stop was asked from outside the main thread (a signal), before the main thread quits: work that
    /// runs many steps in one frame ends its frame early so the quit comes at once, not after a whole budget of steps.
    /// </summary>
    public static bool isStopRequested => running.stopRequested;

    /// <summary>Asks for a stop from any thread; the main thread still quits in order (see <see cref="Quit"/>).</summary>
    public static void requestStop() => running.stopRequested = true;

    /// <summary>The exit code the process ends with after a quit.</summary>
    public static int exitCode => running.exitCode;

    public static event Action? lowMemory
    {
        add => running.lowMemory += value;
        remove => running.lowMemory -= value;
    }

    /// <summary>Raised once as the loop ends after a quit or a closed window.</summary>
    public static event Action? quitting
    {
        add => running.quitting += value;
        remove => running.quitting -= value;
    }

    /// <summary>Whether the window has input focus; a window starts focused.</summary>
    public static bool isFocused => running.isFocused;

    public static event Action<bool>? focusChanged
    {
        add => running.focusChanged += value;
        remove => running.focusChanged -= value;
    }

    public static event Action<bool>? pauseChanged
    {
        add => running.pauseChanged += value;
        remove => running.pauseChanged -= value;
    }

    /// <summary>Asks the loop to end after the current frame; the process exits with <paramref name="code"/>, unless an earlier quit asked for a code other than 0, which stands.</summary>
    public static void Quit(int code = 0)
    {
        // A quit that carries a failure or a signal's code keeps it: the plain quits that follow as the app closes
        // (the Lua app's own, the driver's) must not turn it into a clean exit.
        if (!running.isQuitting || running.exitCode == 0) running.exitCode = code;
        running.isQuitting = true;
    }

    /// <summary>Called by back-ends (or tests) when the window gains or loses focus.</summary>
    public static void raiseFocusChanged(bool focused)
    {
        running.isFocused = focused;
        EngineLoop.broadcast(BehaviourHooks.OnApplicationFocus, focused);
        running.focusChanged?.Invoke(focused);
    }

    /// <summary>Called by back-ends (or tests) when the app is paused (minimized) or resumed.</summary>
    public static void raisePauseChanged(bool paused)
    {
        EngineLoop.broadcast(BehaviourHooks.OnApplicationPause, paused);
        running.pauseChanged?.Invoke(paused);
    }

    public static void raiseLowMemory() => running.lowMemory?.Invoke();

    internal static void raiseQuitting()
    {
        EngineLoop.broadcast(BehaviourHooks.OnApplicationQuit, false);
        running.quitting?.Invoke();
    }

    internal static void reset() => running.reset();
}

/// <summary>
/// The executable that runs: where it runs (the platform, batch mode, the headless back-end), its folders, whether
/// it was asked to quit and with which exit code, and who listens for its window's and system's notifications.
/// </summary>
public sealed class AppProcess
{
    internal RuntimePlatform platform = detectPlatform();
    internal bool isBatchMode;
    internal bool isHeadless;
    internal string? dataPath;
    internal string? persistentDataPath;
    internal bool isQuitting;
    // Set by a signal's thread, read by the main thread.
    internal volatile bool stopRequested;
    internal int exitCode;
    internal bool isFocused = true;
    internal Action? lowMemory;
    internal Action? quitting;
    internal Action<bool>? focusChanged;
    internal Action<bool>? pauseChanged;

    static RuntimePlatform detectPlatform()
    {
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhonePlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    internal void reset()
    {
        isQuitting = false;
        stopRequested = false;
        isFocused = true;
        exitCode = 0;
        platform = detectPlatform();
        isBatchMode = false;
        isHeadless = false;
        dataPath = null;
        persistentDataPath = null;
        lowMemory = null;
        quitting = null;
        focusChanged = null;
        pauseChanged = null;
    }
}
