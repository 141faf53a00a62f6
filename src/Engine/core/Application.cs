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
    const string why = "the process's own state: one executable, one window and one exit code, whichever worlds it runs";

    [ProcessWide(why)]
    static string? _dataPath;
    [ProcessWide(why)]
    static string? _persistentDataPath;

    /// <summary>The platform the app reports; detected from the OS, settable by hosts and tests.</summary>
    [ProcessWide(why)]
    public static RuntimePlatform platform { get; set; } = detectPlatform();

    public static bool isEditor => false;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Started with the batch-mode flag (no user in front of it).</summary>
    [ProcessWide(why)]
    public static bool isBatchMode { get; set; }

    /// <summary>Running on the headless back-end (no window, no sound, no pixels).</summary>
    [ProcessWide(why)]
    public static bool isHeadless { get; internal set; }

    /// <summary>The folder holding the shipped "lua" and "content" folders: the executable's folder unless set.</summary>
    public static string dataPath
    {
        get => _dataPath ?? Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        set => _dataPath = value;
    }

    /// <summary>The app's writable folder under the user's data folder (for example ~/.local/share/Skyrend); made on first use.</summary>
    public static string persistentDataPath
    {
        get
        {
            string path = _persistentDataPath ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Skyrend");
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
        set => _persistentDataPath = value;
    }

    public static int targetFrameRate
    {
        get => Time.targetFrameRate;
        set => Time.targetFrameRate = value;
    }

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    [ProcessWide(why)]
    public static bool isQuitting { get; private set; }

    /// <summary>The exit code the process ends with after a quit.</summary>
    [ProcessWide(why)]
    public static int exitCode { get; private set; }

    [ProcessWide(why)]
    public static event Action? lowMemory;

    /// <summary>Raised once as the loop ends after a quit or a closed window.</summary>
    [ProcessWide(why)]
    public static event Action? quitting;

    /// <summary>Whether the window has input focus; a window starts focused.</summary>
    [ProcessWide(why)]
    public static bool isFocused { get; private set; } = true;

    [ProcessWide(why)]
    public static event Action<bool>? focusChanged;

    [ProcessWide(why)]
    public static event Action<bool>? pauseChanged;

    /// <summary>Asks the loop to end after the current frame; the process exits with <paramref name="code"/>.</summary>
    public static void Quit(int code = 0)
    {
        isQuitting = true;
        exitCode = code;
    }

    /// <summary>Called by back-ends (or tests) when the window gains or loses focus.</summary>
    public static void raiseFocusChanged(bool focused)
    {
        isFocused = focused;
        EngineLoop.broadcast(BehaviourHooks.OnApplicationFocus, focused);
        focusChanged?.Invoke(focused);
    }

    /// <summary>Called by back-ends (or tests) when the app is paused (minimized) or resumed.</summary>
    public static void raisePauseChanged(bool paused)
    {
        EngineLoop.broadcast(BehaviourHooks.OnApplicationPause, paused);
        pauseChanged?.Invoke(paused);
    }

    public static void raiseLowMemory() => lowMemory?.Invoke();

    internal static void raiseQuitting()
    {
        EngineLoop.broadcast(BehaviourHooks.OnApplicationQuit, false);
        quitting?.Invoke();
    }

    static RuntimePlatform detectPlatform()
    {
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhonePlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    internal static void reset()
    {
        isQuitting = false;
        isFocused = true;
        exitCode = 0;
        platform = detectPlatform();
        isBatchMode = false;
        isHeadless = false;
        _dataPath = null;
        _persistentDataPath = null;
        lowMemory = null;
        quitting = null;
        focusChanged = null;
        pauseChanged = null;
    }
}
