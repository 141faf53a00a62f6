using System.Globalization;
using Engine;

namespace Platform;

/// <summary>
/// The scene component that hosts the Lua app for the life of the process: it starts the app, drives it every
/// frame, runs work queued for the main thread, and turns uncaught Lua errors into a reset or an abrupt close.
/// Nearly all of its state is process-wide, so it survives scene loads and resets: a reset that reloads the
/// launch scene creates a new driver component working on the same state.
/// </summary>
public sealed partial class KotlinLuaRuntimeDriver : Behaviour
{
    public const string launchSceneName = "launch-scene";
    public const string driverObjectName = "runtime-driver";

    public static string pendingCrossLaunchContextJsonString = "{}";
    public static string? pendingCrossLaunchErrorString;
    public static string? pendingCrossLaunchErrorUserFacingMessage;
    static bool hasSetLowMemory;
    static KotlinLuaRuntime? _runtime;
    static bool hasLoadedRuntimeThisRun;
    static bool isLoadingRuntime;
    static bool isLoadingForFullLaunch;
    static readonly List<Action> onResetCallbacks = new();
    static bool quitNextFrame;
    static bool resetNextFrame;

    static bool hasSetDeepLinkActivated;
    public static string? pendingDeepLinkActivatedUrl;
    static readonly Queue<Action> mainThreadQueue = new();
    static ParsedArguments? cachedParsedArguments;

    /// <summary>Tooling mode: loading does nothing and scene components resolve no Lua classes.</summary>
    public static bool isBuildingAssetBundles;

    static bool hasCalledAwakeLogic;
    static bool hasSkippedNoUpdates;

    /// <summary>Developer stepping mode: start, updates and awake wait for the stepping gesture.</summary>
    public static bool useInitialEmptyState;

    /// <summary>Logged only.</summary>
    public bool isForLaunchScene;

    /// <summary>Passed into the launch context.</summary>
    public bool disableCreateClient;

    /// <summary>Edge detection of the stepping gesture.</summary>
    public bool wasAdvancingInitialEmptyState;

    /// <summary>The current runtime; raises when none is loaded.</summary>
    public static KotlinLuaRuntime runtime =>
        isRuntimeLoaded ? _runtime! : throw new InvalidOperationException("Runtime requested when there isn't one loaded.");

    /// <summary>The Lua state of the current runtime; raises when none is loaded.</summary>
    public static NLua.Lua luaState =>
        runtime.luaState ?? throw new InvalidOperationException("Runtime requested when there isn't one loaded.");

    public static bool isRuntimeLoaded =>
        _runtime != null && _runtime.wasApplicationPlayingWhenLoaded == LaunchPlatform.isApplicationPlaying;

    public static int loadedRuntimeIndex => isRuntimeLoaded ? _runtime!.runtimeIndex : -1;

    public static bool isSafeToUseRuntime => isRuntimeLoaded && !_runtime!.isClosed && _runtime.hasStarted;

    /// <summary>Queues an action for the next frame step; any thread.</summary>
    public static void callOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (mainThreadQueue)
        {
            mainThreadQueue.Enqueue(action);
        }
    }

    /// <summary>Registers an action to run once at the next runtime close.</summary>
    public static void addOnResetCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        onResetCallbacks.Add(action);
    }

    protected override void Awake()
    {
        Debug.Log("KotlinLuaRuntimeDriver: starting");
        gameObject.name = driverObjectName;
        if (!useInitialEmptyState)
        {
            handleAwake();
        }
    }

    protected override void Update()
    {
        AxisConfig.updateScreenLockingMouseDelta();
        lock (mainThreadQueue)
        {
            while (mainThreadQueue.Count > 0)
            {
                mainThreadQueue.Dequeue()();
            }
        }

        var startTime = Time.realtimeSinceStartupAsDouble;
        (RuntimeHooks.notifyUpdateStart ?? NativePerformanceOverlay.notifyUpdateStart)(startTime);
        if (useInitialEmptyState)
        {
            advanceInitialEmptyState();
        }

        if (isSafeToUseRuntime)
        {
            var current = _runtime!;
            current.luaServer?.releaseDroppedReferences();
            var developerKeyModifierDown = RuntimeHooks.updateDeveloperKeyModifier?.Invoke() ?? UnityIntegration.updateDeveloperKeyModifier();
            if (hasSkippedNoUpdates || !useInitialEmptyState)
            {
                current.updateFunction?.invokeDroppingResults();
            }

            if (developerKeyModifierDown &&
                (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)))
            {
                (RuntimeHooks.debugLogEventSystemRaycast ?? UnityLuaHelper.debugLogEventSystemRaycast)();
            }

            performRequestedQuitOrReset();
        }
        else if (resetNextFrame && !isLoadingRuntime && _runtime is null or { isClosed: true })
        {
            // A load with a cross-launch context whose bootstrap failed left no runtime to run the requested
            // reset after its update; the reset reloads as a plain launch, carrying the stored error.
            performRequestedQuitOrReset();
        }

        (RuntimeHooks.notifyUpdateEnd ?? NativePerformanceOverlay.notifyUpdateEnd)(startTime);
        if (LaunchPlatform.isApplicationPlaying)
        {
            (RuntimeHooks.updatePerformanceOverlay ?? NativePerformanceOverlay.update)(RuntimeHooks.showNativePerformanceOverlay?.Invoke() ?? ClientSettings.current.showNativePerformanceOverlay);
        }
    }

    protected override void LateUpdate()
    {
        if (isSafeToUseRuntime && (hasSkippedNoUpdates || !useInitialEmptyState))
        {
            _runtime!.lateUpdateFunction?.invokeDroppingResults();
        }
    }

    protected override void OnGUI()
    {
        if (isSafeToUseRuntime)
        {
            _runtime!.onGuiFunction?.invokeDroppingResults();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (isSafeToUseRuntime)
        {
            _runtime!.onApplicationPauseFunction?.invoke(paused);
        }
    }

    protected override void OnApplicationQuit()
    {
        Debug.Log("KotlinLuaRuntimeDriver.OnApplicationQuit: start");
        Debug.Log("Calling closeAllSockets");
        RuntimeHooks.closeAllUdpSockets();
        RuntimeHooks.clearAudioCache();
        Debug.Log("Calling close app");
        CloseRuntime("KotlinLuaRuntimeDriver.OnApplicationQuit", true);
        Debug.Log("KotlinLuaRuntimeDriver.OnApplicationQuit: end");
    }

    /// <summary>A text message the platform sent to the object named "runtime-driver".</summary>
    public void BridgeMessage(string message)
    {
        using var function = runtime.GetRegistryFunction("unity_bridge_message");
        function.invoke(message);
    }

    void performRequestedQuitOrReset()
    {
        if (quitNextFrame)
        {
            quitNextFrame = false;
            QuitApplication();
        }
        else if (resetNextFrame)
        {
            Debug.Log("KotlinLuaRuntimeDriver: performing the requested reset");
            resetNextFrame = false;
            Reset("resetNextFrame");
        }
    }

    void advanceInitialEmptyState()
    {
        var gesture = Input.GetKey(KeyCode.Comma) || Input.touchCount >= 3;
        if (!gesture)
        {
            wasAdvancingInitialEmptyState = false;
            return;
        }

        if (wasAdvancingInitialEmptyState)
        {
            return;
        }

        wasAdvancingInitialEmptyState = true;
        if (!hasCalledAwakeLogic)
        {
            handleAwake();
        }
        else if (isRuntimeLoaded && !_runtime!.isClosed && !_runtime.hasStarted)
        {
            _runtime.start();
            hasSkippedNoUpdates = false;
        }
        else if (!hasSkippedNoUpdates)
        {
            Debug.Log("Allowing updates");
            hasSkippedNoUpdates = true;
        }
    }

    void handleAwake()
    {
        hasCalledAwakeLogic = true;
        if (resetNextFrame)
        {
            Debug.Log("KotlinLuaRuntimeDriver.handleAwake: skipping the pending reset, a reset is already under way");
            resetNextFrame = false;
        }

        AwakeLogic(false, isForLaunchScene, disableCreateClient);
    }

    /// <summary>Start-up: handlers, the registry check, a fresh argument parse and the load.</summary>
    public static void AwakeLogic(bool allowReset, bool isForLaunchScene, bool disableCreateClient)
    {
        Debug.Log(
            $"KotlinLuaRuntimeDriver.AwakeLogic allowReset = {allowReset}, isForLaunchScene = {isForLaunchScene}, disableCreateClient = {disableCreateClient}");
        if (!hasSetDeepLinkActivated)
        {
            hasSetDeepLinkActivated = true;
            installDeepLinkHandling();
        }

        SetLowMemoryHandler();
        UnityIntegration.registerTemplateComponents();
        if (validateStaticSerialization() || isRuntimeLoaded)
        {
            return;
        }

        RuntimeHooks.closeAllUdpSockets();
        RuntimeHooks.clearAudioCache();
        var arguments = ParseArguments(true);
        Debug.Log("KotlinLuaRuntimeDriver AwakeLogic: Call LoadApp because reset not allowed");
        loadAppOrStopServerHost(arguments.basePath, disableCreateClient, arguments.isServerHost,
            arguments.isRunningInGameLift, arguments.focusWindowOnLaunch);
    }

    /// <summary>
    /// <see cref="LoadApp(string, bool, bool, bool, bool)"/>, except that a match server host whose app cannot
    /// load at all (no bootstrap file, a callback missing from REGISTRY) stops with exit code 1: it has no user
    /// to show the failure to, and idling without an app would look like a healthy server to its orchestrator.
    /// </summary>
    static void loadAppOrStopServerHost(string basePath, bool disableCreateClient, bool isServerHost,
        bool isRunningInGameLift, bool focusWindowOnLaunch)
    {
        try
        {
            LoadApp(basePath, disableCreateClient, isServerHost, isRunningInGameLift, focusWindowOnLaunch);
        }
        catch (Exception e) when (isServerHost)
        {
            Debug.LogError("The server host stops: its Lua app could not be loaded: " + e.Message);
            Application.Quit(1);
        }
    }

    /// <summary>Closes any runtime and loads a new one with a fresh launch context.</summary>
    public static void LoadApp(string basePath, bool disableCreateClient, bool isServerHost, bool isRunningInGameLift,
        bool focusWindowOnLaunch)
    {
        Debug.Log(
            string.Create(CultureInfo.InvariantCulture, $"LoadApp basePath = {basePath}, disableCreateClient = {disableCreateClient}, isServerHost = {isServerHost}, UI library version = {typeof(EngineInfo).Assembly.GetName().Version}"));
        if (validateStaticSerialization())
        {
            return;
        }

        var hadLoadedRuntimeThisRun = hasLoadedRuntimeThisRun;
        hasLoadedRuntimeThisRun = true;
        var launchContext = new KotlinLuaRuntime.LaunchContext();
        LuaBridge.messageHandler = errorReportFunction;
        LuaBridge.bridgeExceptionHandler = HandleBridgeException;
        CloseRuntime("LoadApp", false);
        var newRuntime = new KotlinLuaRuntime();
        _runtime = newRuntime;
        Debug.Log(pendingCrossLaunchErrorString == null
            ? "LoadApp got no pendingCrossLaunchErrorString"
            : "LoadApp got pendingCrossLaunchErrorString: " + pendingCrossLaunchErrorString);
        isLoadingRuntime = true;
        isLoadingForFullLaunch = pendingCrossLaunchContextJsonString != "{}";
        launchContext.isServerHost = isServerHost;
        launchContext.basePath = basePath;
        launchContext.isRunningInGameLift = isRunningInGameLift;
        launchContext.crossLaunchContextJsonString = pendingCrossLaunchContextJsonString;
        launchContext.crossLaunchErrorString = pendingCrossLaunchErrorString;
        launchContext.crossLaunchErrorUserFacingMessage = pendingCrossLaunchErrorUserFacingMessage;
        launchContext.disableCreateClient = disableCreateClient;
        pendingCrossLaunchContextJsonString = "{}";
        pendingCrossLaunchErrorString = null;
        pendingCrossLaunchErrorUserFacingMessage = null;
        try
        {
            newRuntime.Load(launchContext);
            if (focusWindowOnLaunch && !hadLoadedRuntimeThisRun)
            {
                newRuntime.CallGlobalFunction("client_utils_focus_window");
            }
        }
        finally
        {
            isLoadingRuntime = false;
            isLoadingForFullLaunch = false;
        }
    }

    /// <summary>Loads the app again with the cached base path and all four flags false.</summary>
    public static void LoadApp() => LoadApp(GetBasePath(), false, false, false, false);

    public static void QuitApplicationNextFrame()
    {
        Debug.Log("UnityLuaRuntimeDriver: QuitApplicationNextFrame called");
        quitNextFrame = true;
    }

    public static void QuitApplication()
    {
        Debug.Log("UnityLuaRuntimeDriver: Quitting application now");
        CloseRuntime("QuitApplication", true);
        quitNextFrame = false;
        Application.Quit();
    }

    public static void ResetNextFrame()
    {
        Debug.Log("KotlinLuaRuntimeDriver.ResetNextFrame");
        resetNextFrame = true;
    }

    /// <summary>Closes the runtime and loads the app again: directly within the launch scene (in the role the
    /// process was launched in), otherwise by loading the launch scene, whose new driver starts the app with the
    /// parsed flags.</summary>
    public static void Reset(string? reason = null)
    {
        reason ??= "Default";
        Debug.Log("KotlinLuaRuntimeDriver.Reset: " + reason);
        CloseRuntime(reason, false);
        if (SceneManager.GetActiveScene().name == launchSceneName)
        {
            // A client comes back as a plain client launch; a match server host stays one, with its base path
            // and hosting flags, since nobody is there to launch it again.
            var arguments = ParseArguments(false);
            var isServerHost = arguments.isServerHost;
            loadAppOrStopServerHost(arguments.basePath, false, isServerHost, isServerHost && arguments.isRunningInGameLift,
                false);
        }
        else
        {
            LoadLaunchScene();
        }
    }

    public static void LoadLaunchScene() => SceneManager.LoadScene(launchSceneName);

    /// <summary>Runs the reset callbacks and closes the current runtime.</summary>
    public static void CloseRuntime(string reason, bool forApplicationQuit)
    {
        Debug.Log("KotlinLuaRuntimeDriver.CloseRuntime");
        RunLoop.reset();
        (RuntimeHooks.resetPerformanceOverlay ?? NativePerformanceOverlay.reset)();
        for (var i = 0; i < onResetCallbacks.Count; i++)
        {
            onResetCallbacks[i]();
        }

        onResetCallbacks.Clear();
        try
        {
            _runtime?.Close(reason, forApplicationQuit);
        }
        finally
        {
            _runtime = null;
            isLoadingRuntime = false;
            if (LaunchPlatform.isApplicationPlaying)
            {
                destroyObjectsThatSurviveSceneLoads();
            }
        }
    }

    static void destroyObjectsThatSurviveSceneLoads()
    {
        try
        {
            foreach (var scene in SceneManager.loadedScenes.ToArray())
            {
                if (scene.name != SceneManager.dontDestroyOnLoadSceneName)
                {
                    continue;
                }

                foreach (var root in scene.GetRootGameObjects())
                {
                    EngineObject.Destroy(root);
                }
            }
        }
        catch (Exception e)
        {
            Debug.LogError("Exception while destroying all game objects for CloseRuntime: " + e);
        }
    }

    /// <summary>Checks the serializer registry; true on failure, after asking the engine to quit.</summary>
    public static bool validateStaticSerialization()
    {
        try
        {
            StaticSerialization.initialize();
            StaticSerialization.validateStaticVersions();
            RuntimeHooks.validateStaticSerialization?.Invoke();
            return false;
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to initialize static serialization");
            Debug.LogError("Static serialization exception: " + e);
            Application.Quit(1);
            return true;
        }
    }

    public static void SetLowMemoryHandler()
    {
        Debug.Log("SetLowMemoryHandler");
        if (hasSetLowMemory)
        {
            Debug.Log("SetLowMemoryHandler: Already set");
            return;
        }

        hasSetLowMemory = true;
        Debug.Log("SetLowMemoryHandler: Setting");
        Application.lowMemory += onLowMemory;
    }

    static void onLowMemory()
    {
        Debug.LogWarning("Low memory callback: called");
        if (!isRuntimeLoaded)
        {
            Debug.LogWarning("SetLowMemoryHandler: No loaded runtime");
            return;
        }

        Debug.LogWarning("Low memory callback: call handleLowMemoryFunction");
        runtime.handleLowMemoryFunction?.invoke();
        Debug.LogWarning("Low memory callback: handleLowMemoryFunction done");
    }

    /// <summary>The driver's hot swap: reloads the app's code into the loaded runtime.</summary>
    public static void reloadLuaForHotSwap()
    {
        Debug.Log("reloadLuaForHotSwap called");
        if (isRuntimeLoaded)
        {
            runtime.reloadLuaForHotSwap();
        }
    }

    /// <summary>Back to a fresh process (tests).</summary>
    internal static void resetStaticsForTests()
    {
        if (_runtime is { isClosed: false } open)
        {
            open.AbrubtCloseForLaunchError();
        }

        pendingCrossLaunchContextJsonString = "{}";
        pendingCrossLaunchErrorString = null;
        pendingCrossLaunchErrorUserFacingMessage = null;
        hasSetLowMemory = false;
        _runtime = null;
        hasLoadedRuntimeThisRun = false;
        isLoadingRuntime = false;
        isLoadingForFullLaunch = false;
        onResetCallbacks.Clear();
        quitNextFrame = false;
        resetNextFrame = false;
        hasSetDeepLinkActivated = false;
        pendingDeepLinkActivatedUrl = null;
        lock (mainThreadQueue)
        {
            mainThreadQueue.Clear();
        }

        cachedParsedArguments = null;
        isBuildingAssetBundles = false;
        hasCalledAwakeLogic = false;
        hasSkippedNoUpdates = false;
        useInitialEmptyState = false;
        commandLineArguments = Environment.GetCommandLineArgs;
        launchedAsServerHost = false;
        exitProcess = Environment.Exit;
        LuaBridge.messageHandler = null;
        LuaBridge.bridgeExceptionHandler = null;
        NativePerformanceOverlay.resetStaticsForTests();
    }
}
